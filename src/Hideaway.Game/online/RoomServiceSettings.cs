using System.Globalization;

namespace Hideaway.Game.Online;

/// <summary>Where the room service is and which application this is to it.</summary>
public sealed class RoomServiceSettings
{
    public string Address { get; set; } = "127.0.0.1";
    public int Port { get; set; } = 5055;
    public string AppId { get; set; } = "hideaway";
    /// <summary>Empty: this release's version (<see cref="GameVersion.Current"/>), so an upgrade needs no edit of the file.</summary>
    public string AppVersion { get; set; } = "";

    /// <summary>The version the room service checks.</summary>
    public string EffectiveAppVersion => string.IsNullOrWhiteSpace(AppVersion) ? GameVersion.Current : AppVersion;
    /// <summary>Where a room server started inside the game listens (all interfaces, so other machines can join).</summary>
    public string EmbeddedBind { get; set; } = "0.0.0.0";
    /// <summary>Start a room server inside the game when the address is this machine and nothing serves it.</summary>
    public bool Embedded { get; set; } = true;
    /// <summary>Silence after which a connection counts as lost.</summary>
    public int DisconnectTimeoutMs { get; set; } = 5000;

    /// <summary>Reads HOST:PORT (an IPv6 address in brackets); throws <see cref="ArgumentException"/> on bad input.</summary>
    public static (string Host, int Port) ParseEndpoint(string text)
    {
        var colon = text.LastIndexOf(':');
        if (colon <= 0 || colon == text.Length - 1) throw new ArgumentException($"--room-server takes HOST:PORT, not '{text}'");
        var host = text[..colon].Trim('[', ']');
        if (!int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port < 1 || port > 65535)
            throw new ArgumentException($"--room-server: '{text[(colon + 1)..]}' is not a port number");
        return (host, port);
    }
}
