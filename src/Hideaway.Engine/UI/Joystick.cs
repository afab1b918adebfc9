using System.Numerics;

namespace Hideaway.Engine;

/// <summary>
/// A horizontal on-screen joystick. Dragging its knob (or holding A/D or ←/→) deflects it; full deflection
/// reports exactly ±1. It reports the start of a push, every frame's axis values while pushed, and the end,
/// and walks its <see cref="Target"/> along x at <see cref="HorizontalSpeed"/> × deflection.
/// </summary>
public sealed class Joystick : UiElement
{
    public Joystick() => RaycastTarget = true;

    public Placement? Target { get; set; }
    public float HorizontalSpeed { get; set; } = 10;

    /// <summary>Knob travel in design pixels for full deflection.</summary>
    public float Radius { get; set; } = 60;

    public Vector2 Axis { get; private set; }

    public event Action? MoveStart;
    public event Action<Vector2>? Move;
    public event Action? MoveEnd;

    public Key[] LeftKeys { get; set; } = { Key.A, Key.Left };
    public Key[] RightKeys { get; set; } = { Key.D, Key.Right };

    private bool _mouse;
    private float _mouseStartX;
    private int _keyDir;
    private float _scripted;
    private bool _reported;

    internal void BeginMouse(Vector2 at)
    {
        _mouse = true;
        _mouseStartX = ScreenRect.Center.X;
        DragTo(at);
    }

    internal void DragTo(Vector2 at)
    {
        var dx = (at.X - _mouseStartX) / Radius;
        SetAxis(dx >= 1 ? 1f : dx <= -1 ? -1f : dx);
    }

    internal void EndMouse()
    {
        _mouse = false;
        if (_keyDir == 0) Release();
    }

    internal void KeyInput(InputState input)
    {
        var left = false;
        var right = false;
        foreach (var k in LeftKeys) left |= input.IsHeld(k);
        foreach (var k in RightKeys) right |= input.IsHeld(k);
        var dir = left == right ? 0 : left ? -1 : 1;
        if (dir == 0 && _scripted != 0 && !_mouse) { SetAxis(_scripted); return; }
        if (dir == _keyDir) { if (dir != 0) SetAxis(dir); return; }
        _keyDir = dir;
        if (dir != 0) SetAxis(dir);
        else if (!_mouse) Release();
    }

    /// <summary>Holds the stick at <paramref name="x"/> (−1..1) as a held drag would, reporting every frame; 0 releases it.</summary>
    public void Push(float x)
    {
        _scripted = Math.Clamp(x, -1f, 1f);
        if (x == 0) { _keyDir = 0; _mouse = false; Release(); return; }
        SetAxis(_scripted);
    }

    public bool IsDragging => _mouse || _keyDir != 0 || _scripted != 0;

    private void SetAxis(float x)
    {
        if (!_reported)
        {
            _reported = true;
            MoveStart?.Invoke();
        }
        Axis = new Vector2(x, 0);
        Move?.Invoke(Axis);
    }

    private void Release()
    {
        Axis = Vector2.Zero;
        if (!_reported) return;
        _reported = false;
        MoveEnd?.Invoke();
    }

    protected internal override void EachFrame()
    {
        if (Target == null || Axis.X == 0 || Target.Entity.IsRemoved) return;
        var p = Target.Position;
        Target.Position = p with { X = p.X + Axis.X * HorizontalSpeed * Time.DeltaTime };
    }

    protected internal override void OnSwitchOff()
    {
        _mouse = false;
        _keyDir = 0;
        _scripted = 0;
        Release();
    }
}
