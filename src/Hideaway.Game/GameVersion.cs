using System.Reflection;

namespace Hideaway.Game;

/// <summary>The release version, set once for the repository (Directory.Build.props).</summary>
public static class GameVersion
{
    /// <summary>For example "1.0.0"; also the room service's application version, so two releases do not meet.</summary>
    public static string Current { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
