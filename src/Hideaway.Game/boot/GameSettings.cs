using System.Text.Json;
using System.Text.Json.Serialization;
using Hideaway.Game.Ads;

namespace Hideaway.Game.Boot;

/// <summary>Settings the player or operator may change: settings.json beside the profile.
/// A missing file is written with the defaults; a damaged one is left alone and the defaults are used.</summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    /// <summary>Base address of the promotion server; empty when there is none (the button stays hidden).</summary>
    public string PromotionServer { get; set; } = "";

    /// <summary>The address earlier versions wrote as the default: a placeholder that never answers, read as none.</summary>
    internal const string RetiredPromotionPlaceholder = "https://promo.hideaway.example";

    public AdSettings Adverts { get; set; } = new();

    /// <summary>The room service of online matches.</summary>
    public RoomServiceSettings RoomService { get; set; } = new();

    public static GameSettings Load(string folder, ILog log)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
        {
            var defaults = new GameSettings();
            try
            {
                Directory.CreateDirectory(folder);
                File.WriteAllText(path, DefaultsText);
                log.Info($"settings written with their defaults to {path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // What a full disk let through would be read, and refused, at every later start.
                try { File.Delete(path); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
                log.Warn($"settings file {path} cannot be written ({e.Message}); using the defaults");
            }
            return defaults;
        }
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return CannotRead(path, e, log);
        }
        // A file nobody changed holds the defaults: taken as they are, a start needs no JSON code at all.
        return text == DefaultsText ? new GameSettings() : Parse(text, path, log);
    }

    private static GameSettings Parse(string text, string path, ILog log)
    {
        try
        {
            var s = JsonSerializer.Deserialize(text, GameSettingsJson.Default.GameSettings) ?? new GameSettings();
            s.Adverts ??= new AdSettings();
            s.Adverts.FirstNetwork ??= new AdNetworkBehaviour();
            s.Adverts.SecondNetwork ??= new AdNetworkBehaviour();
            s.Adverts.InterstitialUnitIds ??= new AdSettings().InterstitialUnitIds;
            if (s.PromotionServer is null or RetiredPromotionPlaceholder) s.PromotionServer = "";
            s.RoomService ??= new RoomServiceSettings();
            return s;
        }
        catch (JsonException e)
        {
            return CannotRead(path, e, log);
        }
    }

    private static GameSettings CannotRead(string path, Exception e, ILog log)
    {
        log.Warn($"settings file {path} cannot be read ({e.Message}); using the defaults and leaving the file as it is");
        return new GameSettings();
    }

    private static string? _defaultsText;

    /// <summary>The settings file as the defaults are written (a test holds it to what the serializer writes).</summary>
    internal static string DefaultsText => _defaultsText ??= $$"""
        {
          "promotionServer": "",
          "adverts": {
            "appId": "hideaway-app-0001",
            "bannerUnitId": "hideaway-banner-0001",
            "interstitialUnitIds": [
              "hideaway-interstitial-0000",
              "hideaway-interstitial-0001",
              "hideaway-interstitial-0002"
            ],
            "rewardedUnitId": "hideaway-rewarded-0001",
            "managerInterstitialUnitId": "hideaway-interstitial-legacy",
            "testBannerUnitId": "test-banner",
            "gameId": "hideaway-game-0001",
            "testMode": false,
            "firstNetwork": {
              "loadDelaySeconds": 3,
              "fillRate": 0.8,
              "showSeconds": 5
            },
            "secondNetwork": {
              "loadDelaySeconds": 3,
              "fillRate": 0.8,
              "showSeconds": 5
            }
          },
          "roomService": {
            "address": "127.0.0.1",
            "port": 5055,
            "appId": "hideaway",
            "appVersion": "",
            "effectiveAppVersion": "{{GameVersion.Current}}",
            "embeddedBind": "0.0.0.0",
            "embedded": true,
            "disconnectTimeoutMs": 5000
          }
        }
        """.ReplaceLineEndings(Environment.NewLine);
}

// Generated at build time: reading the file then needs no reflection, which costs a start-up tens of milliseconds.
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(GameSettings))]
internal sealed partial class GameSettingsJson : JsonSerializerContext;
