using System.Text.Json;
using Hideaway.Game.Ads;

namespace Hideaway.Game;

/// <summary>Settings the player or operator may change: settings.json beside the profile.
/// A missing file is written with the defaults; a damaged one is left alone and the defaults are used.</summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    /// <summary>Base address of the promotion server.</summary>
    public string PromotionServer { get; set; } = "https://promo.hideaway.example";

    public AdSettings Adverts { get; set; } = new();

    /// <summary>The room service of online matches.</summary>
    public RoomServiceSettings RoomService { get; set; } = new();

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static GameSettings Load(string folder, ILog log)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
        {
            var defaults = new GameSettings();
            try
            {
                Directory.CreateDirectory(folder);
                File.WriteAllText(path, JsonSerializer.Serialize(defaults, Json));
                log.Info($"settings written with their defaults to {path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warn($"settings file {path} cannot be written ({e.Message}); using the defaults");
            }
            return defaults;
        }
        try
        {
            var s = JsonSerializer.Deserialize<GameSettings>(File.ReadAllText(path), Json) ?? new GameSettings();
            s.Adverts ??= new AdSettings();
            s.Adverts.FirstNetwork ??= new AdNetworkBehaviour();
            s.Adverts.SecondNetwork ??= new AdNetworkBehaviour();
            s.Adverts.InterstitialUnitIds ??= new AdSettings().InterstitialUnitIds;
            s.PromotionServer ??= new GameSettings().PromotionServer;
            s.RoomService ??= new RoomServiceSettings();
            return s;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Warn($"settings file {path} cannot be read ({e.Message}); using the defaults and leaving the file as it is");
            return new GameSettings();
        }
    }
}
