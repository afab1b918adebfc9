namespace Hideaway.Game;

/// <summary>Builds the scene "OfflineGame": the referee with its catalogue and name library, and the match interface.</summary>
public static class OfflineScene
{
    public const string Name = "OfflineGame";

    private static Names.NameLibraryFiles? _names;

    public static void Register(World world)
    {
        OfflineTemplates.Register(world);
        world.Scenes.Register(Name, Build);
    }

    private static void Build(World world, Scene scene)
    {
        // Everything the first frame shows, drawn on all cores at once rather than one by one as it is met.
        if ((uint)UIContorll.ThisMapID < MatchConstants.MapCount) Content.GameArt.PrepareMatch(UIContorll.ThisMapID);
        var refereeObject = world.CreateObject("OfflineGameControll");
        var names = refereeObject.AddComponent<Names.NameLibrarySystem>();
        _names ??= Names.NameLibraryFiles.LoadShipped(world.Log);
        names.chinaNameLibrary = _names.China;
        names.englishNameLibrary = _names.English;
        names.koreaNameLibrary = _names.Korea;
        names.jaPanNameLibrary = _names.Japan;

        var referee = refereeObject.AddComponent<OfflineGameControll>();
        referee.NameSystem = names;
        for (var i = 0; i < MatchConstants.CharacterCount; i++)
        {
            referee.MemberSprList[i] = MatchArt.Standing(i);
            referee.MemberDieSprList[i] = MatchArt.Body(i);
            referee.MemberHeadSprList[i] = MatchArt.Head(i);
            referee.MemberAniList[i] = MatchArt.Civilian(i);
        }
        referee.MemberHeadSprList[MatchConstants.KillerHead] = MatchArt.Head(MatchConstants.KillerHead);

        var cam = world.Camera;
        foreach (var t in cam.Targets) { t.Target = null; t.Weight = 0; }
        cam.Targets[2].Target = refereeObject.Transform;
        cam.Position = new Vector2(0, cam.OffsetY);

        referee.MulGameui = BuildInterface(world, referee);
    }

    private static OffineUiControll BuildInterface(World world, OfflineGameControll referee)
    {
        var canvas = Ui.Canvas(world, "OffineUiControll");
        var root = canvas.AddComponent<OffineUiControll>();

        // Participants row and clock.
        var gameUi = canvas.CreateChild("OfflineGameUi").AddComponent<OfflineGameUi>();
        var row = Ui.Panel(gameUi.GameObject, "row", new UiRect(8, 6, 9 * 46 + 8, 66), new Color(0, 0, 0, 0.35f), 10);
        for (var i = 0; i < MatchConstants.CivilianCount; i++)
        {
            var img = Ui.Image(row.GameObject, "member" + i, new UiRect(6 + i * 46, 4, 42, 58));
            img.PreserveAspect = false; // characters are drawn narrower than they stand; the row widens them as the board does
            var dead = Ui.Image(img.GameObject, "dead", new UiRect(0, 0, 42, 58), MatchArt.DeadMark);
            dead.PreserveAspect = false;
            dead.GameObject.SetActive(false);
            gameUi.MemberIma.Add(img);
        }
        for (var d = 0; d < 10; d++) gameUi.TimeSprs.Add(MatchArt.Digit(d));
        gameUi.TimeImas.Add(Ui.Image(gameUi.GameObject, "tens", new UiRect(470, 8, 42, 58)));
        gameUi.TimeImas.Add(Ui.Image(gameUi.GameObject, "units", new UiRect(512, 8, 42, 58)));
        root.gameUi = gameUi;

        // Joystick.
        var stick = canvas.CreateChild("Joystick");
        var joystick = stick.AddComponent<Joystick>();
        joystick.Rect = new UiRect(40, 470, 240, 96);
        stick.AddComponent<JoystickMove>();
        stick.SetActive(false);
        root.joystick = joystick;

        // Killer's buttons.
        var killUi = canvas.CreateChild("OfflineKillUi").AddComponent<OfflineKillUi>();
        killUi.KillUIobj.Add(Ui.Button(killUi.GameObject, "kill", new UiRect(884, 470, 124, 100), "", Key.Space,
            killUi.KillMember, sprite: MatchArt.Button(Content.Interface.UiIcon.Kill)).GameObject);
        killUi.KillUIobj.Add(Ui.Button(killUi.GameObject, "laugh", new UiRect(752, 482, 116, 84), "", Key.L,
            killUi.LaughMember, sprite: MatchArt.Button(Content.Interface.UiIcon.Laugh)).GameObject);
        foreach (var o in killUi.KillUIobj) o.SetActive(false);
        killUi.GameObject.SetActive(false);
        root.killUi = killUi;

        // Civilian's buttons.
        var memberUi = canvas.CreateChild("OffMemberUi").AddComponent<OffMemberUi>();
        memberUi.HideBtn = Ui.Button(memberUi.GameObject, "hide", new UiRect(884, 470, 124, 100), "", Key.Space,
            memberUi.MemberBtn, sprite: MatchArt.Button(Content.Interface.UiIcon.Hide));
        memberUi.HideBtn.GameObject.SetActive(false);
        var pans = memberUi.GameObject.CreateChild("FreeCamBtn");
        Ui.Button(pans, "left", new UiRect(40, 484, 90, 70), "", Key.Q, () => memberUi.ObjMove(-1), sprite: MatchArt.Button(Content.Interface.UiIcon.PanLeft)).PadHint = "LB";
        Ui.Button(pans, "stop", new UiRect(140, 484, 90, 70), "", Key.W, () => memberUi.ObjMove(0), sprite: MatchArt.Button(Content.Interface.UiIcon.PanStop)).PadHint = "";
        Ui.Button(pans, "right", new UiRect(240, 484, 90, 70), "", Key.E, () => memberUi.ObjMove(1), sprite: MatchArt.Button(Content.Interface.UiIcon.PanRight)).PadHint = "RB";
        pans.AddComponent<PadPans>().memberUi = memberUi;
        // Out of the play area, on a dark band, large enough to read at a glance.
        var hidden = Ui.Panel(pans, "hidden", new UiRect(232, 80, 560, 42), new Color(0.05f, 0.25f, 0.1f, 0.8f), 21);
        var hiddenLine = Ui.Text(hidden.GameObject, "hint", new UiRect(0, 0, 560, 42), HiddenLine(false), 22);
        var line = hidden.GameObject.AddComponent<PadAwareText>();
        line.text = hiddenLine;
        line.Line = HiddenLine;
        pans.SetActive(false);
        memberUi.FreeCamBtn = pans;
        memberUi.GameObject.SetActive(false);
        root.memberUi = memberUi;

        root.closeUi = BuildClosingPanel(canvas);
        BuildHints(canvas);
        BuildLeave(canvas);
        return root;
    }

    private static void BuildLeave(GameObject canvas)
    {
        var leave = canvas.CreateChild("LeaveMatch").AddComponent<LeaveMatch>();
        var shade = Ui.Panel(leave.GameObject, "ask", new UiRect(0, 0, 1024, 576), new Color(0, 0, 0, 0.6f), blocks: true);
        shade.GameObject.AddComponent<ModalKeys>();
        var card = Ui.Panel(shade.GameObject, "card", new UiRect(262, 178, 500, 220), Color.FromRgb(0xF4EBDD), 18).GameObject;
        var ink = Color.FromRgb(0x3A2E22);
        Ui.Text(card, "title", new UiRect(0, 20, 500, 44), Ui.L("Leave the match?", "离开本局？"), 30, TextAlign.Center, ink).Shadow = false;
        Ui.Text(card, "line", new UiRect(20, 68, 460, 40), Ui.L("A match you leave pays no gold.", "中途离开不会获得金币。"), 19, TextAlign.Center, ink).Shadow = false;
        Ui.Button(card, "leave", new UiRect(40, 130, 200, 56), Ui.L("Leave", "离开"), Key.Enter, leave.Leave, Color.FromRgb(0xA8322D), fontSize: 22);
        Ui.Button(card, "stay", new UiRect(260, 130, 200, 56), Ui.L("Stay", "继续"), Key.Escape, leave.Stay, Color.FromRgb(0x2E7D32), fontSize: 22);
        leave.panel = shade.GameObject;
        shade.GameObject.SetActive(false);
    }

    private static string HiddenLine(bool pad) => pad
        ? Ui.L("You are hidden. Look around: LB ◀  RB ▶", "你已藏好，四处看看：LB ◀  RB ▶")
        : Ui.L("You are hidden. Look around: Q ◀  W ■  E ▶", "你已藏好，四处看看：Q ◀  W ■  E ▶");

    private static void BuildHints(GameObject canvas)
    {
        var hints = canvas.CreateChild("MatchHints").AddComponent<MatchHints>();
        hints.hintPanel = Ui.Panel(hints.GameObject, "hint", new UiRect(192, 80, 640, 42), new Color(0, 0, 0, 0.7f), 21);
        hints.hint = Ui.Text(hints.hintPanel.GameObject, "text", new UiRect(0, 0, 640, 42), "", 22, TextAlign.Center, Color.FromRgb(0xFFF3C4));
        hints.hintPanel.GameObject.SetActive(false);
        hints.bannerPanel = Ui.Panel(hints.GameObject, "banner", new UiRect(262, 140, 500, 72), new Color(0.45f, 0.05f, 0.05f, 0.85f), 24);
        hints.banner = Ui.Text(hints.bannerPanel.GameObject, "text", new UiRect(0, 0, 500, 72), "", 36);
        hints.bannerPanel.GameObject.SetActive(false);
        hints.spotCue = Ui.Text(hints.GameObject, "spotCue", new UiRect(0, 0, 140, 34), Ui.L("Hide here ▼", "藏这里 ▼"), 20, TextAlign.Center, Color.FromRgb(0xFFE082));
        hints.spotCue.GameObject.SetActive(false);
    }

    private static OfflineCloseUi BuildClosingPanel(GameObject canvas)
    {
        var shade = Ui.Panel(canvas, "OfflineCloseUi", new UiRect(0, 0, 1024, 576), new Color(0, 0, 0, 0.55f), blocks: true);
        var close = shade.GameObject.AddComponent<OfflineCloseUi>();
        var card = Ui.Panel(shade.GameObject, "card", new UiRect(192, 16, 640, 544), Color.FromRgb(0xF4EBDD), 18);
        close.OverLogo = Ui.Image(card.GameObject, "banner", new UiRect(120, 10, 400, 70));
        close.OverLogo.PreserveAspect = false;
        close.ChineseLogo.Add(MatchArt.Banner(true, true));
        close.ChineseLogo.Add(MatchArt.Banner(true, false));
        close.EnglishLogo.Add(MatchArt.Banner(false, true));
        close.EnglishLogo.Add(MatchArt.Banner(false, false));

        var ink = Color.FromRgb(0x3A2E22);
        var header = card.GameObject.CreateChild("header");
        header.AddComponent<UiPanel>().Rect = new UiRect(20, 86, 600, 22);
        Ui.Text(header, "name", new UiRect(64, 0, 220, 22), Ui.L("Name", "名字"), 15, TextAlign.Left, ink);
        Ui.Text(header, "role", new UiRect(290, 0, 110, 22), Ui.L("Role", "身份"), 15, TextAlign.Center, ink);
        Ui.Text(header, "score", new UiRect(400, 0, 90, 22), Ui.L("Score", "分数"), 15, TextAlign.Center, ink);
        Ui.Text(header, "gold", new UiRect(490, 0, 90, 22), Ui.L("Gold", "金币"), 15, TextAlign.Center, ink);
        for (var k = 0; k < 10; k++)
        {
            var rowPanel = Ui.Panel(card.GameObject, "item" + k, new UiRect(20, 110 + k * 36, 600, 34), k % 2 == 0 ? new Color(1, 1, 1, 0.55f) : new Color(1, 1, 1, 0.2f), 6);
            var item = rowPanel.GameObject.AddComponent<Item>();
            item.HeadID = Ui.Image(rowPanel.GameObject, "head", new UiRect(14, 1, 32, 32));
            item.Name = Ui.Text(rowPanel.GameObject, "name", new UiRect(64, 0, 220, 34), "", 17, TextAlign.Left, ink);
            item.Shenfen = Ui.Text(rowPanel.GameObject, "role", new UiRect(290, 0, 110, 34), "", 17, TextAlign.Center, ink);
            item.Fenshu = Ui.Text(rowPanel.GameObject, "score", new UiRect(400, 0, 90, 34), "", 17, TextAlign.Center, ink);
            item.Gold = Ui.Text(rowPanel.GameObject, "gold", new UiRect(490, 0, 90, 34), "", 17, TextAlign.Center, Color.FromRgb(0xB8860B));
            foreach (var t in new[] { item.Name, item.Shenfen, item.Fenshu, item.Gold }) t.Shadow = false;
            close.items.Add(item);
        }
        Ui.Button(card.GameObject, "return", new UiRect(120, 480, 200, 52), Ui.L("Back to menu", "返回菜单"), Key.Enter, close.ReturnMenu, Color.FromRgb(0x3A6EA5), fontSize: 22);
        // What the purse gained: the award follows the ranking and may differ from the player's own row.
        var award = Ui.Panel(card.GameObject, "award", new UiRect(340, 480, 200, 52), new Color(0.25f, 0.18f, 0.05f, 0.85f), 26);
        Ui.Image(award.GameObject, "coin", new UiRect(14, 10, 32, 32), Content.GameArt.Ui.Gold);
        close.AwardText = Ui.Text(award.GameObject, "AwardText", new UiRect(52, 0, 140, 52), "", 26, TextAlign.Left, Color.FromRgb(0xFFE082));
        shade.GameObject.SetActive(false);
        return close;
    }
}
