/*
 * Paints hair and headwear in three layers: DrawHairBack for what lies behind the head,
 * DrawHairFront for what lies over it, and DrawHat for headwear. Both hair methods switch on the
 * same f.Hair, and a style may have a case in one or both, so a change to long hair, ponytail,
 * afro, pigtails or bun has to be checked in each. Offsets are mostly multiples of the head
 * radius, so they grow with the head. Angles start at +x, where the face looks, and pass 90
 * degrees at the crown towards the back at 180.
 */
using Hideaway.Content.Raster;

namespace Hideaway.Content.Figures;

// Hair behind and in front of the head, and headwear.
internal static partial class FigurePainter
{
    /// <summary>
    /// Styles without a case, such as short or curly hair, have nothing behind the head and draw
    /// nothing here.
    /// </summary>
    private static void DrawHairBack(Canvas c, FigureRecipe f, in Joints j)
    {
        var hc = j.Head;
        var r = j.HeadR;
        var col = f.HairColor;
        switch (f.Hair)
        {
            case Hair.Long:
                // Reaches 1.75 radii below the head centre, down behind the shoulders. The front
                // layer adds the cap of hair and one lock.
                c.Poly(col, Line, Ink, r * 0.25f, hc + new Vector2(-r * 0.2f, r * 0.9f), hc + new Vector2(r * 0.5f, r * 0.6f),
                    hc + new Vector2(r * 0.3f, -r * 1.6f), hc + new Vector2(-r * 1.0f, -r * 1.75f), hc + new Vector2(-r * 0.95f, r * 0.2f));
                break;
            case Hair.Ponytail:
                c.Capsule(hc + new Vector2(-r * 0.85f, r * 0.35f), hc + new Vector2(-r * 1.45f, -r * 0.9f), r * 0.32f, r * 0.18f, col, Line, Ink);
                // The hair tie is drawn over the root of the tail to hide where it starts.
                c.Circle(hc + new Vector2(-r * 0.9f, r * 0.35f), r * 0.16f, f.ExtraColor, Line, Ink);
                break;
            case Hair.Afro:
                for (var i = 0; i < 9; i++)
                {
                    // Nine outlined puffs from -30 to 210 degrees leave a gap at the lower front,
                    // below the face.
                    var a = Deg(-30 + i * 30);
                    c.Circle(hc + new Vector2(-r * 0.15f, r * 0.2f) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 1.02f, r * 0.5f, col, Line, Ink);
                }
                // This disc has no outline. At 1.2r it paints over the inner ink lines of the
                // puffs, which reach out to about 1.5r, so just the scalloped rim keeps its line.
                c.Circle(hc + new Vector2(-r * 0.15f, r * 0.25f), r * 1.2f, col);
                break;
            case Hair.Pigtails:
                // One tail hangs at the back and the other stands up near the crown. Both ties
                // follow, so they cover the roots.
                c.Capsule(hc + new Vector2(-r * 0.7f, r * 0.4f), hc + new Vector2(-r * 1.5f, -r * 0.2f), r * 0.3f, r * 0.38f, col, Line, Ink);
                c.Capsule(hc + new Vector2(r * 0.1f, r * 0.85f), hc + new Vector2(r * 0.25f, r * 1.55f), r * 0.25f, r * 0.33f, col, Line, Ink);
                c.Circle(hc + new Vector2(-r * 0.75f, r * 0.4f), r * 0.14f, f.ExtraColor, Line, Ink);
                c.Circle(hc + new Vector2(r * 0.1f, r * 0.88f), r * 0.14f, f.ExtraColor, Line, Ink);
                break;
            case Hair.Bun:
                // The centre lies about 1.05r from the head centre, so the bun straddles the edge
                // of the head and its lower part is covered by later layers.
                c.Circle(hc + new Vector2(-r * 0.45f, r * 0.95f), r * 0.42f, col, Line, Ink);
                break;
        }
    }

    private static void DrawHairFront(Canvas c, FigureRecipe f, in Joints j)
    {
        var hc = j.Head;
        var r = j.HeadR;
        var col = f.HairColor;
        switch (f.Hair)
        {
            case Hair.Short:
            case Hair.Slick:
            case Hair.Long:
            case Hair.Ponytail:
            case Hair.Bun:
            case Hair.Pigtails:
            case Hair.Curly:
            {
                // The angle at which the hairline starts above the face. A larger one exposes more
                // forehead: slick hair at 35 degrees sits further back than long hair at 20.
                var front = f.Hair switch { Hair.Long => Deg(20), Hair.Slick => Deg(35), _ => Deg(28) };
                // The arc ends at 215 degrees, 35 below the horizontal at the nape. The polygon
                // closes with a straight edge from there to the forehead, and that edge is the
                // lower border of the hair.
                var pts = Cap(hc, r, front, Deg(215));
                c.Poly(col, Line, Ink, 0.01f, pts);
                if (f.Hair == Hair.Short)
                    c.Poly(col, Line * 0.7f, Ink, 0.005f, hc + new Vector2(r * 0.55f, r * 0.72f), hc + new Vector2(r * 1.0f, r * 0.3f), hc + new Vector2(r * 0.75f, r * 0.6f));
                if (f.Hair == Hair.Slick)
                    Polyline(c, Arc(hc, r * 0.85f, r * 0.85f, Deg(70), Deg(140), 5), 0.02f, col.Tint(0.35f));
                // Curls sit on the rim from 30 to 210 degrees and keep their full outlines, unlike
                // the afro puffs, so each one reads as a separate curl.
                if (f.Hair == Hair.Curly)
                    for (var i = 0; i < 7; i++)
                    {
                        var a = Deg(30 + i * 30);
                        c.Circle(hc + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 1.02f, r * 0.22f, col, Line * 0.7f, Ink);
                    }
                if (f.Hair == Hair.Long)
                    c.Capsule(hc + new Vector2(-r * 0.75f, r * 0.3f), hc + new Vector2(-r * 0.85f, -r * 0.9f), r * 0.18f, r * 0.22f, col, Line * 0.7f, Ink);
                break;
            }
            case Hair.Spiky:
            {
                var pts = new List<Vector2>();
                for (var i = 0; i <= 10; i++)
                {
                    // Eleven points in steps of 19.5 degrees run from 20 to 215. Even ones lie on
                    // the head and odd ones at 1.45r, giving five spikes with both ends on the
                    // head.
                    var a = Deg(20 + i * 19.5f);
                    var rr = i % 2 == 0 ? r * 1.0f : r * 1.45f;
                    pts.Add(hc + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr);
                }
                c.Poly(col, Line, Ink, 0.005f, pts.ToArray());
                break;
            }
            case Hair.Mohawk:
            {
                var pts = new List<Vector2> { hc + new Vector2(r * 0.55f, r * 0.8f) };
                for (var i = 0; i < 5; i++)
                {
                    // Each round adds a tip and the notch after it. The step of 28 degrees is
                    // close to the 0.5 radian offset of the notch, so spikes join up: the first
                    // tip lies near 74 degrees, its notch near 89, and the next tip near 102.
                    var a = Deg(60 + i * 28);
                    pts.Add(hc + new Vector2(MathF.Cos(a + 0.25f), MathF.Sin(a + 0.25f)) * r * 1.75f);
                    pts.Add(hc + new Vector2(MathF.Cos(a + 0.5f), MathF.Sin(a + 0.5f)) * r * 0.98f);
                }
                c.Poly(col, Line, Ink, 0.005f, pts.ToArray());
                break;
            }
            case Hair.Afro:
                // A tight cap at 1.02r gives the afro a hairline over the forehead; the volume
                // comes from the back layer.
                c.Poly(f.HairColor, Line * 0.7f, Ink, 0.01f, Cap(hc, r, Deg(35), Deg(200), 1.02f));
                break;
        }
    }

    /// <summary>
    /// Points along the skull from a0 to a1, pushed out by grow so that hair stands 8 percent proud
    /// of the head by default. The caller's polygon closes the arc with a chord.
    /// </summary>
    private static Vector2[] Cap(Vector2 hc, float r, float a0, float a1, float grow = 1.08f) => Arc(hc, r * grow, r * grow, a0, a1, 14);

    /// <summary>
    /// Takes centre and radius instead of the joints. A hat without a case, such as Hat.Sack,
    /// paints nothing here, and helmet, mirror and ninja hood don't read HatColor.
    /// </summary>
    private static void DrawHat(Canvas c, FigureRecipe f, Vector2 hc, float r)
    {
        var col = f.HatColor;
        switch (f.Hat)
        {
            case Hat.Cap:
                // A factor of 1.1 puts the cap just outside the hair at 1.08, so no hair shows
                // through it.
                c.Poly(col, Line, Ink, 0.01f, Cap(hc, r, Deg(15), Deg(190), 1.1f));
                c.Capsule(hc + new Vector2(r * 0.5f, r * 0.42f), hc + new Vector2(r * 1.55f, r * 0.3f), r * 0.12f, r * 0.08f, col.Shade(0.85f), Line, Ink);
                c.Circle(hc + new Vector2(-r * 0.1f, r * 1.1f), r * 0.1f, col.Shade(0.8f), Line * 0.6f, Ink);
                break;
            case Hat.Chef:
                c.Box(hc.X - r * 0.75f, hc.Y + r * 0.55f, hc.X + r * 0.75f, hc.Y + r * 1.5f, r * 0.1f, col, Line, Ink);
                // Puffs are 0.55r apart with a radius of 0.52r, so they overlap into one cloud.
                // The band is drawn last and covers the lower part of the box.
                for (var i = -1; i <= 1; i++) c.Circle(hc + new Vector2(i * r * 0.55f, r * 1.7f), r * 0.52f, col, Line, Ink);
                c.Box(hc.X - r * 0.78f, hc.Y + r * 0.5f, hc.X + r * 0.78f, hc.Y + r * 0.85f, r * 0.05f, col.Shade(0.92f), Line, Ink);
                break;
            case Hat.Straw:
                // The brim goes first, then the crown stands on it, and the ribbon in ExtraColor
                // covers the seam.
                c.Ellipse(hc + new Vector2(0, r * 0.62f), r * 1.75f, r * 0.28f, col, Line, Ink);
                c.Poly(col, Line, Ink, r * 0.15f, hc + new Vector2(-r * 0.7f, r * 0.7f), hc + new Vector2(r * 0.75f, r * 0.7f), hc + new Vector2(r * 0.55f, r * 1.35f), hc + new Vector2(-r * 0.5f, r * 1.35f));
                c.Box(hc.X - r * 0.8f, hc.Y + r * 0.72f, hc.X + r * 0.82f, hc.Y + r * 0.9f, 0.01f, f.ExtraColor);
                break;
            case Hat.Beret:
                c.Ellipse(hc + new Vector2(-r * 0.15f, r * 0.85f), r * 1.1f, r * 0.38f, col, Line, Ink);
                c.Capsule(hc + new Vector2(-r * 0.15f, r * 1.2f), hc + new Vector2(-r * 0.1f, r * 1.4f), r * 0.06f, r * 0.05f, col, Line * 0.6f, Ink);
                break;
            case Hat.Headband:
                // The band is a box wider than the head, and the circular clip trims its ends to
                // the curve of the skull. The clip must be lifted before the two knot tails, which
                // lie outside that circle.
                c.Clip(Shape.Circle(hc, r * 1.02f));
                c.Box(hc.X - r * 1.2f, hc.Y + r * 0.35f, hc.X + r * 1.2f, hc.Y + r * 0.6f, 0.01f, col);
                c.NoClip();
                c.Capsule(hc + new Vector2(-r * 0.95f, r * 0.45f), hc + new Vector2(-r * 1.6f, r * 0.05f), r * 0.09f, r * 0.06f, col, Line * 0.7f, Ink);
                c.Capsule(hc + new Vector2(-r * 0.95f, r * 0.45f), hc + new Vector2(-r * 1.5f, r * 0.55f), r * 0.09f, r * 0.06f, col, Line * 0.7f, Ink);
                break;
            case Hat.Cowboy:
            {
                // The brim tips at 0.85r lie above its middle at 0.5r, which turns the sides up.
                // In the crown, the middle point at 1.3r between corners at 1.5r makes the dent.
                c.Poly(col, Line, Ink, r * 0.05f, hc + new Vector2(-r * 1.8f, r * 0.85f), hc + new Vector2(-r * 1.0f, r * 0.5f), hc + new Vector2(r * 1.0f, r * 0.5f), hc + new Vector2(r * 1.8f, r * 0.85f), hc + new Vector2(r * 1.2f, r * 0.7f), hc + new Vector2(-r * 1.2f, r * 0.7f));
                c.Poly(col, Line, Ink, r * 0.1f, hc + new Vector2(-r * 0.8f, r * 0.62f), hc + new Vector2(r * 0.8f, r * 0.62f), hc + new Vector2(r * 0.65f, r * 1.5f), hc + new Vector2(0, r * 1.3f), hc + new Vector2(-r * 0.65f, r * 1.5f));
                c.Box(hc.X - r * 0.82f, hc.Y + r * 0.62f, hc.X + r * 0.82f, hc.Y + r * 0.8f, 0.01f, f.ExtraColor);
                break;
            }
            case Hat.TopHat:
                c.Ellipse(hc + new Vector2(0, r * 0.72f), r * 1.3f, r * 0.18f, col, Line, Ink);
                c.Box(hc.X - r * 0.72f, hc.Y + r * 0.72f, hc.X + r * 0.72f, hc.Y + r * 2.1f, r * 0.06f, col, Line, Ink);
                c.Box(hc.X - r * 0.72f, hc.Y + r * 0.8f, hc.X + r * 0.72f, hc.Y + r * 1.05f, 0.005f, f.ExtraColor);
                break;
            case Hat.Crown:
            {
                // Base line of the crown. Measured from the head centre, the outer points reach
                // 1.55r, the middle one 1.65r, and the notches between them 1.1r.
                var y0 = hc.Y + r * 0.7f;
                c.Poly(col, Line, Ink, 0.01f, new Vector2(hc.X - r * 0.75f, y0), new Vector2(hc.X + r * 0.75f, y0), new Vector2(hc.X + r * 0.85f, y0 + r * 0.85f),
                    new Vector2(hc.X + r * 0.42f, y0 + r * 0.4f), new Vector2(hc.X, y0 + r * 0.95f), new Vector2(hc.X - r * 0.42f, y0 + r * 0.4f), new Vector2(hc.X - r * 0.85f, y0 + r * 0.85f));
                c.Circle(new Vector2(hc.X, y0 + r * 0.22f), r * 0.12f, Color.FromRgb(0xe03060), Line * 0.5f, Ink);
                c.Circle(new Vector2(hc.X + r * 0.45f, y0 + r * 0.2f), r * 0.09f, Color.FromRgb(0x3070e0), Line * 0.5f, Ink);
                c.Circle(new Vector2(hc.X - r * 0.45f, y0 + r * 0.2f), r * 0.09f, Color.FromRgb(0x30c070), Line * 0.5f, Ink);
                break;
            }
            case Hat.Helmet:
                // The glass has an alpha of 0.35, so the face shows through only if it was painted
                // before the hat. The two ink rings at 1.45r and 1.25r then edge the white rim at
                // 1.35r.
                c.Circle(hc + new Vector2(0.02f, 0.02f), r * 1.35f, Color.FromRgb(0xbfe6ff, 0.35f));
                c.Ring(hc + new Vector2(0.02f, 0.02f), r * 1.35f, r * 0.16f, Color.FromRgb(0xf4f4f8));
                c.Ring(hc + new Vector2(0.02f, 0.02f), r * 1.45f, Line, Ink);
                c.Ring(hc + new Vector2(0.02f, 0.02f), r * 1.25f, Line * 0.7f, Ink);
                Polyline(c, Arc(hc, r * 1.05f, r * 1.05f, Deg(40), Deg(80), 4), 0.05f, Color.White.WithAlpha(0.85f));
                c.Capsule(hc + new Vector2(-r * 0.9f, r * 1.0f), hc + new Vector2(-r * 1.1f, r * 1.7f), r * 0.05f, r * 0.05f, Color.FromRgb(0x909098), Line * 0.5f, Ink);
                c.Circle(hc + new Vector2(-r * 1.1f, r * 1.75f), r * 0.1f, Color.FromRgb(0xe04040), Line * 0.5f, Ink);
                break;
            case Hat.Police:
                c.Poly(col, Line, Ink, 0.01f, hc + new Vector2(-r * 0.95f, r * 0.6f), hc + new Vector2(r * 0.9f, r * 0.6f), hc + new Vector2(r * 1.15f, r * 1.2f), hc + new Vector2(-r * 1.05f, r * 1.2f));
                // The dark band and the peak share one colour and come after the crown, to cover
                // its lower edge. The star uses ExtraColor, like the chest badge.
                c.Box(hc.X - r * 0.95f, hc.Y + r * 0.5f, hc.X + r * 0.95f, hc.Y + r * 0.72f, 0.01f, Color.FromRgb(0x15151c), Line * 0.6f, Ink);
                c.Capsule(hc + new Vector2(r * 0.5f, r * 0.5f), hc + new Vector2(r * 1.45f, r * 0.35f), r * 0.09f, r * 0.06f, Color.FromRgb(0x15151c), Line * 0.6f, Ink);
                Star(c, hc + new Vector2(r * 0.25f, r * 0.92f), r * 0.2f, f.ExtraColor);
                break;
            case Hat.Mirror:
                // Clips the strap to the head as for the headband; the mirror disc sticks out past
                // the forehead, so it follows NoClip.
                c.Clip(Shape.Circle(hc, r * 1.02f));
                c.Box(hc.X - r * 1.2f, hc.Y + r * 0.45f, hc.X + r * 1.2f, hc.Y + r * 0.62f, 0.01f, Color.FromRgb(0x303040));
                c.NoClip();
                c.Circle(hc + new Vector2(r * 0.55f, r * 0.72f), r * 0.3f, Color.FromRgb(0xdfe8ef), Line, Ink);
                c.Circle(hc + new Vector2(r * 0.55f, r * 0.72f), r * 0.1f, Color.FromRgb(0x303040));
                break;
            case Hat.NinjaHood:
                // Knot tails go first, while no clip is set. The clip then trims just the forehead
                // band, and NoClip leaves the canvas open for whatever is drawn next.
                c.Capsule(hc + new Vector2(-r * 0.95f, r * 0.2f), hc + new Vector2(-r * 1.7f, -r * 0.3f), r * 0.1f, r * 0.06f, f.ExtraColor, Line * 0.7f, Ink);
                c.Capsule(hc + new Vector2(-r * 0.95f, r * 0.2f), hc + new Vector2(-r * 1.6f, r * 0.45f), r * 0.1f, r * 0.06f, f.ExtraColor, Line * 0.7f, Ink);
                c.Clip(Shape.Circle(hc, r * 1.02f));
                c.Box(hc.X - r * 1.2f, hc.Y + r * 0.42f, hc.X + r * 1.2f, hc.Y + r * 0.6f, 0.01f, f.ExtraColor);
                c.NoClip();
                break;
        }
    }
}
