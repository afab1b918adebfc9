using System.Globalization;

namespace Hideaway.Game.Boot;

/// <summary>The device's language: the --lang stand-in, else the desktop's message language (the first
/// entry of LANGUAGE, unless the locale is plain C; then LC_ALL, LC_MESSAGES, LANG), else the .NET UI culture.</summary>
public static class DeviceLanguage
{
    /// <summary>A locale or culture name such as "zh_CN.UTF-8", "zh-TW" or "en-US".</summary>
    public static string Code
    {
        get => GameServices.Current.Language ??= Detect(null, Environment.GetEnvironmentVariable);
        set => GameServices.Current.Language = value;
    }

    public static bool IsChinese => Names.NameLibrarySystem.IsChinese(Code);

    /// <summary>Writes the profile's "Language" from the device language, as every boot does.</summary>
    public static void WriteToProfile() => ProfileValues.SetString(Profile.ProfileKeys.Language, IsChinese ? "Chinese" : "English");

    public static string Detect(string? option, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(option)) return option.Trim();
        string? locale = null;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = environment(name);
            if (!string.IsNullOrWhiteSpace(v)) { locale = v.Trim(); break; }
        }
        // As gettext does: LANGUAGE lists the languages to show, in order, but a C locale turns it off.
        var plainC = locale != null && (locale == "POSIX" || locale == "C" || locale.StartsWith("C.", StringComparison.Ordinal));
        var list = environment("LANGUAGE");
        if (!plainC && !string.IsNullOrWhiteSpace(list))
        {
            var first = list.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (first != null) return first;
        }
        return locale ?? CultureInfo.CurrentUICulture.Name;
    }
}
