namespace Hideaway.Game;

/// <summary>Builds the scene "OfflineGame": the referee with its catalogue and name library, and the match interface.</summary>
public static class OfflineScene
{
    public const string Name = "OfflineGame";

    public static void Register(World world)
    {
        OfflineTemplates.Register(world);
        world.Scenes.Register(Name, Build);
    }

    private static void Build(World world, Scene scene)
    {
        var referee = MatchSceneSetup.CreateReferee<OfflineGameControll>(world, "OfflineGameControll");

        referee.MulGameui = BuildInterface(world, referee);
    }

    private static OffineUiControll BuildInterface(World world, OfflineGameControll referee)
    {
        OffineUiControll root = null!;
        var w = MatchInterface.Build(world, MatchInterface.OfflineNames, new MatchHandlers(
            () => root.killUi.KillMember(), () => root.killUi.LaughMember(), () => root.memberUi.MemberBtn(),
            d => root.memberUi.ObjMove(d), () => root.closeUi.ReturnMenu()));
        // Awake waits until the scene is built, so the fields are set first.
        var r = root = w.Canvas.AddComponent<OffineUiControll>();
        {
            r.joystick = w.Joystick;
            r.gameUi = w.GameUiObject.AddComponent<OfflineGameUi>();
            r.gameUi.MemberIma = w.MemberIma;
            r.gameUi.TimeImas = w.TimeImas;
            r.gameUi.TimeSprs = w.TimeSprs;
            r.killUi = w.KillUiObject.AddComponent<OfflineKillUi>();
            r.killUi.KillUIobj = w.KillButtons;
            r.memberUi = w.MemberUiObject.AddComponent<OffMemberUi>();
            r.memberUi.HideBtn = w.HideBtn;
            r.memberUi.FreeCamBtn = w.FreeCamBtn;
            r.closeUi = w.CloseObject.AddComponent<OfflineCloseUi>();
            r.closeUi.OverLogo = w.OverLogo;
            r.closeUi.items = w.Items;
            r.closeUi.ChineseLogo = w.ChineseLogo;
            r.closeUi.EnglishLogo = w.EnglishLogo;
            r.closeUi.AwardText = w.AwardText;
        }
        BuildHints(w.Canvas);
        BuildLeave(w.Canvas);
        if (FallbackNotice.Take() is { } why) MatchInterface.Notice(w.Canvas, why);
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


    private static void BuildHints(GameObject canvas)
    {
        var hints = canvas.CreateChild("MatchHints").AddComponent<MatchHints>();
        hints.hintPanel = Ui.Panel(hints.GameObject, "hint", new UiRect(112, 80, 800, 42), new Color(0, 0, 0, 0.7f), 21);
        hints.hint = Ui.Text(hints.hintPanel.GameObject, "text", new UiRect(0, 0, 800, 42), "", 22, TextAlign.Center, Color.FromRgb(0xFFF3C4));
        hints.hintPanel.GameObject.SetActive(false);
        hints.bannerPanel = Ui.Panel(hints.GameObject, "banner", new UiRect(262, 140, 500, 72), new Color(0.45f, 0.05f, 0.05f, 0.85f), 24);
        hints.banner = Ui.Text(hints.bannerPanel.GameObject, "text", new UiRect(0, 0, 500, 72), "", 36);
        hints.bannerPanel.GameObject.SetActive(false);
        hints.spotCue = Ui.Text(hints.GameObject, "spotCue", new UiRect(0, 0, 140, 34), Ui.L("Hide here ▼", "藏这里 ▼"), 20, TextAlign.Center, Color.FromRgb(0xFFE082));
        hints.spotCue.GameObject.SetActive(false);
    }
}

