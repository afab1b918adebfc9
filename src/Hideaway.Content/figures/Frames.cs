using Hideaway.Content.Raster;

namespace Hideaway.Content.Figures;

/// <summary>Renders figure pictures: a canvas in world units (100 px each) whose origin is the sprite's pivot.</summary>
internal static class Frames
{
    public const float Ppu = 100f;
    /// <summary>Characters stand at a horizontal scale of 1.3, so their pictures are drawn that much narrower.</summary>
    public const float Squash = 1f / 1.3f;

    /// <summary>A picture <paramref name="w"/>×<paramref name="h"/> px whose pivot sits at (pivotX·w, groundPx from the bottom);
    /// <paramref name="draw"/> works in design units with the pivot at the origin.</summary>
    public static Sprite Picture(string name, int w, int h, float pivotX, float groundPx, Action<Canvas> draw, float squash = Squash)
    {
        var c = new Canvas(w, h).View(Ppu, pivotX * w, h - groundPx, squash);
        if (Presentation.Enabled) draw(c);
        return c.ToSprite(name, Ppu, new Vector2(pivotX, groundPx / h));
    }

    public static Sprite Figure(string name, FigureRecipe f, Pose p, int w = 170, int h = 290, float ground = 14, Action<Canvas>? before = null, Action<Canvas>? after = null) =>
        Picture(name, w, h, 0.5f, ground, c =>
        {
            before?.Invoke(c);
            FigurePainter.Draw(c, f, p);
            after?.Invoke(c);
        });

    /// <summary>A clip whose frames are drawn when first shown (or by the background warm-up), so a match
    /// only pays for what it plays.
    /// <paramref name="sameAs"/> names, for a frame drawn exactly like an earlier one, that one, so it is drawn once.</summary>
    public static FrameClip Clip(string name, float duration, bool loop, string? endEvent, int count, Func<int, Sprite> frame, Func<int, int>? sameAs = null) =>
        new(name, duration, new LazyFrames(count, frame, sameAs), loop, endEvent);

    /// <summary>The figure lying on its back, head to the left, centred on x = 0.</summary>
    public static Pose Lying(FigureRecipe f, Pose basePose, float lift = 0)
    {
        var j = FigurePainter.Solve(f, basePose);
        var hip = j.Hip;
        // rotate a quarter turn about the hip, then slide so the body lies centred on the ground
        return basePose with
        {
            Rot = MathF.PI / 2, RotAbout = hip,
            Offset = new Vector2(0.1f * f.Height, -hip.Y + 0.28f * f.Girth + lift),
        };
    }

    public static void Stars(Canvas c, Vector2 at, float r, float phase, int n = 3)
    {
        for (var i = 0; i < n; i++)
        {
            var a = phase * MathF.Tau + i * MathF.Tau / n;
            var p = at + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r * 0.35f);
            StarShape(c, p, 0.09f, Color.FromRgb(0xffe040));
        }
    }

    public static void StarShape(Canvas c, Vector2 at, float r, Color color)
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = MathF.PI / 2 + i * MathF.PI / 5;
            pts[i] = at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? r : r * 0.45f);
        }
        c.Poly(color, 0.018f, Palette.Ink, 0, pts);
    }

    public static void Zap(Canvas c, Vector2 a, Vector2 b, int seed, float width = 0.035f)
    {
        var rnd = new Random(seed);
        var n = new Vector2(-(b - a).Y, (b - a).X);
        n = Vector2.Normalize(n);
        var prev = a;
        for (var i = 1; i <= 5; i++)
        {
            var t = i / 5f;
            var p = Vector2.Lerp(a, b, t) + n * ((float)rnd.NextDouble() - 0.5f) * 0.25f * (i < 5 ? 1 : 0);
            c.Line(prev, p, width * 2.2f, Color.FromRgb(0x60a0ff, 0.45f));
            c.Line(prev, p, width, Color.FromRgb(0xfff8a0));
            prev = p;
        }
    }

    public static void Dust(Canvas c, Vector2 at, float size, float alpha)
    {
        var col = Color.FromRgb(0xd8d0c0, alpha);
        c.Circle(at + new Vector2(-size * 0.8f, size * 0.3f), size * 0.55f, col);
        c.Circle(at + new Vector2(0, size * 0.55f), size * 0.7f, col);
        c.Circle(at + new Vector2(size * 0.8f, size * 0.3f), size * 0.55f, col);
    }
}

/// <summary>Frames drawn on first access, once, from any thread.</summary>
internal sealed class LazyFrames : IReadOnlyList<Sprite>
{
    private readonly Lazy<Sprite>[] _frames;

    public LazyFrames(int count, Func<int, Sprite> draw, Func<int, int>? sameAs = null)
    {
        _frames = new Lazy<Sprite>[count];
        // drawn later, but painted or not as they would have been now
        var shown = Presentation.Enabled;
        for (var i = 0; i < count; i++)
        {
            var (k, twin) = (i, sameAs?.Invoke(i) ?? i);
            _frames[i] = new Lazy<Sprite>(twin < k ? () => this[twin] : () => Presentation.As(shown, () => draw(k)), LazyThreadSafetyMode.ExecutionAndPublication);
        }
    }

    public Sprite this[int index] => _frames[index].Value;
    public int Count => _frames.Length;
    public IEnumerator<Sprite> GetEnumerator() { foreach (var f in _frames) yield return f.Value; }
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
