namespace Hideaway.Engine;

/// <summary>The buttons of a game pad, named by place (south is A on one maker's pads, cross on another's).</summary>
public enum PadButton
{
    South, East, West, North, LeftShoulder, RightShoulder, DpadLeft, DpadRight, DpadUp, DpadDown, Start, Back,
}

/// <summary>One reading of a game pad: which buttons are down and where the left stick points (−1 … 1, y down).</summary>
public struct PadState
{
    public bool Connected;
    public uint Buttons;
    public float LeftX, LeftY;

    public readonly bool IsDown(PadButton b) => (Buttons & (1u << (int)b)) != 0;

    public PadState With(PadButton b, bool down = true)
    {
        if (down) Buttons |= 1u << (int)b; else Buttons &= ~(1u << (int)b);
        Connected = true;
        return this;
    }
}

/// <summary>
/// Turns game pad readings into the keys the game already listens to, so every screen works with a pad:
/// the stick and the d-pad walk and move the menus' cursors (arrows), south is the main action (Space,
/// Enter), east goes back (Esc), west laughs (L); the shoulders are keys of their own, which the match's
/// free camera listens to.
/// </summary>
public sealed class GamePadKeys
{
    private const float StickDeadZone = 0.5f;
    private PadState _last;
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _now = new();

    /// <summary>The keys a button stands for while it is held.</summary>
    public static Key[] KeysOf(PadButton b) => b switch
    {
        PadButton.South => [Key.Space, Key.Enter],
        PadButton.East or PadButton.Back => [Key.Escape],
        PadButton.West => [Key.L],
        PadButton.LeftShoulder => [Key.PadLeftShoulder],
        PadButton.RightShoulder => [Key.PadRightShoulder],
        PadButton.Start => [Key.Enter],
        PadButton.DpadLeft => [Key.Left],
        PadButton.DpadRight => [Key.Right],
        PadButton.DpadUp => [Key.Up],
        PadButton.DpadDown => [Key.Down],
        _ => [],
    };

    /// <summary>The pad's name for the button that presses this key, or null when none does.</summary>
    public static string? GlyphOf(Key k) => k switch
    {
        Key.Space or Key.Enter => "A",
        Key.Escape => "B",
        Key.L => "X",
        Key.Left => "◀",
        Key.Right => "▶",
        _ => null,
    };

    /// <summary>Feeds one reading; true when the pad did something this frame.</summary>
    public bool Feed(InputState input, in PadState pad)
    {
        _now.Clear();
        if (pad.Connected)
        {
            for (var b = PadButton.South; b <= PadButton.Back; b++)
                if (pad.IsDown(b)) foreach (var k in KeysOf(b)) _now.Add(k);
            if (pad.LeftX <= -StickDeadZone) _now.Add(Key.Left);
            if (pad.LeftX >= StickDeadZone) _now.Add(Key.Right);
            if (pad.LeftY <= -StickDeadZone) _now.Add(Key.Up);
            if (pad.LeftY >= StickDeadZone) _now.Add(Key.Down);
        }
        var acted = false;
        foreach (var k in _now)
            if (_held.Add(k)) { input.PadKeyDown(k); acted = true; }
        _held.RemoveWhere(k =>
        {
            if (_now.Contains(k)) return false;
            input.KeyUp(k);
            return true;
        });
        if (pad.Buttons != _last.Buttons) acted = true;
        _last = pad;
        return acted;
    }
}
