/*
 * Runs the game's adverts from one component that survives scene changes. On creation it plugs its
 * interstitial routine into AdvertSeam; on the first frame it starts both networks and begins
 * loading three interstitials and a rewarded advert. An interstitial request first passes
 * AdvertTiming, then the stored advert type picks which network is tried first, with the other as
 * fallback. Rewards come back as an event from one network and a listener call from the other, and
 * both end in PayReward.
 */
using System.Globalization;
using Hideaway.Game.Ads;

namespace Hideaway.Game.Ads;

/// <summary>Decides which network and which loaded advert shows at each advert point, and pays the
/// rewards. Lives for the whole run.</summary>
public class AdvertDirector : Component, IPlacementListener
{
    public static AdvertDirector? _instance { get => _instanceOfWorld.Value; set => _instanceOfWorld.Value = value; }
    private static readonly PerWorld<AdvertDirector?> _instanceOfWorld = new();

    public BannerAdvert? bannerView;
    public InterstitialAdvert? interstitial_0;
    public InterstitialAdvert? interstitial_1;
    public InterstitialAdvert? interstitial_2;
    public RewardedAdvert? rewardedAd;
    public int adscount;
    public string gameId = "";
    public bool testMode;

    public AdSettings Settings = new();

    public const int RewardGold = 10;

    private ILog Log => World.Log;

    /// <summary>
    /// Until this runs, AdvertSeam's handler is an empty action, so earlier requests do nothing.
    /// The game id and test flag are copied here, so a later change in Settings does not reach the
    /// second network.
    /// </summary>
    protected override void OnCreate()
    {
        _instance = this;
        KeepAcrossScenes(Entity);
        AdvertSeam.ShowInterstitialHandler = showInterstitial;
        gameId = Settings.GameId;
        testMode = Settings.TestMode;
    }

    protected override void OnFirstFrame()
    {
        MobileAdverts.SetPauseInBackground(true);
        MobileAdverts.Initialize(Settings.AppId);
        PlacementAdverts.Initialize(gameId, testMode);
        RequestInterstitial2();
        RequestInterstitial1();
        RequestInterstitial0();
        CreateAndLoadRewardedAd();
        // Must follow PlacementAdverts.Initialize, which clears the listener list; registered
        // earlier, the director would never hear of a finished placement.
        PlacementAdverts.AddListener(this);
    }

    private static AdvertDirector? Live => _instance.Alive() ? _instance : null;

    /// <summary>
    /// Case-sensitive substring test, so one stored value can meet several checks: "Admob2" would
    /// match both "Admob" and "2".
    /// </summary>
    internal static bool AdsTypeHas(string part) =>
        ProfileValues.GetString(ProfileKeys.AdsType, ProfileKeys.AdsTypeDefault).Contains(part, StringComparison.Ordinal);

    public static void showInterstitial()
    {
        // Hold also counts the request, so ask it once per request; the count is 1 just for the
        // first one held, which limits the log to one line per hold.
        if (AdvertTiming.Hold())
        {
            if (AdvertTiming.HeldRequests == 1) Live?.Log.Info("advert: interstitial held until the closing panel or the menu");
            return;
        }
        if (AdsTypeHas("Admob")) ShowAdmobInterstitial();
        else ShowPlacementInterstitial();
    }

    public static void showControlAds()
    {
        if (AdsTypeHas("2")) return;
        showInterstitial();
    }

    public static void ShowAdmobInterstitial()
    {
        // With no live director the result is null, not true, so the second network still gets its
        // turn.
        if (Live?.ShowFirstReadySlot() == true) return;
        if (PlacementAdverts.IsReady()) PlacementAdverts.Show();
    }

    public static void ShowPlacementInterstitial()
    {
        if (PlacementAdverts.IsReady())
        {
            PlacementAdverts.Show();
            return;
        }
        Live?.ShowFirstReadySlot();
    }

    /// <summary>Shows the first loaded slot in the order 2, 1, 0 and requests that slot again.</summary>
    private bool ShowFirstReadySlot()
    {
        // Requesting the slot again destroys the advert just shown, but that only marks it: the
        // view keeps the showing and its callbacks, so closing still raises OnAdClosed.
        if (interstitial_2 != null && interstitial_2.IsLoaded()) { interstitial_2.Show(); RequestInterstitial2(); return true; }
        if (interstitial_1 != null && interstitial_1.IsLoaded()) { interstitial_1.Show(); RequestInterstitial1(); return true; }
        if (interstitial_0 != null && interstitial_0.IsLoaded()) { interstitial_0.Show(); RequestInterstitial0(); return true; }
        return false;
    }

    public void ShowRewardedAd()
    {
        if (rewardedAd != null && rewardedAd.IsLoaded())
        {
            rewardedAd.Show();
            // Replacing the field does not lose the reward: the open showing calls back into the
            // old advert, whose handlers stay attached.
            CreateAndLoadRewardedAd();
            return;
        }
        if (PlacementAdverts.IsReady(PlacementAdverts.RewardedPlacement)) PlacementAdverts.Show(PlacementAdverts.RewardedPlacement);
        Log.Info("Rewarded ad is not ready yet");
    }

    public void DelayShowInterstitial()
    {
        // The first call is delayed, later ones go straight on. AdvertTiming is asked when the
        // delayed call runs, so a hold begun meanwhile still catches it.
        if (adscount == 0) CallLater(nameof(ShowInterstitialNow), 4);
        else showInterstitial();
        adscount += 1;
    }

    public void ShowInterstitialNow() => showInterstitial();

    public void RequestBanner()
    {
        // The old banner goes first because its Destroy registers it with the view once more; the
        // new banner's constructor then takes that place.
        bannerView?.Destroy();
        bannerView = new BannerAdvert(Settings.BannerUnitId, AdSize.FullWidthAdaptive, AdPosition.Top);
        bannerView.OnAdLoaded += () => Log.Info("HandleAdLoaded event received");
        bannerView.OnAdFailedToLoad += m => Log.Info("HandleFailedToReceiveAd event received with message: " + m);
        bannerView.OnAdOpening += () => Log.Info("HandleAdOpened event received");
        bannerView.OnAdClosed += () => Log.Info("HandleAdClosed event received");
        bannerView.OnAdLeavingApplication += () => Log.Info("HandleAdLeftApplication event received");
        bannerView.LoadAd(CreateAdRequest());
    }

    public void RequestInterstitial0() => interstitial_0 = RequestInterstitial(interstitial_0, 0);
    public void RequestInterstitial1() => interstitial_1 = RequestInterstitial(interstitial_1, 1);
    public void RequestInterstitial2() => interstitial_2 = RequestInterstitial(interstitial_2, 2);

    private InterstitialAdvert RequestInterstitial(InterstitialAdvert? old, int slot)
    {
        old?.Destroy();
        var units = Settings.InterstitialUnitIds;
        // A slot past the configured list gets an empty id instead of an index error: with two
        // ids, that is slot 2.
        var ad = new InterstitialAdvert(slot < units.Length ? units[slot] : "");
        ad.OnAdLoaded += () => Log.Info("HandleInterstitialLoaded event received");
        ad.OnAdFailedToLoad += m => Log.Info("HandleInterstitialFailedToLoad event received with message: " + m);
        ad.OnAdOpening += () => Log.Info("HandleInterstitialOpened event received");
        ad.OnAdClosed += () => Log.Info("HandleInterstitialClosed event received");
        ad.OnAdLeavingApplication += () => Log.Info("HandleInterstitialLeftApplication event received");
        ad.LoadAd(CreateAdRequest());
        return ad;
    }

    public void CreateAndLoadRewardedAd()
    {
        var ad = new RewardedAdvert(Settings.RewardedUnitId);
        ad.OnAdLoaded += () => Log.Info("HandleRewardedAdLoaded event received");
        ad.OnAdFailedToLoad += m => Log.Info("HandleRewardedAdFailedToLoad event received with message: " + m);
        ad.OnAdOpening += () => Log.Info("HandleRewardedAdOpening event received");
        ad.OnAdFailedToShow += m => Log.Info("HandleRewardedAdFailedToShow event received with message: " + m);
        ad.OnUserEarnedReward += HandleUserEarnedReward;
        ad.OnAdClosed += () => Log.Info("HandleRewardedAdClosed event received");
        ad.LoadAd(CreateAdRequest());
        rewardedAd = ad;
    }

    public AdRequest CreateAdRequest() => new AdRequest.Builder().Build();

    private void HandleUserEarnedReward(Reward reward)
    {
        Log.Info("HandleRewardedAdRewarded event received for " + reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + reward.Type);
        PayReward();
    }

    /// <summary>The only way an advert pays: 10 gold, whatever the network reports.</summary>
    private static void PayReward()
    {
        // Gold is stored before the displays are touched, and is paid even when neither of them is
        // alive.
        ProfileKeys.AddGold(ProfileValues.Store, RewardGold);
        if (MainUi._Instance.Alive()) MainUi._Instance!.GoldTexgUpadte();
        if (AdRuntime.Current.Alive()) AdRuntime.Current!.View.ShowPaid(RewardGold);
    }

    public void OnPlacementReady(string placementId) { }
    public void OnPlacementError(string message) { }
    public void OnPlacementStart(string placementId) { }

    public void OnPlacementFinish(string placementId, ShowResult result)
    {
        // This network raises no separate reward event, so payment waits for the report made when
        // the advert closes; Skipped does nothing.
        if (result == ShowResult.Finished) PayReward();
        else if (result == ShowResult.Failed) Log.Warn("");
    }
}
