using System.Numerics;

namespace Hideaway.Engine;

/// <summary>Keys the game listens to (the window backend maps its own key codes to these).</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Num0, Num1, Num2, Num3, Num4, Num5, Num6, Num7, Num8, Num9,
    Space, Enter, Escape, Backspace, Tab, Left, Right, Up, Down, F1, F11, Delete, Home, End, F2,
    /// <summary>A game pad's shoulder buttons (no keyboard key makes them).</summary>
    PadLeftShoulder, PadRightShoulder,
    /// <summary>Either Ctrl key (the Command key on a Mac), held for copy and paste.</summary>
    Control,
}

/// <summary>Input of the current frame in design-space coordinates (1024 × 576), filled by the backend.</summary>
public sealed class InputState
{
    private readonly KeySet _held = new();
    private readonly KeySet _pressed = new();
    private readonly KeySet _released = new();

    public Vector2 MousePosition { get; set; } = new(-1, -1);
    public bool MouseHeld { get; private set; }
    public bool MousePressed { get; private set; }
    public bool MouseReleased { get; private set; }
    public string TypedText { get; private set; } = "";

    /// <summary>Set when a text entry or button consumed the back key this frame.</summary>
    internal bool BackConsumed;

    /// <summary>True once the game pad was the last thing the player touched (the badges then show its buttons).</summary>
    public bool PadUsedLast { get; private set; }

    private readonly GamePadKeys _pad = new();

    /// <summary>This frame's game pad reading (the backend calls it after the keys and the mouse).</summary>
    public void Pad(in PadState state)
    {
        if (_pad.Feed(this, state)) PadUsedLast = true;
    }

    public bool IsHeld(Key k) => _held.Contains(k);

    /// <summary>Some key went down this frame.</summary>
    internal bool AnyPressed => _pressed.Count > 0;
    public bool WasPressed(Key k) => _pressed.Contains(k);
    public bool WasReleased(Key k) => _released.Contains(k);

    /// <summary>The platform's back key (Escape on the desktop), unless a text entry used it.</summary>
    public bool BackKeyPressed => WasPressed(Key.Escape) && !BackConsumed;

    public void KeyDown(Key k)
    {
        PadUsedLast = false;
        PadKeyDown(k);
    }

    internal void PadKeyDown(Key k)
    {
        if (_held.Add(k)) _pressed.Add(k);
    }

    public void KeyUp(Key k)
    {
        if (_held.Remove(k)) _released.Add(k);
    }

    public void MouseDown(Vector2 at)
    {
        PadUsedLast = false;
        MousePosition = at;
        if (!MouseHeld) MousePressed = true;
        MouseHeld = true;
    }

    public void MouseUp(Vector2 at)
    {
        MousePosition = at;
        if (MouseHeld) MouseReleased = true;
        MouseHeld = false;
    }

    public void Type(string text) => TypedText += text;

    /// <summary>A key pressed and released in one frame (for tests and scripted input).</summary>
    public void Tap(Key k)
    {
        _pressed.Add(k);
        _released.Add(k);
    }

    internal void EndFrame()
    {
        _pressed.Clear();
        _released.Clear();
        MousePressed = false;
        MouseReleased = false;
        TypedText = "";
        BackConsumed = false;
    }
}
