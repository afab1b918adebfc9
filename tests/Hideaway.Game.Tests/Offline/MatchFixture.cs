/*
 * Builds a complete offline match for a test and gives short ways to reach and run it. Start
 * prepares the services, profile and static choices, then creates the world and switches to the
 * match scene, which has to come last. It steps no frame itself, so tests run the world until the
 * characters they need exist.
 */
using Hideaway.Engine;
using Hideaway.Game.Profile;

namespace Hideaway.Game.Tests.Offline;

/// <summary>One offline match on a virtual clock, with an in-memory profile and a recording host.</summary>
internal sealed class MatchFixture : IDisposable
{
    public readonly MemoryProfileStore Store = new();
    public readonly RecordingHost Host = new();
    public readonly MemoryLog Log = new();
    public World World = null!;
    public GameServices Services = null!;

    /// <summary>
    /// Looked up anew at each use, so it follows a scene change; a test that needs the old referee
    /// must keep its own reference.
    /// </summary>
    public OfflineGameControll Ref => OfflineGameControll.Instance!;
    public OffineUiControll Ui => Ref.MulGameui;

    public static MatchFixture Start(int role, int map, int character = 3, int seed = 1, bool autoplay = false, string language = "English",
        bool presenting = true, GameServices? services = null)
    {
        var f = new MatchFixture();
        f.Services = GameServices.UseHere(services ?? new GameServices(presenting));
        (f.Services.Profile, f.Services.Host) = (f.Store, f.Host);
        // Written before the world and scene are built, so that the language is in place for
        // whatever they set up.
        f.Store.SetString(ProfileKeys.Language, language);
        UIContorll.ThisIdentityID = role;
        UIContorll.ThisMapID = map;
        UIContorll.ThisMemberID = character;
        f.World = f.Services.CreateWorld(new VirtualClock(), f.Log, seed);
        OfflineScene.Register(f.World);
        f.World.Scenes.SwitchNow(OfflineScene.Name);
        // Bot stays null unless autoplay is asked for, so tests that use it must pass autoplay.
        if (autoplay) f.Bot = f.World.CreateEntity("bot").Attach<Autoplay>();
        return f;
    }

    public Autoplay? Bot { get; private set; }

    public const int Killer = 0, Civilian = 1;

    /// <summary>Frames until the match ends; false if it did not within the limit.</summary>
    public bool RunToEnd(double maxSeconds = 900) => World.RunUntil(() => Ref.GameOverBl, maxSeconds);

    public bool RunUntil(Func<bool> condition, double maxSeconds = 120) => World.RunUntil(condition, maxSeconds);

    public void Dispose() { }
}
