using Hideaway.Engine;
using Hideaway.Game;
using Hideaway.Game.Profile;

namespace Hideaway.Bench;

/// <summary>One offline match as the killer bot plays it to the finale: eight kills, then the survivor's act.</summary>
internal static class Match
{
    /// <param name="shown">false for a headless match: nothing painted, nothing synthesised.</param>
    public static World Start(int map, int seed, IClock clock, bool shown = false)
    {
        var services = new GameServices(presenting: shown) { Host = new RecordingHost() };
        GameServices.UseForProcess(services);
        UIContorll.ThisIdentityID = 0;
        UIContorll.ThisMapID = map;
        UIContorll.ThisMemberID = 3;
        var world = services.CreateWorld(clock, NullLog.Instance, seed);
        OfflineScene.Register(world);
        world.Scenes.SwitchNow(OfflineScene.Name);
        var bot = world.CreateEntity("bot").Attach<Autoplay>();
        bot.Spare = s => s.MyHideMember is OfflineMemberAi; // leave the main civilian so the finale plays
        return world;
    }

    public static bool Over => OfflineGameControll.Instance.Alive() && OfflineGameControll.Instance!.GameOverBl;
}
