namespace Hideaway.Game.Names;

/// <summary>The four name files.</summary>
public enum NameLanguage
{
    China = 0,
    English = 1,
    Korea = 2,
    Japan = 3,
}

/// <summary>The device's language group.</summary>
public enum LanHomeType
{
    China = 0,
    English = 1,
}
