namespace Hideaway.Engine;

/// <summary>A one-line text entry: click (or <see cref="Focus"/>) to type, Enter to finish, Escape to leave unchanged.</summary>
public sealed class UiTextInput : UiElement
{
    private string _before = "";

    public UiTextInput() => RaycastTarget = true;

    public string Text { get; set; } = "";
    public string Placeholder { get; set; } = "";
    public int MaxLength { get; set; } = 16;
    public float FontSize { get; set; } = 22;
    public bool IsFocused { get; private set; }

    public event Action<string>? ValueChanged;
    public event Action<string>? EndEdit;
    /// <summary>Editing was left with Escape; the text is back to what it was.</summary>
    public event Action? EditCancelled;

    public void Focus()
    {
        if (IsFocused) return;
        _before = Text;
        // SetFocus commits the entry that was focused before, so its EndEdit runs before this one
        // counts as focused.
        World.Ui.SetFocus(this);
        IsFocused = true;
    }

    internal void Unfocus(bool commit)
    {
        if (!IsFocused) return;
        IsFocused = false;
        if (!commit) { Text = _before; EditCancelled?.Invoke(); }
        if (commit) EndEdit?.Invoke(Text);
    }

    /// <summary>Ends editing and reports the text (Enter).</summary>
    public void Submit() { Unfocus(commit: true); World.Ui.ClearFocus(this); }

    internal void Append(string typed)
    {
        var changed = false;
        foreach (var ch in typed)
        {
            if (char.IsControl(ch)) continue;
            // Counts text elements, not chars: a letter followed by a combining accent is two
            // chars but takes one of the MaxLength places.
            if (new System.Globalization.StringInfo(Text).LengthInTextElements >= MaxLength) break;
            Text += ch;
            changed = true;
        }
        if (changed) ValueChanged?.Invoke(Text);
    }

    internal void Backspace()
    {
        if (Text.Length == 0) return;
        var info = new System.Globalization.StringInfo(Text);
        Text = info.SubstringByTextElements(0, info.LengthInTextElements - 1);
        ValueChanged?.Invoke(Text);
    }

    protected internal override void OnSwitchOff()
    {
        if (IsFocused) { Unfocus(commit: true); World.Ui.ClearFocus(this); }
    }
}
