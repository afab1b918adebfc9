using System.Numerics;

namespace Hideaway.Engine;

/// <summary>Routes mouse and keyboard input to the interface: clicks to the topmost element under the
/// pointer, keys to the visible buttons that carry them, typing to the focused text entry, arrows and A/D
/// to visible joysticks.</summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<UiElement> _order = new();
    // the visible elements as of this hierarchy version, reused by the input pass until something changes
    private readonly List<UiElement> _visible = new();
    private readonly List<Joystick> _sticks = new();
    private int _visibleVersion = -1;
    // what the hover was worked out from; while none of it changes and the mouse rests, it stands
    private int _hoverHierarchy = -1, _hoverLayout = -1;
    private Vector2 _hoverMouse;
    private UiElement? _pressed;
    private Joystick? _dragging;
    private UiTextInput? _focus;

    /// <summary>Design space the interface is laid out in; the window scales it to fit.</summary>
    public const float DesignWidth = 1024, DesignHeight = 576;

    internal UiSystem(World world) => _world = world;

    public UiTextInput? Focused => _focus is { IsAlive: true, IsFocused: true } ? _focus : null;

    internal void SetFocus(UiTextInput input)
    {
        if (_focus != null && _focus != input) _focus.Unfocus(commit: true);
        _focus = input;
    }

    internal void ClearFocus(UiTextInput input)
    {
        if (_focus == input) _focus = null;
    }

    /// <summary>Every visible element in drawing order (back to front).</summary>
    public List<UiElement> CollectVisible(List<UiElement> into)
    {
        foreach (var canvas in _world.Registry.Canvases)
            if (canvas.IsLive && canvas.Entity.IsOnInTree) Walk(canvas.Placement, into);
        return into;
    }

    /// <summary>Below an active object, a child is active when it is itself (so no walk up the parents per node).</summary>
    private static void Walk(Placement t, List<UiElement> into)
    {
        // by index: a foreach over the read-only list would box its enumerator on every node, every frame
        var components = t.Entity.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is UiElement e && e.Enabled) into.Add(e);
        for (var i = 0; i < t.Children.Count; i++)
        {
            var child = t.Children[i];
            if (child.Entity.IsOn && !child.Entity.IsRemoved) Walk(child, into);
        }
    }

    public UiElement? HitTest(Vector2 at)
    {
        _order.Clear();
        CollectVisible(_order);
        for (var i = _order.Count - 1; i >= 0; i--)
        {
            var e = _order[i];
            if (e.RaycastTarget && e.ScreenRect.Contains(at)) return e;
        }
        return null;
    }

    internal void ProcessInput()
    {
        var input = _world.Input;
        if (_visibleVersion != _world.HierarchyVersion)
        {
            _visible.Clear();
            CollectVisible(_visible);
            _visibleVersion = _world.HierarchyVersion;
            _sticks.Clear();
            foreach (var e in _visible)
                if (e is Joystick j) _sticks.Add(j);
        }
        _order.Clear();
        _order.AddRange(_visible);

        var resting = !input.MousePressed && !input.MouseHeld && !input.MouseReleased && _pressed == null
            && input.MousePosition == _hoverMouse && _hoverHierarchy == _world.HierarchyVersion && _hoverLayout == _world.LayoutVersion;
        UiElement? hover = null;
        if (!resting)
        {
            _hoverMouse = input.MousePosition;
            _hoverHierarchy = _world.HierarchyVersion;
            _hoverLayout = _world.LayoutVersion;
            for (var i = _order.Count - 1; i >= 0; i--)
            {
                var e = _order[i];
                if (e.RaycastTarget && e.ScreenRect.Contains(input.MousePosition)) { hover = e; break; }
            }
            foreach (var e in _order)
                if (e is UiButton b) { b.Hovered = b == hover; b.PressedVisual = b == _pressed && input.MouseHeld && b.Hovered; }
        }

        // Mouse.
        if (input.MousePressed)
        {
            _pressed = hover;
            if (hover is Joystick j) { _dragging = j; j.BeginMouse(input.MousePosition); }
            if (hover is UiTextInput ti) ti.Focus();
            else if (Focused != null) { var f = Focused; f.Submit(); }
        }
        else if (input.MouseHeld && _dragging != null) _dragging.DragTo(input.MousePosition);
        if (input.MouseReleased)
        {
            if (_dragging != null) { _dragging.EndMouse(); _dragging = null; }
            if (_pressed is UiButton b && b == hover) b.Press();
            _pressed = null;
        }

        // Typing.
        var typing = Focused;
        if (typing != null)
        {
            if (input.TypedText.Length > 0) typing.Append(input.TypedText);
            if (input.WasPressed(Key.Backspace)) typing.Backspace();
            if (input.WasPressed(Key.Enter)) typing.Submit();
            else if (input.WasPressed(Key.Escape)) { typing.Unfocus(commit: false); ClearFocus(typing); input.BackConsumed = true; }
            return;
        }

        // Keys on buttons: the topmost visible, interactable button with that key fires.
        for (var i = input.AnyPressed ? _order.Count - 1 : -1; i >= 0; i--)
        {
            if (_order[i] is not UiButton b || b.Key == Key.None || !input.WasPressed(b.Key)) continue;
            if (!b.Interactable) continue;
            if (IsKeyTakenAbove(b, i)) continue;
            b.Press();
            if (b.Key == Key.Escape) input.BackConsumed = true;
        }

        foreach (var j in _sticks)
            if (j.IsLive) j.KeyInput(input);
    }

    private bool IsKeyTakenAbove(UiButton b, int index)
    {
        for (var k = _order.Count - 1; k > index; k--)
            if (_order[k] is UiButton other && other.Key == b.Key && other.Interactable) return true;
        return false;
    }
}
