/*
 * Draws the scenery of the five maps in code and hands it out as sprites, tiled background layers
 * or finished pictures. Finale objects and walls go through Prop, and background parts through
 * Layer; both size the canvas and set the pivot first and skip only the drawing when
 * Presentation.Enabled is false, so placement stays the same without pictures. Sky, Far, Mid, Back
 * and Floor each paint one tile from the map number and a width, using seeded randomness and no
 * shared state. Scene stacks the same five painters with figures on one canvas, which
 * PreviewPicture frames and Preview captions.
 */
using Hideaway.Content.Figures;
using Hideaway.Content.Raster;

namespace Hideaway.Content.Maps;

/// <summary>Backgrounds, walls, finale objects and previews of the five maps.</summary>
internal static class MapArt
{
    private static readonly Color Ink = Palette.Ink;
    /// <summary>
    /// Takes a 0xRRGGBB number and an opacity, opaque unless one is given. X(0, 0) is fully clear
    /// black, used below as the invisible end of a shading fade.
    /// </summary>
    private static Color X(int rgb, float a = 1) => Palette.Hex(rgb, a);

    // ---- finale objects ----

    public static Sprite Pillar() => Prop("WinObj/1", 130, 340, 0.5f, 8, c => Props.Pillar(c, 0, 0));
    /// <summary>The stone rests on the ground at the killer's finale mark (x = 12); the map places its object up in the
    /// trees at <see cref="BoardLayout.WinObjAt"/>, so the picture's pivot sits that far above and to the right of the stone.</summary>
    public static Sprite Boulder()
    {
        // The fallback at (12, 0) makes both offsets zero, which gives a plain 220 by 160 picture
        // with its pivot centred 8 pixels above the bottom edge.
        var at = BoardLayout.WinObjAt(2) ?? new Vector3(12, 0, 0);
        var dx = at.X - 12f;
        // The width grows by twice the sideways offset so that the stone stays in the middle of
        // the picture while the pivot moves off it. With the object at x = 12.8, dx is 0.8 and the
        // width is 220 + 160 = 380.
        var w = 220 + (int)(MathF.Abs(dx) * 200);
        // The pivot's height in pixels: 8 pixels of margin under the stone plus the object's
        // height at 100 pixels per unit. At y = 3.91 that is 399 of a picture height of 551,
        // leaving 152 pixels above it.
        var ground = 8 + at.Y * 100;
        var h = (int)(160 + at.Y * 100);
        // The pivot as a fraction of the width: for dx = 0.8 it is (190 + 80) / 380, about 0.71.
        // Drawing the stone at -dx from there brings it back to pixel 190, the middle.
        var px = (w / 2f + dx * 100) / w;
        return Prop("WinObj/2", w, h, px, ground, c => Props.Boulder(c, -dx, -at.Y));
    }
    /// <summary>
    /// The finale drops the frame to y = 3.8, then turns it a quarter and puts it at (7, -1.38). The pivot lies
    /// outside the picture (1.38 units left of it, 1.5 above it), so that the drop lands the frame on the killer at
    /// x = 12 and the turn leaves it standing on the floor beside him.
    /// </summary>
    public static Sprite PictureFrame()
    {
        // Drawn around the middle of a 1.9 by 2.3 unit picture. This sprite's own pivot is
        // dropped; only its image and trim are kept.
        var drawn = Prop("WinObj/4", 190, 230, 0.5f, 115, c => Props.PictureFrame(c, 0, 0));
        // A pivot is a fraction of the picture counted from its lower left corner, so the offsets
        // are divided by 1.9 and 2.3 and fall outside 0 to 1. With the object at x = 9.7 the left
        // edge lies at 11.08 and the middle at 12.03. Once the object is at y = 3.8 the bottom
        // edge is at 0.
        return new Sprite(drawn.Image, 100, new Vector2(-1.38f / 1.9f, 3.8f / 2.3f), "WinObj/4") { Trim = drawn.Trim };
    }

    /// <summary>
    /// Makes a sprite of w by h pixels at 100 pixels per unit. px is the pivot's fraction of the
    /// width, but groundPx is in pixels up from the bottom edge; the draw callback sees that same
    /// point as its origin, with y going up.
    /// </summary>
    private static Sprite Prop(string name, int w, int h, float px, float groundPx, Action<Canvas> draw)
    {
        // The view counts its origin down from the top, hence h - groundPx, while the pivot below
        // is measured up from the bottom. Both must name the same point, or the picture would
        // stand off its object's position.
        var c = new Canvas(w, h).View(100, px * w, h - groundPx);
        if (Presentation.Enabled) draw(c);
        return c.ToSprite(name, 100, new Vector2(px, groundPx / h));
    }

    // ---- walls: silhouettes (the game tints them black, half see-through while someone is behind) ----

    public static Sprite Wall(int map, int index)
    {
        var place = MapLayouts.All[map].Walls[index];
        // The wall's size comes from the layout in world units. The extra 60 pixels leave 0.3
        // units on either side for parts that stick out, such as the shelter roof; the extra 40
        // are split into 4 below the ground line and 36 above the top.
        var w = (int)(place.Size.X * 100) + 60;
        var h = (int)(place.Size.Y * 100) + 40;
        return Prop($"Wall/{map}/{index}", w, h, 0.5f, 4, c => WallShape(c, map, index, place.Size));
    }

    /// <summary>
    /// Draws one wall with x = 0 at its middle and y = 0 on the ground. Most measures are fractions
    /// of the half width and height, so a shape follows the layout's size. A guarded case has to
    /// stand before the plain case of the same map, which takes the remaining walls; a map outside
    /// 0 to 4 leaves the canvas empty.
    /// </summary>
    private static void WallShape(Canvas c, int map, int index, Vector2 size)
    {
        var col = X(0x202028);
        var hw = size.X / 2;
        var top = size.Y;
        switch (map)
        {
            case 0 when index == 1: // bus shelter
                c.Box(-hw, 0, -hw + 0.12f, top - 0.2f, 0.03f, col);
                c.Box(hw - 0.12f, 0, hw, top - 0.2f, 0.03f, col);
                c.Box(-hw - 0.15f, top - 0.35f, hw + 0.15f, top - 0.1f, 0.05f, col);
                c.Box(-hw + 0.1f, 1.0f, hw - 0.1f, top - 0.45f, 0.05f, col.WithAlpha(1));
                c.Box(-hw + 0.3f, 0.45f, hw - 0.3f, 0.6f, 0.03f, col);
                c.Box(hw - 0.9f, top - 0.1f, hw - 0.1f, top + 0.05f, 0.02f, col);
                break;
            case 0: // street tree
                c.Capsule(new Vector2(0, 0), new Vector2(0.05f, top * 0.55f), 0.22f, 0.16f, col);
                // Each entry is a leaf ball given as fractions: x of the half width, y of the
                // height and r of the half width, each further scaled in the call below. The balls
                // overlap into a single crown.
                foreach (var (x, y, r) in new[] { (-0.55f, 0.62f, 0.55f), (0.5f, 0.65f, 0.55f), (0, 0.8f, 0.65f), (-0.3f, 0.92f, 0.45f), (0.35f, 0.9f, 0.45f) })
                    c.Circle(new Vector2(x * hw * 1.2f, y * top), r * hw * 1.1f, col);
                c.Box(-0.45f, 0, 0.45f, 0.12f, 0.03f, col);
                break;
            case 1: // lacquered column with a lantern
                c.Box(-hw * 0.55f, 0, hw * 0.55f, top, 0.05f, col);
                c.Box(-hw, 0, hw, 0.3f, 0.05f, col);
                c.Box(-hw, top - 0.35f, hw, top, 0.05f, col);
                c.Line(new Vector2(hw * 0.5f, top - 1.1f), new Vector2(hw * 0.95f, top - 1.1f), 0.05f, col);
                c.Ellipse(new Vector2(hw * 0.95f, top - 1.55f), 0.28f, 0.38f, col);
                c.Line(new Vector2(hw * 0.95f, top - 1.95f), new Vector2(hw * 0.95f, top - 2.2f), 0.04f, col);
                break;
            case 2: // trunk with ferns
                c.Capsule(new Vector2(0, 0), new Vector2(0.1f, top + 0.5f), hw * 0.45f, hw * 0.3f, col);
                c.Capsule(new Vector2(0.05f, top * 0.6f), new Vector2(hw * 1.1f, top * 0.85f), 0.1f, 0.05f, col);
                // Seven fronds fan out from the foot of the trunk, from 0.1π (18 degrees) to 0.88π
                // (about 158 degrees), so none lies flat on the ground. Their reach is wider than
                // the wall but at most 1.3 units high.
                for (var i = 0; i < 7; i++)
                {
                    var a = MathF.PI * (0.1f + i * 0.13f);
                    var tip = new Vector2(MathF.Cos(a) * hw * 1.25f, MathF.Sin(a) * 1.3f);
                    c.Capsule(new Vector2(0, 0.05f), tip, 0.1f, 0.03f, col);
                }
                break;
            case 3 when index == 0: // folding ward screen
                // Each panel takes a third of the width less 0.04 on either side, so neighbours
                // are 0.08 apart. The feet reach up to 0.3 and overlap the panel, which begins at
                // 0.25, so no gap shows between them.
                for (var i = 0; i < 3; i++)
                {
                    var x0 = -hw + i * (size.X / 3) + 0.04f;
                    var x1 = x0 + size.X / 3 - 0.08f;
                    c.Box(x0, 0.25f, x1, top * 0.8f, 0.05f, col);
                    c.Box(x0 + 0.05f, 0, x0 + 0.1f, 0.3f, 0, col);
                    c.Box(x1 - 0.1f, 0, x1 - 0.05f, 0.3f, 0, col);
                }
                break;
            case 3: // potted palm and drip stand
                c.Fill(col, new(-0.35f, 0), new(0.35f, 0), new(0.45f, 0.7f), new(-0.45f, 0.7f));
                // Six leaves from 27 to 153 degrees, the same on both sides of upright. They start
                // at the rim of the pot at 0.7 and the (top - 1.0) factor holds their tips at
                // least 0.3 below the wall's top.
                for (var i = 0; i < 6; i++)
                {
                    var a = MathF.PI * (0.15f + i * 0.14f);
                    c.Capsule(new Vector2(0, 0.7f), new Vector2(MathF.Cos(a) * hw * 1.2f, 0.7f + MathF.Sin(a) * (top - 1.0f)), 0.14f, 0.04f, col);
                }
                c.Line(new Vector2(hw * 0.8f, 0), new Vector2(hw * 0.8f, top - 0.2f), 0.06f, col);
                c.Box(hw * 0.8f - 0.15f, top - 0.9f, hw * 0.8f + 0.15f, top - 0.4f, 0.06f, col);
                break;
            case 4 when MapLayouts.IsArmour(index): // suit of armour on a plinth
            {
                c.Box(-hw * 0.8f, 0, hw * 0.8f, 0.5f, 0.03f, col);
                var knight = new FigureRecipe { Height = 2.5f, Girth = 1.2f, Hat = Hat.Helmet, Top = Top.Spacesuit, Bottom = Bottom.Pants };
                // The offset of 0.5 stands the figure on the plinth, whose top is at 0.5. The bent
                // arm is posed toward the pole of the lance, which is drawn after the figure and
                // so lies over it.
                FigurePainter.Draw(c, knight with { Hat = Hat.None, Hair = Hair.None }, Pose.Stand with { Offset = new Vector2(0, 0.5f), ArmF = 0.6f, ElbowF = 1.4f });
                c.Line(new Vector2(hw * 0.45f, 0.5f), new Vector2(hw * 0.5f, top + 0.1f), 0.07f, col);
                c.Fill(col, new(hw * 0.5f, top + 0.4f), new(hw * 0.3f, top), new(hw * 0.7f, top));
                break;
            }
            case 4: // heavy drape
                c.Box(-hw - 0.1f, top - 0.2f, hw + 0.1f, top, 0.05f, col);
                c.Fill(col, new(-hw, top - 0.1f), new(hw, top - 0.1f), new(hw * 0.4f, top * 0.45f), new(hw * 0.7f, 0), new(-hw * 0.7f, 0), new(-hw * 0.4f, top * 0.45f));
                break;
        }
    }

    // ---- backgrounds ----

    private const float TileW = 16f;

    /// <summary>
    /// Builds the five layers from back to front; the rising order numbers keep them stacked that
    /// way. The wide, coarse tiles belong to the distant parts, and "back" has the most pixels per
    /// unit because it does not drift against the map.
    /// </summary>
    public static IReadOnlyList<BackgroundLayer> Backgrounds(int map)
    {
        // the five layers drawn side by side: the scenery is the longest piece of a match's first frame
        var make = new Func<BackgroundLayer>[]
        {
            () => Layer(map, "sky", 1f, 0, 24, 12f, 25, -300, (c, w) => Sky(c, map, w)),
            () => Layer(map, "far", 0.75f, 0, 24, 7, 25, -260, (c, w) => Far(c, map, w)),
            () => Layer(map, "mid", 0.4f, 0, TileW, 7, 40, -220, (c, w) => Mid(c, map, w)),
            () => Layer(map, "back", 0, 0, TileW, 8, 50, -180, (c, w) => Back(c, map, w)),
            () => Layer(map, "floor", 0, -6, TileW, 6, 40, -160, (c, w) => Floor(c, map, w)),
        };
        var layers = new BackgroundLayer[make.Length];
        // Each delegate has its own canvas and random generator and writes only its own slot, so
        // no lock is needed and the result is the same in whatever order they finish. A painter
        // that shared state with another would break this. Without pictures there is too little
        // work to spread over threads.
        if (Presentation.Enabled) Parallel.For(0, make.Length, i => layers[i] = make[i]());
        else for (var i = 0; i < make.Length; i++) layers[i] = make[i]();
        return layers;
    }

    /// <summary>
    /// Makes one tile and works out how many copies are needed and where the first begins. Tile
    /// sizes and y are in world units, ppu is pixels per unit, and parallax runs from 0, fixed to
    /// the map, up to 1, where a single tile is enough.
    /// </summary>
    private static BackgroundLayer Layer(int map, string part, float parallax, float y, float tileW, float tileH, float ppu, int order, Action<Canvas, float> draw)
    {
        var name = $"Site/{map}/bg/{part}";
        var w = (int)(tileW * ppu);
        var h = (int)(tileH * ppu);
        // two clear rows above and below: the window samples tiles with wrap-around, which would
        // otherwise bleed the bottom row into a line along the top edge
        const int pad = 2;
        // The origin lies pad rows above the bottom edge, so a painter's y = 0 is the first row
        // above the clear ones. The pivot below skips the same rows; changing pad in only one of
        // the two would shift the layer.
        var c = new Canvas(w, h + 2 * pad).View(ppu, 0, h + pad);
        if (Presentation.Enabled) draw(c, tileW);
        var sprite = c.ToSprite(name, ppu, new Vector2(0, pad / (float)(h + 2 * pad)));
        // One copy, centred on x = 0. A y of exactly 0 is read as unset here and becomes -3.2, so
        // such a layer cannot be placed at 0.
        if (parallax >= 1) return new BackgroundLayer(sprite, 1, y == 0 ? -3.2f : y, tileW, -tileW / 2, 1, order);
        // The range to be covered shrinks as parallax grows, with 10.5 units added at both ends.
        // For 0.75 it runs from -16.75 to 34.25; with tiles of 24 the first starts at -24 and
        // three are needed, reaching 48. For 0 with tiles of 16 it is ten tiles from -48 to 112.
        var lo = -25 * (1 - parallax) - 10.5f;
        var hi = 95 * (1 - parallax) + 10.5f;
        // Rounding down to a whole tile keeps the seams on multiples of the tile width. The count
        // is then taken from this start and not from lo, or the right end could be left bare.
        var first = MathF.Floor(lo / tileW) * tileW;
        var count = (int)MathF.Ceiling((hi - first) / tileW);
        return new BackgroundLayer(sprite, parallax, y, tileW, first, count, order);
    }

    /// <summary>Calls draw at x, x − w and x + w so pieces crossing a tile edge wrap round.</summary>
    private static void Wrap(float w, Action<float> draw)
    {
        // The painter runs three times, so it must draw the same piece each time: take random
        // numbers before calling Wrap, or the half cut off at one edge will not match the half at
        // the other.
        draw(0);
        draw(-w);
        draw(w);
    }

    /// <summary>
    /// The last arm serves map 4 and any other number. Sky and SkyTop both read from here, so a
    /// colour changed here stays the same in both.
    /// </summary>
    private static (Color Top, Color Bottom) SkyColors(int map) => map switch
    {
        0 => (X(0x0c1030), X(0x4a2a6a)),
        1 => (X(0x3a2a6a), X(0xf09a5a)),
        2 => (X(0x7ac8b0), X(0xd8f0c0)),
        3 => (X(0x2a3a48), X(0x5a7080)),
        _ => (X(0x140c1c), X(0x3a1c34)),
    };

    public static Color SkyTop(int map) => SkyColors(map).Top;

    private static void Sky(Canvas c, int map, float w)
    {
        var (top, bottom) = SkyColors(map);
        c.Gradient(top, bottom);
        // A fixed seed per map gives the same picture on every call. Adding, removing or
        // reordering a NextDouble call changes everything drawn after it.
        var rnd = new Random(map * 17 + 1);
        if (map is 0 or 4)
        {
            // Stars lie between y = 3 and 9, with radii from 0.03 to 0.07 and opacity from a half
            // to one. They are not wrapped at the edges, since the sky layer uses a single tile.
            for (var i = 0; i < 60; i++) c.Circle(new Vector2((float)rnd.NextDouble() * w, 3 + (float)rnd.NextDouble() * 6), 0.03f + 0.04f * (float)rnd.NextDouble(), X(0xfff8e0, 0.5f + 0.5f * (float)rnd.NextDouble()));
            c.Circle(new Vector2(w * 0.7f, 7.2f), 1.2f, X(0xfff4d0, 0.15f));
            c.Circle(new Vector2(w * 0.7f, 7.2f), 0.8f, X(0xfff4d0));
            c.Circle(new Vector2(w * 0.7f + 0.3f, 7.4f), 0.15f, X(0xe8dcb0));
        }
        if (map == 1) c.Circle(new Vector2(w * 0.3f, 4.5f), 1.1f, X(0xffd070, 0.9f));
        // Eight slanting bands of light, an eighth of the width apart. Each drifts about 2.5 units
        // to the right on its way down and narrows from 1.2 to 0.7.
        if (map == 2) for (var i = 0; i < 8; i++) c.Fill(X(0xffffe0, 0.12f), new(w * i / 8f, 9), new(w * i / 8f + 1.2f, 9), new(w * i / 8f + 3.5f, 0), new(w * i / 8f + 2.8f, 0));
    }

    private static void Far(Canvas c, int map, float w)
    {
        var rnd = new Random(map * 23 + 2);
        switch (map)
        {
            case 0:
                // The step of 1.6 to 2.6 is drawn apart from the block's width of 1.2 to 2.8, so
                // some blocks overlap and others leave a gap. The random step is why the number of
                // blocks varies from map seed to map seed.
                for (var x = 0f; x < w; x += 1.6f + (float)rnd.NextDouble())
                {
                    var bw = 1.2f + (float)rnd.NextDouble() * 1.6f;
                    var bh = 2.5f + (float)rnd.NextDouble() * 4f;
                    var xx = x;
                    Wrap(w, o =>
                    {
                        c.Box(xx + o, 0, xx + o + bw, bh, 0.02f, X(0x1c1c3a));
                        // Seeded from the block's own position without the wrap offset, so all
                        // three copies light the same windows. Using rnd here would give the two
                        // halves of a block on the seam different windows.
                        var r2 = new Random((int)(xx * 10));
                        for (var wy = 0.6f; wy < bh - 0.3f; wy += 0.5f)
                            for (var wx = xx + 0.2f; wx < xx + bw - 0.2f; wx += 0.4f)
                                if (r2.NextDouble() < 0.35) c.Box(wx + o, wy, wx + o + 0.15f, wy + 0.22f, 0, X(0xffd870, 0.7f));
                    });
                }
                break;
            case 1:
                for (var i = 0; i < 4; i++)
                {
                    var cx = i * w / 4 + (float)rnd.NextDouble() * 2;
                    var hh = 3 + (float)rnd.NextDouble() * 2.5f;
                    Wrap(w, o => c.Fill(X(0x6a3a5a, 0.8f), new(cx + o - 5, 0), new(cx + o, hh), new(cx + o + 5, 0)));
                }
                Wrap(w, o => Pagoda(c, w * 0.55f + o, 2.2f, X(0x4a2840)));
                break;
            case 2:
                for (var i = 0; i < 14; i++)
                {
                    var x = i * w / 14 + (float)rnd.NextDouble();
                    Wrap(w, o => c.Capsule(new Vector2(x + o, 0), new Vector2(x + o, 7), 0.22f, 0.15f, X(0x9ac8a0, 0.8f)));
                }
                break;
            case 3:
                // night town seen through the hospital windows
                for (var x = 0f; x < w; x += 2.2f)
                {
                    var xx = x;
                    var bh = 2 + (float)rnd.NextDouble() * 3;
                    Wrap(w, o => c.Box(xx + o, 0, xx + o + 1.8f, bh, 0.02f, X(0x1a2430)));
                }
                break;
            default:
                for (var i = 0; i < 6; i++)
                {
                    var x = i * w / 6;
                    Wrap(w, o =>
                    {
                        c.Capsule(new Vector2(x + o, 0), new Vector2(x + o + 0.4f, 4.5f), 0.15f, 0.06f, X(0x1a1020));
                        c.Capsule(new Vector2(x + o + 0.3f, 3.2f), new Vector2(x + o + 1.5f, 4.8f), 0.06f, 0.02f, X(0x1a1020));
                    });
                }
                break;
        }
    }

    /// <summary>
    /// Four storeys, each 0.45 × scale high and narrower than the one below, with the roof
    /// overlapping the top of its body. Together they reach 1.8 × scale, where the spire starts; at
    /// scale 2.2 that is 3.96, with the tip at 5.06.
    /// </summary>
    private static void Pagoda(Canvas c, float x, float scale, Color col)
    {
        for (var i = 0; i < 4; i++)
        {
            var y = i * 0.9f * scale * 0.5f;
            var hw = (1.4f - i * 0.25f) * scale * 0.5f;
            c.Box(x - hw * 0.6f, y, x + hw * 0.6f, y + 0.5f * scale * 0.5f, 0.02f, col);
            c.Fill(col, new(x - hw - 0.3f, y + 0.45f * scale * 0.5f), new(x + hw + 0.3f, y + 0.45f * scale * 0.5f), new(x + hw * 0.5f, y + 0.9f * scale * 0.5f), new(x - hw * 0.5f, y + 0.9f * scale * 0.5f));
        }
        c.Line(new Vector2(x, 1.8f * scale), new Vector2(x, 2.3f * scale), 0.06f, col);
    }

    private static void Mid(Canvas c, int map, float w)
    {
        var rnd = new Random(map * 29 + 3);
        switch (map)
        {
            case 0:
                for (var x = 0.5f; x < w; x += 3.5f)
                {
                    var xx = x;
                    var bh = 4 + (float)rnd.NextDouble() * 2.5f;
                    Wrap(w, o =>
                    {
                        c.Box(xx + o, 0, xx + o + 3f, bh, 0.03f, X(0x2a2448));
                        c.Box(xx + o - 0.1f, bh - 0.2f, xx + o + 3.1f, bh, 0.02f, X(0x221c3a));
                    });
                }
                break;
            case 1:
                for (var i = 0; i < 6; i++)
                {
                    var x = i * w / 6 + (float)rnd.NextDouble();
                    Wrap(w, o => Pine(c, x + o, 3.5f + (float)(i % 3), X(0x3a2a3a)));
                }
                break;
            case 2:
                for (var i = 0; i < 8; i++)
                {
                    var x = i * w / 8 + (float)rnd.NextDouble();
                    Wrap(w, o =>
                    {
                        c.Capsule(new Vector2(x + o, 0), new Vector2(x + o + 0.1f, 7), 0.35f, 0.25f, X(0x4a6a48));
                        c.Circle(new Vector2(x + o, 6.5f), 1.6f, X(0x3a7a40));
                    });
                }
                break;
            // The other maps have nothing at this depth. Their layer is still made, as a clear
            // tile, so Backgrounds returns five layers for them too.
            default:
                break;
        }
    }

    /// <summary>
    /// Three overlapping triangles of shrinking width over a short trunk. The topmost starts at
    /// 0.74 h and is 0.35 h tall, so the tree ends at 1.09 h: the tallest one asked for, 5.5,
    /// reaches about 6 and fits the 7 unit tile.
    /// </summary>
    private static void Pine(Canvas c, float x, float h, Color col)
    {
        c.Line(new Vector2(x, 0), new Vector2(x, h * 0.4f), 0.2f, col);
        for (var i = 0; i < 3; i++)
        {
            var y = h * (0.3f + i * 0.22f);
            var hw = h * (0.35f - i * 0.08f);
            c.Fill(col, new(x - hw, y), new(x + hw, y), new(x, y + h * 0.35f));
        }
    }

    private static void Back(Canvas c, int map, float w)
    {
        var rnd = new Random(map * 31 + 4);
        switch (map)
        {
            case 0: // shop fronts
                // Four shops of 4 units fill the 16 unit tile exactly, so none crosses a seam and
                // no wrapping is needed. Wall and awning colours alternate, which also keeps the
                // first and last shop different where tiles meet.
                for (var i = 0; i < 4; i++)
                {
                    var x0 = i * 4f;
                    var wall = i % 2 == 0 ? X(0x7a3a34) : X(0x4a5a6a);
                    c.Box(x0, 0, x0 + 4f, 5.5f, 0, wall, 0, null, wall.Shade(0.7f));
                    c.Box(x0, 5.3f, x0 + 4f, 5.6f, 0, wall.Shade(0.6f));
                    if (i % 2 == 0)
                        for (var by = 0.3f; by < 5.3f; by += 0.3f)
                            c.Line(new Vector2(x0, by), new Vector2(x0 + 4, by), 0.02f, wall.Shade(0.8f));
                    c.Box(x0 + 0.4f, 2.8f, x0 + 1.6f, 4.4f, 0.03f, X(0xffd070, 0.85f), 0.06f, X(0x201818));
                    c.Box(x0 + 2.4f, 2.8f, x0 + 3.6f, 4.4f, 0.03f, rnd.NextDouble() < 0.5 ? X(0x303850) : X(0xffd070, 0.85f), 0.06f, X(0x201818));
                    var aw = i % 2 == 0 ? X(0x2a8a6a) : X(0xd04a3a);
                    for (var s = 0; s < 8; s++) c.Box(x0 + 0.2f + s * 0.45f, 2.2f, x0 + 0.65f + s * 0.45f, 2.6f, 0.02f, s % 2 == 0 ? aw : X(0xf0e8d8));
                    c.Box(x0 + 1.5f, 0, x0 + 2.5f, 1.9f, 0.03f, X(0x2a1a14), 0.05f, X(0x150c0a));
                }
                // lamp posts
                Wrap(w, o =>
                {
                    c.Circle(new Vector2(2f + o, 4.6f), 1.3f, X(0xffe0a0, 0.12f));
                    c.Line(new Vector2(2f + o, 0), new Vector2(2f + o, 4.5f), 0.12f, X(0x202028));
                    c.Box(1.8f + o, 4.4f, 2.2f + o, 4.9f, 0.05f, X(0xffe8b0));
                });
                break;
            case 1: // temple hall
                c.Box(0, 0, w, 5.2f, 0, X(0xa82a22), 0, null, X(0x6a1410));
                c.Box(0, 0, w, 0.6f, 0, X(0x8a8478));
                for (var x = 0f; x < w; x += 4f)
                {
                    c.Box(x, 0.6f, x + 0.5f, 5.2f, 0, X(0x5a1a12));
                    c.Box(x + 1.1f, 1.5f, x + 3.4f, 4.2f, 0.05f, X(0x3a1a14), 0.08f, X(0xd8a040));
                    for (var l = 0; l < 5; l++) c.Line(new Vector2(x + 1.1f + l * 0.55f, 1.5f), new Vector2(x + 1.1f + l * 0.55f, 4.2f), 0.05f, X(0xd8a040));
                    c.Line(new Vector2(x + 1.1f, 2.85f), new Vector2(x + 3.4f, 2.85f), 0.05f, X(0xd8a040));
                    // lantern
                    c.Line(new Vector2(x + 2.25f, 5.2f), new Vector2(x + 2.25f, 4.9f), 0.03f, X(0x201010));
                    c.Circle(new Vector2(x + 2.25f, 4.6f), 0.7f, X(0xffb040, 0.15f));
                    c.Ellipse(new Vector2(x + 2.25f, 4.6f), 0.3f, 0.35f, X(0xe83a2a), 0.03f, Ink);
                }
                c.Box(0, 5.2f, w, 5.7f, 0, X(0x2a6a5a));
                c.Fill(X(0x3a3038), new(0, 5.7f), new(w, 5.7f), new(w, 6.6f), new(0, 6.6f));
                for (var x = 0f; x < w; x += 0.5f) c.Circle(new Vector2(x, 5.72f), 0.12f, X(0x2a2228));
                break;
            case 2: // forest wall of trunks and canopy with vines
                for (var i = 0; i < 5; i++)
                {
                    // The largest random shift puts the last trunk at 14.8, so even with its lean
                    // and thickness it stays inside the 16 unit tile and needs no Wrap.
                    var x = 1.5f + i * 3.2f + (float)rnd.NextDouble() * 0.5f;
                    c.Capsule(new Vector2(x, 0), new Vector2(x + 0.2f, 8), 0.55f, 0.4f, X(0x5a4030), 0.04f, X(0x2a2018));
                    c.Line(new Vector2(x - 0.2f, 1), new Vector2(x - 0.1f, 6), 0.05f, X(0x3a2a20));
                }
                for (var i = 0; i < 12; i++)
                {
                    var x = i * w / 12;
                    // The sine of the index makes the crown edge uneven without using rnd, so the
                    // lengths of the vines below do not depend on it.
                    Wrap(w, o => c.Circle(new Vector2(x + o, 7.4f + 0.3f * MathF.Sin(i)), 1.3f, X(0x2a6a30)));
                }
                for (var i = 0; i < 6; i++)
                {
                    var x = i * w / 6 + 0.8f;
                    var len = 2 + (float)rnd.NextDouble() * 2;
                    c.Line(new Vector2(x, 8), new Vector2(x + 0.2f, 8 - len), 0.06f, X(0x3a8a3a));
                }
                for (var i = 0; i < 16; i++)
                {
                    var x = i * w / 16;
                    Wrap(w, o => c.Ellipse(new Vector2(x + o, 0.2f), 0.7f, 0.45f, X(0x3a7a34)));
                }
                break;
            case 3: // ward corridor
                c.Box(0, 0, w, 7, 0, X(0xcfe3dc), 0, null, X(0xa8c4bc));
                c.Box(0, 0, w, 1.2f, 0, X(0x8ab0a8));
                c.Line(new Vector2(0, 1.25f), new Vector2(w, 1.25f), 0.08f, X(0xe8f0ee));
                c.Line(new Vector2(0, 1.7f), new Vector2(w, 1.7f), 0.08f, X(0xb0b8bc));
                for (var x = 0f; x < w; x += 8f)
                {
                    c.Box(x + 0.8f, 2.6f, x + 3.6f, 5.2f, 0.05f, X(0x1a2838, 0.0f), 0.12f, X(0xf4f8f8));
                    c.Line(new Vector2(x + 2.2f, 2.6f), new Vector2(x + 2.2f, 5.2f), 0.08f, X(0xf4f8f8));
                    c.Box(x + 4.8f, 0, x + 6.6f, 3.8f, 0.05f, X(0x7aa0c0), 0.06f, X(0x4a6a80));
                    c.Box(x + 5.3f, 2.6f, x + 6.1f, 3.4f, 0.03f, X(0xe8f4ff));
                    c.Box(x + 5.55f, 2.7f, x + 5.85f, 3.3f, 0, X(0xe02a2a));
                    c.Box(x + 5.4f, 2.85f, x + 6.0f, 3.15f, 0, X(0xe02a2a));
                    c.Circle(new Vector2(x + 7.4f, 5.0f), 0.35f, X(0xf8f8f8), 0.05f, X(0x303840));
                    c.Line(new Vector2(x + 7.4f, 5.0f), new Vector2(x + 7.4f, 5.25f), 0.04f, Ink);
                    c.Line(new Vector2(x + 7.4f, 5.0f), new Vector2(x + 7.55f, 4.95f), 0.04f, Ink);
                }
                c.Box(0, 6.4f, w, 7, 0, X(0xe8eeec));
                for (var x = 1f; x < w; x += 4f) c.Box(x, 6.55f, x + 2f, 6.75f, 0.05f, X(0xfffff0));
                break;
            default: // mansion hall
                c.Box(0, 0, w, 7, 0, X(0x4a1c2a), 0, null, X(0x2a0c18));
                for (var x = 0.5f; x < w; x += 1.2f)
                    for (var y = 1.8f; y < 7; y += 1.2f)
                        c.Fill(X(0x5a2434), new(x, y + 0.35f), new(x + 0.2f, y), new(x, y - 0.35f), new(x - 0.2f, y));
                // Painted after the wallpaper because the lowest diamonds reach down to 1.45; the
                // panelling covers them up to 1.6 and gives a straight edge.
                c.Box(0, 0, w, 1.6f, 0, X(0x3a2014), 0, null, X(0x2a140c));
                for (var x = 0f; x < w; x += 2f) c.Box(x + 0.2f, 0.25f, x + 1.8f, 1.35f, 0.03f, X(0x4a2a1a), 0.04f, X(0x1a0c08));
                for (var x = 0f; x < w; x += 8f)
                {
                    // tall window with the moon behind
                    c.Box(x + 1, 2.2f, x + 3, 6.2f, 0.9f, X(0x1a2448), 0.12f, X(0x2a1410));
                    c.Line(new Vector2(x + 2, 2.2f), new Vector2(x + 2, 6.2f), 0.06f, X(0x2a1410));
                    c.Line(new Vector2(x + 1, 4.0f), new Vector2(x + 3, 4.0f), 0.06f, X(0x2a1410));
                    // sconces
                    foreach (var sx in new[] { x + 4.6f, x + 7.2f })
                    {
                        // The glow of the second lamp ends at x + 8, exactly where the next bay
                        // begins, so it is not cut at the tile's edge. Moving the lamp right or
                        // widening the glow would need Wrap.
                        c.Circle(new Vector2(sx, 4.2f), 0.8f, X(0xffc060, 0.12f));
                        c.Box(sx - 0.06f, 3.5f, sx + 0.06f, 4.0f, 0.02f, X(0xd8a040));
                        c.Box(sx - 0.08f, 4.0f, sx + 0.08f, 4.25f, 0.02f, X(0xf8f0d8));
                        c.Ellipse(new Vector2(sx, 4.37f), 0.06f, 0.12f, X(0xffd040));
                    }
                }
                break;
        }
    }

    /// <summary>
    /// Painted from y = 0 up to the ground line at 6, unlike the other painters, whose ground is at
    /// 0. Whoever places it must shift it down by 6, as Backgrounds and Scene both do.
    /// </summary>
    private static void Floor(Canvas c, int map, float w)
    {
        // tile is 6 units high; y = 6 is the ground line
        var g = 6f;
        switch (map)
        {
            case 0:
                c.Box(0, g - 1.6f, w, g, 0, X(0x6a6a74), 0, null, X(0x54545e));
                for (var x = 0f; x < w; x += 1.6f) c.Line(new Vector2(x, g - 1.6f), new Vector2(x + 0.3f, g), 0.03f, X(0x44444c));
                c.Box(0, g - 1.85f, w, g - 1.6f, 0, X(0x9a9aa4));
                c.Box(0, 0, w, g - 1.85f, 0, X(0x26262e), 0, null, X(0x16161c));
                // Dashes of 2 units with gaps of 2. The last ends at 14.5 and the next tile's
                // first starts at 16.5, so the rhythm carries on across the seam.
                for (var x = 0.5f; x < w; x += 4f) c.Box(x, g - 3.6f, x + 2f, g - 3.4f, 0, X(0xe8d860));
                break;
            case 1:
                c.Box(0, 0, w, g, 0, X(0x9a9488), 0, null, X(0x5a564e));
                for (var row = 0; row < 6; row++)
                {
                    var y = g - row * 1.0f;
                    c.Line(new Vector2(0, y), new Vector2(w, y), 0.04f, X(0x6a6458));
                    // Every other row is shifted by half a slab so that the joints are staggered.
                    // The slabs are 2 wide, and 16 is a multiple of that, so the pattern meets
                    // itself at the tile's edge.
                    for (var x = (row % 2) * 1.0f; x < w; x += 2f) c.Line(new Vector2(x, y), new Vector2(x, y - 1), 0.04f, X(0x6a6458));
                }
                break;
            case 2:
                c.Box(0, 0, w, g, 0, X(0x5a8a3a), 0, null, X(0x2a4a1a));
                c.Box(0, g - 2.6f, w, g - 0.8f, 0.3f, X(0x8a6a44), 0, null, X(0x6a4a2a));
                var rnd = new Random(7);
                for (var i = 0; i < 60; i++)
                {
                    var x = (float)rnd.NextDouble() * w;
                    var y = g - (float)rnd.NextDouble() * g;
                    // Leaves the path bare, the same band from 3.4 to 5.2 that was painted above.
                    // Both random numbers are already taken, so a skipped tuft does not alter the
                    // later ones; fewer than 60 may be drawn.
                    if (y > g - 2.6f && y < g - 0.8f) continue;
                    c.Line(new Vector2(x, y), new Vector2(x + 0.1f, y + 0.35f), 0.05f, X(0x3a6a2a));
                }
                break;
            case 3:
                // The bounds are the tile's size in whole units. An even number of columns
                // matters: column 15 and the next tile's column 0 then differ in colour and the
                // chequer runs on.
                for (var x = 0; x < 16; x++)
                    for (var y = 0; y < 6; y++)
                        c.Box(x, y, x + 1, y + 1, 0, (x + y) % 2 == 0 ? X(0xe4e8ec) : X(0xb8c4cc));
                c.Box(0, 0, w, g, 0, X(0, 0), 0, null, X(0x000000, 0.35f));
                break;
            default:
                c.Box(0, 0, w, g, 0, X(0x6a4028), 0, null, X(0x3a200f));
                for (var y = 0.5f; y < g; y += 0.5f) c.Line(new Vector2(0, y), new Vector2(w, y), 0.03f, X(0x3a2010));
                // The carpet goes over the board lines and its gold edges over the carpet, so this
                // order has to stay.
                c.Box(0, g - 3.2f, w, g - 0.9f, 0, X(0x8a1a28));
                c.Box(0, g - 3.1f, w, g - 2.95f, 0, X(0xd8a040));
                c.Box(0, g - 1.15f, w, g - 1.0f, 0, X(0xd8a040));
                break;
        }
        // contact shadow along the ground line
        c.Box(0, g - 0.25f, w, g, 0, X(0, 0), 0, null, X(0, 0.25f));
    }

    // ---- previews for the map choice, the shop and the menu ----

    /// <summary>The map's scenery with a few figures, drawn into a w×h pixel canvas (ground a quarter up).</summary>
    public static Canvas Scene(int map, int w, int h, bool crowd = false)
    {
        // The picture is 9 units high whatever its size, with the ground 2.5 units up. For 384 by
        // 216 pixels that is 24 pixels per unit, the ground 60 pixels up, and a span of 16 units,
        // so the scenery is laid once.
        var ppu = h / 9f;
        var c = new Canvas(w, h).View(ppu, 0, h - 2.5f * ppu);
        var span = w / ppu;
        for (var x0 = 0f; x0 < span; x0 += 16)
        {
            c.Push();
            c.Translate(x0, 0);
            // The painters differ in where their y = 0 belongs: the sky starts at the picture's
            // bottom edge, 2.5 below the ground, and the floor 6 below it. Each shift is undone by
            // its own Pop, so the layers between them stay on the ground line.
            c.Push(); c.Translate(0, -2.5f); Sky(c, map, 16); c.Pop();
            Far(c, map, 16);
            Mid(c, map, 16);
            Back(c, map, 16);
            c.Push(); c.Translate(0, -6); Floor(c, map, 16); c.Pop();
            c.Pop();
        }
        SpotArt.DrawInto(c, map, 1, 0, new Vector2(span * 0.78f, 0));
        FigurePainter.Draw(c, Catalogue.Killer, KillerArt.Idle with { Offset = new Vector2(span * 0.25f, 0), Mouth = Mouth.Grin });
        // The remainder keeps the index within 0 to 16, so the catalogue needs at least 17
        // civilians. For maps 0 to 4 this formula and the next never pick the same one: map 3, for
        // example, gives 10 and 4.
        FigurePainter.Draw(c, Catalogue.Civilians[(map * 3 + 1) % 17], Pose.Walk(0.2f) with { Offset = new Vector2(span * 0.52f, 0), Eyes = Figures.Eyes.Wide, Mouth = Mouth.O });
        FigurePainter.Draw(c, Catalogue.Civilians[(map * 5 + 6) % 17], Pose.Walk(0.6f) with { Offset = new Vector2(span * 0.66f, 0), Eyes = Figures.Eyes.Wide });
        // Four more figures from 0.86 to 0.965 of the span, each at a different point of its
        // stride so that they do not step in unison.
        if (crowd)
            for (var i = 0; i < 4; i++)
                FigurePainter.Draw(c, Catalogue.Civilians[(i * 4 + 2) % 17], Pose.Walk(0.15f * i) with { Offset = new Vector2(span * (0.86f + 0.035f * i), 0) });
        // The caller owns the canvas and disposes of it, as PreviewPicture does.
        return c;
    }

    public static Sprite Preview(int map, bool unlocked, string title)
    {
        const int h = 216;
        // The title is not part of the key because it is not in the stored picture; a different
        // title reuses the drawing and only the caption changes. Anything new that alters the
        // drawing has to go into the key.
        var picture = GameArt.Get($"MapPreviewPicture/{map}/{unlocked}", () => PreviewPicture(map, unlocked));
        // The caption's height is a fraction from the top: 1 - 20 / 216 is about 0.91, the middle
        // of the 40 pixel band PreviewPicture paints along the bottom. The h here must match the
        // one there.
        return Interface.UiArt.Captioned(picture, picture.Name,
            new Caption(title, unlocked ? X(0xfff2d8) : X(0xc8c0b8), 0.13f, 1 - 20f / h, X(0x000000)));
    }

    private static Sprite PreviewPicture(int map, bool unlocked)
    {
        const int w = 384, h = 216;
        var name = $"MapPreview/{map}/{(unlocked ? "open" : "locked")}";
        // One unit per pixel with the origin in the lower left corner, which is what RoundCorners
        // expects.
        var frame = new Canvas(w, h).View(1, 0, h);
        using (var scene = Scene(map, w, h)) frame.Stamp(scene, 0, 0);
        if (!unlocked)
        {
            // The dimming comes before the padlock and the title band, so it darkens the scenery
            // alone.
            frame.Box(0, 0, w, h, 0, new Color(0.05f, 0.04f, 0.08f, 0.62f));
            // Raised by 20 to y = 128, the middle of the area left free between the band's top at
            // 40 and the picture's top at 216.
            Interface.UiArt.Padlock(frame, new Vector2(w / 2f, h / 2f + 20), 64);
        }
        frame.Box(0, 0, w, 40, 0, X(0x1a1218, 0.78f));
        frame.Line(new Vector2(0, 40), new Vector2(w, 40), 2, X(0xd8a040));
        // Has to come last: the mask cuts the corners of everything painted so far, and the border
        // then lies over the band.
        RoundCorners(frame, w, h, 16);
        return frame.ToSprite(name, 100, new Vector2(0.5f, 0.5f));
    }

    /// <summary>Cuts rounded corners and rings the picture with a light border (canvas in pixel units).</summary>
    internal static void RoundCorners(Canvas c, int w, int h, float r, Color? border = null)
    {
        var box = Shape.Box(new Vector2(w / 2f, h / 2f), new Vector2(w / 2f - 1, h / 2f - 1), r);
        // The cut comes before the ring is drawn. The mask stops 1 pixel inside the canvas edge.
        c.Mask(box);
        // The ring's line runs 2 pixels inside the cut, inset 3 against 1, and its radius is 2
        // smaller, so the two curves stay parallel round the corners: 14 against 16 for a preview.
        // The radius passed in must therefore be more than 2.
        c.Draw(Shape.Box(new Vector2(w / 2f, h / 2f), new Vector2(w / 2f - 3, h / 2f - 3), r - 2).AsStroke(4), border ?? new Color(1, 0.95f, 0.85f, 0.9f), 0, null);
    }
}
