/*
 * Paints limbs, torso and clothes from joints that were already solved for a recipe and a pose.
 * Later shapes cover earlier ones, so the order of calls is the layering. Top steers most choices,
 * and a new garment has to be considered in Sleeve, DrawArm, DrawLeg and the switch in DrawTorso.
 * Torso details are mostly placed along j.Up and j.Side, so they lean with the body, while hems
 * use plain x and y and hang straight. The clip is state on the canvas: each Clip here is ended by
 * NoClip before unclipped drawing goes on.
 */
using Hideaway.Content.Raster;

namespace Hideaway.Content.Figures;

// Limbs, torso and clothes.
internal static partial class FigurePainter
{
    /// <summary>
    /// Colour of the upper arm before shading. Tank and fur leave it bare, and overalls show the
    /// shirt, which is TopColor2 because TopColor is the denim.
    /// </summary>
    private static Color Sleeve(FigureRecipe f) => f.Top switch
    {
        Top.Tank or Top.Fur => f.Skin,
        Top.Overalls => f.TopColor2,
        Top.Apron => f.TopColor,
        _ => f.TopColor,
    };

    private static void DrawArm(Canvas c, FigureRecipe f, Vector2 sh, Vector2 el, Vector2 hand, float r, float shade, bool front)
    {
        var sleeve = Sleeve(f).Shade(shade);
        var skin = f.Skin.Shade(shade);
        // These tops have long sleeves even when the recipe leaves LongSleeves unset. The flag
        // affects the forearm alone; the upper arm takes the sleeve colour either way, so a tee
        // ends at the elbow.
        var longSleeve = f.LongSleeves || f.Top is Top.Suit or Top.Coat or Top.Leather or Top.Spacesuit or Top.Ninja or Top.Uniform or Top.Gown;
        c.Capsule(sh, el, r * 1.15f, r, sleeve, Line, Ink);
        c.Capsule(el, hand, r, r * 0.9f, longSleeve ? sleeve : skin, Line, Ink);
        if (longSleeve && f.Top == Top.Spacesuit) c.Circle(el, r * 1.1f, sleeve.Shade(0.9f), Line, Ink);
        var glove = f.Top == Top.Spacesuit || f.Top == Top.Ninja ? sleeve.Shade(0.85f) : skin;
        // The hand comes last and is wider than the wrist, so it hides the end of the forearm.
        c.Circle(hand, r * 1.15f, glove, Line, Ink);
        _ = front;
    }

    private static void DrawLeg(Canvas c, FigureRecipe f, Vector2 hip, Vector2 knee, Vector2 foot, float r, float shade)
    {
        // One-piece outfits carry their colour down the legs, so BottomColor is passed over for
        // them here.
        var pants = (f.Top is Top.Overalls or Top.Spacesuit or Top.Ninja ? f.TopColor : f.BottomColor).Shade(shade);
        var skin = f.Skin.Shade(shade);
        // Here shorts means bare legs: it also holds for skirts and for no bottom at all, and fur
        // forces it. The cloth of real shorts is added below.
        var shorts = f.Bottom is Bottom.Shorts or Bottom.Skirt or Bottom.None;
        if (f.Top is Top.Fur) shorts = true;
        c.Capsule(hip, knee, r * 1.1f, r, shorts ? skin : pants, Line, Ink);
        c.Capsule(knee, foot, r, r * 0.85f, shorts ? skin : pants, Line, Ink);
        // Lays the shorts over the bare thigh, three quarters of the way to the knee and wider
        // than the leg.
        if (f.Bottom == Bottom.Shorts && f.Top is not (Top.Overalls or Top.Spacesuit or Top.Ninja))
            c.Capsule(hip, Vector2.Lerp(hip, knee, 0.75f), r * 1.35f, r * 1.25f, pants, Line, Ink);
        var shoe = f.Shoes.Shade(shade);
        var k = f.Height / 2.2f;
        // The shoe is shifted towards +x, the way the figure faces, so the toe sticks out in front
        // of the ankle.
        c.Ellipse(foot + new Vector2(0.06f * k, -0.005f), 0.13f * k, 0.06f * k, shoe, Line, Ink);
    }

    private static void DrawTorso(Canvas c, FigureRecipe f, in Joints j)
    {
        // Detail sizes were set for a height of 2.2, where k is 1. The schoolboy at 1.75 gets
        // about 0.8, the killer at 2.55 about 1.16. Offsets without k stay the same for all
        // figures.
        var k = f.Height / 2.2f;
        var sh = j.Neck - j.Up * (0.06f * k);
        var hipL = j.Hip - j.Side * j.HipW - j.Up * 0.04f;
        var hipR = j.Hip + j.Side * j.HipW - j.Up * 0.04f;
        var shL = sh - j.Side * j.ShoulderW;
        var shR = sh + j.Side * j.ShoulderW;
        var round = 0.07f * k;
        // The corners run round the outline, left hip, right hip, right shoulder, left shoulder;
        // another order would make the edges cross. Each is pulled inwards by 0.7 of the rounding
        // radius.
        Vector2[] body = [hipL + (j.Up + j.Side) * round * 0.7f, hipR + (j.Up - j.Side) * round * 0.7f, shR - (j.Up + j.Side) * round * 0.7f, shL - (j.Up - j.Side) * round * 0.7f];
        var top = f.Top switch { Top.Fur => f.Skin, Top.Overalls => f.TopColor2, _ => f.TopColor };
        // pelvis in trouser colour joins the legs to the body
        if (f.Bottom is Bottom.Pants or Bottom.Shorts && f.Top is not (Top.Gown or Top.Dress or Top.Coat))
            c.Capsule(j.Hip - j.Side * j.HipW * 0.55f, j.Hip + j.Side * j.HipW * 0.55f, j.LegR * 1.25f, j.LegR * 1.25f, f.BottomColor, Line, Ink);
        // The coat skirt goes down before the body, which then covers its upper edge. Its lower
        // corners ignore the lean, so it hangs straight down.
        if (f.Top == Top.Coat)
            c.Poly(f.TopColor, Line, Ink, 0.04f, hipL - j.Side * 0.04f + j.Up * 0.15f, hipR + j.Side * 0.06f + j.Up * 0.15f,
                new Vector2(j.Hip.X + j.HipW + 0.12f * k, j.Hip.Y - 0.5f * k), new Vector2(j.Hip.X - j.HipW - 0.1f * k, j.Hip.Y - 0.5f * k));
        c.Poly(top, Line, Ink, round, body);
        // Same polygon and rounding as the painted body, kept as a clip so that patterns end at
        // its edge.
        var bodyShape = Shape.Poly(body, round);
        var mid = Vector2.Lerp(j.Hip, sh, 0.5f);
        var chest = Vector2.Lerp(j.Hip, sh, 0.72f);
        // The bulge sits towards the front and is drawn before the garment details, so apron,
        // buttons and dots land on top of it.
        if (f.Extras.HasFlag(Extra.Belly))
            c.Ellipse(mid + j.Side * (j.HipW * 0.45f) - j.Up * 0.04f, j.HipW * 0.85f, (sh - j.Hip).Length() * 0.42f, top, Line, Ink);
        switch (f.Top)
        {
            case Top.Stripes:
            case Top.Polka:
                c.Clip(bodyShape);
                var len = (sh - j.Hip).Length();
                for (var s = 0; s < 7; s++)
                {
                    // Rows run from 0.5 / 6.5, about 0.08 of the way up from the hip, to 6.5 /
                    // 6.5, exactly at the shoulders. Stripes reach a full unit to both sides and
                    // rely on the clip. Odd rows of dots shift by 0.06k, half the spacing, which
                    // staggers them.
                    var at = j.Hip + j.Up * (len * (s + 0.5f) / 6.5f);
                    if (f.Top == Top.Stripes) c.Capsule(at - j.Side, at + j.Side, 0.035f * k, 0.035f * k, f.TopColor2);
                    else for (var q = -2; q <= 2; q++) c.Circle(at + j.Side * (q * 0.12f * k + (s % 2) * 0.06f * k), 0.035f * k, f.TopColor2);
                }
                c.NoClip();
                // The clown's ruffle circles the neck and reaches past the body shape, so the clip
                // has to be lifted first.
                if (f.Top == Top.Polka)
                    for (var q = -2; q <= 2; q++) c.Circle(j.Neck + j.Side * (q * 0.07f * k) - j.Up * 0.03f, 0.06f * k, Color.White, Line * 0.6f, Ink);
                break;
            case Top.Suit:
                c.Fill(f.TopColor2, sh + j.Side * 0.02f, sh + j.Side * (j.ShoulderW * 0.55f), Vector2.Lerp(j.Hip, sh, 0.45f) + j.Side * (j.HipW * 0.35f));
                c.Line(sh + j.Side * 0.02f, Vector2.Lerp(j.Hip, sh, 0.45f) + j.Side * (j.HipW * 0.35f), 0.02f * k, f.TopColor.Shade(0.6f));
                // Buttons sit at 0.2 and 0.35 of the way from hip to shoulders, below the tip of
                // the shirt V at 0.45.
                for (var b = 0; b < 2; b++) c.Circle(Vector2.Lerp(j.Hip, sh, 0.2f + b * 0.15f) + j.Side * (j.HipW * 0.45f), 0.022f * k, Ink);
                break;
            case Top.Jacket:
                c.Line(sh + j.Side * (j.ShoulderW * 0.35f), j.Hip + j.Side * (j.HipW * 0.45f), 0.03f * k, f.TopColor2);
                c.Capsule(sh - j.Side * (j.ShoulderW * 0.7f), sh + j.Side * (j.ShoulderW * 0.1f), 0.09f * k, 0.07f * k, f.TopColor.Shade(0.85f), Line, Ink);
                break;
            case Top.Overalls:
            {
                Vector2[] bib = [j.Hip - j.Side * j.HipW * 0.95f, j.Hip + j.Side * j.HipW * 1.02f, chest + j.Side * j.ShoulderW * 0.75f, chest - j.Side * j.ShoulderW * 0.2f];
                c.Poly(f.TopColor, Line, Ink, 0.02f, bib);
                c.Line(chest + j.Side * j.ShoulderW * 0.6f, sh + j.Side * j.ShoulderW * 0.5f, 0.05f * k, f.TopColor);
                // The buckle covers the lower end of the strap, so it must follow the strap and
                // use the same point.
                c.Circle(chest + j.Side * j.ShoulderW * 0.6f, 0.03f * k, f.ExtraColor);
                c.Clip(bodyShape);
                for (var s = -3; s <= 3; s++) c.Line(sh + j.Side * (s * 0.1f * k) + j.Up * 0.1f, sh + j.Side * (s * 0.1f * k) - j.Up * 0.25f, 0.02f * k, f.TopColor2.Shade(0.75f));
                c.NoClip();
                break;
            }
            case Top.Tank:
                // The shirt panel is a fixed near-white. TopColor shows at the edges of the body
                // and as the band across the middle.
                c.Poly(Color.White.Shade(0.97f), Line, Ink, 0.02f, j.Hip - j.Side * j.HipW * 0.9f, j.Hip + j.Side * j.HipW * 0.95f,
                    chest + j.Side * j.ShoulderW * 0.7f, sh + j.Side * j.ShoulderW * 0.45f, chest + j.Side * 0.02f, sh - j.Side * j.ShoulderW * 0.35f, chest - j.Side * j.ShoulderW * 0.75f);
                c.Clip(bodyShape);
                c.Capsule(mid - j.Side, mid + j.Side, 0.04f * k, 0.04f * k, f.TopColor);
                c.NoClip();
                break;
            case Top.Leather:
                c.Line(sh + j.Side * 0.05f, j.Hip + j.Side * 0.1f, 0.025f * k, Color.FromRgb(0xb0b0b8));
                for (var s = 0; s < 4; s++) c.Circle(sh + j.Side * (-j.ShoulderW * 0.7f + s * 0.09f * k) - j.Up * 0.04f, 0.022f * k, Color.FromRgb(0xd8d8e0));
                break;
            case Top.Spacesuit:
                // Box takes x and y corners, so the control panel stays upright when the torso
                // leans. The two lamps use plain x and y offsets as well, to stay on it.
                c.Box(chest.X - 0.02f, chest.Y - 0.16f * k, chest.X + j.ShoulderW * 0.8f, chest.Y + 0.06f * k, 0.03f, f.TopColor2, Line, Ink);
                c.Circle(chest + new Vector2(0.08f * k, -0.05f * k), 0.03f * k, Color.FromRgb(0xe04040));
                c.Circle(chest + new Vector2(0.16f * k, -0.05f * k), 0.03f * k, Color.FromRgb(0x40c040));
                break;
            case Top.Ninja:
                c.Capsule(j.Hip + j.Up * 0.08f - j.Side * j.HipW, j.Hip + j.Up * 0.08f + j.Side * j.HipW, 0.05f * k, 0.05f * k, f.TopColor2, Line, Ink);
                c.Fill(f.TopColor.Tint(0.15f), sh + j.Side * 0.0f, sh + j.Side * (j.ShoulderW * 0.7f), chest + j.Side * 0.05f);
                break;
            case Top.Apron:
            {
                Vector2[] apron = [j.Hip - j.Side * j.HipW * 0.7f - j.Up * 0.45f, j.Hip + j.Side * j.HipW * 1.25f - j.Up * 0.45f, chest + j.Side * j.ShoulderW * 0.75f, chest - j.Side * j.ShoulderW * 0.15f];
                c.Poly(f.TopColor2, Line, Ink, 0.02f, apron);
                // Keeps the stains on the apron. Their offsets and sizes are fixed lengths, not
                // scaled by k.
                c.Clip(Shape.Poly(apron, 0.02f));
                var blood = Color.FromRgb(0x8e1010);
                c.Ellipse(mid + j.Side * 0.12f, 0.09f, 0.07f, blood);
                c.Ellipse(mid + j.Side * 0.02f - j.Up * 0.12f, 0.05f, 0.1f, blood);
                c.Circle(chest + j.Side * 0.2f, 0.04f, blood);
                c.Ellipse(j.Hip + j.Side * 0.18f - j.Up * 0.3f, 0.07f, 0.05f, blood);
                c.NoClip();
                c.Line(sh - j.Side * j.ShoulderW * 0.2f, chest - j.Side * j.ShoulderW * 0.1f, 0.03f, f.TopColor2.Shade(0.8f));
                break;
            }
            case Top.Uniform:
                c.Capsule(j.Hip + j.Up * 0.07f - j.Side * j.HipW, j.Hip + j.Up * 0.07f + j.Side * j.HipW, 0.045f * k, 0.045f * k, Color.FromRgb(0x1c1c22), Line, Ink);
                c.Box(chest.X + 0.02f, chest.Y - 0.12f * k, chest.X + 0.16f * k, chest.Y, 0.02f, f.TopColor.Shade(0.85f), Line * 0.6f, Ink);
                c.Line(sh + j.Side * 0.02f, j.Hip + j.Side * 0.05f, 0.015f * k, f.TopColor.Shade(0.7f));
                break;
            case Top.Fur:
            {
                var fur = Color.FromRgb(0xc8862a);
                Vector2[] cloth = [j.Hip - j.Side * j.HipW * 1.1f - j.Up * 0.32f, j.Hip + j.Side * j.HipW * 1.15f - j.Up * 0.25f, j.Hip + j.Side * j.HipW * 1.1f + j.Up * 0.12f, j.Hip - j.Side * j.HipW * 1.1f + j.Up * 0.1f];
                c.Poly(fur, Line, Ink, 0.02f, cloth);
                c.Clip(Shape.Poly(cloth, 0.02f));
                // Six spots in two rows of three: s % 3 - 1 gives the column and the integer
                // division s / 3 the row. For s = 4 that is the middle column, 0.2 - 0.13 = 0.07
                // below the hip.
                for (var s = 0; s < 6; s++) c.Ellipse(j.Hip + j.Side * ((s % 3 - 1) * 0.14f) - j.Up * (0.2f - 0.13f * (s / 3)), 0.04f, 0.03f, Color.FromRgb(0x4a2a10));
                c.NoClip();
                c.Line(sh + j.Side * j.ShoulderW * 0.6f, j.Hip - j.Side * j.HipW * 0.6f + j.Up * 0.1f, 0.06f, fur);
                break;
            }
        }
        // Comes after the switch so that the skirt covers the lower edge of the top and the
        // pelvis.
        if (f.Top is Top.Dress or Top.Gown || f.Bottom == Bottom.Skirt)
        {
            // The hem lies at Hip.Y - len: 0.05k for a gown, 0.55 of the hip height for a dress
            // and 0.62 for a skirt. The gown therefore nearly reaches y = 0 whatever the hip
            // height.
            var len = f.Top == Top.Gown ? j.Hip.Y - 0.05f * k : f.Top == Top.Dress ? 0.45f * (j.Hip.Y) : 0.38f * j.Hip.Y;
            var color = f.Top is Top.Dress or Top.Gown ? f.TopColor : f.BottomColor;
            var flare = f.Top == Top.Gown ? 0.32f * k : 0.17f * k;
            Vector2[] skirt = [j.Hip - j.Side * j.HipW * 1.05f + j.Up * 0.1f, j.Hip + j.Side * j.HipW * 1.05f + j.Up * 0.1f,
                new(j.Hip.X + j.HipW + flare, j.Hip.Y - len), new(j.Hip.X - j.HipW - flare, j.Hip.Y - len)];
            c.Poly(color, Line, Ink, 0.04f * k, skirt);
            // The trim uses TopColor2 for separate skirts too, so granny's hem matches her jacket
            // trim.
            c.Capsule(new Vector2(j.Hip.X - j.HipW - flare * 0.9f, j.Hip.Y - len + 0.03f), new Vector2(j.Hip.X + j.HipW + flare * 0.9f, j.Hip.Y - len + 0.03f), 0.025f * k, 0.025f * k, f.TopColor2.WithAlpha(0.9f));
        }
        if (f.Extras.HasFlag(Extra.Tie))
            c.Poly(f.ExtraColor, Line * 0.6f, Ink, 0.005f, sh + j.Side * 0.03f, sh + j.Side * 0.1f, Vector2.Lerp(j.Hip, sh, 0.4f) + j.Side * 0.08f, Vector2.Lerp(j.Hip, sh, 0.35f) + j.Side * 0.04f);
        if (f.Extras.HasFlag(Extra.Badge))
            Star(c, chest + j.Side * (j.ShoulderW * 0.45f), 0.06f * k, f.ExtraColor);
        if (f.Extras.HasFlag(Extra.Stethoscope))
        {
            c.Ring(j.Neck - j.Up * 0.1f, 0.1f * k, 0.02f * k, Color.FromRgb(0x303040));
            c.Line(j.Neck - j.Up * 0.15f + j.Side * 0.08f, chest + j.Side * 0.12f - j.Up * 0.12f, 0.02f * k, Color.FromRgb(0x303040));
            c.Circle(chest + j.Side * 0.12f - j.Up * 0.14f, 0.035f * k, Color.FromRgb(0xb8c0c8), Line * 0.5f, Ink);
        }
    }

    /// <summary>
    /// Five-pointed star for the badge and the police hat. Ten corners, 36 degrees apart, start
    /// straight up and alternate between r and 0.45r: corner 0 is a tip at 90 degrees, corner 1 a
    /// notch at 126.
    /// </summary>
    private static void Star(Canvas c, Vector2 at, float r, Color color)
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = MathF.PI / 2 + i * MathF.PI / 5;
            var rr = i % 2 == 0 ? r : r * 0.45f;
            pts[i] = at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
        c.Poly(color, Line * 0.5f, Ink, 0, pts);
    }
}
