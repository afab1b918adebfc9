/*
 * Draws simple sprites in memory, so scenes can show characters and boxes without image files.
 * Figure paints pixel by pixel, Box fills a rectangle, and Walker wraps one still sprite in a
 * FrameChart so that code expecting animation states can run on it.
 */
namespace Hideaway.Game.App;

/// <summary>Plain pictures used where no finished art is wired: distinct colours per character, boxes for spots.</summary>
public static class StandIns
{
    private static readonly int[] Palette =
    {
        0xE6194B, 0x3CB44B, 0xFFE119, 0x4363D8, 0xF58231, 0x911EB4, 0x46F0F0, 0xF032E6, 0xBCF60C,
        0xFABEBE, 0x008080, 0xE6BEFF, 0x9A6324, 0xFFFAC8, 0x800000, 0xAAFFC3, 0x808000, 0x202020,
    };

    /// <summary>
    /// Clamps instead of wrapping: there are 18 colours, so -1 gives the first and 40 the last.
    /// </summary>
    public static Color CharacterColor(int i) => Color.FromRgb(Palette[Math.Clamp(i, 0, Palette.Length - 1)]);

    /// <summary>A figure 2.2 units tall: body block and round head.</summary>
    public static Sprite Figure(Color body, float lean = 0)
    {
        const int w = 80, h = 220;
        var img = new Image(w, h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Row 0 is the top of the picture, so the head sits at small y and the feet near
                // 215.
                var inHead = (x - 40) * (x - 40) + (y - 35) * (y - 35) < 28 * 28;
                // The shift grows towards the top and moves only the body: with lean 1 it is 5
                // pixels at y = 110.
                var bx = x - (int)(lean * (h - y) / h * 10);
                var inBody = y > 60 && y < 215 && bx > 12 && bx < 68;
                if (!inHead && !inBody) continue;
                var c = inHead ? new Color(0.98f, 0.85f, 0.72f) : body;
                if (inHead && y < 20) c = Color.FromRgb(0x3A2A1A);
                if (inHead && x > 46 && x < 54 && y > 28 && y < 36) c = Color.Black;
                var o = (y * w + x) * 4;
                img.Pixels[o] = (byte)(c.R * 255); img.Pixels[o + 1] = (byte)(c.G * 255); img.Pixels[o + 2] = (byte)(c.B * 255); img.Pixels[o + 3] = 255;
            }
        return new Sprite(img, 100, new Vector2(0.5f, 0));
    }

    /// <summary>
    /// Uses 20 pixels per unit, so 140 by 3 units becomes 2800 by 60 pixels. Sizes are truncated
    /// but kept to at least one pixel.
    /// </summary>
    public static Sprite Box(float wUnits, float hUnits, Color c, Vector2? pivot = null) =>
        new(Image.Solid(Math.Max(1, (int)(wUnits * 20)), Math.Max(1, (int)(hUnits * 20)), c), 20, pivot ?? new Vector2(0.5f, 0));

    public static FrameChart Walker(string name, Sprite stand, params (string Flag, float Seconds, string? End)[] flags)
    {
        var c = new FrameChart(name);
        // Only "Move" without an end event loops; other flags play once for their seconds.
        foreach (var (flag, seconds, end) in flags)
            c.WhenBool(flag, new FrameClip(flag, seconds, new[] { stand }, loop: end == null && flag == "Move", endEvent: end));
        c.Otherwise("Idle", new FrameClip("Idle", 1, new[] { stand }, loop: true));
        return c;
    }
}
