namespace Hideaway.Game.Frontend;

/// <summary>
/// Sits on a panel drawn over others (the shop, the name entry, an advert). While it shows, the keys
/// of every button drawn beneath it are held back, so a key presses only what the player sees on top.
/// </summary>
public class ModalKeys : Component
{
    private readonly Dictionary<UiButton, Key> _held = new();
    private readonly List<UiElement> _visible = new();

    protected override void AfterFrame() => Hold();

    protected override void OnSwitchOff() => Release();

    protected override void OnRemove() => Release();

    /// <summary>Takes the keys of the buttons outside this panel that show now.</summary>
    public void Hold()
    {
        _visible.Clear();
        World.Ui.CollectVisible(_visible);
        foreach (var e in _visible)
        {
            if (e.Entity == Entity) break; // everything after this is inside it or on top of it
            if (e is not UiButton b || b.Key == Key.None) continue;
            _held[b] = b.Key;
            b.Key = Key.None;
        }
        _visible.Clear();
    }

    public void Release()
    {
        foreach (var (b, k) in _held)
            if (b.IsAlive && b.Key == Key.None) b.Key = k;
        _held.Clear();
    }
}
