/*
 * Rasterizes one line of text into an RGBA image. The constructor loads the bytes of up to two
 * fonts, and either may stay null. Render picks a font for each code point, has Glyph turn it into
 * a coverage bitmap with metrics, then sums the advances to size the image and blends the bitmaps
 * in from left to right. Fonts are parsed again for each glyph, as only the file bytes are kept.
 */
using System.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Hideaway.Engine.Raylib;

/// <summary>Turns text into pictures on the CPU with the system's fonts (a Latin and a CJK face), no window needed.</summary>
public sealed unsafe class GlyphRasterizer : ITextRasterizer
{
    private readonly byte[]? _latin;
    private readonly byte[]? _cjk;

    public GlyphRasterizer()
    {
        _latin = Load("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", ":lang=en:style=Bold");
        _cjk = Load("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", ":lang=zh-cn");
    }

    public bool Available => _latin != null || _cjk != null;

    /// <summary>
    /// Tries the fixed path first, then asks fontconfig's fc-match for a file that fits the
    /// pattern. A missing tool or unreadable file ends as null, so the constructor does not throw
    /// for it.
    /// </summary>
    private static byte[]? Load(string preferred, string pattern)
    {
        if (File.Exists(preferred)) return File.ReadAllBytes(preferred);
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(pattern);
            psi.ArgumentList.Add("--format=%{file}");
            using var p = Process.Start(psi);
            var path = p?.StandardOutput.ReadToEnd().Trim();
            p?.WaitForExit(3000);
            return path != null && File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception) { return null; }
    }

    /// <summary>
    /// Code points from 0x2E80 up, where the CJK radicals begin, prefer the CJK face.
    /// </summary>
    private static bool IsLatin(int c) => c < 0x2E80;

    public Image? Render(string text, float pixelHeight, Color color)
    {
        // Sizes below 6 are raised to 6, so the image can be taller than asked.
        var size = Math.Max(6, (int)MathF.Round(pixelHeight));
        var runes = text.EnumerateRunes().Select(r => r.Value).ToArray();
        if (runes.Length == 0) return null;
        var glyphs = new (int Ox, int Oy, int Adv, int W, int H, byte[] A)[runes.Length];
        for (var i = 0; i < runes.Length; i++)
        {
            // Each face stands in for the other when one is missing; with neither, the glyph is a
            // blank half a size wide.
            var font = IsLatin(runes[i]) ? _latin ?? _cjk : _cjk ?? _latin;
            glyphs[i] = font == null ? (0, 0, size / 2, 0, 0, []) : Glyph(font, size, runes[i]);
        }
        var width = Math.Max(1, glyphs.Sum(g => g.Adv) + 2);
        // Size 20 gives 25 + 2 = 27 rows; the 2 leaves a one-pixel margin on both sides.
        var height = (int)(size * 1.25f) + 2;
        var img = new Image(width, height);
        var x = 1;
        foreach (var g in glyphs)
        {
            for (var y = 0; y < g.H; y++)
                for (var gx = 0; gx < g.W; gx++)
                {
                    var tx = x + g.Ox + gx;
                    var ty = 1 + g.Oy + y;
                    // Offsets can push a glyph past the edge, so stray pixels are dropped rather
                    // than written into a neighbouring row.
                    if (tx < 0 || ty < 0 || tx >= width || ty >= height) continue;
                    var a = g.A[y * g.W + gx];
                    if (a == 0) continue;
                    var o = (ty * width + tx) * 4;
                    img.Pixels[o] = (byte)(color.R * 255);
                    img.Pixels[o + 1] = (byte)(color.G * 255);
                    img.Pixels[o + 2] = (byte)(color.B * 255);
                    // Where glyphs overlap, the stronger alpha wins, so a faint edge cannot erase
                    // its neighbour.
                    img.Pixels[o + 3] = Math.Max(img.Pixels[o + 3], (byte)(a * color.A));
                }
            x += g.Adv;
        }
        return img;
    }

    private static (int, int, int, int, int, byte[]) Glyph(byte[] font, int size, int codepoint)
    {
        var cp = codepoint;
        fixed (byte* data = font)
        {
            var info = Rl.LoadFontData(data, font.Length, size, &cp, 1, FontType.Default);
            if (info == null) return (0, 0, size / 2, 0, 0, []);
            var g = info[0];
            var w = g.Image.Width;
            var h = g.Image.Height;
            var alpha = new byte[Math.Max(0, w * h)];
            if (g.Image.Data != null && w > 0 && h > 0)
                new ReadOnlySpan<byte>(g.Image.Data, w * h).CopyTo(alpha);
            var result = (g.OffsetX, g.OffsetY, g.AdvanceX > 0 ? g.AdvanceX : w, w, h, alpha);
            Rl.UnloadFontData(info, 1);
            return result;
        }
    }
}
