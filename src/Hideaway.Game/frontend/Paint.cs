/*
 * Draws simple shapes straight into the RGBA bytes of an image and wraps the result as a sprite.
 * The shape methods decide which pixels they cover and hand each one to Set, which clips it and
 * blends it over what is already there, so later calls lie on top of earlier ones. They return the
 * painter itself so that calls can be chained, with Sprite as the last step.
 */
namespace Hideaway.Game.Frontend;

/// <summary>A small pixel painter for the menu's stand-in pictures.</summary>
internal sealed class Paint
{
    public readonly Image Image;
    public int W => Image.Width;
    public int H => Image.Height;

    public Paint(int w, int h) => Image = new Image(w, h);

    /// <summary>
    /// Blends with unpremultiplied alpha: half-transparent white over opaque black gives outA 1 and
    /// a channel of 0.5 * 255, stored as 127.
    /// </summary>
    public Paint Set(int x, int y, Color c)
    {
        // As uint a negative coordinate becomes huge, so one comparison per axis rejects both
        // sides and shapes may run past the edges.
        if ((uint)x >= (uint)W || (uint)y >= (uint)H || c.A <= 0) return this;
        var o = (y * W + x) * 4;
        var p = Image.Pixels;
        var a = Math.Clamp(c.A, 0, 1);
        var da = p[o + 3] / 255f;
        var outA = a + da * (1 - a);
        if (outA <= 0) return this;
        p[o] = Mix(p[o], c.R, a, da, outA);
        p[o + 1] = Mix(p[o + 1], c.G, a, da, outA);
        p[o + 2] = Mix(p[o + 2], c.B, a, da, outA);
        p[o + 3] = (byte)(outA * 255);
        return this;
    }

    /// <summary>
    /// Weighs both colours by their share of the coverage, then divides by outA; Set has already
    /// returned when that is zero.
    /// </summary>
    private static byte Mix(byte dst, float src, float a, float da, float outA) =>
        (byte)Math.Clamp((src * a + dst / 255f * da * (1 - a)) / outA * 255, 0, 255);

    public Paint Rect(int x, int y, int w, int h, Color c)
    {
        for (var j = Math.Max(0, y); j < Math.Min(H, y + h); j++)
            for (var i = Math.Max(0, x); i < Math.Min(W, x + w); i++) Set(i, j, c);
        return this;
    }

    public Paint RoundRect(int x, int y, int w, int h, int r, Color c)
    {
        for (var j = y; j < y + h; j++)
            for (var i = x; i < x + w; i++)
            {
                // dx and dy are the distances beyond the nearest corner centre, zero along the
                // straight parts. With x 0, w 10 and r 3 the centres are 3 and 6: pixel (0,0)
                // gives 9 + 9 > 9 and is left out, (1,1) gives 4 + 4 and is painted.
                var dx = Math.Max(Math.Max(x + r - i, i - (x + w - 1 - r)), 0);
                var dy = Math.Max(Math.Max(y + r - j, j - (y + h - 1 - r)), 0);
                if (dx * dx + dy * dy <= r * r) Set(i, j, c);
            }
        return this;
    }

    public Paint Circle(float cx, float cy, float r, Color c)
    {
        for (var j = (int)(cy - r); j <= (int)(cy + r); j++)
            for (var i = (int)(cx - r); i <= (int)(cx + r); i++)
                if ((i - cx) * (i - cx) + (j - cy) * (j - cy) <= r * r) Set(i, j, c);
        return this;
    }

    public Paint Ring(float cx, float cy, float r, float width, Color c)
    {
        for (var j = (int)(cy - r); j <= (int)(cy + r); j++)
            for (var i = (int)(cx - r); i <= (int)(cx + r); i++)
            {
                // The width grows inwards from r: radius 10 and width 2 paint distances 8 to 10.
                var d = MathF.Sqrt((i - cx) * (i - cx) + (j - cy) * (j - cy));
                if (d <= r && d >= r - width) Set(i, j, c);
            }
        return this;
    }

    public Paint Gradient(Color top, Color bottom)
    {
        for (var j = 0; j < H; j++)
        {
            // The first row is exactly top and the last exactly bottom; Max keeps a one-row image
            // from dividing by zero.
            var c = Color.Lerp(top, bottom, j / (float)Math.Max(1, H - 1));
            for (var i = 0; i < W; i++) Set(i, j, c);
        }
        return this;
    }

    public Paint Frame(int width, Color c)
    {
        Rect(0, 0, W, width, c);
        Rect(0, H - width, W, width, c);
        Rect(0, 0, width, H, c);
        Rect(W - width, 0, width, H, c);
        return this;
    }

    public Sprite Sprite(Caption? caption = null, string name = "") =>
        new(Image, 100, new System.Numerics.Vector2(0.5f, 0.5f), name) { Caption = caption };
}
