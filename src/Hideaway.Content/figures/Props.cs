/*
 * Paints the large finale objects, namely a pillar, a boulder, a picture frame and a trolley, onto
 * a canvas supplied by the caller, in world units with y up. Parts are painted back to front, so
 * the order of calls decides what covers what. Pillar and Boulder move the canvas origin and
 * restore it with Pop, while PictureFrame and Gurney add their position to the coordinates.
 * KillerArt relies on the sizes here to place the killer under the pillar and on the trolley.
 */
using Hideaway.Content.Raster;

namespace Hideaway.Content.Figures;

/// <summary>Finale props drawn both as map objects and inside the figures' clips, so the hand-over is seamless.</summary>
internal static class Props
{
    private static readonly Color Ink = Palette.Ink;
    public const float PillarWidth = 0.9f, PillarHeight = 3.2f;
    public const float BoulderWidth = 1.9f, BoulderHeight = 1.35f;
    public const float FrameWidth = 1.7f, FrameHeight = 2.1f;

    /// <summary>A temple column standing with its base centre at (x, y).</summary>
    public static void Pillar(Canvas c, float x, float y, float tilt = 0)
    {
        c.Push();
        // Translating before rotating makes the base centre the pivot, so a tilted pillar leans
        // from its foot.
        c.Translate(x, y);
        if (tilt != 0) c.Rotate(tilt);
        var w = PillarWidth / 2;
        var stone = Palette.Hex(0xd9c7a0);
        var shade = Palette.Hex(0xb09a70);
        c.Box(-w, 0, w, 0.22f, 0.03f, shade, 0.03f, Ink);
        // The shaft starts at 0.2, just below the plinth's top at 0.22, and ends inside the band
        // painted later, so no gap shows at either joint.
        c.Box(-w * 0.78f, 0.2f, w * 0.78f, PillarHeight - 0.28f, 0.02f, stone, 0.03f, Ink, stone.Shade(0.85f));
        for (var i = -2; i <= 2; i++)
            c.Line(new Vector2(i * w * 0.28f, 0.3f), new Vector2(i * w * 0.28f, PillarHeight - 0.36f), 0.035f, shade);
        c.Box(-w * 1.05f, PillarHeight - 0.32f, w * 1.05f, PillarHeight - 0.12f, 0.04f, shade, 0.03f, Ink);
        // The slab overhangs: 1.12 times the half width gives 1.008 units across, slightly more
        // than PillarWidth.
        c.Box(-w * 1.12f, PillarHeight - 0.14f, w * 1.12f, PillarHeight, 0.02f, stone, 0.03f, Ink);
        c.Line(new Vector2(-w * 0.5f, 1.2f), new Vector2(-w * 0.1f, 1.5f), 0.025f, shade.Shade(0.7f));
        c.Line(new Vector2(-w * 0.1f, 1.5f), new Vector2(-w * 0.3f, 1.85f), 0.025f, shade.Shade(0.7f));
        c.Pop();
    }

    /// <summary>A mossy boulder resting with its bottom centre at (x, y).</summary>
    public static void Boulder(Canvas c, float x, float y, float rot = 0)
    {
        c.Push();
        // Moves the origin to the boulder's middle, so rot rolls it about its centre. Without
        // rotation the lowest points, at -h, touch y.
        c.Translate(x, y + BoulderHeight / 2);
        if (rot != 0) c.Rotate(rot);
        var w = BoulderWidth / 2;
        var h = BoulderHeight / 2;
        Vector2[] pts = [new(-w, -h * 0.75f), new(-w * 0.6f, -h), new(w * 0.7f, -h), new(w, -h * 0.5f), new(w * 0.85f, h * 0.45f), new(w * 0.35f, h), new(-w * 0.45f, h * 0.9f), new(-w * 0.95f, h * 0.25f)];
        var rock = Palette.Hex(0x8c8a86);
        c.Draw(Shape.Poly(pts, 0.12f), rock, 0.035f, Ink, rock.Shade(0.7f));
        // Uses the same outline as the rock, so the highlight and the moss cannot spill over its
        // edge. The moss needs this: it reaches 0.95h + 0.28h = 1.23h, above the top at h. NoClip
        // must follow, or the clip would still apply to later drawing.
        c.Clip(Shape.Poly(pts, 0.12f));
        c.Ellipse(new Vector2(-w * 0.25f, h * 0.45f), w * 0.55f, h * 0.3f, Palette.Hex(0xb4b2ac));
        c.Ellipse(new Vector2(w * 0.2f, h * 0.95f), w * 0.6f, h * 0.28f, Palette.Hex(0x5c8a3a));
        c.NoClip();
        c.Line(new Vector2(w * 0.1f, h * 0.3f), new Vector2(w * 0.3f, -h * 0.2f), 0.03f, rock.Shade(0.55f));
        c.Line(new Vector2(w * 0.3f, -h * 0.2f), new Vector2(w * 0.15f, -h * 0.6f), 0.03f, rock.Shade(0.55f));
        c.Pop();
    }

    /// <summary>A gilded picture frame (portrait of a stern ancestor), centred at (x, y).</summary>
    public static void PictureFrame(Canvas c, float x, float y)
    {
        var w = FrameWidth / 2;
        var h = FrameHeight / 2;
        var gold = Palette.Hex(0xd8a030);
        c.Box(x - w, y - h, x + w, y + h, 0.06f, gold, 0.04f, Ink, gold.Shade(0.7f));
        c.Box(x - w * 0.78f, y - h * 0.82f, x + w * 0.78f, y + h * 0.82f, 0.02f, Palette.Hex(0x3a2a40), 0.03f, Ink, Palette.Hex(0x24182a));
        // the portrait: a dour gentleman
        c.Ellipse(new Vector2(x, y - h * 0.55f), w * 0.55f, h * 0.35f, Palette.Hex(0x2a3a5a));
        c.Circle(new Vector2(x, y + h * 0.05f), w * 0.3f, Palette.Hex(0xe0b890), 0.02f, Ink);
        c.Box(x - w * 0.32f, y + h * 0.2f, x + w * 0.32f, y + h * 0.32f, 0.04f, Palette.Hex(0x303030));
        c.Ellipse(new Vector2(x, y - h * 0.02f), w * 0.16f, h * 0.04f, Palette.Hex(0x303030));
        for (var i = -1; i <= 1; i += 2)
            c.Circle(new Vector2(x + i * w * 0.12f, y + h * 0.08f), 0.025f, Ink);
        // The studs sit in the middle of the gilded border: 0.89 is halfway between the inner
        // panel's edge at 0.78 and the outer edge at 1, and 0.91 halfway between 0.82 and 1.
        foreach (var (cx, cy) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            c.Circle(new Vector2(x + cx * w * 0.89f, y + cy * h * 0.91f), 0.07f, gold.Tint(0.3f), 0.02f, Ink);
    }

    /// <summary>A hospital trolley on the ground at height g, centred on x = 0.</summary>
    public static void Gurney(Canvas c, float g, float wheelPhase)
    {
        var metal = Palette.Hex(0xaab4c0);
        for (var s = -1; s <= 1; s += 2)
        {
            var wx = s * 0.75f;
            c.Line(new Vector2(wx, g + 0.15f), new Vector2(wx * 0.9f, g + 0.82f), 0.05f, metal.Shade(0.8f));
            c.Circle(new Vector2(wx, g + 0.12f), 0.12f, Palette.Hex(0x30343c), 0.025f, Ink);
            // A phase of 1 is a full turn, so phases 0 to 1 loop without a jump. The spoke makes
            // the turning visible, as a plain disc would look the same in every frame.
            var a = wheelPhase * MathF.Tau;
            c.Line(new Vector2(wx, g + 0.12f), new Vector2(wx + MathF.Cos(a) * 0.09f, g + 0.12f + MathF.Sin(a) * 0.09f), 0.025f, metal);
        }
        c.Line(new Vector2(-0.75f, g + 0.5f), new Vector2(0.75f, g + 0.5f), 0.04f, metal.Shade(0.8f));
        c.Box(-1.1f, g + 0.78f, 1.1f, g + 0.9f, 0.03f, metal, 0.025f, Ink);
        // The top of this mattress, g + 1.0, is the height KillerArt.OnGurney lays the killer at;
        // change both together.
        c.Box(-1.05f, g + 0.88f, 1.05f, g + 1.0f, 0.05f, Palette.Hex(0xe8f0f8), 0.025f, Ink);
        c.Line(new Vector2(-1.1f, g + 0.85f), new Vector2(-1.25f, g + 1.15f), 0.05f, metal.Shade(0.9f));
        c.Circle(new Vector2(-1.25f, g + 1.15f), 0.05f, Palette.Hex(0x30343c));
    }
}
