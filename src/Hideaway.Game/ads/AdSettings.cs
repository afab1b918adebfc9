namespace Hideaway.Game.Ads;

/// <summary>How one of our stand-in advert networks behaves.</summary>
public sealed class AdNetworkBehaviour
{
    /// <summary>Seconds an advert takes to load.</summary>
    public double LoadDelaySeconds { get; set; } = 3;
    /// <summary>Share of loads that succeed, 0 to 1.</summary>
    public double FillRate { get; set; } = 0.8;
    /// <summary>Seconds an advert runs before it counts as watched.</summary>
    public double ShowSeconds { get; set; } = 5;
}

/// <summary>Advert identifiers and the networks' behaviour (the "adverts" section of the settings file).</summary>
public sealed class AdSettings
{
    public string AppId { get; set; } = "hideaway-app-0001";
    public string BannerUnitId { get; set; } = "hideaway-banner-0001";
    public string[] InterstitialUnitIds { get; set; } = { "hideaway-interstitial-0000", "hideaway-interstitial-0001", "hideaway-interstitial-0002" };
    public string RewardedUnitId { get; set; } = "hideaway-rewarded-0001";
    /// <summary>The one interstitial unit of the older advert manager.</summary>
    public string ManagerInterstitialUnitId { get; set; } = "hideaway-interstitial-legacy";
    /// <summary>The first network's public test banner unit, used by the older manager.</summary>
    public string TestBannerUnitId { get; set; } = "test-banner";
    public string GameId { get; set; } = "hideaway-game-0001";
    public bool TestMode { get; set; }
    public AdNetworkBehaviour FirstNetwork { get; set; } = new();
    public AdNetworkBehaviour SecondNetwork { get; set; } = new();
}
