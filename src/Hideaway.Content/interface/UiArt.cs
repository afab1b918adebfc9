/*
 * Draws the interface's pictures in code: clock digits, buttons and icons, the joystick, panels,
 * cards, shop plates, toggles and menu art. A picture method usually opens a pixel canvas with Px,
 * paints it back to front and ends in Make, which names the sprite and centres its pivot. Icon,
 * Numeral, Coin and Padlock paint onto a canvas they are given, so several pictures can share
 * them. Where only the wording varies, Captioned puts a new name and caption on one picture
 * fetched by key from GameArt. Figures are painted on a second canvas with its own scale and then
 * stamped onto the picture.
 */
using Hideaway.Content.Figures;
using Hideaway.Content.Maps;
using Hideaway.Content.Raster;

namespace Hideaway.Content.Interface;

/// <summary>The icons drawn on the match buttons.</summary>
public enum UiIcon { Kill, Laugh, Hide, PanLeft, PanStop, PanRight, Return, Play, Shop, Settings, Confirm, Back }

/// <summary>
/// Interface pictures. Canvases here work in pixels, y up from the bottom edge. Words are never baked
/// into pixels: where a picture carries words they travel as a <see cref="Caption"/>, which the
/// window draws with the system's fonts in either language.
/// </summary>
internal static class UiArt
{
    private static readonly Color Ink = Palette.Ink;
    private static Color X(int rgb, float a = 1) => Palette.Hex(rgb, a);

    /// <summary>
    /// One unit is one pixel, and the origin is placed h pixels down from the top, at the bottom
    /// left corner. That is why y grows upwards in the drawing code here.
    /// </summary>
    private static Canvas Px(int w, int h) => new Canvas(w, h).View(1, 0, h);

    private static Sprite Make(Canvas c, string name, Caption? caption = null) =>
        c.ToSprite(name, 100, new Vector2(0.5f, 0.5f), caption);

    /// <summary>The same pixels under another name and caption: pictures whose words differ share one image.</summary>
    public static Sprite Captioned(Sprite picture, string name, Caption caption) =>
        new(picture.Image, picture.PixelsPerUnit, picture.Pivot, name) { Trim = picture.Trim, Caption = caption };

    /// <summary>
    /// A single pixel that nothing is painted on. Its pivot is at the bottom middle, unlike the
    /// centred pivot that Make gives.
    /// </summary>
    public static Sprite Blank() => new(new Image(1, 1), 100, new Vector2(0.5f, 0), "Blank");

    // ---- clock and participants row ----

    // Stroke digits on a 0..1 grid (x right, y up): chunky rounded numerals that read at a glance.
    private static readonly Vector2[][][] DigitStrokes =
    [
        [[new(0.5f, 1), new(0.12f, 0.78f), new(0.12f, 0.22f), new(0.5f, 0), new(0.88f, 0.22f), new(0.88f, 0.78f), new(0.5f, 1)]],
        [[new(0.25f, 0.75f), new(0.55f, 1), new(0.55f, 0)], [new(0.25f, 0), new(0.85f, 0)]],
        [[new(0.12f, 0.75f), new(0.35f, 0.97f), new(0.7f, 0.97f), new(0.88f, 0.72f), new(0.75f, 0.48f), new(0.12f, 0), new(0.9f, 0)]],
        [[new(0.12f, 0.88f), new(0.45f, 1), new(0.82f, 0.86f), new(0.82f, 0.62f), new(0.45f, 0.52f), new(0.85f, 0.4f), new(0.85f, 0.14f), new(0.45f, 0), new(0.1f, 0.12f)]],
        [[new(0.68f, 0), new(0.68f, 1), new(0.1f, 0.32f), new(0.92f, 0.32f)]],
        [[new(0.85f, 1), new(0.18f, 1), new(0.14f, 0.55f), new(0.5f, 0.62f), new(0.86f, 0.45f), new(0.86f, 0.16f), new(0.5f, 0), new(0.12f, 0.12f)]],
        [[new(0.8f, 0.95f), new(0.45f, 1), new(0.14f, 0.7f), new(0.12f, 0.25f), new(0.45f, 0), new(0.85f, 0.18f), new(0.85f, 0.42f), new(0.5f, 0.6f), new(0.14f, 0.42f)]],
        [[new(0.1f, 1), new(0.9f, 1), new(0.4f, 0)]],
        [[new(0.5f, 0.55f), new(0.18f, 0.75f), new(0.5f, 1), new(0.82f, 0.75f), new(0.5f, 0.55f), new(0.12f, 0.27f), new(0.5f, 0), new(0.88f, 0.27f), new(0.5f, 0.55f)]],
        [[new(0.86f, 0.58f), new(0.5f, 0.4f), new(0.15f, 0.58f), new(0.15f, 0.82f), new(0.5f, 1), new(0.86f, 0.78f), new(0.86f, 0.3f), new(0.55f, 0), new(0.2f, 0.05f)]],
    ];

    /// <summary>Draws numeral d into the box (x0, y0)–(x1, y1) with a dark outline.</summary>
    public static void Numeral(Canvas c, int d, float x0, float y0, float x1, float y1, float width, Color fill, Color line)
    {
        // Stretches the 0..1 stroke grid over the target box. In Digit's box, 9 to 31 by 10 to 46,
        // the point (0.55, 1) lands at (21.1, 46).
        Vector2 At(Vector2 p) => new(x0 + p.X * (x1 - x0), y0 + p.Y * (y1 - y0));
        // The whole numeral is laid down in the outline colour first and then again in the fill.
        // Doing both per segment would let the outline of one segment cut across the fill of the
        // one before. The outline pass is 1.55 times as wide, so a width of 5.5 gives 8.5 and a
        // rim of about 1.5 px.
        foreach (var pass in new[] { (width + width * 0.55f, line), (width, fill) })
            foreach (var stroke in DigitStrokes[d])
                for (var i = 1; i < stroke.Length; i++)
                    c.Line(At(stroke[i - 1]), At(stroke[i]), pass.Item1, pass.Item2);
    }

    /// <summary>
    /// d must be 0 to 9, as it indexes DigitStrokes directly and anything else throws. A number
    /// with more digits has to be split by the caller.
    /// </summary>
    public static Sprite Digit(int d)
    {
        var c = Px(40, 56);
        c.Box(1, 1, 39, 55, 9, X(0x000000, 0.42f));
        c.Box(2, 28, 38, 54, 8, X(0xffffff, 0.06f));
        // The box is inset from the plate because strokes spread beyond their points: the outline
        // adds about 4.3 px on each side, so the numeral's top at 46 reaches 50.3, still inside
        // the plate's edge at 55.
        Numeral(c, d, 9, 10, 31, 46, 5.5f, X(0xfff3d0), X(0x2a1a12));
        return Make(c, $"Ui/Digit{d}");
    }

    /// <summary>The red cross laid over a dead participant's head (42×58, drawn stretched).</summary>
    public static Sprite DeadMark()
    {
        // Twice the 42×58 display size in both directions, and the same canvas as
        // ParticipantFrame, so the two line up when laid over each other at one size.
        var c = Px(84, 116);
        c.Box(2, 2, 82, 114, 10, X(0x200000, 0.45f));
        // Both dark bars go down before either red one, so the arms merge at the crossing. The
        // widths 20 and 12 leave a 4 px dark rim.
        foreach (var (w, col) in new[] { (20f, X(0x2a0808)), (12f, X(0xe0242a)) })
        {
            c.Line(new Vector2(14, 22), new Vector2(70, 94), w, col);
            c.Line(new Vector2(14, 94), new Vector2(70, 22), w, col);
        }
        return Make(c, "Ui/DeadMark");
    }

    public static Sprite ParticipantFrame()
    {
        var c = Px(84, 116);
        c.Box(3, 3, 81, 113, 12, X(0xf4ead8, 0.2f), 3, X(0xf4ead8, 0.8f));
        return Make(c, "Ui/ParticipantFrame");
    }

    // ---- buttons ----

    private static Color ButtonColor(UiIcon icon) => icon switch
    {
        UiIcon.Kill => X(0xb3261e),
        UiIcon.Laugh => X(0x7b4fa0),
        UiIcon.Hide => X(0x2e7d32),
        UiIcon.Return or UiIcon.Back => X(0x3a6ea5),
        UiIcon.Play or UiIcon.Confirm => X(0xe08a1e),
        UiIcon.Shop => X(0xc89a1a),
        _ => X(0x37474f),
    };

    /// <summary>A round-cornered plate with the icon in the middle (140×110); the window adds the key badge.</summary>
    public static Sprite Button(UiIcon icon)
    {
        const int w = 140, h = 110;
        var c = Px(w, h);
        var col = ButtonColor(icon);
        // This darker plate starts 6 px lower than the one painted over it, and the strip left
        // showing at the bottom gives the button its raised edge.
        c.Box(4, 2, w - 4, h - 8, 22, col.Shade(0.55f));
        c.Box(4, 8, w - 4, h - 3, 22, col, 3, X(0x1a1418, 0.7f), col.Shade(0.8f));
        c.Box(14, h - 36, w - 14, h - 10, 12, X(0xffffff, 0.16f));
        // The extra 3 px centre the icon on the upper plate, which spans 8 to 107, rather than on
        // the whole canvas.
        Icon(c, icon, new Vector2(w / 2f, h / 2f + 3), 34);
        return Make(c, $"Ui/Button/{icon}");
    }

    /// <summary>Draws an icon of radius r at p (white with a dark outline).</summary>
    public static void Icon(Canvas c, UiIcon icon, Vector2 p, float r)
    {
        var white = X(0xfffaf0);
        // The outline scales with the icon: about 3 px at the buttons' radius of 34 and 1.35 px at
        // the banner's 15. The details below are fractions of r as well, so an icon keeps its
        // proportions at any size.
        var o = r * 0.09f;
        // There is no default case, so a new UiIcon value draws nothing until it gets a case here;
        // ButtonColor would still give it the fallback plate.
        switch (icon)
        {
            case UiIcon.Kill:
            {
                // a cleaver
                c.Push();
                c.Translate(p);
                // Rotating after the move to p turns the cleaver about the icon's centre. The Pop
                // at the end of the case restores the canvas for whatever the caller draws next.
                c.Rotate(0.55f);
                c.Capsule(new Vector2(-r * 0.95f, 0), new Vector2(-r * 0.25f, 0), r * 0.14f, r * 0.14f, X(0x6a3a1c), o, Ink);
                c.Poly(X(0xe6e8ee), o, Ink, r * 0.04f, new(-r * 0.3f, -r * 0.22f), new(r * 0.95f, -r * 0.22f), new(r * 0.95f, r * 0.55f), new(-r * 0.3f, r * 0.45f));
                c.Circle(new Vector2(r * 0.65f, r * 0.25f), r * 0.09f, X(0x70767e));
                c.Ellipse(new Vector2(r * 0.3f, -r * 0.12f), r * 0.22f, r * 0.09f, X(0xb01010));
                c.Pop();
                break;
            }
            case UiIcon.Laugh:
                c.Circle(p, r * 0.85f, X(0xffd54a), o, Ink);
                for (var s = -1; s <= 1; s += 2)
                    c.Line(p + new Vector2(s * r * 0.42f, r * 0.28f), p + new Vector2(s * r * 0.18f, r * 0.18f), r * 0.12f, Ink);
                // With y up, the angles from π to 2π trace the lower half of a circle. The polygon
                // closes it along the straight upper edge, which gives an open, laughing mouth.
                c.Poly(X(0x7a1420), o * 0.8f, Ink, r * 0.02f, FigurePainter.Arc(p + new Vector2(0, -r * 0.02f), r * 0.55f, r * 0.55f, MathF.PI, MathF.Tau, 10));
                c.Ellipse(p + new Vector2(0, -r * 0.4f), r * 0.22f, r * 0.1f, X(0xe05a6a));
                break;
            case UiIcon.Hide:
            {
                // a door ajar with a pair of eyes in the dark
                c.Box(p.X - r * 0.7f, p.Y - r * 0.85f, p.X + r * 0.7f, p.Y + r * 0.85f, r * 0.08f, X(0x1a1418), o, Ink);
                // The door covers the dark opening from -0.7r to 0.15r, leaving the strip up to
                // 0.7r for the eyes, which span 0.24r to 0.62r. Its free edge is taller, 0.95r
                // against 0.85r at the hinge, so it seems to swing towards the viewer.
                c.Poly(X(0xc88a4a), o, Ink, r * 0.03f, new(p.X - r * 0.7f, p.Y - r * 0.85f), new(p.X + r * 0.15f, p.Y - r * 0.95f),
                    new(p.X + r * 0.15f, p.Y + r * 0.95f), new(p.X - r * 0.7f, p.Y + r * 0.85f));
                c.Circle(new Vector2(p.X - r * 0.05f, p.Y - r * 0.02f), r * 0.08f, X(0xf0c040));
                for (var s = 0; s < 2; s++) c.Ellipse(new Vector2(p.X + r * (0.32f + s * 0.22f), p.Y + r * 0.25f), r * 0.08f, r * 0.12f, white);
                break;
            }
            case UiIcon.PanLeft:
            case UiIcon.PanRight:
            case UiIcon.Back:
            {
                // d mirrors the arrow horizontally: 1 points right, -1 left. Back shares the left
                // arrow and differs from PanLeft only in its plate colour.
                var d = icon == UiIcon.PanRight ? 1 : -1;
                c.Poly(white, o, Ink, r * 0.06f, p + new Vector2(d * r * 0.8f, 0), p + new Vector2(-d * r * 0.2f, r * 0.7f), p + new Vector2(-d * r * 0.2f, r * 0.28f),
                    p + new Vector2(-d * r * 0.8f, r * 0.28f), p + new Vector2(-d * r * 0.8f, -r * 0.28f), p + new Vector2(-d * r * 0.2f, -r * 0.28f), p + new Vector2(-d * r * 0.2f, -r * 0.7f));
                break;
            }
            case UiIcon.PanStop:
                c.Ellipse(p, r * 0.85f, r * 0.5f, white, o, Ink);
                c.Circle(p, r * 0.32f, X(0x3a6ea5), o * 0.7f, Ink);
                c.Circle(p, r * 0.14f, Ink);
                break;
            case UiIcon.Return:
                c.Poly(white, o, Ink, r * 0.05f, p + new Vector2(0, r * 0.85f), p + new Vector2(r * 0.85f, r * 0.1f), p + new Vector2(r * 0.6f, r * 0.1f),
                    p + new Vector2(r * 0.6f, -r * 0.8f), p + new Vector2(-r * 0.6f, -r * 0.8f), p + new Vector2(-r * 0.6f, r * 0.1f), p + new Vector2(-r * 0.85f, r * 0.1f));
                c.Box(p.X - r * 0.18f, p.Y - r * 0.8f, p.X + r * 0.18f, p.Y - r * 0.25f, r * 0.04f, X(0x3a6ea5));
                break;
            case UiIcon.Play:
                c.Poly(white, o, Ink, r * 0.08f, p + new Vector2(-r * 0.5f, r * 0.75f), p + new Vector2(r * 0.8f, 0), p + new Vector2(-r * 0.5f, -r * 0.75f));
                break;
            case UiIcon.Confirm:
                // Both dark strokes come before the white ones; otherwise the second dark stroke
                // would cut into the white at the corner of the tick.
                c.Line(p + new Vector2(-r * 0.6f, 0), p + new Vector2(-r * 0.15f, -r * 0.5f), r * 0.34f, Ink);
                c.Line(p + new Vector2(-r * 0.15f, -r * 0.5f), p + new Vector2(r * 0.7f, r * 0.6f), r * 0.34f, Ink);
                c.Line(p + new Vector2(-r * 0.6f, 0), p + new Vector2(-r * 0.15f, -r * 0.5f), r * 0.2f, white);
                c.Line(p + new Vector2(-r * 0.15f, -r * 0.5f), p + new Vector2(r * 0.7f, r * 0.6f), r * 0.2f, white);
                break;
            case UiIcon.Shop:
                c.Poly(white, o, Ink, r * 0.05f, p + new Vector2(-r * 0.75f, r * 0.35f), p + new Vector2(r * 0.75f, r * 0.35f), p + new Vector2(r * 0.6f, -r * 0.75f), p + new Vector2(-r * 0.6f, -r * 0.75f));
                // The handle is centred on the bag's top edge and painted after the bag, so its
                // lower half shows against the front while the upper half rises above.
                c.Ring(p + new Vector2(0, r * 0.35f), r * 0.38f, r * 0.12f, Ink);
                Coin(c, p + new Vector2(0, -r * 0.2f), r * 0.3f);
                break;
            case UiIcon.Settings:
                // The dark teeth are finished before the white ones, so no outline lands on a
                // neighbouring tooth. They reach 0.82r against 0.78r, which leaves a thin rim at
                // the tips.
                for (var i = 0; i < 8; i++)
                {
                    var a = i * MathF.Tau / 8;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    c.Line(p + d * r * 0.4f, p + d * r * 0.82f, r * 0.3f, Ink);
                }
                for (var i = 0; i < 8; i++)
                {
                    var a = i * MathF.Tau / 8;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    c.Line(p + d * r * 0.4f, p + d * r * 0.78f, r * 0.18f, white);
                }
                // The hub's radius of 0.55r hides the inner ends of the teeth, which start at
                // 0.4r.
                c.Circle(p, r * 0.55f, white, o, Ink);
                c.Circle(p, r * 0.22f, X(0x37474f), o * 0.7f, Ink);
                break;
        }
    }

    // ---- joystick ----

    public static Sprite JoystickBase()
    {
        var c = Px(300, 100);
        c.Box(4, 8, 296, 92, 42, X(0x000000, 0.32f), 3, X(0xffffff, 0.35f));
        // Mirrors one arrowhead about the middle at x = 150, so the tips lie at 22 and 278 and the
        // bases at 50 and 250.
        for (var s = -1; s <= 1; s += 2)
            c.Fill(X(0xffffff, 0.6f), new(150 + s * 128, 50), new(150 + s * 100, 68), new(150 + s * 100, 32));
        c.Line(new Vector2(70, 50), new Vector2(230, 50), 4, X(0xffffff, 0.18f));
        return Make(c, "Ui/JoystickBase");
    }

    public static Sprite JoystickKnob()
    {
        var c = Px(72, 72);
        // The shadow's centre is 4 px below the knob's, so it shows only as a crescent under the
        // lower edge.
        c.Circle(new Vector2(36, 33), 31, X(0x000000, 0.3f));
        c.Circle(new Vector2(36, 37), 30, X(0xf4f4f8), 2.5f, X(0x303040, 0.8f));
        c.Circle(new Vector2(36, 37), 20, X(0xdcdce6));
        c.Ellipse(new Vector2(30, 48), 11, 6, X(0xffffff, 0.9f));
        return Make(c, "Ui/JoystickKnob");
    }

    // ---- closing panel ----

    public static Sprite ClosingPanel()
    {
        const int w = 640, h = 544;
        var c = Px(w, h);
        c.Box(6, 0, w - 6, h - 10, 22, X(0x000000, 0.35f));
        // Ends 8 px above the bottom edge, while the shadow painted before it reaches down to 0,
        // so a dark strip shows beneath the panel.
        c.Box(2, 8, w - 2, h - 2, 22, X(0xf4ebdd), 4, X(0x5a3a22), X(0xe6d6bc));
        c.Box(14, 20, w - 14, h - 14, 16, X(0, 0), 0, null);
        // AsStroke reduces the box to a 2 px line, so only an inner border is painted and the
        // panel's gradient stays visible. The half sizes place it at x 16 to 624 and y 22 to 528.
        c.Draw(Shape.Box(new Vector2(w / 2f, h / 2f + 3), new Vector2(w / 2f - 16, h / 2f - 19), 14).AsStroke(2), X(0xb08a5a), 0, null);
        for (var s = -1; s <= 1; s += 2)
        {
            // One pass per side places an upper and a lower stud at x = 30 or x = 610. The lower
            // one reuses corner.X, so the pair stays in one column.
            var corner = new Vector2(w / 2f + s * (w / 2f - 30), h - 30);
            c.Circle(corner, 8, X(0xd8a040), 2, X(0x5a3a22));
            c.Circle(new Vector2(corner.X, 36), 8, X(0xd8a040), 2, X(0x5a3a22));
        }
        return Make(c, "Ui/ClosingPanel");
    }

    /// <summary>
    /// Even rows get the stronger white, 0.55 against 0.22, so neighbouring rows can be told apart.
    /// The name ends in 0 for even and 1 for odd, keeping the two pictures distinct.
    /// </summary>
    public static Sprite ResultRow(bool even)
    {
        var c = Px(600, 34);
        c.Box(1, 1, 599, 33, 7, even ? X(0xffffff, 0.55f) : X(0xffffff, 0.22f));
        c.Circle(new Vector2(30, 17), 15, X(0x5a3a22, 0.18f));
        return Make(c, $"Ui/ResultRow{(even ? 0 : 1)}");
    }

    /// <summary>
    /// The words reach the window through the caption that Banner builds, so this text can change
    /// without repainting the ribbon.
    /// </summary>
    public static string BannerText(bool killerWon, bool chinese) =>
        chinese ? (killerWon ? "屠夫胜利" : "平民胜利") : (killerWon ? "The butcher wins" : "The civilians win");

    /// <summary>The closing panel's ribbon (400×70): dark red with cleavers for the killer's side, green with stars for the civilians'.</summary>
    public static Sprite Banner(bool killerWon, bool chinese) =>
        Captioned(GameArt.Get($"Ui/BannerPicture/{killerWon}", () => BannerPicture(killerWon)),
            $"Ui/Banner/{(killerWon ? "killer" : "civilians")}/{(chinese ? "zh" : "en")}",
            new Caption(BannerText(killerWon, chinese), X(0xfff6e0), chinese ? 0.56f : 0.46f, 0.5f, X(0x1a0c08)));

    /// <summary>
    /// Depends on the winner only. Banner fetches it under a key without the language, so the
    /// Chinese and English banners share these pixels and differ in name and caption.
    /// </summary>
    private static Sprite BannerPicture(bool killerWon)
    {
        const int w = 400, h = 70;
        var c = Px(w, h);
        var col = killerWon ? X(0x9a1a1a) : X(0x23803e);
        var dark = col.Shade(0.6f);
        // ribbon tails behind
        for (var s = -1; s <= 1; s += 2)
        {
            var x0 = w / 2f + s * 150;
            var x1 = w / 2f + s * 198;
            // The point at x1 - s * 14 is pulled inwards to cut the swallowtail notch. On the
            // right, s = 1, the tail runs from 350 to 398 with its notch at 384; the left side
            // mirrors it. The ribbon's body, painted next, spans 36 to 364 and hides the inner
            // ends.
            c.Poly(dark, 2.5f, Ink, 1, new(x0, 8), new(x1, 8), new(x1 - s * 14, 30), new(x1, 52), new(x0, 52));
        }
        c.Box(36, 14, w - 36, h - 4, 8, col, 3, Ink, col.Shade(0.78f));
        c.Box(44, h - 22, w - 44, h - 10, 6, X(0xffffff, 0.14f));
        for (var s = -1; s <= 1; s += 2)
        {
            var at = new Vector2(w / 2f + s * 142, 38);
            if (killerWon) Icon(c, UiIcon.Kill, at, 15);
            else Frames.StarShape(c, at, 14, X(0xffe040));
        }
        return Make(c, $"Ui/Banner/{(killerWon ? "killer" : "civilians")}");
    }

    // ---- front end ----

    /// <summary>A padlock centred at p, s pixels tall (canvas in pixels).</summary>
    public static void Padlock(Canvas c, Vector2 p, float s)
    {
        var shackle = X(0xb8bcc4);
        // The dark ring is 3 px thicker than the grey one over it, which leaves a thin outline.
        // The body comes afterwards and hides the lower part of both, so the ring reads as a
        // shackle.
        c.Ring(p + new Vector2(0, s * 0.12f), s * 0.26f, s * 0.11f + 3, Ink);
        c.Ring(p + new Vector2(0, s * 0.12f), s * 0.26f, s * 0.11f, shackle);
        c.Box(p.X - s * 0.4f, p.Y - s * 0.5f, p.X + s * 0.4f, p.Y + s * 0.08f, s * 0.08f, X(0xe0a828), 3, Ink, X(0xb07a10));
        c.Circle(p + new Vector2(0, -s * 0.16f), s * 0.08f, Ink);
        c.Line(p + new Vector2(0, -s * 0.2f), p + new Vector2(0, -s * 0.36f), s * 0.07f, Ink);
    }

    public static Sprite LockOverlay()
    {
        var c = Px(160, 200);
        // Shades the full 160×200 canvas, the size of a character card, so it can be laid over
        // one.
        c.Box(0, 0, 160, 200, 14, X(0x0a0810, 0.6f));
        Padlock(c, new Vector2(80, 104), 64);
        return Make(c, "Ui/Lock");
    }

    /// <summary>
    /// Indexed in step with Catalogue.Civilians by CharacterCard and ShopEntry. There are 17
    /// colours; a character with a higher index needs a colour added here, or both methods throw.
    /// </summary>
    private static readonly int[] CardColors = [0xf6c945, 0xc49ae0, 0xf08a6a, 0x9fd08a, 0x8ad0c8, 0x8aa8e0, 0xffb0cc, 0xe0c080, 0xffa860,
        0xa0c0f0, 0xd8a888, 0xe0b880, 0xb090c8, 0x90e0f0, 0xc0c8e0, 0xfff080, 0xe07070];

    /// <summary>A character card (160×200): the character standing on a coloured ground, optionally locked.</summary>
    public static Sprite CharacterCard(int i, bool locked)
    {
        const int w = 160, h = 200;
        var bg = X(CardColors[i]);
        var c = Px(w, h);
        c.Box(2, 2, w - 2, h - 2, 14, bg.Tint(0.35f), 3, X(0x3a2a22), bg);
        c.Ellipse(new Vector2(w / 2f, 30), 52, 10, X(0x000000, 0.2f));
        var f = Catalogue.Civilians[i];
        // The figure fills the card, tall characters included, so nine cards read at a glance.
        using var fig = new Canvas(w, h).View(150f / MathF.Max(2.2f, f.Height), w / 2f, h - 28);
        // Painted on its own canvas because the figure works in world units and the card in
        // pixels. The scale is 150 px over the figure's height, but never over less than 2.2: a
        // figure 3 units high gets 50 px per unit and fills 150 px, while one below 2.2 keeps 68
        // px per unit and looks short.
        FigurePainter.Draw(fig, f, Pose.Stand);
        c.Stamp(fig, 0, 0);
        if (locked)
        {
            // Darkens the card after the figure is stamped, so the character shows dimly behind
            // the padlock, which stays bright because it comes last.
            c.Box(2, 2, w - 2, h - 2, 14, X(0x0a0810, 0.58f));
            Padlock(c, new Vector2(w / 2f, h / 2f + 4), 60);
        }
        // Runs once everything else is in place, so that the corners are handled for the figure
        // and the lock shade as well as the background.
        MapArt.RoundCorners(c, w, h, 14, X(0x3a2a22));
        return Make(c, $"Ui/Card/{i}/{(locked ? "locked" : "open")}");
    }

    public static void Coin(Canvas c, Vector2 p, float r)
    {
        // The same disc in a darker tone, 0.12r lower, shows below the face as the coin's
        // thickness. The offsets and outlines scale with r, so the coin works at the shop's radius
        // of 11 as well as at 26.
        c.Circle(p + new Vector2(0, -r * 0.12f), r, X(0xa8700a), r * 0.08f, Ink);
        c.Circle(p, r, X(0xffcc33), r * 0.08f, Ink);
        c.Ring(p, r * 0.72f, r * 0.08f, X(0xd89a10));
        c.Box(p.X - r * 0.12f, p.Y - r * 0.42f, p.X + r * 0.12f, p.Y + r * 0.42f, r * 0.08f, X(0xd89a10));
        c.Ellipse(p + new Vector2(-r * 0.35f, r * 0.4f), r * 0.22f, r * 0.12f, X(0xfff4c0));
    }

    public static Sprite GoldIcon()
    {
        var c = Px(64, 64);
        Coin(c, new Vector2(32, 34), 26);
        return Make(c, "Ui/Gold");
    }

    /// <summary>A shop entry plate (220×150): the map's or the character's picture over a price strip with a coin.</summary>
    public static Sprite ShopEntry(bool map, int index)
    {
        const int w = 220, h = 150;
        var c = Px(w, h);
        c.Box(2, 2, w - 2, h - 2, 14, X(0xf4ebdd), 3, X(0x5a3a22));
        if (map)
        {
            using var prev = MapArt.Scene(index, 200, 104);
            // The preview is disposed at the end of this block, before Make runs, so its pixels
            // have to be stamped into c here.
            c.Stamp(prev, 10, 10);
        }
        else
        {
            var f = Catalogue.Civilians[index];
            c.Box(10, 44, w - 10, h - 10, 10, X(CardColors[index]).Tint(0.3f));
            // Same height rule as CharacterCard, but for the smaller plate: a figure of 2.2 units
            // gets 40 / 2.2 * 1.05 = 19.1 px per unit and stands 42 px tall. The feet are 46 px
            // above the bottom, just clear of the price strip's top at 40.
            using var fig = new Canvas(w, h).View(40 / MathF.Max(2.2f, f.Height) * 1.05f, w / 2f, h - 46);
            FigurePainter.Draw(fig, f, Pose.Stand);
            c.Stamp(fig, 0, 0);
        }
        // Painted after the picture so that it covers any overlap. Only the coin is drawn on it;
        // the price itself is not part of the image.
        c.Box(10, 8, w - 10, 40, 10, X(0x3a2a22, 0.85f));
        Coin(c, new Vector2(34, 24), 11);
        return Make(c, $"Ui/Shop/{(map ? "map" : "character")}/{index}");
    }

    /// <summary>Settings toggles: a music note or a speaker, lit when on, grey and struck through when off.</summary>
    public static Sprite Toggle(bool on, bool music)
    {
        const int w = 96, h = 96;
        var c = Px(w, h);
        var plate = on ? X(0x2e8a4a) : X(0x707078);
        c.Circle(new Vector2(48, 45), 44, plate.Shade(0.6f));
        c.Circle(new Vector2(48, 49), 44, plate, 3, Ink);
        c.Ellipse(new Vector2(40, 72), 22, 10, X(0xffffff, 0.16f));
        var white = on ? X(0xfffaf0) : X(0xc8c8d0);
        if (music)
        {
            c.Ellipse(new Vector2(36, 32), 10, 8, white, 2.5f, Ink);
            c.Ellipse(new Vector2(62, 38), 10, 8, white, 2.5f, Ink);
            c.Line(new Vector2(44, 34), new Vector2(44, 72), 5, Ink);
            c.Line(new Vector2(70, 40), new Vector2(70, 78), 5, Ink);
            c.Poly(white, 2.5f, Ink, 1, new(42, 66), new(72, 74), new(72, 82), new(42, 74));
            // The thin white stems come after the dark ones, the heads and the beam, so they join
            // heads and beam into one shape while the dark stems remain as an outline.
            c.Line(new Vector2(44, 34), new Vector2(44, 70), 2.5f, white);
            c.Line(new Vector2(70, 40), new Vector2(70, 76), 2.5f, white);
        }
        else
        {
            c.Poly(white, 2.5f, Ink, 1, new(24, 40), new(36, 40), new(52, 26), new(52, 72), new(36, 58), new(24, 58));
            if (on)
            {
                // the sound waves only to the right of the speaker; nothing else of the picture is cut
                c.Clip(Shape.Box(new Vector2(74, 49), new Vector2(22, 44), 0));
                for (var k = 1; k <= 2; k++)
                    c.Draw(Shape.Ring(new Vector2(52, 49), 9 + k * 8, 2.4f), white, 0, null);
                c.NoClip();
            }
        }
        // The bar crosses either symbol, so being off is not shown by grey alone. The 11 px dark
        // line under the 6 px red one leaves a rim of 2.5 px.
        if (!on)
        {
            c.Line(new Vector2(22, 22), new Vector2(74, 76), 11, Ink);
            c.Line(new Vector2(22, 22), new Vector2(74, 76), 6, X(0xe0302a));
        }
        return Make(c, $"Ui/Toggle/{(music ? "music" : "sound")}/{(on ? "on" : "off")}");
    }

    /// <summary>A plain black picture; the front end fades its alpha for the cross-fade.</summary>
    public static Sprite FadeOverlay() => new(Image.Solid(8, 8, Color.Black), 100, new Vector2(0.5f, 0.5f), "Ui/Fade");

    /// <summary>The waiting room's unknown opponent: a dark silhouette with a question mark.</summary>
    public static Sprite UnknownHead()
    {
        const int s = 128;
        var c = Px(s, s);
        c.Circle(new Vector2(64, 64), 58, X(0x3a3a48), 3, Ink);
        c.Circle(new Vector2(64, 72), 30, X(0x202028));
        // The shoulders reach below the canvas (18 - 26 = -8) and past the round background, which
        // is why a circular mask of radius 60 follows.
        c.Ellipse(new Vector2(64, 18), 44, 26, X(0x202028));
        c.Mask(Shape.Circle(new Vector2(64, 64), 60));
        var q = X(0xffe070);
        FigurePainterHelpers.QuestionMark(c, new Vector2(64, 70), 24, q);
        // Skips Make because the scale is not 100: 128 * 0.27 / 0.3 is 115.2 pixels per unit,
        // which makes the 128 px head about 1.11 units wide.
        return c.ToSprite("Head/18", 128 * 0.27f / 0.3f, new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// The background is fetched under a fixed key whatever the text, so a new text costs only a
    /// new caption, not a repaint.
    /// </summary>
    public static Sprite Ribbon(string text) =>
        Captioned(GameArt.Get("Ui/RibbonPicture", () =>
        {
            var c = Px(320, 56);
            c.Box(4, 4, 316, 52, 10, X(0x3a2a22, 0.88f), 2.5f, X(0xd8a040));
            return Make(c, "Ui/Ribbon");
        }), "Ui/Ribbon", new Caption(text, X(0xfff2d8), 0.5f));

    public static Sprite Panel()
    {
        var c = Px(240, 160);
        c.Box(2, 2, 238, 158, 18, X(0xf4ebdd), 3, X(0x5a3a22), X(0xe6d6bc));
        return Make(c, "Ui/Panel");
    }

    /// <summary>The title art (600×200): a little house with a cleaver through its roof; the name is a caption.</summary>
    public static Sprite Logo()
    {
        const int w = 600, h = 200;
        var c = Px(w, h);
        c.Box(60, 40, 540, 150, 30, X(0x2a1a22, 0.85f), 5, X(0xd8a040));
        var house = new Vector2(96, 82);
        c.Box(house.X - 26, house.Y - 30, house.X + 26, house.Y + 12, 4, X(0xf0d8a8), 3, Ink);
        // The roof's base lies at house.Y + 10, 2 px below the top of the wall, so the two overlap
        // without a gap. Measuring from house lets the whole building move by changing one point.
        c.Poly(X(0xb3261e), 3, Ink, 2, new(house.X - 36, house.Y + 10), new(house.X + 36, house.Y + 10), new(house.X, house.Y + 44));
        c.Box(house.X - 8, house.Y - 30, house.X + 8, house.Y - 4, 2, X(0x3a2a22));
        // The ovals land at x = 93 and 101, inside the dark doorway that spans 88 to 104, so they
        // must be painted after it.
        for (var s = 0; s < 2; s++) c.Ellipse(new Vector2(house.X - 3 + s * 8, house.Y - 14), 2.5f, 3.5f, X(0xfff4c0));
        Icon(c, UiIcon.Kill, new Vector2(505, 96), 36);
        return Make(c, "Ui/Logo", new Caption("Hideaway", X(0xfff2d8), 0.36f, 0.52f, X(0x1a0c08)));
    }

    public static Sprite MenuBackground()
    {
        const int w = 1024, h = 576;
        // the scene is painted straight into the picture: a second full-screen canvas would only be copied over
        var c = MapArt.Scene(0, w, h, crowd: true).View(1, 0, h);
        // Needs the pixel view set above, since the scene was painted in a view of its own. The
        // black overlay runs from clear to 45% opaque and darkens the scene only gradually.
        c.Box(0, 0, w, h, 0, X(0x000000, 0.0f), 0, null, X(0x000000, 0.45f));
        return c.ToSprite("Ui/MenuBg", 100, new Vector2(0.5f, 0.5f));
    }
}

internal static class FigurePainterHelpers
{
    public static void QuestionMark(Canvas c, Vector2 p, float r, Color col)
    {
        // Sweeps 270 degrees clockwise, from just below the left side over the top to near the
        // bottom, which forms the hook. The last point is where the stem begins.
        var pts = FigurePainter.Arc(p + new Vector2(0, r * 0.35f), r * 0.55f, r * 0.55f, MathF.PI * 1.05f, -MathF.PI * 0.45f, 10);
        // Hook, stem and dot are completed in ink before the colour pass, so no outline crosses
        // the coloured strokes. At r = 24 the widths are about 10 and 6.2, a rim of 1.9 px; the
        // dot's radius follows w, so it gets a rim too.
        foreach (var (w, cc) in new[] { (r * 0.42f, Palette.Ink), (r * 0.26f, col) })
        {
            for (var i = 1; i < pts.Length; i++) c.Line(pts[i - 1], pts[i], w, cc);
            c.Line(pts[^1], p + new Vector2(0, -r * 0.35f), w, cc);
            c.Circle(p + new Vector2(0, -r * 0.85f), w * 0.65f, cc);
        }
    }
}
