using System.Globalization;
using Hideaway.Engine;
using Hideaway.Game.Profile;

namespace Hideaway.Game.Names;

/// <summary>
/// Hands out display names for computer participants. At creation it draws a working set of
/// names from each of the four name files; a handed-out entry leaves its list, and a list that
/// falls below ten entries refills every list.
/// </summary>
public class NameLibrarySystem : Component
{
    /// <summary>Name file contents, one name per line.</summary>
    public string chinaNameLibrary = "";
    public string englishNameLibrary = "";
    public string koreaNameLibrary = "";
    public string jaPanNameLibrary = "";

    public int nameActiveCount = 50;
    public int nameLibraryMaxCount = 3000;
    public LanHomeType lanHomeType;

    public List<string> chinaNameActiveList = new();
    public List<string> englishNameActiveList = new();
    public List<string> koreaNameActiveList = new();
    public List<string> jaPanNameActiveList = new();
    public List<int> usedIndexList = new();

    public static NameLibrarySystem? instance { get => instanceOfWorld.Value; set => instanceOfWorld.Value = value; }
    private static readonly PerWorld<NameLibrarySystem?> instanceOfWorld = new();

    /// <summary>The library created last.</summary>
    public static NameLibrarySystem? Instance => instance;

    /// <summary>Every draw comes from here; when left unset, the world's generator once attached, else a fresh one.</summary>
    public Random? Rng;

    private Random Draw => Rng ??= new Random();

    /// <summary>
    /// The device's language: a culture name ("zh-CN", "en-US") or a language name
    /// ("Chinese", "ChineseSimplified", "ChineseTraditional").
    /// </summary>
    public string DeviceLanguage = Boot.DeviceLanguage.Code;

    protected override void OnCreate()
    {
        Rng ??= World.Random;
        Init();
    }

    /// <summary>Creation: publish, take the device language, draw the first active lists.</summary>
    public void Init()
    {
        instance = this;
        SetLanHomeType();
        InitActiveNameList();
    }

    /// <summary>Fills the four name files from the copies shipped with the game.</summary>
    public void LoadShippedLibraries(ILog? log = null, string? folder = null) => Use(NameLibraryFiles.LoadShipped(log, folder));

    /// <summary>Takes the four name files.</summary>
    public void Use(NameLibraryFiles files)
    {
        chinaNameLibrary = files.China;
        englishNameLibrary = files.English;
        koreaNameLibrary = files.Korea;
        jaPanNameLibrary = files.Japan;
    }

    /// <summary>The longest name any of the four files can give, in characters as the player sees them.</summary>
    public int LongestName()
    {
        var longest = 0;
        foreach (var file in new[] { chinaNameLibrary, englishNameLibrary, koreaNameLibrary, jaPanNameLibrary })
            foreach (var line in SplitLines(file))
                longest = Math.Max(longest, new System.Globalization.StringInfo(line.TrimEnd('\r')).LengthInTextElements);
        return longest;
    }

    public void SetLanHomeType() =>
        lanHomeType = IsChinese(DeviceLanguage) ? LanHomeType.China : LanHomeType.English;

    /// <summary>Chinese, simplified Chinese or traditional Chinese, by culture code, locale or name:
    /// "zh-TW", "zh_CN.UTF-8", and the Chinese languages' own locales ("cmn_TW", "yue_HK", "nan_TW" …).</summary>
    public static bool IsChinese(string? language)
    {
        if (string.IsNullOrEmpty(language)) return false;
        if (language.StartsWith("Chinese", StringComparison.OrdinalIgnoreCase)) return true;
        var end = language.IndexOfAny(new[] { '-', '_', '.', '@' });
        return ChineseLanguages.Contains(end < 0 ? language : language[..end]);
    }

    // ISO 639 codes of Chinese and of the Chinese languages glibc has locales for.
    private static readonly HashSet<string> ChineseLanguages = new(StringComparer.OrdinalIgnoreCase)
    {
        "zh", "zho", "chi", "cmn", "yue", "hak", "nan", "lzh", "wuu", "gan", "hsn", "cdo", "cjy", "cpx", "czh", "czo", "mnp",
    };

    public string GetName(NameLanguage language) => language switch
    {
        NameLanguage.China => GetUnUsedName(chinaNameActiveList),
        NameLanguage.English => GetUnUsedName(englishNameActiveList),
        NameLanguage.Korea => GetUnUsedName(koreaNameActiveList),
        NameLanguage.Japan => GetUnUsedName(jaPanNameActiveList),
        _ => "",
    };

    public string GetNameBySystemLanguage()
    {
        var languageType = ProfileValues.GetString(ProfileKeys.LanguageType, ProfileKeys.LanguageTypeDefault);
        if (nameActiveCount <= 5)
        {
            nameActiveCount = 50;
            usedIndexList.Clear();
            Release();
            InitActiveNameList();
        }
        var index = GetUnUsedIndex();
        var list = languageType switch
        {
            "Chinese" => chinaNameActiveList,
            "Japanese" => jaPanNameActiveList,
            _ => englishNameActiveList,
        };
        // Another caller may have taken names from this list since it was filled; top it up
        // rather than index past its end.
        if (index >= list.Count) InitActiveNameList();
        if (index >= list.Count) return "";

        var name = list[index];
        list.RemoveAt(index);
        nameActiveCount--;

        if (name == ProfileValues.GetString(ProfileKeys.PlayerName, ProfileKeys.PlayerNameDefault))
            return name + Draw.Next(0, 50).ToString(CultureInfo.InvariantCulture);
        return name;
    }

    /// <summary>Appends <see cref="nameActiveCount"/> names to every active list; one drawn line serves all four.</summary>
    public void InitActiveNameList()
    {
        var china = Lines(ref _china, chinaNameLibrary);
        var english = Lines(ref _english, englishNameLibrary);
        var korea = Lines(ref _korea, koreaNameLibrary);
        var japan = Lines(ref _japan, jaPanNameLibrary);
        for (var i = 0; i < nameActiveCount; i++)
        {
            var d = Draw.Next(0, Math.Max(nameLibraryMaxCount, 0));
            chinaNameActiveList.Add(china[Math.Min(d, china.Length - 1)]);
            englishNameActiveList.Add(english[Math.Min(d, english.Length - 1)]);
            koreaNameActiveList.Add(korea[Math.Min(d, korea.Length - 1)]);
            jaPanNameActiveList.Add(japan[Math.Min(d, japan.Length - 1)]);
        }
    }

    /// <summary>Takes a random entry out of <paramref name="list"/>, refilling every list first when it runs low.</summary>
    public string GetUnUsedName(List<string> list)
    {
        if (list.Count < 10) InitActiveNameList();
        if (list.Count == 0) return ""; // a list that is none of ours and stays empty
        var name = list[Draw.Next(0, list.Count)];
        list.Remove(name);
        return name;
    }

    public int GetUnUsedIndex()
    {
        var count = Math.Max(nameActiveCount, 1);
        // Nothing fills usedIndexList; still, never spin when it covers every index.
        if (Enumerable.Range(0, count).All(usedIndexList.Contains)) return Draw.Next(0, count);
        int index;
        do index = Draw.Next(0, count);
        while (usedIndexList.Contains(index));
        return index;
    }

    public void Release()
    {
        chinaNameActiveList.Clear();
        englishNameActiveList.Clear();
        koreaNameActiveList.Clear();
        jaPanNameActiveList.Clear();
    }

    private LineIndex? _china, _english, _korea, _japan;

    /// <summary>The file's lines, indexed once for as long as the file stays the same.</summary>
    private static LineIndex Lines(ref LineIndex? index, string? text)
    {
        if (index == null || !ReferenceEquals(index.Source, text ?? "")) index = new LineIndex(text);
        return index;
    }

    /// <summary>Splits at line feeds only: a carriage return stays with its name, an empty line is an empty name.</summary>
    internal static string[] SplitLines(string? text) => (text ?? "").Split('\n');
}
