/*
 * Measures and draws a string by cutting it into runs that share a font and laying the runs side
 * by side. Measure and Draw both go through Split, which notes the characters, reloads the fonts
 * if one was new and only then assigns fonts, so a new character shows in the same call. The runs
 * sit in a list that the next Split overwrites, so calls must not overlap. Loading creates
 * textures, so the window must be open before the first text that is not empty, and Dispose
 * belongs before its closing.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Hideaway.Engine.Raylib;

/// <summary>
/// Text drawing with system fonts: a Latin font and a CJK font found through fontconfig (only
/// .ttf/.otf files, since the loader cannot open .ttc collections). Glyph atlases are rebuilt when new
/// characters appear, so any text the game shows renders without loading tens of thousands of glyphs.
/// </summary>
public sealed class FontSet : IDisposable
{
    /// <summary>
    /// The pixel size at which glyphs are rasterised; other sizes are scaled from it, which is why
    /// the textures get bilinear filtering.
    /// </summary>
    private const int BaseSize = 48;
    private readonly ILog _log;
    private readonly string? _latinPath;
    private readonly string? _cjkPath;
    /// <summary>
    /// Every character asked for so far. The sets only grow, since a reload builds the atlas from
    /// the whole set.
    /// </summary>
    private readonly SortedSet<int> _latinCodes = new();
    private readonly SortedSet<int> _cjkCodes = new();
    private Font _latin;
    private Font _cjk;
    /// <summary>
    /// Starts as dirty so that the first text loads the fonts.
    /// </summary>
    private bool _latinLoaded, _cjkLoaded, _dirty = true;

    public FontSet(ILog log)
    {
        _log = log;
        // The regular face is tried only when the search for a bold one finds nothing at all.
        _latinPath = Find(":lang=en:style=Bold", "DejaVuSans-Bold.ttf") ?? Find(":lang=en", "DejaVuSans.ttf");
        _cjkPath = Find(":lang=zh-cn", "DroidSansFallbackFull.ttf");
        if (_latinPath == null && _cjkPath == null) _log.Warn("no usable system font found (.ttf/.otf); text uses the built-in bitmap font");
        else _log.Info($"fonts: latin {_latinPath ?? "none"}, cjk {_cjkPath ?? "none"}");
        // Printable ASCII is noted in advance, so ordinary text does not cause a reload for each
        // new letter.
        for (var c = 32; c < 127; c++) _latinCodes.Add(c);
        foreach (var c in "←→↑↓·—…×✓★") Note(c);
    }

    // A release carries its fonts beside the program (Windows and macOS have neither face).
    private static readonly string[] KnownFolders = { Path.Combine(AppContext.BaseDirectory, "fonts"), "/usr/share/fonts/truetype/droid", "/usr/share/fonts/truetype/dejavu" };

    /// <summary>
    /// Returns the preferred file from a known folder, else from the fontconfig list, else the
    /// first listed file that exists, or null.
    /// </summary>
    private static string? Find(string pattern, string preferred)
    {
        // The usual places first: asking fontconfig costs a process start.
        foreach (var dir in KnownFolders)
        {
            var known = Path.Combine(dir, preferred);
            if (File.Exists(known)) return known;
        }
        var candidates = new List<string>();
        try
        {
            var psi = new ProcessStartInfo("fc-list") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(pattern);
            psi.ArgumentList.Add("file");
            using var p = Process.Start(psi);
            if (p != null)
            {
                // Read to the end before waiting, because fc-list would block on a full pipe.
                var text = p.StandardOutput.ReadToEnd();
                p.WaitForExit(3000);
                foreach (var line in text.Split('\n'))
                {
                    // fc-list ends each path with a colon, so "/fonts/a.ttf: " becomes
                    // "/fonts/a.ttf".
                    var f = line.Trim().TrimEnd(':').Trim();
                    if (f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                        candidates.Add(f);
                }
            }
        }
        catch (Exception) { /* no fontconfig: fall back to known places */ }
        var best = candidates.FirstOrDefault(c => Path.GetFileName(c).Equals(preferred, StringComparison.OrdinalIgnoreCase));
        return best ?? candidates.FirstOrDefault(File.Exists);
    }

    /// <summary>
    /// Latin here means everything below 0x2E80, so é (0xE9) and → (0x2192) count as Latin and 中
    /// (0x4E2D) does not.
    /// </summary>
    private static bool IsLatin(int c) => c < 0x2E80 && !(c >= 0x3000 && c <= 0x30FF);

    /// <summary>
    /// Without a Latin font all characters go to the CJK set, in line with the fallback in FontFor.
    /// </summary>
    private void Note(int c)
    {
        var set = IsLatin(c) && _latinPath != null ? _latinCodes : _cjkCodes;
        if (set.Add(c)) _dirty = true;
    }

    private void EnsureLoaded()
    {
        if (!_dirty) return;
        // Cleared before loading, so a font that fails to load is tried again only when a new
        // character appears, not at each call.
        _dirty = false;

        if (_latinPath != null)
        {
            if (_latinLoaded) Rl.UnloadFont(_latin);
            _latin = Rl.LoadFontEx(_latinPath, BaseSize, _latinCodes.ToArray(), _latinCodes.Count);
            _latinLoaded = Rl.IsFontValid(_latin);
            if (_latinLoaded) Rl.SetTextureFilter(_latin.Texture, TextureFilter.Bilinear);
        }
        // The CJK font stays unloaded until some text needs it.
        if (_cjkPath != null && _cjkCodes.Count > 0)
        {
            if (_cjkLoaded) Rl.UnloadFont(_cjk);
            _cjk = Rl.LoadFontEx(_cjkPath, BaseSize, _cjkCodes.ToArray(), _cjkCodes.Count);
            _cjkLoaded = Rl.IsFontValid(_cjk);
            if (_cjkLoaded) Rl.SetTextureFilter(_cjk.Texture, TextureFilter.Bilinear);
        }
    }

    private Font FontFor(int c)
    {
        // Falls back from the character's own font to the other one, and to the built-in font when
        // neither has loaded.
        if (IsLatin(c) && _latinLoaded) return _latin;
        if (_cjkLoaded) return _cjk;
        return _latinLoaded ? _latin : Rl.GetFontDefault();
    }

    private readonly List<(Font Font, string Text)> _runs = new();

    private void Split(string text)
    {
        // All characters are noted before any font is picked, because a reload replaces the Font
        // values and their textures.
        foreach (var rune in text.EnumerateRunes()) Note(rune.Value);
        EnsureLoaded();
        _runs.Clear();
        var sb = new StringBuilder();
        Font? current = null;
        foreach (var rune in text.EnumerateRunes())
        {
            var f = FontFor(rune.Value);
            // The texture id tells the fonts apart. "Hi 中文 ok" becomes three runs: "Hi ", "中文" and
            // " ok".
            if (current != null && f.Texture.Id != current.Value.Texture.Id)
            {
                _runs.Add((current.Value, sb.ToString()));
                sb.Clear();
            }
            current = f;
            sb.Append(rune.ToString());
        }
        if (current != null && sb.Length > 0) _runs.Add((current.Value, sb.ToString()));
    }

    /// <summary>
    /// The height is the requested size, not the glyphs' extent. Spacing is 0 here as in Draw, so
    /// the width matches what is drawn.
    /// </summary>
    public Vector2 Measure(string text, float size)
    {
        if (text.Length == 0) return new Vector2(0, size);
        Split(text);
        float w = 0;
        foreach (var (font, run) in _runs) w += Rl.MeasureTextEx(font, run, size, 0).X;
        return new Vector2(w, size);
    }

    public void Draw(string text, Vector2 at, float size, Raylib_cs.Color color)
    {
        if (text.Length == 0) return;
        Split(text);
        var x = at.X;
        foreach (var (font, run) in _runs)
        {
            Rl.DrawTextEx(font, run, new Vector2(x, at.Y), size, 0, color);
            // The Chinese font has no bold face: a second pass a little to the right matches the bold Latin text.
            if (_cjkLoaded && font.Texture.Id == _cjk.Texture.Id) Rl.DrawTextEx(font, run, new Vector2(x + MathF.Max(0.6f, size / 30), at.Y), size, 0, color);
            // Advances by the measured width alone, without the shift of the second pass. That
            // shift is 1.6 at size 48 and is held at 0.6 for size 12, where a thirtieth would be
            // 0.4.
            x += Rl.MeasureTextEx(font, run, size, 0).X;
        }
    }

    public void Dispose()
    {
        if (_latinLoaded) Rl.UnloadFont(_latin);
        if (_cjkLoaded) Rl.UnloadFont(_cjk);
        // With the flags cleared, a second Dispose does not unload the fonts again.
        _latinLoaded = _cjkLoaded = false;
    }
}
