namespace Hideaway.Game.Ads;

/// <summary>Where the match asks for adverts; the advert director plugs in here.</summary>
public static class AdvertSeam
{
    public static Action ShowInterstitialHandler { get => ShowInterstitialHandlerOfWorld.Value; set => ShowInterstitialHandlerOfWorld.Value = value; }
    private static readonly PerWorld<Action> ShowInterstitialHandlerOfWorld = new(() => { });
    public static void ShowInterstitial() => ShowInterstitialHandler();
}
