/*
 * Builds the widget tree of a match screen in code and returns it as a set of references, which
 * MatchUiRoot.Attach hands on to its panels. Build creates the canvas and its children, ties each
 * button to a delegate from MatchHandlers, and ends with the closing panel, which fills the
 * remaining fields of the same MatchWidgets. Role controls and the closing panel start switched
 * off and are turned on through MatchUiRoot as the match goes on. Notice works apart from Build:
 * it gives its text to the canvas's MatchHints if there is one, and otherwise makes a line of its
 * own that HideAfter switches off.
 */
namespace Hideaway.Game.Match;

/// <summary>What the match interface's buttons call.</summary>
internal sealed record MatchHandlers(Action Kill, Action Laugh, Action Hide, Action<int> Pan, Action ReturnMenu);

/// <summary>Object names of one match interface.</summary>
internal sealed record MatchInterfaceNames(string Root, string Game, string Kill, string Member, string Close);

/// <summary>The widgets of a match interface, for the offline or the online components to take.</summary>
internal sealed class MatchWidgets
{
    /// <summary>
    /// Fields marked null! are unset until both Build and BuildClosingPanel have run, so take them
    /// only from the instance Build returns.
    /// </summary>
    public Entity Canvas = null!;
    public Entity GameUiObject = null!;
    /// <summary>
    /// In slot order. Child 0 of each picture must be its dead mark, because MarkDead switches on
    /// the first child without checking what it is.
    /// </summary>
    public List<UiImage> MemberIma = new();
    /// <summary>
    /// Tens at index 0 and units at index 1, the order TimeOn writes them in.
    /// </summary>
    public List<UiImage> TimeImas = new();
    /// <summary>
    /// The index is the digit itself: TimeOn(27) takes entries 2 and 7.
    /// </summary>
    public List<Sprite?> TimeSprs = new();
    public Joystick Joystick = null!;
    public Entity KillUiObject = null!;
    public List<Entity> KillButtons = new();
    public Entity MemberUiObject = null!;
    public UiButton HideBtn = null!;
    public Entity FreeCamBtn = null!;
    public Entity CloseObject = null!;
    public UiImage OverLogo = null!;
    /// <summary>
    /// Index 0 is the top row of the card. FillRows puts record k in row 9 - k, so the last of ten
    /// records lands on top.
    /// </summary>
    public List<Item> Items = new();
    public List<Sprite?> ChineseLogo = new();
    public List<Sprite?> EnglishLogo = new();
    public UiText AwardText = null!;
    public UiText EndText = null!;
}

/// <summary>Builds the match interface: participants row and clock, joystick, the killer's and the civilian's
/// buttons and the closing panel, all hidden where the match shows them later.</summary>
internal static class MatchInterface
{
    /// <summary>
    /// Both sets go through the same Build, so the two screens differ only in these object names
    /// and in the handlers passed in.
    /// </summary>
    public static readonly MatchInterfaceNames OfflineNames = new("OffineUiControll", "OfflineGameUi", "OfflineKillUi", "OffMemberUi", "OfflineCloseUi");
    public static readonly MatchInterfaceNames OnlineNames = new("MulGameUi", "GameUi", "KillUi", "MemberUi", "CloseUi");

    public static MatchWidgets Build(World world, MatchInterfaceNames names, MatchHandlers h)
    {
        var w = new MatchWidgets();
        var canvas = w.Canvas = Ui.Canvas(world, names.Root);

        // Participants row and clock.
        var gameUi = w.GameUiObject = canvas.CreateChild(names.Game);
        // The width is worked out for nine pictures: the ninth starts at 6 + 8 * 46 = 374 and ends
        // at 416, inside 422. The loop runs to CivilianCount, so changing that constant means
        // changing this width too.
        var row = Ui.Panel(gameUi, "row", new UiRect(8, 6, 9 * 46 + 8, 66), new Color(0, 0, 0, 0.35f), 10);
        for (var i = 0; i < MatchConstants.CivilianCount; i++)
        {
            var img = Ui.Image(row.Entity, "member" + i, new UiRect(6 + i * 46, 4, 42, 58));
            img.PreserveAspect = false; // characters are drawn narrower than they stand; the row widens them as the board does
            var dead = Ui.Image(img.Entity, "dead", new UiRect(0, 0, 42, 58), MatchArt.DeadMark);
            dead.PreserveAspect = false;
            dead.Entity.SetOn(false);
            w.MemberIma.Add(img);
        }
        // Must be filled before the clock pictures are made, since they read entries 3 and 0
        // straight away.
        for (var d = 0; d < 10; d++) w.TimeSprs.Add(MatchArt.Digit(d));
        // The clock starts at 30: show it from the first frame rather than two blank squares.
        w.TimeImas.Add(Ui.Image(gameUi, "tens", new UiRect(470, 8, 42, 58), w.TimeSprs[3]));
        w.TimeImas.Add(Ui.Image(gameUi, "units", new UiRect(512, 8, 42, 58), w.TimeSprs[0]));

        // Joystick.
        var stick = canvas.CreateChild("Joystick");
        w.Joystick = stick.Attach<Joystick>();
        w.Joystick.Rect = new UiRect(40, 470, 240, 96);
        stick.Attach<JoystickMove>();
        // The joystick hangs on the canvas rather than in a role panel, so showing or hiding a
        // role's panel leaves it alone; KillTime and MemberBtn switch it separately.
        stick.SetOn(false);

        // Killer's buttons.
        var killUi = w.KillUiObject = canvas.CreateChild(names.Kill);
        // Has to be added first: IMatchUi.KillButton takes entry 0 of this list.
        w.KillButtons.Add(Ui.Button(killUi, "kill", new UiRect(884, 470, 124, 100), "", Key.Space,
            h.Kill, sprite: MatchArt.Button(Content.Interface.UiIcon.Kill)).Entity);
        w.KillButtons.Add(Ui.Button(killUi, "laugh", new UiRect(752, 482, 116, 84), "", Key.L,
            h.Laugh, sprite: MatchArt.Button(Content.Interface.UiIcon.Laugh)).Entity);
        // Hidden on two levels: ShowRoleControls brings up the panel, but the buttons inside stay
        // off until KillTime(true).
        foreach (var o in w.KillButtons) o.SetOn(false);
        killUi.SetOn(false);

        // Civilian's buttons.
        var memberUi = w.MemberUiObject = canvas.CreateChild(names.Member);
        // Shares its place and key with the kill button, which works because ShowRoleControls
        // switches on just one role's panel.
        w.HideBtn = Ui.Button(memberUi, "hide", new UiRect(884, 470, 124, 100), "", Key.Space,
            h.Hide, sprite: MatchArt.Button(Content.Interface.UiIcon.Hide));
        w.HideBtn.Entity.SetOn(false);
        var pans = memberUi.CreateChild("FreeCamBtn");
        // The handler receives a direction, not a distance: -1 for left, 0 to stop, 1 for right.
        Ui.Button(pans, "left", new UiRect(40, 484, 90, 70), "", Key.Q, () => h.Pan(-1), sprite: MatchArt.Button(Content.Interface.UiIcon.PanLeft)).PadHint = "LB";
        Ui.Button(pans, "stop", new UiRect(140, 484, 90, 70), "", Key.W, () => h.Pan(0), sprite: MatchArt.Button(Content.Interface.UiIcon.PanStop)).PadHint = "";
        Ui.Button(pans, "right", new UiRect(240, 484, 90, 70), "", Key.E, () => h.Pan(1), sprite: MatchArt.Button(Content.Interface.UiIcon.PanRight)).PadHint = "RB";
        // Given the same delegate as the three buttons, so both kinds of input end in one handler.
        pans.Attach<PadPans>().Pan = h.Pan;
        // Out of the play area, on a dark band, large enough to read at a glance.
        var hidden = Ui.Panel(pans, "hidden", new UiRect(232, 80, 560, 42), new Color(0.05f, 0.25f, 0.1f, 0.8f), 21);
        var hiddenLine = Ui.Text(hidden.Entity, "hint", new UiRect(0, 0, 560, 42), HiddenLine(false), 22);
        var line = hidden.Entity.Attach<PadAwareText>();
        line.text = hiddenLine;
        // Passed as a method rather than a finished string, so the wording can be chosen again for
        // a pad or a keyboard; the text starts with the keyboard version.
        line.Line = HiddenLine;
        pans.SetOn(false);
        w.FreeCamBtn = pans;
        memberUi.SetOn(false);

        BuildClosingPanel(w, names.Close, h.ReturnMenu);
        return w;
    }

    /// <summary>
    /// The letters repeat the keys and pad hints given to the pan buttons in Build, so change them
    /// together. The pad wording has no stop sign because that button's pad hint is empty.
    /// </summary>
    private static string HiddenLine(bool pad) => pad
        ? Ui.L("You are hidden. Look around: LB ◀  RB ▶", "你已藏好，四处看看：LB ◀  RB ▶")
        : Ui.L("You are hidden. Look around: Q ◀  W ■  E ▶", "你已藏好，四处看看：Q ◀  W ■  E ▶");

    /// <summary>A notice for a few seconds, on the match's one line under the clock (after any notice showing).</summary>
    public static void Notice(Entity canvas, string text, float seconds = 6f)
    {
        var hints = canvas.GetInTree<MatchHints>(true);
        if (hints != null) { hints.Notice(text, seconds); return; }
        var line = Ui.Text(canvas, "notice", new UiRect(212, 80, 600, 34), text, 18, TextAlign.Center);
        line.Entity.Attach<HideAfter>().Seconds = seconds;
    }

    private static void BuildClosingPanel(MatchWidgets w, string name, Action returnMenu)
    {
        // Covers the whole 1024 by 576 layout and is the parent of the card, so switching this one
        // object shows or hides the entire closing panel.
        var shade = Ui.Panel(w.Canvas, name, new UiRect(0, 0, 1024, 576), new Color(0, 0, 0, 0.55f), blocks: true);
        w.CloseObject = shade.Entity;
        var card = Ui.Panel(shade.Entity, "card", new UiRect(192, 16, 640, 544), Color.FromRgb(0xF4EBDD), 18);
        w.OverLogo = Ui.Image(card.Entity, "banner", new UiRect(120, 10, 400, 70));
        w.OverLogo.PreserveAspect = false;
        // Entry 0 is for a killer's win and entry 1 for the other side: SelectOverLogo takes 0
        // when the top row's record carries the killer's head. Both language lists must keep this
        // order.
        w.ChineseLogo.Add(MatchArt.Banner(true, true));
        w.ChineseLogo.Add(MatchArt.Banner(true, false));
        w.EnglishLogo.Add(MatchArt.Banner(false, true));
        w.EnglishLogo.Add(MatchArt.Banner(false, false));

        var ink = Color.FromRgb(0x3A2E22);
        var header = card.Entity.CreateChild("header");
        // Same left edge and width as the rows below, and the same column offsets, so the titles
        // stand over their columns. Move a column in both places.
        header.Attach<UiPanel>().Rect = new UiRect(20, 86, 600, 22);
        Ui.Text(header, "name", new UiRect(64, 0, 220, 22), Ui.L("Name", "名字"), 15, TextAlign.Left, ink);
        Ui.Text(header, "role", new UiRect(290, 0, 110, 22), Ui.L("Role", "身份"), 15, TextAlign.Center, ink);
        Ui.Text(header, "score", new UiRect(400, 0, 90, 22), Ui.L("Score", "分数"), 15, TextAlign.Center, ink);
        Ui.Text(header, "gold", new UiRect(490, 0, 90, 22), Ui.L("Gold", "金币"), 15, TextAlign.Center, ink);
        for (var k = 0; k < 10; k++)
        {
            // Rows are 31 high at steps of 33: the last one starts at 110 + 9 * 33 = 407 and ends
            // at 438, just above the line at 442. An eleventh row would run into it.
            var rowPanel = Ui.Panel(card.Entity, "item" + k, new UiRect(20, 110 + k * 33, 600, 31), k % 2 == 0 ? new Color(1, 1, 1, 0.55f) : new Color(1, 1, 1, 0.2f), 6);
            var item = rowPanel.Entity.Attach<Item>();
            item.HeadID = Ui.Image(rowPanel.Entity, "head", new UiRect(14, 0, 31, 31));
            item.Name = Ui.Text(rowPanel.Entity, "name", new UiRect(64, 0, 220, 31), "", 17, TextAlign.Left, ink);
            item.Shenfen = Ui.Text(rowPanel.Entity, "role", new UiRect(290, 0, 110, 31), "", 17, TextAlign.Center, ink);
            item.Fenshu = Ui.Text(rowPanel.Entity, "score", new UiRect(400, 0, 90, 31), "", 17, TextAlign.Center, ink);
            item.Gold = Ui.Text(rowPanel.Entity, "gold", new UiRect(490, 0, 90, 31), "", 17, TextAlign.Center, Color.FromRgb(0xB8860B));
            foreach (var t in new[] { item.Name, item.Shenfen, item.Fenshu, item.Gold }) t.Shadow = false;
            w.Items.Add(item);
        }
        // Why the match ended: the banner says who won, this line says why.
        w.EndText = Ui.Text(card.Entity, "EndText", new UiRect(20, 442, 600, 32), "", 18, TextAlign.Center, ink);
        w.EndText.Shadow = false;
        Ui.Button(card.Entity, "return", new UiRect(20, 480, 200, 52), Ui.L("Back to menu", "返回菜单"), Key.Enter, returnMenu, Color.FromRgb(0x3A6EA5), fontSize: 22);
        // What the purse gained, and which row it follows: the award follows the ranking, not always the player's own row.
        var award = Ui.Panel(card.Entity, "award", new UiRect(236, 480, 384, 52), new Color(0.25f, 0.18f, 0.05f, 0.85f), 26);
        Ui.Image(award.Entity, "coin", new UiRect(14, 10, 32, 32), Content.GameArt.Ui.Gold);
        w.AwardText = Ui.Text(award.Entity, "AwardText", new UiRect(54, 0, 322, 52), "", 22, TextAlign.Left, Color.FromRgb(0xFFE082));
        Promo.PromoMenu.AddToResults(shade.Entity);
        // GameOverUi fills the banner, rows and texts before switching this on, so the panel does
        // not appear empty.
        shade.Entity.SetOn(false);
    }
}

/// <summary>Hides its object after a number of real seconds.</summary>
public sealed class HideAfter : Component
{
    /// <summary>
    /// Read once, on the first frame this component runs, so set it right after attaching; later
    /// changes do nothing.
    /// </summary>
    public float Seconds = 5f;
    /// <summary>
    /// NaN means the countdown has not started.
    /// </summary>
    private double _at = double.NaN;

    protected override void EachFrame()
    {
        // Counts from the first frame run, not from creation: with 6 seconds and a first frame at
        // 12.5, the object goes off on the first frame at or after 18.5. Unscaled time keeps the
        // wait the same when game time is slowed or stopped.
        if (double.IsNaN(_at)) _at = Time.UnscaledTime + Seconds;
        else if (Time.UnscaledTime >= _at) Entity.SetOn(false);
    }
}
