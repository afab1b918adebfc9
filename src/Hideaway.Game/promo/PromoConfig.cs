namespace Hideaway.Game.Promo;

/// <summary>Where the promotion button finds its data folder and its server: the current world's.</summary>
public static class PromoConfig
{
    /// <summary>The persistent data folder; empty (tests, tools) means no request and no cache.</summary>
    public static string DataDirectory => GameServices.Current.PromoFolder;

    /// <summary>False in a run that shows nothing (headless): the buttons ask no server.</summary>
    public static bool Asks => GameServices.Current.PromoAsks;

    /// <summary>The address the buttons ask; empty when there is none to ask.</summary>
    public static string Server => Asks ? GameServices.Current.Settings.PromotionServer : "";
}
