using Hideaway.Engine;
using Hideaway.Game.Ads;
using Hideaway.Game.Profile;

namespace Hideaway.Game.Tests.Frontend;

/// <summary>The menu scene on a virtual clock, with an in-memory profile, a recording host and,
/// when asked, the advert director with its stand-in networks.</summary>
public sealed class MenuFixture : IDisposable
{
    public readonly MemoryProfileStore Store = new();
    public readonly RecordingHost Host = new();
    public readonly MemoryLog Log = new();
    public readonly World World;
    public readonly GameServices Services;
    public AdvertDirector? Director { get; private set; }

    public UIContorll Ui => UIContorll.Instance!;
    public MainUi Main => Ui.mainUi;
    public HouseAdView? AdView => AdRuntime.Current?.View;

    /// <summary>Fresh world and profile; <paramref name="prepare"/> may write the profile before the menu loads;
    /// <paramref name="services"/> are the world's when given (with this fixture's profile, host and language).</summary>
    public MenuFixture(Action<MemoryProfileStore>? prepare = null, AdSettings? adverts = null, string device = "en-US", bool load = true,
        GameServices? services = null)
    {
        Services = GameServices.UseHere(services ?? new GameServices());
        Services.Profile = Store;
        Services.Host = Host;
        Services.Language = device;
        UIContorll.ThisIdentityID = UIContorll.ThisMemberID = UIContorll.ThisMapID = 0;
        MainUi._Instance = null;
        AdvertDirector._instance = null;
        AdRuntime.Current = null;
        AdvertTiming.Release();
        AdvertSeam.ShowInterstitialHandler = () => { };
        Store.SetString(ProfileKeys.Language, Hideaway.Game.Names.NameLibrarySystem.IsChinese(device) ? "Chinese" : "English");
        prepare?.Invoke(Store);
        World = Services.CreateWorld(new VirtualClock(), Log, seed: 5);
        GameBoot.RegisterScenes(World);
        if (adverts != null)
        {
            Director = BootScene.CreateAdvertDirector(World, adverts);
            World.Step(1.0 / 30);
        }
        if (!load) return;
        World.Scenes.SwitchNow(MainScene.Name);
        Frames(2);
    }

    /// <summary>Advert settings where every load finishes after <paramref name="delay"/> seconds and fills (or never fills).</summary>
    public static AdSettings Adverts(double fill = 1, double delay = 1, double show = 3)
    {
        var s = new AdSettings();
        s.FirstNetwork = new AdNetworkBehaviour { FillRate = fill, LoadDelaySeconds = delay, ShowSeconds = show };
        s.SecondNetwork = new AdNetworkBehaviour { FillRate = fill, LoadDelaySeconds = delay, ShowSeconds = show };
        return s;
    }

    public void Frames(int n = 1)
    {
        for (var i = 0; i < n; i++) World.Step(1.0 / 30);
    }

    public void Seconds(double s) => World.RunFor(s);

    /// <summary>Presses the visible button with this object name (under <paramref name="panel"/> when given).</summary>
    public void Press(string name, Component? panel = null)
    {
        var root = panel?.Entity;
        var buttons = new List<UiElement>();
        World.Ui.CollectVisible(buttons);
        var b = buttons.OfType<UiButton>().FirstOrDefault(x => x.Entity.Name == name && (root == null || IsUnder(x.Placement, root.Placement)));
        Assert.True(b != null, $"no visible button '{name}'");
        Assert.True(b!.Press(), $"button '{name}' did not fire");
        Frames();
    }

    /// <summary>Taps a key for one frame, as the keyboard would.</summary>
    public void Key(Key k)
    {
        World.Input.Tap(k);
        Frames();
    }

    private static bool IsUnder(Placement t, Placement root)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    public bool Shows(Component panel) => panel.Entity.IsOnInTree;

    public string ActiveScene => World.Scenes.Current?.Name ?? "";

    public void Dispose()
    {
        AdvertSeam.ShowInterstitialHandler = () => { };
    }
}
