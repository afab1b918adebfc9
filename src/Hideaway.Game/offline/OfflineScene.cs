/*
 * Registers the offline match scene and builds it on load: the referee first, then the interface,
 * which is handed back to the referee as MulGameui. Register must run before the scene is loaded
 * by name.
 */
namespace Hideaway.Game.Offline;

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
        // The handlers below capture this variable, not its value. It is still null while the
        // interface is built, so none of them may run before the Attach call assigns it.
        OffineUiControll root = null!;
        var w = MatchInterface.Build(world, MatchInterface.OfflineNames, new MatchHandlers(
            () => root.killUi.KillMember(), () => root.killUi.LaughMember(), () => root.memberUi.MemberBtn(),
            d => root.memberUi.ObjMove(d), () => root.closeUi.ReturnMenu()));
        root = w.Canvas.Attach<OffineUiControll>();
        root.Attach(w);
        MatchHints.Build(w.Canvas);
        LeaveMatch.Build(w.Canvas, Ui.L("A match you leave pays no gold.", "中途离开不会获得金币。"));
        // Take clears the reason as it reads it, so the next offline match does not repeat the
        // notice.
        if (FallbackNotice.Take() is { } why) MatchInterface.Notice(w.Canvas, why);
        return root;
    }
}
