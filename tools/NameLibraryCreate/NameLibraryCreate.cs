using System.Text;
using Hideaway.Game.Names;

namespace Hideaway.Tools.Names;

/// <summary>The source text cannot be turned into a name file; nothing was written.</summary>
public sealed class NameSourceException : Exception
{
    public NameSourceException(string message) : base(message) { }
}

/// <summary>
/// Turns one raw name list into one name file. Chinese sources are a comma-separated list of
/// "number)name" entries; the others hold one name per line, optionally followed by a note in
/// parentheses.
/// </summary>
public sealed class NameLibraryCreate
{
    /// <summary>Contents of the source text.</summary>
    public string nameTxtSrc = "";

    /// <summary>Output folder.</summary>
    public string direPath = DefaultDirePath;

    public string resultTextName_China = NameLibraryFiles.ChinaFileName;
    public string resultTextName_English = NameLibraryFiles.EnglishFileName;
    public string resultTextName_Korea = NameLibraryFiles.KoreaFileName;
    public string resultTextName_Japan = NameLibraryFiles.JapanFileName;

    /// <summary>Full path of the file being written.</summary>
    public string outPath = "";

    public NameLanguage language;
    public List<string> nameList = new();

    /// <summary>Where the file goes unless told otherwise: C:\NameDict on Windows, ~/NameDict elsewhere.</summary>
    public static string DefaultDirePath => OperatingSystem.IsWindows()
        ? @"C:\NameDict"
        : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "NameDict");

    /// <summary>Makes the file for <see cref="language"/>. Throws <see cref="NameSourceException"/> on a bad source.</summary>
    public void Run()
    {
        OutPathSelect();
        switch (language)
        {
            case NameLanguage.China:
                CreateNameLibrary_China();
                break;
            case NameLanguage.English:
            case NameLanguage.Korea:
            case NameLanguage.Japan:
                CreateNameLibrary_English_Korea_Japan();
                break;
        }
    }

    public void OutPathSelect()
    {
        var name = language switch
        {
            NameLanguage.China => resultTextName_China,
            NameLanguage.English => resultTextName_English,
            NameLanguage.Korea => resultTextName_Korea,
            NameLanguage.Japan => resultTextName_Japan,
            _ => null,
        };
        if (name != null) outPath = Path.Combine(direPath, name);
    }

    public void CreateNameLibrary_China()
    {
        RequireSource();
        if (!nameTxtSrc.Contains(','))
        {
            var hint = nameTxtSrc.Contains('，') ? " (it has full-width '，' commas; the separator is the ASCII ',')" : "";
            throw new NameSourceException(
                "the Chinese source has no ',' separator" + hint + "; it must be a comma-separated list of number)name entries, e.g. 1)王芳,2)陈强");
        }
        foreach (var piece in nameTxtSrc.Split(','))
        {
            var close = piece.IndexOf(')');
            nameList.Add(close < 0 ? piece : piece[(close + 1)..]);
        }
        WriteFile();
    }

    public void CreateNameLibrary_English_Korea_Japan()
    {
        RequireSource();
        foreach (var line in nameTxtSrc.Split('\n'))
        {
            var open = line.IndexOf('(');
            nameList.Add(open < 0 ? line : line[..open]);
        }
        WriteFile();
    }

    public string GetNameByIndex(int index, string sourText)
    {
        var lines = sourText.Split('\n');
        return lines[Math.Clamp(index, 0, lines.Length - 1)];
    }

    private void RequireSource()
    {
        if (string.IsNullOrWhiteSpace(nameTxtSrc))
            throw new NameSourceException("the source text is empty");
    }

    /// <summary>
    /// UTF-8 without a byte-order mark, names separated by the platform's line end, none after the last.
    /// Written to a temporary file and moved over the old one, so a failure leaves the old file whole.
    /// </summary>
    private void WriteFile()
    {
        Directory.CreateDirectory(direPath);
        var temp = outPath + ".tmp-" + Guid.NewGuid().ToString("N");
        try
        {
            using (var writer = new StreamWriter(temp, append: false, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)))
            {
                for (var i = 0; i < nameList.Count; i++)
                {
                    if (i < nameList.Count - 1) writer.WriteLine(nameList[i]);
                    else writer.Write(nameList[i]);
                }
            }
            File.Move(temp, outPath, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
