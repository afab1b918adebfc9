namespace Hideaway.Game.Promo;

/// <summary>Where the promotion button finds its data folder and its server.</summary>
public static class PromoConfig
{
    /// <summary>The persistent data folder; empty (tests, tools) means no request and no cache.</summary>
    public static string DataDirectory { get; set; } = "";

    /// <summary>False in a run that shows nothing (headless): the buttons ask no server.</summary>
    public static bool Asks { get; set; } = true;

    /// <summary>The address the buttons ask; empty when there is none to ask.</summary>
    public static string Server => Asks ? BootScene.Settings.PromotionServer : "";

    /// <summary>Takes the data folder and, when given, the --promo-server address over the settings file's.</summary>
    public static void Apply(string dataDirectory, string? serverOverride, bool asks = true)
    {
        DataDirectory = Path.GetFullPath(dataDirectory).TrimEnd('/');
        if (!string.IsNullOrEmpty(serverOverride)) BootScene.Settings.PromotionServer = serverOverride;
        Asks = asks;
    }
}
