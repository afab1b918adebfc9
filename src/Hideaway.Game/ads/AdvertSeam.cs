namespace Hideaway.Game;

/// <summary>Where the match asks for adverts; the advert director plugs in here.</summary>
public static class AdvertSeam
{
    public static Action ShowInterstitialHandler { get; set; } = () => { };
    public static void ShowInterstitial() => ShowInterstitialHandler();
}
