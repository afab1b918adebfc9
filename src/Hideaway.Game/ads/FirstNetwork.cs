/*
 * Simulates an advert network inside the game: nothing is fetched, and a load is a timer on
 * AdRuntime followed by its decision whether the request fills. The base class keeps the load
 * state that the interstitial, rewarded and banner kinds share. The two full-screen kinds hand
 * HouseAdView a Showing whose callbacks raise their events, while a banner registers itself with
 * the view, which polls it each frame. Callers attach handlers, call LoadAd, and show a
 * full-screen advert once IsLoaded is true.
 */
namespace Hideaway.Game.Ads;

/// <summary>An advert request: no targeting, no extras.</summary>
public sealed class AdRequest
{
    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}

/// <summary>What a rewarded advert reports it earned.</summary>
public sealed record Reward(string Type, double Amount);

public enum AdSize { Banner, FullWidthAdaptive }
public enum AdPosition { Top, Bottom }

/// <summary>The first advert network's start-up options.</summary>
public static class MobileAdverts
{
    public static bool PauseInBackground { get => PauseInBackgroundOfWorld.Value; private set => PauseInBackgroundOfWorld.Value = value; }
    private static readonly PerWorld<bool> PauseInBackgroundOfWorld = new();
    public static string? AppId { get => AppIdOfWorld.Value; private set => AppIdOfWorld.Value = value; }
    private static readonly PerWorld<string?> AppIdOfWorld = new();
    public static void SetPauseInBackground(bool pause) => PauseInBackground = pause;
    public static void Initialize(string appId) => AppId = appId;
}

/// <summary>Loading shared by the first network's advert kinds: loads after the configured delay and may fail.</summary>
public abstract class FirstNetworkAdvert(string unitId)
{
    public string UnitId { get; } = unitId;
    protected enum State { Idle, Loading, Loaded, Failed, Shown, Destroyed }
    /// <summary>
    /// Runs Idle, Loading, then Loaded or Failed, and Shown once a full-screen advert opens.
    /// Destroyed is final: LoadAd refuses it, a pending load ignores it and Show needs Loaded.
    /// </summary>
    protected State Status = State.Idle;

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;

    public bool IsLoaded() => Status == State.Loaded;

    public void LoadAd(AdRequest request)
    {
        var rt = AdRuntime.Current;
        // Without a runtime the call ends with no event and the state unchanged, so a caller must
        // not count on hearing back.
        if (rt == null || Status == State.Destroyed) return;
        Status = State.Loading;
        rt.After(rt.Settings.FirstNetwork.LoadDelaySeconds, () =>
        {
            // Drops a timer whose load is already settled or destroyed. With a delay of 2 seconds
            // and LoadAd called at 0 and 1, the timer at 2 settles the advert and the one at 3
            // finds it no longer Loading.
            if (Status != State.Loading) return;
            if (rt.Fills(rt.Settings.FirstNetwork))
            {
                Status = State.Loaded;
                OnAdLoaded?.Invoke();
            }
            else
            {
                Status = State.Failed;
                OnAdFailedToLoad?.Invoke("No fill");
            }
        });
    }

    public void Destroy() => Status = State.Destroyed;
}

/// <summary>A full-screen interstitial of the first network.</summary>
public sealed class InterstitialAdvert(string unitId) : FirstNetworkAdvert(unitId)
{
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    public void Show()
    {
        var rt = AdRuntime.Current;
        if (rt == null || Status != State.Loaded) return;
        // The view refuses while another advert is up; this one then stays Loaded and can be shown
        // later. OnAdOpening fires inside this call, before the state becomes Shown.
        if (!rt.View.Show(new HouseAdView.Showing("first network", "interstitial", rt.Settings.FirstNetwork.ShowSeconds, false,
                onOpened: () => OnAdOpening?.Invoke(), onReachedEnd: null, onClosed: _ => OnAdClosed?.Invoke(),
                onLeftApplication: () => OnAdLeavingApplication?.Invoke()))) return;
        Status = State.Shown;
    }
}

/// <summary>A rewarded advert of the first network: watched to its end, it reports the reward once.</summary>
public sealed class RewardedAdvert(string unitId) : FirstNetworkAdvert(unitId)
{
    /// <summary>What the network reports as earned (the director pays its own amount).</summary>
    public Reward Payout { get; set; } = new("coins", 10);

    public event Action? OnAdOpening;
    public event Action<string>? OnAdFailedToShow;
    public event Action<Reward>? OnUserEarnedReward;
    public event Action? OnAdClosed;

    public void Show()
    {
        var rt = AdRuntime.Current;
        if (rt == null) return;
        // Unlike the interstitial, a refused show is reported here, as is one the view turns down
        // below.
        if (Status != State.Loaded)
        {
            OnAdFailedToShow?.Invoke("The advert is not ready");
            return;
        }
        // The reward is raised when the countdown ends, before the player closes the advert.
        // Skipping earlier raises OnAdClosed alone.
        var shown = rt.View.Show(new HouseAdView.Showing("first network", "rewarded", rt.Settings.FirstNetwork.ShowSeconds, true,
            onOpened: () => OnAdOpening?.Invoke(), onReachedEnd: () => OnUserEarnedReward?.Invoke(Payout),
            onClosed: _ => OnAdClosed?.Invoke(), onLeftApplication: null));
        if (!shown)
        {
            OnAdFailedToShow?.Invoke("Another advert is showing");
            return;
        }
        Status = State.Shown;
    }
}

/// <summary>A banner strip of the first network.</summary>
public sealed class BannerAdvert : FirstNetworkAdvert
{
    public BannerAdvert(string unitId, AdSize size, AdPosition position) : base(unitId)
    {
        Size = size;
        Position = position;
        AdRuntime.Current?.View.SetBanner(this);
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }
    /// <summary>
    /// Starts true, so a banner appears as soon as its load succeeds, with no call to Show.
    /// </summary>
    public bool Visible { get; private set; } = true;

    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    public void Show() { Visible = true; AdRuntime.Current?.View.SetBanner(this); }
    public void Hide() { Visible = false; AdRuntime.Current?.View.SetBanner(this); }

    /// <summary>
    /// Hides the base method rather than overriding it: called through a FirstNetworkAdvert
    /// reference, only the state would change and Visible would stay as it was.
    /// </summary>
    public new void Destroy()
    {
        base.Destroy();
        Visible = false;
        AdRuntime.Current?.View.SetBanner(this);
    }

    /// <summary>
    /// A click runs the whole visit at once: opening, leaving and closing are raised in one call.
    /// </summary>
    internal void Clicked()
    {
        OnAdOpening?.Invoke();
        OnAdLeavingApplication?.Invoke();
        OnAdClosed?.Invoke();
    }

    internal bool ShowsNow => Visible && IsLoaded();
}
