/*
 * Draws the hiding spots in code, as one sprite per map, spot number and state (0 empty, 1
 * occupied, 2 wrecked). Build hands out the three sprites of a spot and defers those not needed at
 * the start; State makes a canvas and Draw paints it, while DrawInto sends the same drawing to a
 * caller's canvas. Draw layers shadow, body and state marks, and DrawKind returns the point in the
 * body where Peek or Slashes then puts its marks. Shapes are given in world units with x = 0 at
 * the middle and y = 0 on the ground, and later shapes cover earlier ones, so the order of the
 * drawing calls matters.
 */
using Hideaway.Content.Raster;

namespace Hideaway.Content.Maps;

/// <summary>Hiding spots: empty ones stand open, occupied ones are shut with eyes peeking out and a wobble,
/// wrecked ones are smashed, slashed and tipped.</summary>
internal static class SpotArt
{
    /// <summary>
    /// Canvas size and ground height in pixels. At 100 pixels per unit the picture is 2.3 units
    /// wide, so x runs from -1.15 to 1.15, and y from -0.12 to 2.88. The 12 pixels under the ground
    /// leave room for the lower half of the shadow, which reaches down to y = -0.07.
    /// </summary>
    private const int W = 230, H = 300, Ground = 12;
    private static readonly Color Ink = Palette.Ink;
    /// <summary>
    /// Outline width in world units, 3.5 pixels at this scale. Small details take a fraction of it
    /// (0.5 to 0.7) so that their outline does not swamp them.
    /// </summary>
    private const float L = 0.035f;

    /// <summary>
    /// A new kind needs its own case in DrawKind as well, because the default branch there draws it
    /// as a curtain.
    /// </summary>
    private enum Kind { TrashCan, Crate, PhoneBooth, Urn, Chest, Drum, Bush, Log, Tent, Bed, Locker, Cart, Wardrobe, Clock, Curtain }

    /// <summary>
    /// One row per map, in the same order as the names and themes in MapLayouts, with three kinds
    /// each. The column is k % 3, so map 3 with k = 4 gives column 1, the Locker. Rows must keep
    /// three entries, and a map outside 0 to 4 throws.
    /// </summary>
    private static readonly Kind[][] Kinds =
    [
        [Kind.TrashCan, Kind.Crate, Kind.PhoneBooth],
        [Kind.Urn, Kind.Chest, Kind.Drum],
        [Kind.Bush, Kind.Log, Kind.Tent],
        [Kind.Bed, Kind.Locker, Kind.Cart],
        [Kind.Wardrobe, Kind.Clock, Kind.Curtain],
    ];

    /// <summary>The spot's three pictures: empty (drawn now: every spot starts so), occupied and wrecked (drawn when
    /// first shown). Spots k and k + 3 look alike until wrecked, so from k = 3 on those two are the earlier spot's.</summary>
    public static Sprite[] Build(int map, int k, Sprite[]? alike = null)
    {
        // The first spot of a look draws its own pictures. The two deferred ones capture map and
        // k, so they can be drawn later without any other state.
        if (alike == null)
            return [State(map, k, 0), Presentation.Later(Name(map, k, 1), () => State(map, k, 1)), Presentation.Later(Name(map, k, 2), () => State(map, k, 2))];
        // The caller must pass the sprites of a spot on the same map with the same k % 3, which is
        // not checked here. alike[1] is read inside the lambda, when the occupied picture is asked
        // for, so the array has to stay unchanged until then. The wrecked picture is drawn anew
        // because its debris depends on k.
        return [Renamed(alike[0], Name(map, k, 0)), Presentation.Later(Name(map, k, 1), () => Renamed(alike[1], Name(map, k, 1))),
            Presentation.Later(Name(map, k, 2), () => State(map, k, 2))];
    }

    /// <summary>
    /// Gives for example "Site/3/4/occupied" for map 3, spot 4, state 1. Any state but 0 and 1 is
    /// named wrecked.
    /// </summary>
    private static string Name(int map, int k, int s) => $"Site/{map}/{k}/{(s == 0 ? "empty" : s == 1 ? "occupied" : "wrecked")}";

    /// <summary>
    /// Wraps the same image in a new sprite, so nothing is drawn again and only the name differs.
    /// Trim is not a constructor argument and has to be carried over by itself.
    /// </summary>
    private static Sprite Renamed(Sprite s, string name) => new(s.Image, s.PixelsPerUnit, s.Pivot, name) { Trim = s.Trim };

    /// <summary>
    /// Makes the finished sprite for one state. Kind and tint both follow from k % 3, which is why
    /// spots k and k + 3 match.
    /// </summary>
    private static Sprite State(int map, int k, int s)
    {
        var kind = Kinds[map][k % 3];
        // 7 leaves remainder 1 when divided by 3, so the factor equals k % 3: k = 0 gives 0.92, k
        // = 1 gives 1.00, k = 2 gives 1.08 and k = 3 is back at 0.92.
        var tint = 0.92f + 0.08f * ((k * 7) % 3);
        // Puts the drawing origin at the bottom middle, 12 pixels above the canvas edge. The scale
        // of 100 must match the one given to ToSprite below, or the sprite would have another size
        // in the world than the shapes say.
        var c = new Canvas(W, H).View(100, W / 2f, H - Ground);
        // With presentation off the canvas stays blank, but a sprite with the usual name, size and
        // pivot still comes back, so callers need no special case.
        if (Presentation.Enabled) Draw(c, kind, s, tint, k);
        // The pivot is 12 / 300 = 0.04 of the height, exactly the ground line, so a spot placed at
        // y = 0 stands on the ground. The cast avoids integer division, which would give 0.
        return c.ToSprite(Name(map, k, s), 100, new Vector2(0.5f, Ground / (float)H));
    }

    /// <summary>Draws spot k of map in a state into another canvas, its bottom centre at <paramref name="at"/>.</summary>
    public static void DrawInto(Canvas c, int map, int k, int state, Vector2 at)
    {
        // Push and Pop keep the shift away from whatever the caller draws next.
        c.Push();
        c.Translate(at);
        // Repeats the kind and tint formulas of State; change both together or the two pictures of
        // a spot will differ.
        Draw(c, Kinds[map][k % 3], state, 0.92f + 0.08f * ((k * 7) % 3), k);
        c.Pop();
    }

    /// <summary>
    /// The seed only affects the debris, so it makes no difference in states 0 and 1.
    /// </summary>
    private static void Draw(Canvas c, Kind kind, int state, float tint, int seed)
    {
        var wrecked = state == 2;
        // ground shadow
        c.Ellipse(new Vector2(0, 0.02f), 0.95f, 0.09f, new Color(0, 0, 0, 0.3f));
        if (wrecked)
        {
            // Drawn before the body and outside its tilt, so the pieces lie flat on the ground and
            // the body covers those behind it.
            Debris(c, seed);
            c.Push();
            // Tilts the body alone: the shadow is already drawn, and the Pop below ends the turn
            // before the slashes.
            c.Rotate(0.12f, new Vector2(0.8f, 0));
        }
        // The gap comes back in untilted coordinates, which suits both marks, since they are drawn
        // without the turn. The empty state ignores it.
        var gap = DrawKind(c, kind, state, tint);
        if (wrecked)
        {
            c.Pop();
            Slashes(c, gap);
        }
        else if (state == 1)
            Peek(c, gap);
    }

    /// <summary>Draws one kind; returns where a peeking hider's eyes go (the gap).</summary>
    private static Vector2 DrawKind(Canvas c, Kind kind, int state, float tint)
    {
        // Empty is the one open shape. Occupied and wrecked share the closed shape, with a few
        // exceptions such as the lifted trash can lid.
        var open = state == 0;
        var broke = state == 2;
        // Applies the spot's tint to a colour and darkens it further when wrecked, for example
        // 1.00 to 0.72. Colours taken straight from Palette.Hex, like the hole, look the same in
        // every state and tint.
        Color T(int rgb) => Palette.Hex(rgb).Shade(broke ? tint * 0.72f : tint);
        var hole = Palette.Hex(0x1a1418);
        switch (kind)
        {
            case Kind.TrashCan:
            {
                c.Poly(T(0x8a949c), L, Ink, 0.05f, new(-0.62f, 0.05f), new(0.62f, 0.05f), new(0.72f, 1.55f), new(-0.72f, 1.55f));
                for (var i = -2; i <= 2; i++) c.Line(new Vector2(i * 0.24f, 0.15f), new Vector2(i * 0.27f, 1.45f), 0.04f, T(0x6a747c));
                if (open)
                {
                    c.Ellipse(new Vector2(0, 1.56f), 0.72f, 0.12f, hole, L, Ink);
                    c.Poly(T(0x9aa4ac), L, Ink, 0.04f, new(0.6f, 1.6f), new(0.75f, 1.62f), new(0.5f, 2.85f), new(0.35f, 2.82f));
                }
                else
                {
                    // An occupied can has its lid raised by 0.14, to a centre of 1.76. The dark
                    // strip drawn after it runs from 1.55 to 1.71, and the returned eye height of
                    // 1.6 falls inside it.
                    var lift = state == 1 ? 0.14f : 0;
                    c.Ellipse(new Vector2(0, 1.62f + lift), 0.82f, 0.13f, T(0x9aa4ac), L, Ink);
                    c.Box(-0.12f, 1.7f + lift, 0.12f, 1.82f + lift, 0.05f, T(0x6a747c), L, Ink);
                    if (state == 1) c.Box(-0.7f, 1.55f, 0.7f, 1.62f + lift - 0.05f, 0.02f, hole);
                }
                return new Vector2(0, 1.6f);
            }
            case Kind.Crate:
            {
                c.Box(-0.8f, 0.02f, 0.8f, 1.55f, 0.04f, T(0xc89a5a), L, Ink, T(0xa87a3a));
                c.Line(new Vector2(-0.75f, 0.1f), new Vector2(0.75f, 1.45f), 0.06f, T(0x9a6a30));
                c.Box(-0.8f, 0.75f, 0.8f, 0.85f, 0, T(0x9a6a30));
                if (open)
                {
                    c.Box(-0.74f, 1.5f, 0.74f, 1.6f, 0.02f, hole);
                    c.Poly(T(0xd8aa6a), L, Ink, 0.03f, new(-0.8f, 1.58f), new(-0.62f, 1.56f), new(-1.05f, 2.7f), new(-1.2f, 2.6f));
                    c.Poly(T(0xd8aa6a), L, Ink, 0.03f, new(0.8f, 1.58f), new(0.62f, 1.56f), new(1.05f, 2.7f), new(1.2f, 2.6f));
                }
                else
                {
                    c.Box(-0.82f, 1.52f, 0.82f, 1.66f, 0.03f, T(0xd8aa6a), L, Ink);
                    c.Line(new Vector2(0, 1.52f), new Vector2(0, 1.66f), 0.03f, Ink);
                }
                // This point lies on the closed front, below the lid. That works because Peek
                // paints its own dark patch behind the eyes, so a kind needs no real opening
                // there.
                return new Vector2(0, 1.2f);
            }
            case Kind.PhoneBooth:
            {
                c.Box(-0.7f, 0.02f, 0.7f, 2.65f, 0.08f, T(0xc8302c), L, Ink);
                c.Box(-0.6f, 2.35f, 0.6f, 2.55f, 0.03f, T(0xf4f0e0), L * 0.7f, Ink);
                // When empty, the pale see-through glass goes to the door swung out at the right
                // and the booth itself shows the hole; otherwise the darker glass fills the booth.
                var glass = open ? Palette.Hex(0x9ad0e8, 0.9f) : Palette.Hex(0x4a7088);
                c.Box(-0.55f, 0.25f, 0.55f, 2.25f, 0.03f, open ? hole : glass, L, Ink);
                if (open)
                {
                    c.Box(-0.45f, 1.3f, -0.15f, 1.7f, 0.03f, T(0x303030), L * 0.6f, Ink);
                    c.Poly(glass, L, Ink, 0.02f, new(0.55f, 0.25f), new(1.0f, 0.35f), new(1.0f, 2.15f), new(0.55f, 2.25f));
                }
                // Bars at y = 0.75, 1.25 and 1.75. The eyes at 1.55 sit between the upper two, as
                // their patch spans 1.38 to 1.72.
                for (var i = 1; i < 4; i++) c.Line(new Vector2(-0.55f, 0.25f + i * 0.5f), new Vector2(0.55f, 0.25f + i * 0.5f), 0.05f, T(0xc8302c));
                return new Vector2(0, 1.55f);
            }
            case Kind.Urn:
            {
                c.Ellipse(new Vector2(0, 0.9f), 0.78f, 0.85f, T(0x3c7a6a), L, Ink, T(0x28584a));
                c.Box(-0.45f, 0.02f, 0.45f, 0.25f, 0.05f, T(0x2c5a4c), L, Ink);
                c.Box(-0.5f, 1.55f, 0.5f, 1.8f, 0.05f, T(0x3c7a6a), L, Ink);
                c.Ring(new Vector2(0, 0.95f), 0.3f, 0.07f, T(0xd8b040));
                // Stepping by 2 runs the loop for -1 and 1, which mirrors a detail left and right.
                // The other kinds and Peek use the same pattern.
                for (var s = -1; s <= 1; s += 2) c.Ring(new Vector2(s * 0.78f, 1.2f), 0.14f, 0.06f, T(0xd8b040));
                if (open) c.Ellipse(new Vector2(0, 1.8f), 0.5f, 0.09f, hole, L * 0.7f, Ink);
                else c.Poly(T(0xd8b040), L, Ink, 0.04f, new(-0.55f, 1.78f), new(0.55f, 1.78f), new(0.1f, 2.15f), new(-0.1f, 2.15f));
                return new Vector2(0, 1.72f);
            }
            case Kind.Chest:
            {
                c.Box(-0.85f, 0.02f, 0.85f, 1.1f, 0.05f, T(0x8a2a22), L, Ink, T(0x6a1a14));
                for (var s = -1; s <= 1; s += 2) c.Box(s * 0.6f - 0.07f, 0.02f, s * 0.6f + 0.07f, 1.1f, 0.01f, T(0xd8b040), L * 0.6f, Ink);
                if (open)
                {
                    c.Box(-0.8f, 1.05f, 0.8f, 1.15f, 0.02f, hole);
                    c.Poly(T(0x9a3a2a), L, Ink, 0.04f, new(-0.86f, 1.12f), new(0.86f, 1.12f), new(0.9f, 1.9f), new(-0.82f, 1.95f));
                }
                else
                {
                    c.Poly(T(0x9a3a2a), L, Ink, 0.1f, new(-0.86f, 1.08f), new(0.86f, 1.08f), new(0.8f, 1.55f), new(-0.8f, 1.55f));
                    // The clasp spans 0.85 to 1.15, across the seam at 1.08, so it has to come
                    // after both the box and the lid.
                    c.Box(-0.1f, 0.85f, 0.1f, 1.15f, 0.03f, T(0xd8b040), L * 0.6f, Ink);
                }
                return new Vector2(0, 1.12f);
            }
            case Kind.Drum:
            {
                c.Box(-0.75f, 0.02f, -0.6f, 0.5f, 0.02f, T(0x4a2a18), L, Ink);
                c.Box(0.6f, 0.02f, 0.75f, 0.5f, 0.02f, T(0x4a2a18), L, Ink);
                // Drawn after the legs, so it hides their tops between 0.4 and 0.5.
                c.Box(-0.85f, 0.4f, 0.85f, 1.7f, 0.25f, T(0xb8302a), L, Ink, T(0x8a2018));
                for (var i = 0; i < 7; i++) c.Circle(new Vector2(-0.6f + i * 0.2f, 1.55f), 0.04f, T(0xe8c060));
                for (var i = 0; i < 7; i++) c.Circle(new Vector2(-0.6f + i * 0.2f, 0.55f), 0.04f, T(0xe8c060));
                if (open) c.Ellipse(new Vector2(0, 1.7f), 0.8f, 0.12f, hole, L, Ink);
                else c.Ellipse(new Vector2(0, 1.72f), 0.85f, 0.14f, T(0xe8dcc0), L, Ink);
                return new Vector2(0, 1.75f);
            }
            case Kind.Bush:
            {
                var g = T(0x3a8a3a);
                var g2 = T(0x2a6a2a);
                Vector2[] blobs = [new(-0.55f, 0.5f), new(0.55f, 0.5f), new(0, 0.7f), new(-0.35f, 1.2f), new(0.4f, 1.15f), new(0, 1.55f)];
                // Two passes on purpose: first all dark outlined circles, then all lighter ones,
                // which cover the outlines inside the bush. In a single loop each circle's outline
                // would cut across its neighbours.
                foreach (var b in blobs) c.Circle(b, 0.5f, g2, L, Ink);
                foreach (var b in blobs) c.Circle(b + new Vector2(-0.05f, 0.05f), 0.42f, g);
                if (open) c.Ellipse(new Vector2(0.05f, 0.75f), 0.38f, 0.45f, Palette.Hex(0x143014), L, Ink);
                // The sine scatters the berries without random numbers, so they are the same in
                // each picture: the heights for i = 0, 1 and 2 are about 1.10, 1.36 and 0.84.
                for (var i = 0; i < 5; i++) c.Circle(new Vector2(-0.5f + i * 0.25f, 1.1f + 0.3f * MathF.Sin(i * 2.1f)), 0.06f, T(0xe04050));
                return new Vector2(0, 1.0f);
            }
            case Kind.Log:
            {
                c.Box(-0.95f, 0.02f, 0.95f, 1.2f, 0.55f, T(0x7a5232), L, Ink, T(0x5a3a22));
                for (var i = 0; i < 3; i++) c.Line(new Vector2(-0.6f + i * 0.3f, 0.3f + i * 0.2f), new Vector2(0.4f + i * 0.15f, 0.4f + i * 0.2f), 0.03f, T(0x5a3a22));
                c.Ellipse(new Vector2(0.82f, 0.61f), 0.3f, 0.58f, T(0xc8a070), L, Ink);
                c.Ellipse(new Vector2(0.82f, 0.61f), open ? 0.22f : 0.12f, open ? 0.46f : 0.25f, open ? hole : T(0x9a7048), L * 0.6f, Ink);
                c.Ellipse(new Vector2(-0.3f, 1.22f), 0.35f, 0.08f, T(0x4a8a3a));
                if (!open) c.Circle(new Vector2(0.1f, 1.3f), 0.12f, T(0xe8e0c0), L * 0.6f, Ink);
                // The eyes look out of the cut end at the right, not the middle. Log and Bed are
                // the kinds whose gap is off centre.
                return new Vector2(0.8f, 0.62f);
            }
            case Kind.Tent:
            {
                c.Poly(T(0xd8882a), L, Ink, 0.03f, new(-1.0f, 0.02f), new(1.0f, 0.02f), new(0, 2.1f));
                c.Fill(T(0xb86a1a), new(0, 2.1f), new(1.0f, 0.02f), new(0.35f, 0.02f));
                if (open) c.Poly(hole, L, Ink, 0.02f, new(-0.45f, 0.02f), new(0.45f, 0.02f), new(0, 1.4f));
                else
                {
                    c.Line(new Vector2(0, 0.05f), new Vector2(0, 2.0f), 0.03f, Ink);
                    c.Circle(new Vector2(0, 0.95f), 0.05f, T(0x6a3a10));
                }
                c.Line(new Vector2(0, 2.1f), new Vector2(0, 2.4f), 0.04f, Ink);
                c.Fill(T(0xe03a3a), new(0, 2.4f), new(0.3f, 2.33f), new(0, 2.25f));
                return new Vector2(0, 1.0f);
            }
            case Kind.Bed:
            {
                c.Box(-0.95f, 0.02f, -0.82f, 1.35f, 0.04f, T(0xb8c4d0), L, Ink);
                c.Box(0.82f, 0.02f, 0.95f, 1.0f, 0.04f, T(0xb8c4d0), L, Ink);
                c.Box(-0.9f, 0.45f, 0.9f, 0.7f, 0.05f, T(0xe8eef4), L, Ink);
                c.Ellipse(new Vector2(-0.55f, 0.82f), 0.28f, 0.13f, T(0xffffff), L, Ink);
                if (open) c.Box(-0.2f, 0.68f, 0.88f, 0.8f, 0.06f, T(0x7ab0e0), L, Ink);
                else
                {
                    c.Ellipse(new Vector2(0.15f, 0.85f), 0.78f, 0.32f, T(0x7ab0e0), L, Ink);
                    // Covers the lower edge of the hump's outline, so that hump and blanket read
                    // as one piece.
                    c.Box(-0.9f, 0.6f, 0.9f, 0.72f, 0.05f, T(0x7ab0e0));
                }
                // Just above the pillow, whose top is at 0.95, so the eyes appear at the head of
                // the bed.
                return new Vector2(-0.55f, 1.05f);
            }
            case Kind.Locker:
            {
                c.Box(-0.62f, 0.02f, 0.62f, 2.45f, 0.05f, T(0x7aa0b8), L, Ink, T(0x5a8098));
                if (open)
                {
                    c.Box(-0.55f, 0.1f, 0.55f, 2.35f, 0.03f, hole);
                    c.Line(new Vector2(-0.5f, 1.9f), new Vector2(0.5f, 1.9f), 0.04f, Palette.Hex(0x808890));
                    c.Poly(T(0x8ab0c8), L, Ink, 0.02f, new(0.55f, 0.1f), new(1.05f, 0.2f), new(1.05f, 2.25f), new(0.55f, 2.35f));
                }
                else
                {
                    for (var i = 0; i < 4; i++) c.Line(new Vector2(-0.3f, 2.15f - i * 0.09f), new Vector2(0.3f, 2.15f - i * 0.09f), 0.035f, T(0x4a6a80));
                    c.Box(0.35f, 1.1f, 0.45f, 1.4f, 0.03f, T(0xd0d8e0), L * 0.6f, Ink);
                }
                return new Vector2(0, 2.15f);
            }
            case Kind.Cart:
            {
                c.Poly(T(0xd0d8e0), L, Ink, 0.04f, new(-0.85f, 0.3f), new(0.85f, 0.3f), new(0.95f, 1.5f), new(-0.95f, 1.5f));
                for (var s = -1; s <= 1; s += 2) c.Circle(new Vector2(s * 0.6f, 0.14f), 0.12f, Palette.Hex(0x30343c), L, Ink);
                // The same outline as the basket above; keep the two alike. The slanted lines run
                // from y = 0.2 to 1.6 and would otherwise stick out past the basket, which spans
                // 0.3 to 1.5.
                c.Clip(Shape.Poly([new(-0.85f, 0.3f), new(0.85f, 0.3f), new(0.95f, 1.5f), new(-0.95f, 1.5f)], 0.04f));
                for (var i = -4; i <= 4; i++) c.Line(new Vector2(i * 0.22f, 0.2f), new Vector2(i * 0.22f + 0.3f, 1.6f), 0.03f, T(0xa8b0b8));
                // Has to come before the laundry, which rises above the basket's rim and would be
                // cut off by the clip.
                c.NoClip();
                if (open) c.Ellipse(new Vector2(0, 1.5f), 0.95f, 0.12f, hole, L, Ink);
                else
                {
                    c.Ellipse(new Vector2(-0.3f, 1.6f), 0.55f, 0.28f, T(0xf4f4f4), L, Ink);
                    c.Ellipse(new Vector2(0.35f, 1.62f), 0.5f, 0.25f, T(0x9ad0e0), L, Ink);
                }
                return new Vector2(0, 1.55f);
            }
            case Kind.Wardrobe:
            {
                c.Box(-0.85f, 0.02f, 0.85f, 2.55f, 0.05f, T(0x6a3a22), L, Ink, T(0x4a2414));
                c.Box(-0.95f, 2.5f, 0.95f, 2.7f, 0.04f, T(0x7a4a2a), L, Ink);
                if (open)
                {
                    c.Box(-0.75f, 0.15f, 0.75f, 2.4f, 0.02f, hole);
                    c.Line(new Vector2(-0.7f, 2.1f), new Vector2(0.7f, 2.1f), 0.04f, Palette.Hex(0x8a8070));
                    // The open doors reach x = -1.15 and 1.15, which is half of 230 pixels at this
                    // scale, so there is no room to swing them wider without a larger W.
                    c.Poly(T(0x7a4a2a), L, Ink, 0.02f, new(-0.75f, 0.15f), new(-1.15f, 0.25f), new(-1.15f, 2.3f), new(-0.75f, 2.4f));
                    c.Poly(T(0x7a4a2a), L, Ink, 0.02f, new(0.75f, 0.15f), new(1.15f, 0.25f), new(1.15f, 2.3f), new(0.75f, 2.4f));
                }
                else
                {
                    c.Line(new Vector2(0, 0.15f), new Vector2(0, 2.4f), 0.03f, Ink);
                    for (var s = -1; s <= 1; s += 2)
                    {
                        c.Box(s * 0.4f - 0.25f, 1.4f, s * 0.4f + 0.25f, 2.2f, 0.05f, T(0x7a4a2a), L * 0.6f, Ink);
                        c.Box(s * 0.4f - 0.25f, 0.3f, s * 0.4f + 0.25f, 1.2f, 0.05f, T(0x7a4a2a), L * 0.6f, Ink);
                        c.Circle(new Vector2(s * 0.1f, 1.3f), 0.05f, T(0xd8b040), L * 0.5f, Ink);
                    }
                }
                return new Vector2(0, 1.95f);
            }
            case Kind.Clock:
            {
                c.Box(-0.5f, 0.02f, 0.5f, 2.4f, 0.06f, T(0x5a2a1a), L, Ink, T(0x3a1a10));
                c.Poly(T(0x6a3a22), L, Ink, 0.03f, new(-0.6f, 2.35f), new(0.6f, 2.35f), new(0, 2.75f));
                c.Circle(new Vector2(0, 2.0f), 0.33f, T(0xf4ead0), L, Ink);
                c.Line(new Vector2(0, 2.0f), new Vector2(0, 2.22f), 0.03f, Ink);
                c.Line(new Vector2(0, 2.0f), new Vector2(0.15f, 1.95f), 0.03f, Ink);
                if (open)
                {
                    c.Box(-0.38f, 0.2f, 0.38f, 1.55f, 0.03f, hole, L, Ink);
                    c.Line(new Vector2(0, 1.5f), new Vector2(0.1f, 0.8f), 0.025f, T(0xd8b040));
                    c.Circle(new Vector2(0.1f, 0.75f), 0.1f, T(0xd8b040), L * 0.6f, Ink);
                }
                else c.Box(-0.38f, 0.2f, 0.38f, 1.55f, 0.03f, T(0x7a4a2a), L, Ink);
                return new Vector2(0, 1.35f);
            }
            // Being the default, this also takes any value without a case of its own, and it gives
            // the method a return on every path.
            default: // Curtain
            {
                c.Box(-0.95f, 2.55f, 0.95f, 2.7f, 0.06f, T(0xd8b040), L, Ink);
                var red = T(0x9a1a3a);
                if (open)
                {
                    c.Poly(red, L, Ink, 0.03f, new(-0.9f, 2.55f), new(-0.35f, 2.55f), new(-0.55f, 1.2f), new(-0.7f, 0.02f), new(-0.95f, 0.02f));
                    c.Poly(red, L, Ink, 0.03f, new(0.9f, 2.55f), new(0.35f, 2.55f), new(0.55f, 1.2f), new(0.7f, 0.02f), new(0.95f, 0.02f));
                    c.Box(-0.32f, 0.05f, 0.32f, 2.5f, 0.02f, hole.WithAlpha(0.7f));
                }
                else
                {
                    c.Poly(red, L, Ink, 0.03f, new(-0.92f, 2.55f), new(0.92f, 2.55f), new(0.95f, 0.02f), new(-0.95f, 0.02f));
                    // Folds spread slightly towards the floor, from 0.75 at the top to 0.81 at the
                    // bottom for the outermost. Their shade is taken from the already tinted red,
                    // so they darken along with the cloth when wrecked.
                    for (var i = -3; i <= 3; i++) c.Line(new Vector2(i * 0.25f, 2.5f), new Vector2(i * 0.27f, 0.1f), 0.05f, red.Shade(0.75f));
                    c.Ellipse(new Vector2(0.2f, 0.08f), 0.16f, 0.08f, T(0x3a2a20), L * 0.6f, Ink);
                    c.Ellipse(new Vector2(-0.2f, 0.08f), 0.16f, 0.08f, T(0x3a2a20), L * 0.6f, Ink);
                }
                return new Vector2(0, 1.7f);
            }
        }
    }

    /// <summary>
    /// Draws the eyes at the gap over the closed body, so it must run after DrawKind.
    /// </summary>
    private static void Peek(Canvas c, Vector2 at)
    {
        c.Ellipse(at + new Vector2(0, 0), 0.34f, 0.17f, Palette.Hex(0x100c10), L * 0.5f, Ink);
        for (var s = -1; s <= 1; s += 2)
        {
            c.Ellipse(at + new Vector2(s * 0.13f, 0), 0.09f, 0.11f, Color.White);
            // Both pupils are shifted by the same 0.03 to the right instead of being mirrored, so
            // the eyes look in one direction.
            c.Circle(at + new Vector2(s * 0.13f + 0.03f, -0.01f), 0.045f, Palette.Hex(0x101010));
        }
        // wobble marks either side
        for (var s = -1; s <= 1; s += 2)
            for (var i = 0; i < 2; i++)
            {
                // Measured from the middle of the spot and not from the gap, giving 0.98 and 1.12
                // on each side. The marks therefore flank the whole spot even for the Log, whose
                // gap is at 0.8; only their height follows the gap.
                var x = s * (0.98f + i * 0.14f);
                c.Line(new Vector2(x, at.Y - 0.2f + i * 0.1f), new Vector2(x + s * 0.05f, at.Y + 0.15f + i * 0.1f), 0.035f, Palette.Hex(0xffe060));
            }
    }

    private static void Slashes(Canvas c, Vector2 at)
    {
        var blood = Palette.Hex(0x9a0e12);
        for (var i = 0; i < 3; i++)
        {
            // Each slash moves 0.25 right and 0.1 up from the one before: (-0.3, 0), (-0.05, 0.1),
            // (0.2, 0.2). The thinner red stroke goes over the dark one and leaves a dark rim.
            var off = new Vector2(-0.3f + i * 0.25f, 0.1f * i);
            c.Capsule(at + off + new Vector2(-0.2f, 0.45f), at + off + new Vector2(0.2f, -0.45f), 0.015f, 0.05f, Palette.Hex(0x100808));
            c.Capsule(at + off + new Vector2(-0.17f, 0.4f), at + off + new Vector2(0.16f, -0.38f), 0.01f, 0.025f, blood);
        }
        c.Ellipse(at + new Vector2(0.35f, -0.6f), 0.16f, 0.09f, blood);
        c.Circle(at + new Vector2(-0.45f, -0.35f), 0.06f, blood);
        // a big X says "done"
        var x = at + new Vector2(0, 0.05f);
        // Both wide ink strokes come before both red ones. Finishing one stroke at a time would
        // let the second ink stroke cut through the first red one. The widths 0.16 and 0.09 leave
        // an ink edge of 0.035 on each side.
        c.Line(x + new Vector2(-0.5f, 0.5f), x + new Vector2(0.5f, -0.5f), 0.16f, Palette.Ink.WithAlpha(0.7f));
        c.Line(x + new Vector2(-0.5f, -0.5f), x + new Vector2(0.5f, 0.5f), 0.16f, Palette.Ink.WithAlpha(0.7f));
        c.Line(x + new Vector2(-0.5f, 0.5f), x + new Vector2(0.5f, -0.5f), 0.09f, Palette.Hex(0xd0202a));
        c.Line(x + new Vector2(-0.5f, -0.5f), x + new Vector2(0.5f, 0.5f), 0.09f, Palette.Hex(0xd0202a));
    }

    private static void Debris(Canvas c, int seed)
    {
        // A fixed seed gives the same pieces each time a spot is drawn: k = 0 gives 5 and k = 3
        // gives 98, so two spots of one look differ once wrecked. The map is not part of it.
        var rnd = new Random(seed * 31 + 5);
        for (var i = 0; i < 6; i++)
        {
            // The order of the three random draws is part of the result: adding, removing or
            // swapping one changes this piece and the ones after it. They give x from -1 to 1,
            // size from 0.06 to 0.15 and a turn from 0 to 3.
            var x = -1.0f + (float)rnd.NextDouble() * 2.0f;
            var s = 0.06f + (float)rnd.NextDouble() * 0.09f;
            var a = (float)rnd.NextDouble() * 3f;
            c.Push();
            // Lifts the piece by a share of its own size, so larger pieces sit higher: size 0.1 is
            // centred at y = 0.06. The shift comes before the turn, so the piece spins about its
            // own centre and not about the spot's.
            c.Translate(x, s * 0.6f);
            c.Rotate(a);
            c.Poly(Palette.Hex(0x5a4a40), L * 0.5f, Ink, 0.01f, new(-s, -s * 0.5f), new(s, -s * 0.3f), new(s * 0.4f, s * 0.6f));
            c.Pop();
        }
    }
}
