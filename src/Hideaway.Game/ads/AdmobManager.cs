/*
 * Keeps one banner and three interstitial slots per world and picks which advert to show.
 * AdBehaviour starts it: on creation it records its world as HostWorld, touches Instance so that a
 * manager entity exists, then requests the adverts its adSystem asks for. Each request builds a
 * new advert, hooks its events to the log, starts the load and stores it in its slot. Game code
 * then enters through showInterstitial or showControlAds, which choose between the slots and
 * PlacementAdverts. Closing an interstitial requests all three slots again.
 */
using Hideaway.Game.Ads;

namespace Hideaway.Game.Ads;

/// <summary>The older advert manager: requests first-network adverts on its own, for <see cref="AdBehaviour"/>.</summary>
public class AdmobManager : Component
{
    private static AdmobManager? instance { get => instanceOfWorld.Value; set => instanceOfWorld.Value = value; }
    private static readonly PerWorld<AdmobManager?> instanceOfWorld = new();
    private static BannerAdvert? _bannerView { get => _bannerViewOfWorld.Value; set => _bannerViewOfWorld.Value = value; }
    private static readonly PerWorld<BannerAdvert?> _bannerViewOfWorld = new();
    /// <summary>
    /// The three slots are filled from the same unit id; they differ only in the order in which
    /// they are tried.
    /// </summary>
    private static InterstitialAdvert? _interstitial_0 { get => Interstitial0OfWorld.Value; set => Interstitial0OfWorld.Value = value; }
    private static readonly PerWorld<InterstitialAdvert?> Interstitial0OfWorld = new(), Interstitial1OfWorld = new(), Interstitial2OfWorld = new();
    private static InterstitialAdvert? _interstitial_1 { get => Interstitial1OfWorld.Value; set => Interstitial1OfWorld.Value = value; }
    private static InterstitialAdvert? _interstitial_2 { get => Interstitial2OfWorld.Value; set => Interstitial2OfWorld.Value = value; }
    /// <summary>
    /// Set as soon as a banner is requested, before any load result, so true does not mean that a
    /// banner loaded.
    /// </summary>
    private static bool _isBannerRequested { get => _isBannerRequestedOfWorld.Value; set => _isBannerRequestedOfWorld.Value = value; }
    private static readonly PerWorld<bool> _isBannerRequestedOfWorld = new();

    /// <summary>The world a missing manager is created in (set by the component that asks for one).</summary>
    public static World? HostWorld { get => HostWorldOfWorld.Value; set => HostWorldOfWorld.Value = value; }
    private static readonly PerWorld<World?> HostWorldOfWorld = new();

    public static bool isBannerRequested => _isBannerRequested;

    /// <summary>
    /// Looked up at each use, so a request made before any AdRuntime exists runs on default
    /// settings, such as "test-banner" for the banner.
    /// </summary>
    private static AdSettings Settings => AdRuntime.Current?.Settings ?? new AdSettings();

    /// <summary>
    /// The live manager's world comes first, then HostWorld; with neither, messages go to NullLog,
    /// so static calls can log at any time.
    /// </summary>
    private static ILog Log => (instance.Alive() ? instance!.World.Log : HostWorld?.Log) ?? NullLog.Instance;

    /// <summary>
    /// Returns the live manager or creates one in HostWorld. Without a HostWorld nothing can be
    /// created, and the result may be null.
    /// </summary>
    public static AdmobManager? Instance
    {
        get
        {
            if (instance.Alive()) return instance;
            if (HostWorld != null)
            {
                var o = HostWorld.CreateEntity("AdmobManager");
                instance = o.Attach<AdmobManager>();
                // Without this the manager would be tied to the scene it was created in.
                HostWorld.Scenes.KeepAcrossScenes(o);
            }
            if (!instance.Alive()) Log.Error("An instance of is needed in the scene, but there is none.");
            return instance;
        }
    }

    public static void RequestBanner()
    {
        _isBannerRequested = true;
        _bannerView = new BannerAdvert(Settings.TestBannerUnitId, AdSize.Banner, AdPosition.Top);
        _bannerView.OnAdLoaded += () => Log.Info("HandleAdLoaded event received.");
        _bannerView.OnAdFailedToLoad += m => Log.Info("HandleFailedToReceiveAd event received with message: " + m);
        _bannerView.OnAdOpening += () => Log.Info("HandleAdOpened event received");
        _bannerView.OnAdClosed += () => Log.Info("HandleAdClosed event received");
        _bannerView.OnAdLeavingApplication += () => Log.Info("HandleAdLeftApplication event received");
        // Loading starts only after the handlers are attached, so no event of this load can be
        // missed.
        _bannerView.LoadAd(createAdRequest());
    }

    public static void RequestInterstitial0() => _interstitial_0 = NewInterstitial();
    public static void RequestInterstitial1() => _interstitial_1 = NewInterstitial();
    public static void RequestInterstitial2() => _interstitial_2 = NewInterstitial();

    private static InterstitialAdvert NewInterstitial()
    {
        var ad = new InterstitialAdvert(Settings.ManagerInterstitialUnitId);
        ad.OnAdLoaded += () => Log.Info("HandleInterstitialLoaded event received.");
        ad.OnAdFailedToLoad += m => Log.Info("HandleInterstitialFailedToLoad event received with message: " + m);
        ad.OnAdOpening += () => Log.Info("HandleInterstitialOpened event received");
        // Whichever slot's advert closes, all three are replaced, and each replacement carries
        // this same handler.
        ad.OnAdClosed += () =>
        {
            RequestInterstitial2();
            RequestInterstitial1();
            RequestInterstitial0();
            Log.Info("HandleInterstitialClosed event received");
        };
        ad.OnAdLeavingApplication += () => Log.Info("HandleInterstitialLeftApplication event received");
        ad.LoadAd(createAdRequest());
        return ad;
    }

    public static AdRequest createAdRequest() => new AdRequest.Builder().Build();

    private static bool Loaded(InterstitialAdvert? ad) => ad != null && ad.IsLoaded();

    /// <summary>
    /// Tries slot 2, then 1, then 0, and shows at most one. If 2 is still loading and 1 and 0 are
    /// ready, 1 is shown. False means none was ready.
    /// </summary>
    private static bool ShowFirstLoaded()
    {
        foreach (var ad in new[] { _interstitial_2, _interstitial_1, _interstitial_0 })
            if (Loaded(ad)) { ad!.Show(); return true; }
        return false;
    }

    public static void ShowAdmobInterstitial()
    {
        // Nothing is shown or requested until all three slots have been requested once; Word also
        // relies on this null check.
        if (_interstitial_0 == null || _interstitial_1 == null || _interstitial_2 == null) return;
        Log.Info("2.IsLoaded()=" + Word(_interstitial_2) + "   1.IsLoaded()=" + Word(_interstitial_1) + "    0.IsLoaded()=" + Word(_interstitial_0));
        // Must come before the requests below, which overwrite the slots with adverts that have
        // yet to load. The requests run even when nothing was shown.
        ShowFirstLoaded();
        RequestInterstitial2();
        RequestInterstitial1();
        RequestInterstitial0();
    }

    private static string Word(InterstitialAdvert ad) => ad.IsLoaded() ? "True" : "False";

    /// <summary>
    /// Slots are only the fallback here, and this path requests no new ones itself; that happens
    /// when a shown advert closes.
    /// </summary>
    public static void ShowPlacementInterstitial()
    {
        if (PlacementAdverts.IsReady()) PlacementAdverts.Show();
        else ShowFirstLoaded();
    }

    public static void showInterstitial()
    {
        // A true from Hold ends the call before either route is tried.
        if (AdvertTiming.Hold()) return;
        if (AdvertDirector.AdsTypeHas("Admob")) ShowAdmobInterstitial();
        else ShowPlacementInterstitial();
    }

    /// <summary>
    /// Shows an interstitial only when the adverts type lacks "2", and then under the same hold and
    /// choice as showInterstitial.
    /// </summary>
    public static void showControlAds()
    {
        if (!AdvertDirector.AdsTypeHas("2")) showInterstitial();
    }

    /// <summary>
    /// Acts on slot 0 alone, and does nothing while it is empty or still loading.
    /// </summary>
    public static void DestroyInterstitial()
    {
        if (Loaded(_interstitial_0)) _interstitial_0!.Destroy();
    }

    /// <summary>
    /// These three do nothing until RequestBanner has made a banner.
    /// </summary>
    public static void ShowBanner() => _bannerView?.Show();
    public static void HideBanner() => _bannerView?.Hide();
    public static void DestroyBanner() => _bannerView?.Destroy();
}

public enum AdSystems { none = 0, AdmobManager = 1, AdmobManagerInterstitialOnly = 2, AdmobManagerBannerOnly = 3 }

/// <summary>Asks the older advert manager for a banner, interstitials or both when created.</summary>
public class AdBehaviour : Component
{
    public AdSystems adSystem;

    protected override void OnCreate()
    {
        // Set before Instance is read, which needs it to create the manager, and before the early
        // return, so even with none a later read of Instance can create one.
        AdmobManager.HostWorld = World;
        if (adSystem == AdSystems.none) return;
        _ = AdmobManager.Instance;
        if (adSystem is AdSystems.AdmobManagerBannerOnly or AdSystems.AdmobManager) AdmobManager.RequestBanner();
        if (adSystem is AdSystems.AdmobManagerInterstitialOnly or AdSystems.AdmobManager)
        {
            AdmobManager.RequestInterstitial2();
            AdmobManager.RequestInterstitial1();
            AdmobManager.RequestInterstitial0();
        }
    }
}
