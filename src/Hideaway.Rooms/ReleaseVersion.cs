using System.Reflection;

namespace Hideaway.Rooms;

/// <summary>The release this build belongs to ("1.0.0"): the application version a client sends and a server
/// accepts unless told otherwise, so two different releases refuse each other with a clear cause.</summary>
public static class ReleaseVersion
{
    public static string Current { get; } =
        typeof(ReleaseVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
