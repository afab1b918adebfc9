namespace Hideaway.Engine;

/// <summary>A clickable button with a keyboard key. A non-interactable button is drawn greyed and ignores both.</summary>
public sealed class UiButton : UiElement
{
    private readonly List<Action> _onClick = new();

    public UiButton() => RaycastTarget = true;

    public bool Interactable { get; set; } = true;

    /// <summary>Drawn greyed although it still takes presses: a press that the game will refuse (too
    /// little gold, a locked map), shown as such before the player tries.</summary>
    public bool LooksDisabled { get; set; }
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.FromRgb(0x3A6EA5);
    public string Label { get; set; } = "";
    public float FontSize { get; set; } = 20;
    public Color LabelColor { get; set; } = Color.White;

    /// <summary>Key that presses this button while it is visible and usable.</summary>
    public Key Key { get; set; }

    /// <summary>Text of the key hint drawn on the button; defaults to the key's name.</summary>
    public string? KeyHint { get; set; }

    public bool Hovered { get; internal set; }
    public bool PressedVisual { get; internal set; }
    public int Clicks { get; private set; }

    public void AddListener(Action action) => _onClick.Add(action);
    public void RemoveAllListeners() => _onClick.Clear();

    /// <summary>Presses the button as a click would: only when visible and interactable. True when it fired.</summary>
    public bool Press()
    {
        if (!Interactable || !Visible || !IsAlive) return false;
        Clicks++;
        foreach (var a in _onClick.ToArray())
        {
            try { a(); }
            catch (Exception e) { World.Log.Error($"button {Entity.Name} handler failed: {e}"); }
        }
        return true;
    }

    /// <summary>The badge: the pad's button when the pad was used last, else the key.</summary>
    public string KeyText => World?.Input.PadUsedLast == true && (PadHint ?? GamePadKeys.GlyphOf(Key)) is { } pad ? pad : KeyName;

    /// <summary>The badge while the pad was used last, where the pad reaches the button another way.</summary>
    public string? PadHint { get; set; }

    public string KeyName => KeyHint ?? Key switch
    {
        Key.None => "",
        Key.Escape => "Esc",
        Key.Enter => "Enter",
        Key.Space => "Space",
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        >= Key.Num0 and <= Key.Num9 => ((int)(Key - Key.Num0)).ToString(),
        _ => Key.ToString(),
    };
}
