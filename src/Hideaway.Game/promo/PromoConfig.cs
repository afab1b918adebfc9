namespace Hideaway.Game.Promo;

/// <summary>Where the promotion button finds its data folder and its server.</summary>
public static class PromoConfig
{
    /// <summary>The persistent data folder; empty (tests, tools) means no request and no cache.</summary>
    public static string DataDirectory { get; set; } = "";

    /// <summary>Takes the data folder and, when given, the --promo-server address over the settings file's.</summary>
    public static void Apply(string dataDirectory, string? serverOverride)
    {
        DataDirectory = Path.GetFullPath(dataDirectory).TrimEnd('/');
        if (!string.IsNullOrEmpty(serverOverride)) BootScene.Settings.PromotionServer = serverOverride;
    }
}
