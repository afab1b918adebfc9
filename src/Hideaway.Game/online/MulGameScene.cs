/*
 * Registers the online match scene and the templates its participants are spawned from. Build
 * creates the referee, then the interface, and links them last; killer and civilians come later,
 * when the referee spawns them by template name.
 */
namespace Hideaway.Game.Online;

/// <summary>Builds the scene "MulGame": the online referee with its catalogue and name library, and the match interface.</summary>
public static class MulGameScene
{
    public const string Name = "MulGame";

    public static void Register(World world)
    {
        MulTemplates.Register(world);
        world.Scenes.Register(Name, Build);
    }

    private static void Build(World world, Scene scene)
    {
        var referee = MatchSceneSetup.CreateReferee<MulGameControll>(world, "MulGameControll");

        // The handlers below capture the variable, not its value, so they see the root assigned
        // once the canvas exists.
        MulGameUi root = null!;
        var w = MatchInterface.Build(world, MatchInterface.OnlineNames, new MatchHandlers(
            () => root.killUi.KillMember(), () => root.killUi.LaughMember(), () => root.memberUi.MemberBtn(),
            d => root.memberUi.ObjMove(d), () => root.closeUi.ReturnMenu()));
        root = w.Canvas.Attach<MulGameUi>();
        root.Attach(w);
        MatchHints.Build(w.Canvas).Referee = () => MulGameControll.Instance;
        var leave = LeaveMatch.Build(w.Canvas, Ui.L("Leaving gives the other player the win.", "中途离开，对方获胜。"));
        leave.Referee = () => MulGameControll.Instance;
        leave.Leaving = root.closeUi.ReturnMenu;
        // The referee's first frame shows the role controls through this field, so it must be set
        // here.
        referee.MulGameui = root;
    }
}

/// <summary>The object templates of the online participants; the map and the finale figures are the offline ones.</summary>
public static class MulTemplates
{
    public static void Register(World world)
    {
        OfflineTemplates.Register(world);
        var t = world.Templates;
        // Template names must match those the referee spawns and MessageRules.MayCreate accepts,
        // or the other device refuses the object.
        t.Register("Member/MulKill", o =>
        {
            var (die, effects) = OfflineTemplates.KillerBody(o, boxOn: true);
            var kill = o.Attach<MulKill>();
            kill.MemberDie = die;
            kill.particleSystems = effects;
            o.Attach<SyncedMotion>();
        });
        t.Register("Member/MulPlayer", o =>
        {
            OfflineTemplates.BuildCivilian<MulMember>(o);
            o.Attach<SyncedMotion>();
        });
        // Gets no SyncedMotion: both devices run its walks themselves from DoMoveHide messages.
        t.Register("Member/MulAi", OfflineTemplates.BuildCivilian<MulAi>);
    }
}
