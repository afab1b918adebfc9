namespace Hideaway.Game.Frontend;

/// <summary>The menu's palette and the pieces several panel builders share.</summary>
internal static class MenuPanels
{
    public static readonly Color Ink = MenuArt.Ink;
    public static readonly Color Blue = Color.FromRgb(0x3A6EA5);
    public static readonly Color Green = Color.FromRgb(0x2E7D32);
    public static readonly Color Red = Color.FromRgb(0xA8322D);
    public static readonly Color Slate = Color.FromRgb(0x455A64);
    public static readonly Color Gold = Color.FromRgb(0xC28A12);
    public static readonly Color PriceInk = Color.FromRgb(0x8D5B00);
    public static readonly Color Hint = Color.FromRgb(0xFFCC80);

    /// <summary>A full-screen panel; the builder hides it once it is filled.</summary>
    public static Entity Screen(Entity canvas, string name) => Ui.Panel(canvas, name, new UiRect(0, 0, 1024, 576)).Entity;

    /// <summary>A panel drawn over the others: a shade that takes every click, the keys of the buttons
    /// beneath held back while it shows, and a paper card. The builder hides it once it is filled.</summary>
    public static (Entity Shade, Entity Card) Modal(Entity canvas, string name, UiRect shade, float shadeAlpha, UiRect card)
    {
        var s = Ui.Panel(canvas, name, shade, new Color(0, 0, 0, shadeAlpha), blocks: true).Entity;
        s.Attach<ModalKeys>();
        return (s, Ui.Panel(s, "card", card, MenuArt.Paper, 18).Entity);
    }

    public static UiText Title(Entity parent, string en, string zh, float y = 24)
    {
        var t = Ui.Text(parent, "title", new UiRect(162, y, 700, 56), "", 36);
        var widget = t.Entity.Attach<Language>();
        widget.languageType = LanguageType.Text;
        widget.strings.Add(zh);
        widget.strings.Add(en);
        t.Text = Ui.L(en, zh);
        return t;
    }

    public static void Back(Entity panel, bool zh, Action onBack) =>
        Ui.Button(panel, "back", new UiRect(24, 506, 150, 50), zh ? "返回" : "Back", Key.Escape, onBack, Slate);

    /// <summary>Back to the main menu from one of the choice panels.</summary>
    public static void ShowMenu(UIContorll ui, Entity from)
    {
        from.SetOn(false);
        ui.mainUi.Loging.SetOn(false);
        ui.mainUi.Entity.SetOn(true);
    }

    /// <summary>Lets a game pad walk these buttons of the panel; <paramref name="blocked"/> tells when a panel above has the pad.</summary>
    public static PadCursor PadCursor(Entity panel, IEnumerable<UiButton> buttons, Func<bool>? blocked = null)
    {
        var cursor = panel.Attach<PadCursor>();
        cursor.buttons.AddRange(buttons);
        cursor.highlight = Ui.Image(panel, "padCursor", new UiRect(0, 0, 10, 10), MenuArt.Cursor);
        cursor.highlight.PreserveAspect = false;
        cursor.highlight.RaycastTarget = false;
        cursor.highlight.Enabled = false;
        if (blocked != null) cursor.Blocked = blocked;
        return cursor;
    }

    /// <summary>True while the name entry, the shop or the gold shop shows over the menu.</summary>
    public static bool ModalShows() => UIContorll.Instance is { } u
        && (u.nameUi.Entity.IsOn || u.shopUi.Entity.IsOn || u.GoldShopUi.Entity.IsOn);

    /// <summary>A line shown only while the condition holds (e.g. the cursor rests on a locked entry).</summary>
    public static UiText HintWhen(Entity panel, string name, UiRect rect, string text, Func<bool> condition)
    {
        var hint = Ui.Text(panel, name, rect, text, 18, TextAlign.Center, Hint);
        var when = panel.Attach<ShowWhen>();
        when.target = hint;
        when.Condition = condition;
        return hint;
    }
}
