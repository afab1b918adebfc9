using System.Globalization;
using System.Text;

namespace Hideaway.Game.Promo;

/// <summary>File names and writes of the promotion's two cache folders.</summary>
public static class PromoCache
{
    public const string PictureFolder = "/ImageCache/";
    public const string AnswerFolder = "/ImageCacheJson/";
    public const string AnswerFile = "aa.json";

    /// <summary>32-bit FNV-1a over the address's UTF-8 bytes: the same in every run, unlike string.GetHashCode.</summary>
    public static int Hash(string address)
    {
        var h = 2166136261u;
        foreach (var b in Encoding.UTF8.GetBytes(address))
        {
            h ^= b;
            h *= 16777619u;
        }
        return unchecked((int)h);
    }

    /// <summary>The hash as the signed decimal text used in file names.</summary>
    public static string HashName(string address) => Hash(address).ToString(CultureInfo.InvariantCulture);

    /// <summary>Writes under a temporary name, then renames, so a half-written file never counts as cached.</summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".part";
        try
        {
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                f.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
