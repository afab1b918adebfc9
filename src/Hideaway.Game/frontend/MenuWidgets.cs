namespace Hideaway.Game.Frontend;

/// <summary>The character preview: shows the picture its animator plays, nothing before a choice.</summary>
public class MemberPreview : Component
{
    public UiImage image = null!;
    public FramePlayer animator = null!;
    public SpriteDrawer source = null!;

    protected override void OnSwitchOn()
    {
        for (var i = 0; i < MatchConstants.CharacterCount; i++) animator.SetBool(i.ToString(System.Globalization.CultureInfo.InvariantCulture), false);
    }

    protected override void AfterFrame()
    {
        var chosen = animator.State != null && animator.State.Name != "Idle";
        // Not while the screen darkens towards the map choice: the choice is made, the panel is on its way out.
        var fading = UIContorll.Instance is { } ui && ui.Do0_1.IsPlaying;
        image.Enabled = chosen && !fading;
        if (chosen) image.Sprite = source.Sprite;
    }
}

/// <summary>Moves a highlight over a grid of buttons with the arrow keys; Enter presses the highlighted one.</summary>
public class GridCursor : Component
{
    public List<UiButton> buttons = new();
    public int Columns = 9;
    public UiImage highlight = null!;
    public int Index;
    private int _lastHover = -1;

    /// <summary>Called with the highlighted index whenever it moves.</summary>
    public Action<int>? Moved;

    protected override void OnSwitchOn() => Place();

    protected override void EachFrame()
    {
        if (Ads.AdRuntime.Current is { IsAlive: true } rt && rt.View.IsShowing) return;
        var input = World.Input;
        var before = Index;
        if (input.WasPressed(Key.Right)) Index = Math.Min(buttons.Count - 1, Index + 1);
        if (input.WasPressed(Key.Left)) Index = Math.Max(0, Index - 1);
        if (input.WasPressed(Key.Down)) Index = Math.Min(buttons.Count - 1, Index + Columns);
        if (input.WasPressed(Key.Up)) Index = Index >= Columns ? Index - Columns : Index;
        var hover = buttons.FindIndex(b => b.Hovered);
        if (hover >= 0 && hover != _lastHover) Index = hover;
        _lastHover = hover;
        if (Index != before) Place();
        if (input.WasPressed(Key.Enter) && World.Ui.Focused == null) buttons[Index].Press();
    }

    private void Place()
    {
        if (buttons.Count == 0) return;
        Index = Math.Clamp(Index, 0, buttons.Count - 1);
        var r = buttons[Index].Rect;
        highlight.Rect = new UiRect(r.X - 5, r.Y - 5, r.W + 10, r.H + 10);
        Moved?.Invoke(Index);
    }
}

/// <summary>Shows a text while a condition holds, refreshed each frame (hints such as "locked").</summary>
public class ShowWhen : Component
{
    public Func<bool> Condition = () => false;
    public UiElement target = null!;

    protected override void AfterFrame() => target.Enabled = Condition();
}

/// <summary>A shop buy button reads "Buy" while it can be pressed and "Owned" once the entry is unlocked.</summary>
public class BuyLabel : Component
{
    public UiButton button = null!;
    public string Buy = "Buy", Owned = "Owned";

    protected override void AfterFrame() => button.Label = button.Interactable ? Buy : Owned;
}

/// <summary>Starts the menu music when the menu scene starts.</summary>
public class MenuMusic : Component
{
    protected override void OnFirstFrame()
    {
        var source = Get<SoundPlayer>();
        if (source != null) MenuAudio.PlayTheme(source);
    }
}

/// <summary>The player's name in the menu's top bar, following the profile.</summary>
public class PlayerNameText : Component
{
    public UiText text = null!;

    protected override void AfterFrame() => text.Text = ProfileValues.GetString(ProfileKeys.Name, ProfileKeys.NameDefault);
}

/// <summary>Greys a button while a press would be refused, without taking the press away.</summary>
public class LooksDisabledWhen : Component
{
    public UiButton button = null!;
    public Func<bool> Condition = () => false;

    protected override void AfterFrame() => button.LooksDisabled = Condition();
}

/// <summary>A shop character entry says "Owned" once bought, in place of its price and how to buy it.</summary>
public class OwnedEntry : Component
{
    public int member;
    public UiText how = null!;
    public string Buy = "Click to buy", Owned = "Owned";
    public List<Entity> price = new();

    public bool IsOwned => ProfileValues.GetInt(ProfileKeys.Member(member)) != 0;

    protected override void AfterFrame()
    {
        var owned = IsOwned;
        how.Text = owned ? Owned : Buy;
        foreach (var p in price) p.SetOn(!owned);
    }
}

/// <summary>With a game pad, a highlight walks the panel's buttons (the stick or d-pad) and the main
/// button presses the highlighted one. Keyboard and mouse players never see it.</summary>
public class PadCursor : Component
{
    public List<UiButton> buttons = new();
    public UiImage highlight = null!;
    /// <summary>True while a panel above this one has the player's attention.</summary>
    public Func<bool> Blocked = () => false;
    public int Index;

    protected override void EachFrame()
    {
        var input = World.Input;
        var usable = buttons.Where(b => b.IsAlive && b.Visible && b.Interactable).ToList();
        var on = input.PadUsedLast && usable.Count > 0 && !Blocked();
        highlight.Enabled = on;
        if (!on) return;
        Index = Math.Clamp(Index, 0, usable.Count - 1);
        if (input.WasPressed(Key.Down) || input.WasPressed(Key.Right)) Index = (Index + 1) % usable.Count;
        if (input.WasPressed(Key.Up) || input.WasPressed(Key.Left)) Index = (Index + usable.Count - 1) % usable.Count;
        var b = usable[Index];
        var r = b.ScreenRect;
        var ox = highlight.ScreenRect.X - highlight.Rect.X;
        var oy = highlight.ScreenRect.Y - highlight.Rect.Y;
        highlight.Rect = new UiRect(r.X - ox - 5, r.Y - oy - 5, r.W + 10, r.H + 10);
        if (input.WasPressed(Key.Enter) && World.Ui.Focused == null) b.Press();
    }
}
