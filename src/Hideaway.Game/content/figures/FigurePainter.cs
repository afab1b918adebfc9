/*
 * Poses a cartoon figure and paints it onto a canvas, back to front. Draw is the way in: it
 * handles transparency and the pose's whole-body transform, has Solve turn the pose's angles into
 * joint positions, then passes those joints to DrawBody. DrawBody calls one painter per body part
 * in a fixed order, and that order alone decides what covers what. Nothing is kept between calls;
 * the canvas's transform stack and clip are the only shared state, so a painter that changes
 * either must put it back before it returns.
 */
using System.Runtime.CompilerServices;

using Hideaway.Game.Content.Raster;

namespace Hideaway.Game.Content.Figures;

/// <summary>Draws a <see cref="FigureRecipe"/> in a <see cref="Pose"/>: feet centre at the origin, facing right.</summary>
internal static class FigurePainter
{
    /// <summary>
    /// Outline width in figure units. It is not multiplied by the height factor k, so small and
    /// tall figures are given the same outline.
    /// </summary>
    private const float Line = 0.032f;
    private static readonly Color Ink = Palette.Ink;

    /// <summary>Joint positions of a posed figure (figure units, before the pose's whole-body transform).</summary>
    public readonly record struct Joints(
        Vector2 Hip, Vector2 Neck, Vector2 Head, float HeadR, Vector2 Up, Vector2 Side,
        Vector2 KneeF, Vector2 FootF, Vector2 KneeB, Vector2 FootB,
        Vector2 ShoulderF, Vector2 ElbowF, Vector2 HandF, Vector2 ShoulderB, Vector2 ElbowB, Vector2 HandB,
        float ShoulderW, float HipW, float ArmR, float LegR);

    /// <summary>
    /// Works down from the hip: leg angles fix the hip height, the hip carries the spine, and the
    /// spine carries head and arms. It reads only angles, Grounded and Bob; Offset, Rot, Scale and
    /// SquashY are left to Draw. The attribute has the JIT optimise fully at the first call instead
    /// of going through tiered compilation.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public static Joints Solve(FigureRecipe f, in Pose p)
    {
        var h = f.Height;
        // Size factor for details, 1 at a height of 2.2. The painters compute the same k, so the
        // 2.2 must stay equal in all of them.
        var k = h / 2.2f;
        // At height 2.2 and HeadScale 1 the head radius is 0.286, the leg 0.88 and the torso 0.66.
        // With the foot clearance, the top of the head comes to about 2.14, just under the nominal
        // height.
        var hr = 0.13f * h * f.HeadScale;
        // A head scaled above 1.05 shortens the legs from 0.40 to 0.37 of the height, which makes
        // up for part of the extra head.
        var leg = (f.HeadScale > 1.05f ? 0.37f : 0.40f) * h;
        var torso = 0.30f * h;
        var thigh = leg * 0.5f;
        var shin = leg * 0.5f;
        // Limb direction for an angle in radians: 0 hangs straight down as (0, -1), and a positive
        // angle swings towards the facing side, so a quarter turn gives (1, 0).
        static Vector2 Dir(float a) => new(MathF.Sin(a), -MathF.Cos(a));
        // How far each foot hangs below the hip. A straight leg at angle 0 gives the full leg
        // length; with the knee bent by a quarter turn the shin lies level and only the thigh
        // counts, half of it.
        var dropF = -(Dir(p.LegF).Y * thigh + Dir(p.LegF - p.KneeF).Y * shin);
        var dropB = -(Dir(p.LegB).Y * thigh + Dir(p.LegB - p.KneeB).Y * shin);
        var footR = 0.05f * k;
        // A grounded figure rests on whichever foot hangs lower, so bending both knees lowers the
        // body instead of lifting the feet. Otherwise the hip stays at straight-leg height and
        // bent legs leave the floor. Bob is added in both cases.
        var hipY = (p.Grounded ? MathF.Max(dropF, dropB) : leg) + footR + p.Bob;
        var hip = new Vector2(0, hipY);
        // Positive lean tips the body forward. Hunch is spread over the figure: half of it bends
        // the spine here, and another 0.6 is added for the head below.
        var lean = p.Lean + f.Hunch * 0.5f;
        var up = new Vector2(MathF.Sin(lean), MathF.Cos(lean));
        // The spine direction turned a quarter clockwise; upright it is (1, 0), the facing
        // direction. The painters place things with Up and Side so that they tilt with the body.
        var side = new Vector2(up.Y, -up.X);
        var neck = hip + up * torso;
        var headLean = lean + f.Hunch * 0.6f + p.HeadTilt;
        // The head centre sits 0.92 of a radius from the neck, less than a full one, so the head
        // circle overlaps the neck point and no gap opens when the head tilts.
        var head = neck + new Vector2(MathF.Sin(headLean), MathF.Cos(headLean)) * (hr * 0.92f) + side * (f.Hunch * 0.1f);
        var kneeF = hip + Dir(p.LegF) * thigh;
        // KneeF is subtracted, so a positive value folds the shin backwards. Elbows are added
        // further down, so a positive value there folds the forearm forwards.
        var footF = kneeF + Dir(p.LegF - p.KneeF) * shin;
        var kneeB = hip + Dir(p.LegB) * thigh;
        var footB = kneeB + Dir(p.LegB - p.KneeB) * shin;
        // Shoulders widen more slowly than hips: a Girth of 2 doubles the hips but multiplies the
        // shoulders by about 1.52. Girth must not be negative, since the fractional power here and
        // the square roots below would give NaN.
        var sw = 0.25f * k * MathF.Pow(f.Girth, 0.6f);
        var hw = 0.19f * k * f.Girth;
        var shoulder = neck - up * (0.09f * k);
        var upper = 0.3f * h * 0.5f;
        var fore = 0.3f * h * 0.48f;
        // Arms hang from only 0.35 of the shoulder width on either side of the spine, which keeps
        // them close together as in a view from near the side.
        var shF = shoulder + side * (sw * 0.35f);
        var shB = shoulder - side * (sw * 0.35f);
        // Lean is added to the arm angles but not to the leg angles. An arm at angle 0 on a body
        // leaning by 0.2 therefore swings 0.2 forward of vertical, while the legs stay as posed.
        var elF = shF + Dir(p.ArmF + lean) * upper;
        var haF = elF + Dir(p.ArmF + lean + p.ElbowF) * fore;
        var elB = shB + Dir(p.ArmB + lean) * upper;
        var haB = elB + Dir(p.ArmB + lean + p.ElbowB) * fore;
        // The arguments are positional and mostly of one type, so the compiler will not notice two
        // joints swapped; keep them in the record's order. Limb radii grow with the square root of
        // Girth, so four times the girth only doubles them.
        return new Joints(hip, neck, head, hr, up, side, kneeF, footF, kneeB, footB, shF, elF, haF, shB, elB, haB,
            sw, hw, 0.068f * k * MathF.Sqrt(f.Girth), 0.085f * k * MathF.Sqrt(f.Girth));
    }

    /// <summary>
    /// Paints the whole figure. Alpha at or below 0.001 paints nothing, from 0.999 up paints
    /// directly, and values between go through a separate layer.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public static void Draw(Canvas c, FigureRecipe f, in Pose p)
    {
        if (p.Alpha <= 0.001f) return;
        if (p.Alpha < 0.999f)
        {
            // Limbs overlap, so painting each one half transparent would let hidden parts show
            // through. The figure is painted opaque on a layer, then stamped once at the wanted
            // alpha. The copied pose has Alpha 1, so the nested call takes the direct path and the
            // recursion ends there.
            using var layer = c.Layer();
            Draw(layer, f, p with { Alpha = 1 });
            // Stamped without an offset because the copied pose still holds Offset, Rot and Scale,
            // which the nested call has already applied.
            c.Stamp(layer, 0, 0, p.Alpha);
            return;
        }
        // Must be matched by the Pop at the end, or the pose's transform would carry over into
        // whatever is painted next.
        c.Push();
        // Move, turn and scale do not commute, so this order is part of what a pose means. SquashY
        // changes height only: Scale 1 with SquashY 0.8 keeps the width and gives 0.8 of the
        // height.
        c.Translate(p.Offset);
        if (p.Rot != 0) c.Rotate(p.Rot, p.RotAbout);
        if (p.Scale != 1 || p.SquashY != 1) c.Scale(p.Scale, p.Scale * p.SquashY);
        var j = Solve(f, p);
        DrawBody(c, f, p, j);
        c.Pop();
    }

    /// <summary>
    /// Paints from the far side to the near side: cape, back hair and backpack, far arm, both legs,
    /// torso, head, near arm, held things. Moving a call changes which part hides which.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static void DrawBody(Canvas c, FigureRecipe f, in Pose p, in Joints j)
    {
        // Far limbs are darkened to 0.8 of their colour so that they stand apart from the near
        // ones, which use 1.
        var back = 0.8f;
        var k = f.Height / 2.2f;
        // behind everything
        if (f.Extras.HasFlag(Extra.Cape))
            c.Poly(f.ExtraColor, Line, Ink, 0.04f, j.Neck - j.Side * j.ShoulderW * 0.8f, j.Neck + j.Side * j.ShoulderW * 0.3f,
                new Vector2(j.Hip.X + 0.2f * k, 0.35f * k), new Vector2(j.Hip.X - 0.55f * k, 0.3f * k));
        DrawHairBack(c, f, j);
        if (f.Extras.HasFlag(Extra.Backpack))
        {
            // Just over halfway up the spine and behind the hips. The position follows the lean,
            // but the boxes are built from plain X and Y and so stay upright.
            var at = j.Hip + j.Up * (0.55f * (j.Neck - j.Hip).Length()) - j.Side * (j.HipW + 0.12f * k);
            c.Box(at.X - 0.17f * k, at.Y - 0.26f * k, at.X + 0.12f * k, at.Y + 0.26f * k, 0.08f * k, f.ExtraColor, Line, Ink);
            c.Box(at.X - 0.2f * k, at.Y - 0.22f * k, at.X - 0.05f * k, at.Y - 0.02f * k, 0.04f * k, f.ExtraColor.Shade(0.8f), Line, Ink);
        }
        DrawArm(c, f, j.ShoulderB, j.ElbowB, j.HandB, j.ArmR, back, front: false);
        // Each leg is painted from a point 0.35 of the hip width off centre, although Solve
        // measured both from the hip centre. Knees and feet stay exactly where Solve put them;
        // only the tops of the thighs move apart.
        DrawLeg(c, f, j.Hip - j.Side * (j.HipW * 0.35f), j.KneeB, j.FootB, j.LegR, back);
        DrawLeg(c, f, j.Hip + j.Side * (j.HipW * 0.35f), j.KneeF, j.FootF, j.LegR, 1);
        DrawTorso(c, f, j);
        DrawHead(c, f, p, j);
        DrawArm(c, f, j.ShoulderF, j.ElbowF, j.HandF, j.ArmR, 1, front: true);
        DrawHeld(c, f, j);
    }

    /// <summary>
    /// Colour of the upper arm. Tank and Fur leave the arm bare, and Overalls use the second colour
    /// because there the first belongs to the bib.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static Color Sleeve(FigureRecipe f) => f.Top switch
    {
        Top.Tank or Top.Fur => f.Skin,
        Top.Overalls => f.TopColor2,
        Top.Apron => f.TopColor,
        _ => f.TopColor,
    };

    /// <summary>
    /// Paints upper arm, forearm and hand in that order, each hiding the end of the one before. The
    /// shade darkens the fills but not the outlines.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static void DrawArm(Canvas c, FigureRecipe f, Vector2 sh, Vector2 el, Vector2 hand, float r, float shade, bool front)
    {
        var sleeve = Sleeve(f).Shade(shade);
        var skin = f.Skin.Shade(shade);
        // These tops cover the forearm whatever the recipe's LongSleeves says; with the others the
        // flag decides between sleeve and skin.
        var longSleeve = f.LongSleeves || f.Top is Top.Suit or Top.Coat or Top.Leather or Top.Spacesuit or Top.Ninja or Top.Uniform or Top.Gown;
        c.Capsule(sh, el, r * 1.15f, r, sleeve, Line, Ink);
        c.Capsule(el, hand, r, r * 0.9f, longSleeve ? sleeve : skin, Line, Ink);
        if (longSleeve && f.Top == Top.Spacesuit) c.Circle(el, r * 1.1f, sleeve.Shade(0.9f), Line, Ink);
        // The two comparisons are joined before the conditional applies: both suits get a darker
        // glove, everything else a bare hand. DrawHeld repaints the near hand by the same rule, so
        // change the two together.
        var glove = f.Top == Top.Spacesuit || f.Top == Top.Ninja ? sleeve.Shade(0.85f) : skin;
        c.Circle(hand, r * 1.15f, glove, Line, Ink);
        _ = front;
    }

    /// <summary>
    /// Paints thigh, shin, an optional short trouser leg and the shoe. Suits that cover the whole
    /// body take the trouser colour from the top, not the bottom.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static void DrawLeg(Canvas c, FigureRecipe f, Vector2 hip, Vector2 knee, Vector2 foot, float r, float shade)
    {
        var pants = (f.Top is Top.Overalls or Top.Spacesuit or Top.Ninja ? f.TopColor : f.BottomColor).Shade(shade);
        var skin = f.Skin.Shade(shade);
        // This means bare legs rather than shorts as such: a skirt or no bottom counts too, and
        // the Fur top forces it whatever the bottom is.
        var shorts = f.Bottom is Bottom.Shorts or Bottom.Skirt or Bottom.None;
        if (f.Top is Top.Fur) shorts = true;
        c.Capsule(hip, knee, r * 1.1f, r, shorts ? skin : pants, Line, Ink);
        c.Capsule(knee, foot, r, r * 0.85f, shorts ? skin : pants, Line, Ink);
        // The trouser leg goes over the bare thigh, down to three quarters of the way to the knee,
        // and is wider than the thigh so that it hides its outline.
        if (f.Bottom == Bottom.Shorts && f.Top is not (Top.Overalls or Top.Spacesuit or Top.Ninja))
            c.Capsule(hip, Vector2.Lerp(hip, knee, 0.75f), r * 1.35f, r * 1.25f, pants, Line, Ink);
        var shoe = f.Shoes.Shade(shade);
        var k = f.Height / 2.2f;
        // Shifted forward from the ankle so the toe reaches further than the heel. The shift and
        // the ellipse use plain X and Y, so the shoe stays level at any leg angle.
        c.Ellipse(foot + new Vector2(0.06f * k, -0.005f), 0.13f * k, 0.06f * k, shoe, Line, Ink);
    }

    /// <summary>
    /// Paints the trunk in layers: pelvis and coat tails, the plain body, the details of the chosen
    /// top, a skirt if there is one, then tie, badge and stethoscope. Later layers lie over earlier
    /// ones.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static void DrawTorso(Canvas c, FigureRecipe f, in Joints j)
    {
        var k = f.Height / 2.2f;
        var sh = j.Neck - j.Up * (0.06f * k);
        var hipL = j.Hip - j.Side * j.HipW - j.Up * 0.04f;
        var hipR = j.Hip + j.Side * j.HipW - j.Up * 0.04f;
        var shL = sh - j.Side * j.ShoulderW;
        var shR = sh + j.Side * j.ShoulderW;
        var round = 0.07f * k;
        // The corners run round the outline from rear hip to front hip, front shoulder and rear
        // shoulder; another order would make the edges cross. Each is pulled inwards along both
        // body axes by 0.7 of the rounding, 0.049 at k = 1.
        Vector2[] body = [hipL + (j.Up + j.Side) * round * 0.7f, hipR + (j.Up - j.Side) * round * 0.7f, shR - (j.Up + j.Side) * round * 0.7f, shL - (j.Up - j.Side) * round * 0.7f];
        var top = f.Top switch { Top.Fur => f.Skin, Top.Overalls => f.TopColor2, _ => f.TopColor };
        // pelvis in trouser colour joins the legs to the body
        if (f.Bottom is Bottom.Pants or Bottom.Shorts && f.Top is not (Top.Gown or Top.Dress or Top.Coat))
            c.Capsule(j.Hip - j.Side * j.HipW * 0.55f, j.Hip + j.Side * j.HipW * 0.55f, j.LegR * 1.25f, j.LegR * 1.25f, f.BottomColor, Line, Ink);
        // Coat tails go on before the body, which then covers their upper edge. The lower corners
        // use plain X and Y, so the hem stays level half a k below the hip even when the figure
        // leans.
        if (f.Top == Top.Coat)
            c.Poly(f.TopColor, Line, Ink, 0.04f, hipL - j.Side * 0.04f + j.Up * 0.15f, hipR + j.Side * 0.06f + j.Up * 0.15f,
                new Vector2(j.Hip.X + j.HipW + 0.12f * k, j.Hip.Y - 0.5f * k), new Vector2(j.Hip.X - j.HipW - 0.1f * k, j.Hip.Y - 0.5f * k));
        c.Poly(top, Line, Ink, round, body);
        // The same corners and rounding as the body just painted, so patterns clipped to it end at
        // the body's edge.
        var bodyShape = Shape.Poly(body, round);
        var mid = Vector2.Lerp(j.Hip, sh, 0.5f);
        var chest = Vector2.Lerp(j.Hip, sh, 0.72f);
        // Painted over the body but before the patterns, so those run across it. Their clip knows
        // only the body's outline, so they stop where the belly bulges past it.
        if (f.Extras.HasFlag(Extra.Belly))
            c.Ellipse(mid + j.Side * (j.HipW * 0.45f) - j.Up * 0.04f, j.HipW * 0.85f, (sh - j.Hip).Length() * 0.42f, top, Line, Ink);
        // Adds what sets each top apart. Tops without a case here keep the plain body; Coat has
        // had its tails above, and Dress and Gown get their skirts below.
        switch (f.Top)
        {
            case Top.Stripes:
            case Top.Polka:
                c.Clip(bodyShape);
                var len = (sh - j.Hip).Length();
                for (var s = 0; s < 7; s++)
                {
                    // Seven rows set 1/6.5 of the trunk apart: the first at about 0.08 of its
                    // length, the last, s = 6, exactly on the shoulder line.
                    var at = j.Hip + j.Up * (len * (s + 0.5f) / 6.5f);
                    // Stripes run a full unit to each side and rely on the clip to cut them to the
                    // body. Polka rows have five dots 0.12k apart, and odd rows shift by 0.06k,
                    // half that spacing, which staggers them.
                    if (f.Top == Top.Stripes) c.Capsule(at - j.Side, at + j.Side, 0.035f * k, 0.035f * k, f.TopColor2);
                    else for (var q = -2; q <= 2; q++) c.Circle(at + j.Side * (q * 0.12f * k + (s % 2) * 0.06f * k), 0.035f * k, f.TopColor2);
                }
                // The clip must end before the collar, whose white dots sit around the neck and
                // reach past the body's outline.
                c.NoClip();
                if (f.Top == Top.Polka)
                    for (var q = -2; q <= 2; q++) c.Circle(j.Neck + j.Side * (q * 0.07f * k) - j.Up * 0.03f, 0.06f * k, Color.White, Line * 0.6f, Ink);
                break;
            case Top.Suit:
                // A shirt triangle narrowing towards the waist, with a darker line along one edge
                // as the lapel and two buttons below, at 0.2 and 0.35 of the way up the trunk.
                c.Fill(f.TopColor2, sh + j.Side * 0.02f, sh + j.Side * (j.ShoulderW * 0.55f), Vector2.Lerp(j.Hip, sh, 0.45f) + j.Side * (j.HipW * 0.35f));
                c.Line(sh + j.Side * 0.02f, Vector2.Lerp(j.Hip, sh, 0.45f) + j.Side * (j.HipW * 0.35f), 0.02f * k, f.TopColor.Shade(0.6f));
                for (var b = 0; b < 2; b++) c.Circle(Vector2.Lerp(j.Hip, sh, 0.2f + b * 0.15f) + j.Side * (j.HipW * 0.45f), 0.022f * k, Ink);
                break;
            case Top.Jacket:
                c.Line(sh + j.Side * (j.ShoulderW * 0.35f), j.Hip + j.Side * (j.HipW * 0.45f), 0.03f * k, f.TopColor2);
                c.Capsule(sh - j.Side * (j.ShoulderW * 0.7f), sh + j.Side * (j.ShoulderW * 0.1f), 0.09f * k, 0.07f * k, f.TopColor.Shade(0.85f), Line, Ink);
                break;
            case Top.Overalls:
            {
                // The bib runs from the full hip width up to the chest and sits towards the facing
                // side. Its strap ends in a button where it meets the bib.
                Vector2[] bib = [j.Hip - j.Side * j.HipW * 0.95f, j.Hip + j.Side * j.HipW * 1.02f, chest + j.Side * j.ShoulderW * 0.75f, chest - j.Side * j.ShoulderW * 0.2f];
                c.Poly(f.TopColor, Line, Ink, 0.02f, bib);
                c.Line(chest + j.Side * j.ShoulderW * 0.6f, sh + j.Side * j.ShoulderW * 0.5f, 0.05f * k, f.TopColor);
                c.Circle(chest + j.Side * j.ShoulderW * 0.6f, 0.03f * k, f.ExtraColor);
                c.Clip(bodyShape);
                // Each line starts 0.1 above the shoulder line, outside the body, and counts on
                // the clip to trim it there.
                for (var s = -3; s <= 3; s++) c.Line(sh + j.Side * (s * 0.1f * k) + j.Up * 0.1f, sh + j.Side * (s * 0.1f * k) - j.Up * 0.25f, 0.02f * k, f.TopColor2.Shade(0.75f));
                c.NoClip();
                break;
            }
            case Top.Tank:
                // The outline dips to the chest between the two shoulder points, which forms the
                // neckline. The vest is white; the recipe's colour appears as the band across the
                // middle.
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
                // The panel and its lamps are all offset from the chest along plain X and Y, so
                // the lamps stay in place on the panel when the body leans.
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
                // Hangs 0.45 below the hip, over the legs, which are already painted by now. The
                // stains are clipped to this same outline so that none spills onto the body.
                Vector2[] apron = [j.Hip - j.Side * j.HipW * 0.7f - j.Up * 0.45f, j.Hip + j.Side * j.HipW * 1.25f - j.Up * 0.45f, chest + j.Side * j.ShoulderW * 0.75f, chest - j.Side * j.ShoulderW * 0.15f];
                c.Poly(f.TopColor2, Line, Ink, 0.02f, apron);
                c.Clip(Shape.Poly(apron, 0.02f));
                var blood = Color.FromRgb(0x8e1010);
                c.Ellipse(mid + j.Side * 0.12f, 0.09f, 0.07f, blood);
                c.Ellipse(mid + j.Side * 0.02f - j.Up * 0.12f, 0.05f, 0.1f, blood);
                c.Circle(chest + j.Side * 0.2f, 0.04f, blood);
                c.Ellipse(j.Hip + j.Side * 0.18f - j.Up * 0.3f, 0.07f, 0.05f, blood);
                c.NoClip();
                // The neck strap runs above the apron's edge, so it has to wait until the clip is
                // off.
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
                // Six spots in two rows of three: s % 3 - 1 gives column -1, 0 or 1, and the
                // integer division s / 3 gives the row. For s = 4 that is the middle column of the
                // second row, 0.07 below the hip instead of 0.2.
                for (var s = 0; s < 6; s++) c.Ellipse(j.Hip + j.Side * ((s % 3 - 1) * 0.14f) - j.Up * (0.2f - 0.13f * (s / 3)), 0.04f, 0.03f, Color.FromRgb(0x4a2a10));
                c.NoClip();
                c.Line(sh + j.Side * j.ShoulderW * 0.6f, j.Hip - j.Side * j.HipW * 0.6f + j.Up * 0.1f, 0.06f, fur);
                break;
            }
        }
        if (f.Top is Top.Dress or Top.Gown || f.Bottom == Bottom.Skirt)
        {
            // Hem length measured from the hip. With the hip at 0.93 and k = 1, a gown drops 0.88
            // and ends 0.05 above the floor, a dress drops about 0.42 and a plain skirt about
            // 0.35.
            var len = f.Top == Top.Gown ? j.Hip.Y - 0.05f * k : f.Top == Top.Dress ? 0.45f * (j.Hip.Y) : 0.38f * j.Hip.Y;
            // A dress or gown has the say over the colour, even when the recipe also asks for a
            // skirt.
            var color = f.Top is Top.Dress or Top.Gown ? f.TopColor : f.BottomColor;
            var flare = f.Top == Top.Gown ? 0.32f * k : 0.17f * k;
            // The waist corners tilt with the body, while the hem corners use plain X and Y, so
            // the hem stays level when the figure leans.
            Vector2[] skirt = [j.Hip - j.Side * j.HipW * 1.05f + j.Up * 0.1f, j.Hip + j.Side * j.HipW * 1.05f + j.Up * 0.1f,
                new(j.Hip.X + j.HipW + flare, j.Hip.Y - len), new(j.Hip.X - j.HipW - flare, j.Hip.Y - len)];
            c.Poly(color, Line, Ink, 0.04f * k, skirt);
            c.Capsule(new Vector2(j.Hip.X - j.HipW - flare * 0.9f, j.Hip.Y - len + 0.03f), new Vector2(j.Hip.X + j.HipW + flare * 0.9f, j.Hip.Y - len + 0.03f), 0.025f * k, 0.025f * k, f.TopColor2.WithAlpha(0.9f));
        }
        // Tie, badge and stethoscope come last so that they lie over any top or skirt.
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
    /// Ten points 36 degrees apart, alternating between the full radius and 0.45 of it, make five
    /// tips. The first points straight up, and the star stays upright however the body leans.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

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

    /// <summary>Points along a circle from angle a0 to a1 (radians, counter-clockwise, 0 = facing direction).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static Vector2[] Arc(Vector2 c, float rx, float ry, float a0, float a1, int n)
    {
        // Needs n of at least 2: a single point would divide zero by zero and come out as NaN.
        var pts = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            // Both ends are included: 200 to 340 degrees with n = 5 gives 200, 235, 270, 305 and
            // 340. Angles between 180 and 360 trace the lower half, which is how the smiles and
            // closed eyes are made.
            var a = a0 + (a1 - a0) * i / (n - 1);
            pts[i] = c + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
        }
        return pts;
    }

    /// <summary>
    /// Joins neighbouring points and leaves the ends open; fewer than two points paint nothing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static void Polyline(Canvas c, Vector2[] pts, float w, Color color)
    {
        for (var i = 1; i < pts.Length; i++) c.Line(pts[i - 1], pts[i], w, color);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static float Deg(float d) => d * MathF.PI / 180f;

    /// <summary>
    /// The part of the hair that belongs behind the body; styles without a case here have none.
    /// Offsets are in head radii along plain X and Y, so hair moves with the head but does not turn
    /// with its tilt.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static void DrawHairBack(Canvas c, FigureRecipe f, in Joints j)
    {
        var hc = j.Head;
        var r = j.HeadR;
        var col = f.HairColor;
        switch (f.Hair)
        {
            case Hair.Long:
                c.Poly(col, Line, Ink, r * 0.25f, hc + new Vector2(-r * 0.2f, r * 0.9f), hc + new Vector2(r * 0.5f, r * 0.6f),
                    hc + new Vector2(r * 0.3f, -r * 1.6f), hc + new Vector2(-r * 1.0f, -r * 1.75f), hc + new Vector2(-r * 0.95f, r * 0.2f));
                break;
            case Hair.Ponytail:
                c.Capsule(hc + new Vector2(-r * 0.85f, r * 0.35f), hc + new Vector2(-r * 1.45f, -r * 0.9f), r * 0.32f, r * 0.18f, col, Line, Ink);
                c.Circle(hc + new Vector2(-r * 0.9f, r * 0.35f), r * 0.16f, f.ExtraColor, Line, Ink);
                break;
            case Hair.Afro:
                for (var i = 0; i < 9; i++)
                {
                    // Nine outlined puffs from -30 to 210 degrees. The plain circle painted after
                    // them hides their inner outlines and leaves only the scalloped rim.
                    var a = Deg(-30 + i * 30);
                    c.Circle(hc + new Vector2(-r * 0.15f, r * 0.2f) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 1.02f, r * 0.5f, col, Line, Ink);
                }
                c.Circle(hc + new Vector2(-r * 0.15f, r * 0.25f), r * 1.2f, col);
                break;
            case Hair.Pigtails:
                c.Capsule(hc + new Vector2(-r * 0.7f, r * 0.4f), hc + new Vector2(-r * 1.5f, -r * 0.2f), r * 0.3f, r * 0.38f, col, Line, Ink);
                c.Capsule(hc + new Vector2(r * 0.1f, r * 0.85f), hc + new Vector2(r * 0.25f, r * 1.55f), r * 0.25f, r * 0.33f, col, Line, Ink);
                c.Circle(hc + new Vector2(-r * 0.75f, r * 0.4f), r * 0.14f, f.ExtraColor, Line, Ink);
                c.Circle(hc + new Vector2(r * 0.1f, r * 0.88f), r * 0.14f, f.ExtraColor, Line, Ink);
                break;
            case Hair.Bun:
                c.Circle(hc + new Vector2(-r * 0.45f, r * 0.95f), r * 0.42f, col, Line, Ink);
                break;
        }
    }

    /// <summary>
    /// Works outwards in layers: neck, scarf, face, ear, front hair, features, then the hat over
    /// all of them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static void DrawHead(Canvas c, FigureRecipe f, in Pose p, in Joints j)
    {
        var hc = j.Head;
        var r = j.HeadR;
        var k = f.Height / 2.2f;
        // neck
        c.Capsule(j.Neck - j.Up * 0.05f, hc - new Vector2(0, r * 0.6f), 0.075f * k, 0.075f * k, f.Skin, Line, Ink);
        if (f.Extras.HasFlag(Extra.Scarf))
        {
            c.Capsule(j.Neck - j.Side * 0.12f * k, j.Neck + j.Side * 0.12f * k, 0.07f * k, 0.07f * k, f.ExtraColor, Line, Ink);
            c.Capsule(j.Neck - j.Side * 0.1f * k, j.Neck - j.Side * 0.25f * k - j.Up * 0.35f * k, 0.06f * k, 0.05f * k, f.ExtraColor, Line, Ink);
        }
        // A sack or hood has no shape of its own: it is the face circle in another colour, and the
        // pieces below add its details.
        var faceColor = f.Hat switch { Hat.Sack => Color.FromRgb(0x9c8456), Hat.NinjaHood => f.TopColor, _ => f.Skin };
        // ear
        if (f.Hat is not (Hat.Sack or Hat.NinjaHood or Hat.Helmet))
            c.Ellipse(hc + new Vector2(-r * 0.2f, -r * 0.05f), r * 0.18f, r * 0.24f, f.Skin.Shade(0.92f), Line, Ink);
        c.Circle(hc, r, faceColor, Line, Ink);
        // The ear lies wholly inside the face circle, so it has to be painted after that circle to
        // be seen.
        if (f.Hat is not (Hat.Sack or Hat.NinjaHood))
            c.Ellipse(hc + new Vector2(-r * 0.2f, -r * 0.05f), r * 0.15f, r * 0.2f, f.Skin.Shade(0.92f), Line * 0.7f, Ink);
        // Opens a strip of skin in the hood at the height of the eyes, 0.12 of a radius above the
        // head's centre, where DrawFace then puts them.
        if (f.Hat == Hat.NinjaHood)
            c.Capsule(hc + new Vector2(-r * 0.3f, r * 0.12f), hc + new Vector2(r * 0.95f, r * 0.12f), r * 0.2f, r * 0.2f, f.Skin, Line * 0.6f, Ink);
        if (f.Hat == Hat.Sack)
        {
            // stitched seams and a rope at the neck
            Polyline(c, Arc(hc + new Vector2(-r * 0.1f, 0), r * 0.9f, r * 0.9f, Deg(100), Deg(250), 8), 0.012f, Color.FromRgb(0x5a4a2a));
            c.Capsule(hc + new Vector2(-r * 0.9f, -r * 0.75f), hc + new Vector2(r * 0.8f, -r * 0.85f), r * 0.1f, r * 0.1f, Color.FromRgb(0x6b5030), Line * 0.7f, Ink);
            c.Poly(faceColor, Line, Ink, 0.01f, hc + new Vector2(-r * 0.25f, r * 0.9f), hc + new Vector2(r * 0.05f, r * 0.95f), hc + new Vector2(-r * 0.35f, r * 1.35f));
        }
        DrawHairFront(c, f, j);
        DrawFace(c, f, p, hc, r);
        DrawHat(c, f, hc, r);
    }

    /// <summary>
    /// Eyes, glasses, nose, beard and mouth, all placed in head radii from the centre. Features sit
    /// towards positive X because the figure faces right.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static void DrawFace(Canvas c, FigureRecipe f, in Pose p, Vector2 hc, float r)
    {
        var eyeF = hc + new Vector2(r * 0.5f, r * 0.12f);
        var eyeB = hc + new Vector2(r * 0.08f, r * 0.12f);
        var er = r * 0.12f;
        var eye = f.Eyes;
        // The sack marks this figure out: it changes the eyes, the smile and the mouth colour, and
        // leaves out the ordinary nose.
        var killer = f.Hat == Hat.Sack;
        // Only open eyes turn angry, so the sack figure can still blink, go dizzy or be knocked
        // out as the pose asks.
        var eyes = killer && p.Eyes == Eyes.Open ? Eyes.Angry : p.Eyes;
        // The eye further back is drawn at 0.85 of the size, for depth. Closed and crossed eyes
        // ignore this factor.
        foreach (var (e, s) in new[] { (eyeF, 1f), (eyeB, 0.85f) })
        {
            switch (eyes)
            {
                case Eyes.Open:
                    c.Ellipse(e, er * s, er * 1.25f * s, eye);
                    c.Circle(e + new Vector2(er * 0.3f, er * 0.45f), er * 0.35f * s, Color.White);
                    break;
                case Eyes.Wide:
                    c.Circle(e, er * 1.5f * s, Color.White, Line * 0.6f, Ink);
                    c.Circle(e + new Vector2(er * 0.3f, 0), er * 0.6f * s, eye);
                    break;
                case Eyes.Closed:
                    Polyline(c, Arc(e, er * 1.1f, er * 0.7f, Deg(200), Deg(340), 5), 0.02f, Ink);
                    break;
                case Eyes.X:
                    c.Line(e - new Vector2(er, er), e + new Vector2(er, er), 0.025f, Ink);
                    c.Line(e + new Vector2(-er, er), e + new Vector2(er, -er), 0.025f, Ink);
                    break;
                case Eyes.Dizzy:
                    c.Ring(e, er * 1.1f * s, 0.018f, Ink);
                    c.Circle(e + new Vector2(er * 0.3f, 0), er * 0.35f, Ink);
                    break;
                case Eyes.Angry:
                    if (killer)
                    {
                        c.Ellipse(e, er * 1.7f * s, er * 1.3f * s, Color.FromRgb(0x140808), Line * 0.5f, Ink);
                        // Built up from a dark socket through a faint glow and a solid iris to a
                        // glint; the order matters, as each layer covers the middle of the last.
                        c.Circle(e, er * 1.5f * s, eye.WithAlpha(0.25f));
                        c.Circle(e + new Vector2(er * 0.2f, 0), er * 0.6f * s, eye);
                        c.Circle(e + new Vector2(er * 0.3f, er * 0.2f), er * 0.22f * s, Color.FromRgb(0xffe0a0));
                    }
                    else
                    {
                        c.Circle(e, er * s, eye);
                        // The brow falls from 2.2 to 1.4 eye radii towards the nose, which gives
                        // the frown.
                        c.Line(e + new Vector2(-er * 1.3f, er * 2.2f), e + new Vector2(er * 1.3f, er * 1.4f), 0.025f, Ink);
                    }
                    break;
            }
        }
        if (f.Extras.HasFlag(Extra.Glasses))
        {
            c.Ring(eyeF, er * 2f, 0.018f, Ink);
            c.Ring(eyeB, er * 1.8f, 0.018f, Ink);
            c.Line(eyeF - new Vector2(er * 2f, 0), eyeB + new Vector2(er * 1.8f, 0), 0.016f, Ink);
        }
        if (f.Extras.HasFlag(Extra.Freckles))
            for (var i = 0; i < 3; i++) c.Circle(hc + new Vector2(r * (0.45f + 0.12f * i), -r * (0.2f + 0.05f * (i % 2))), r * 0.035f, Color.FromRgb(0xb06040));
        // nose
        var nose = hc + new Vector2(r * 0.88f, -r * 0.08f);
        // A clown nose wins over everything, even the sack; without it the sack has no nose at
        // all.
        if (f.Extras.HasFlag(Extra.ClownNose)) c.Circle(nose, r * 0.2f, Color.FromRgb(0xe02020), Line, Ink);
        else if (!killer) c.Ellipse(nose, r * 0.12f, r * 0.1f, f.Skin.Shade(0.88f), Line * 0.6f, Ink);
        var mouth = hc + new Vector2(r * 0.45f, -r * 0.45f);
        if (f.Extras.HasFlag(Extra.Beard))
            c.Poly(f.HairColor, Line, Ink, r * 0.1f, hc + new Vector2(-r * 0.15f, -r * 0.2f), hc + new Vector2(r * 0.95f, -r * 0.25f),
                hc + new Vector2(r * 0.6f, -r * 1.05f), hc + new Vector2(r * 0.1f, -r * 1.15f));
        // A beard always brings a moustache. The mouth then drops from 0.45 to 0.53 of a radius
        // below the centre, to stay clear of it.
        if (f.Extras.HasFlag(Extra.Mustache) || f.Extras.HasFlag(Extra.Beard))
        {
            c.Ellipse(hc + new Vector2(r * 0.62f, -r * 0.28f), r * 0.24f, r * 0.09f, f.HairColor.Shade(0.9f), Line * 0.5f, Ink);
            mouth += new Vector2(0, -r * 0.08f);
        }
        var mc = killer ? Color.FromRgb(0x3a0808) : Color.FromRgb(0x6a1a22);
        switch (p.Mouth)
        {
            case Mouth.Smile:
                if (killer)
                {
                    // stitched grin
                    Polyline(c, Arc(mouth + new Vector2(0, r * 0.25f), r * 0.45f, r * 0.25f, Deg(200), Deg(330), 6), 0.02f, Ink);
                    for (var i = 0; i < 4; i++)
                    {
                        // Stitches at 210, 248, 286 and 324 degrees on the same ellipse as the
                        // grin, which runs from 200 to 330. If the grin's centre or radii change,
                        // these must follow.
                        var a = Deg(210 + i * 38);
                        var at = mouth + new Vector2(0, r * 0.25f) + new Vector2(MathF.Cos(a) * r * 0.45f, MathF.Sin(a) * r * 0.25f);
                        c.Line(at + new Vector2(0, r * 0.08f), at - new Vector2(0, r * 0.08f), 0.014f, Ink);
                    }
                }
                else Polyline(c, Arc(mouth + new Vector2(0, r * 0.15f), r * 0.25f, r * 0.15f, Deg(210), Deg(330), 5), 0.022f, Ink);
                break;
            case Mouth.Grin:
                // The arc is only the lower half; the polygon's closing edge supplies the straight
                // upper lip.
                c.Poly(Color.White, Line * 0.6f, Ink, 0.005f, Arc(mouth + new Vector2(0, r * 0.1f), r * 0.32f, r * 0.22f, Deg(180), Deg(360), 8));
                break;
            case Mouth.Open:
                c.Ellipse(mouth, r * 0.13f, r * 0.14f, mc, Line * 0.6f, Ink);
                break;
            case Mouth.O:
                c.Ellipse(mouth, r * 0.12f, r * 0.17f, mc, Line * 0.6f, Ink);
                break;
            case Mouth.Laugh:
            {
                // The same half shape, deeper, with a row of teeth under its straight edge and a
                // tongue near the bottom.
                var pts = Arc(mouth + new Vector2(0, r * 0.12f), r * 0.36f, r * 0.38f, Deg(180), Deg(360), 9);
                c.Poly(mc, Line * 0.7f, Ink, 0.005f, pts);
                c.Fill(Color.FromRgb(0xf0ece0), mouth + new Vector2(-r * 0.3f, r * 0.1f), mouth + new Vector2(r * 0.32f, r * 0.1f), mouth + new Vector2(r * 0.28f, r * 0.0f), mouth + new Vector2(-r * 0.26f, r * 0.0f));
                c.Ellipse(mouth + new Vector2(0, -r * 0.12f), r * 0.14f, r * 0.07f, Color.FromRgb(0xd04a5a));
                break;
            }
            case Mouth.Flat:
                c.Line(mouth + new Vector2(-r * 0.2f, 0), mouth + new Vector2(r * 0.2f, 0), 0.022f, Ink);
                break;
            case Mouth.Frown:
                // Takes the top of the ellipse, 30 to 150 degrees, where the smile takes the
                // bottom, so the corners turn down.
                Polyline(c, Arc(mouth - new Vector2(0, r * 0.12f), r * 0.22f, r * 0.12f, Deg(30), Deg(150), 5), 0.022f, Ink);
                break;
        }
    }

    /// <summary>
    /// An arc slightly larger than the head, from the front hairline to the back. Filled as a
    /// polygon it closes with a straight chord, so everything between arc and chord is covered.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static Vector2[] Cap(Vector2 hc, float r, float a0, float a1, float grow = 1.08f) => Arc(hc, r * grow, r * grow, a0, a1, 14);

    /// <summary>
    /// Hair lying over the skull, painted after the face circle but before the features and the
    /// hat. A style without a case leaves the head bald.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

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
                // Where the hair starts at the front: a smaller angle comes lower over the
                // forehead, so Long at 20 degrees covers more than Slick at 35.
                var front = f.Hair switch { Hair.Long => Deg(20), Hair.Slick => Deg(35), _ => Deg(28) };
                var pts = Cap(hc, r, front, Deg(215));
                c.Poly(col, Line, Ink, 0.01f, pts);
                if (f.Hair == Hair.Short)
                    c.Poly(col, Line * 0.7f, Ink, 0.005f, hc + new Vector2(r * 0.55f, r * 0.72f), hc + new Vector2(r * 1.0f, r * 0.3f), hc + new Vector2(r * 0.75f, r * 0.6f));
                if (f.Hair == Hair.Slick)
                    Polyline(c, Arc(hc, r * 0.85f, r * 0.85f, Deg(70), Deg(140), 5), 0.02f, col.Tint(0.35f));
                if (f.Hair == Hair.Curly)
                    for (var i = 0; i < 7; i++)
                    {
                        // Seven curls from 30 to 210 degrees, centred close to the edge of the cap
                        // so that they break up its outline.
                        var a = Deg(30 + i * 30);
                        c.Circle(hc + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 1.02f, r * 0.22f, col, Line * 0.7f, Ink);
                    }
                // This lock is painted after the torso and so falls over it, while the bulk of
                // long hair from DrawHairBack stays behind.
                if (f.Hair == Hair.Long)
                    c.Capsule(hc + new Vector2(-r * 0.75f, r * 0.3f), hc + new Vector2(-r * 0.85f, -r * 0.9f), r * 0.18f, r * 0.22f, col, Line * 0.7f, Ink);
                break;
            }
            case Hair.Spiky:
            {
                var pts = new List<Vector2>();
                for (var i = 0; i <= 10; i++)
                {
                    // Eleven points from 20 to 215 degrees. Even ones lie on the head and odd ones
                    // at 1.45 radii, so the row begins and ends on the head with five spikes
                    // between.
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
                    // The offsets below are in radians: the tip is 0.25, about 14 degrees, past
                    // this angle and the foot 0.5, about 29. With steps of 28 degrees each foot
                    // lands close to where the next spike begins.
                    var a = Deg(60 + i * 28);
                    pts.Add(hc + new Vector2(MathF.Cos(a + 0.25f), MathF.Sin(a + 0.25f)) * r * 1.75f);
                    pts.Add(hc + new Vector2(MathF.Cos(a + 0.5f), MathF.Sin(a + 0.5f)) * r * 0.98f);
                }
                c.Poly(col, Line, Ink, 0.005f, pts.ToArray());
                break;
            }
            case Hair.Afro:
                c.Poly(f.HairColor, Line * 0.7f, Ink, 0.01f, Cap(hc, r, Deg(35), Deg(200), 1.02f));
                break;
        }
    }

    /// <summary>
    /// Comes last on the head, so it covers hair and features. The sack has no case because
    /// DrawHead has already painted it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static void DrawHat(Canvas c, FigureRecipe f, Vector2 hc, float r)
    {
        var col = f.HatColor;
        switch (f.Hat)
        {
            case Hat.Cap:
                c.Poly(col, Line, Ink, 0.01f, Cap(hc, r, Deg(15), Deg(190), 1.1f));
                c.Capsule(hc + new Vector2(r * 0.5f, r * 0.42f), hc + new Vector2(r * 1.55f, r * 0.3f), r * 0.12f, r * 0.08f, col.Shade(0.85f), Line, Ink);
                c.Circle(hc + new Vector2(-r * 0.1f, r * 1.1f), r * 0.1f, col.Shade(0.8f), Line * 0.6f, Ink);
                break;
            case Hat.Chef:
                c.Box(hc.X - r * 0.75f, hc.Y + r * 0.55f, hc.X + r * 0.75f, hc.Y + r * 1.5f, r * 0.1f, col, Line, Ink);
                // The puffs hide the upper edge of the box, and the band painted next hides its
                // lower part.
                for (var i = -1; i <= 1; i++) c.Circle(hc + new Vector2(i * r * 0.55f, r * 1.7f), r * 0.52f, col, Line, Ink);
                c.Box(hc.X - r * 0.78f, hc.Y + r * 0.5f, hc.X + r * 0.78f, hc.Y + r * 0.85f, r * 0.05f, col.Shade(0.92f), Line, Ink);
                break;
            case Hat.Straw:
                c.Ellipse(hc + new Vector2(0, r * 0.62f), r * 1.75f, r * 0.28f, col, Line, Ink);
                c.Poly(col, Line, Ink, r * 0.15f, hc + new Vector2(-r * 0.7f, r * 0.7f), hc + new Vector2(r * 0.75f, r * 0.7f), hc + new Vector2(r * 0.55f, r * 1.35f), hc + new Vector2(-r * 0.5f, r * 1.35f));
                c.Box(hc.X - r * 0.8f, hc.Y + r * 0.72f, hc.X + r * 0.82f, hc.Y + r * 0.9f, 0.01f, f.ExtraColor);
                break;
            case Hat.Beret:
                c.Ellipse(hc + new Vector2(-r * 0.15f, r * 0.85f), r * 1.1f, r * 0.38f, col, Line, Ink);
                c.Capsule(hc + new Vector2(-r * 0.15f, r * 1.2f), hc + new Vector2(-r * 0.1f, r * 1.4f), r * 0.06f, r * 0.05f, col, Line * 0.6f, Ink);
                break;
            case Hat.Headband:
                // The band is a straight box wider than the head; clipping it to a circle just
                // larger than the head makes it end at the head's edge. The knot's tails hang
                // outside that circle, so the clip ends before them.
                c.Clip(Shape.Circle(hc, r * 1.02f));
                c.Box(hc.X - r * 1.2f, hc.Y + r * 0.35f, hc.X + r * 1.2f, hc.Y + r * 0.6f, 0.01f, col);
                c.NoClip();
                c.Capsule(hc + new Vector2(-r * 0.95f, r * 0.45f), hc + new Vector2(-r * 1.6f, r * 0.05f), r * 0.09f, r * 0.06f, col, Line * 0.7f, Ink);
                c.Capsule(hc + new Vector2(-r * 0.95f, r * 0.45f), hc + new Vector2(-r * 1.5f, r * 0.55f), r * 0.09f, r * 0.06f, col, Line * 0.7f, Ink);
                break;
            case Hat.Cowboy:
            {
                c.Poly(col, Line, Ink, r * 0.05f, hc + new Vector2(-r * 1.8f, r * 0.85f), hc + new Vector2(-r * 1.0f, r * 0.5f), hc + new Vector2(r * 1.0f, r * 0.5f), hc + new Vector2(r * 1.8f, r * 0.85f), hc + new Vector2(r * 1.2f, r * 0.7f), hc + new Vector2(-r * 1.2f, r * 0.7f));
                // The crown's middle point is at 1.3 radii between corners at 1.5, which makes the
                // dent.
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
                // Base line of the crown. Outer tips rise 0.85 and the middle one 0.95 of a radius
                // above it, with notches at 0.4.
                var y0 = hc.Y + r * 0.7f;
                c.Poly(col, Line, Ink, 0.01f, new Vector2(hc.X - r * 0.75f, y0), new Vector2(hc.X + r * 0.75f, y0), new Vector2(hc.X + r * 0.85f, y0 + r * 0.85f),
                    new Vector2(hc.X + r * 0.42f, y0 + r * 0.4f), new Vector2(hc.X, y0 + r * 0.95f), new Vector2(hc.X - r * 0.42f, y0 + r * 0.4f), new Vector2(hc.X - r * 0.85f, y0 + r * 0.85f));
                c.Circle(new Vector2(hc.X, y0 + r * 0.22f), r * 0.12f, Color.FromRgb(0xe03060), Line * 0.5f, Ink);
                c.Circle(new Vector2(hc.X + r * 0.45f, y0 + r * 0.2f), r * 0.09f, Color.FromRgb(0x3070e0), Line * 0.5f, Ink);
                c.Circle(new Vector2(hc.X - r * 0.45f, y0 + r * 0.2f), r * 0.09f, Color.FromRgb(0x30c070), Line * 0.5f, Ink);
                break;
            }
            case Hat.Helmet:
                // The glass is translucent and tints the finished face behind it, so it must come
                // after hair and features.
                c.Circle(hc + new Vector2(0.02f, 0.02f), r * 1.35f, Color.FromRgb(0xbfe6ff, 0.35f));
                c.Ring(hc + new Vector2(0.02f, 0.02f), r * 1.35f, r * 0.16f, Color.FromRgb(0xf4f4f8));
                // The two thin rings edge the white shell, one just outside its centre line at
                // 1.45 radii and one just inside at 1.25.
                c.Ring(hc + new Vector2(0.02f, 0.02f), r * 1.45f, Line, Ink);
                c.Ring(hc + new Vector2(0.02f, 0.02f), r * 1.25f, Line * 0.7f, Ink);
                Polyline(c, Arc(hc, r * 1.05f, r * 1.05f, Deg(40), Deg(80), 4), 0.05f, Color.White.WithAlpha(0.85f));
                c.Capsule(hc + new Vector2(-r * 0.9f, r * 1.0f), hc + new Vector2(-r * 1.1f, r * 1.7f), r * 0.05f, r * 0.05f, Color.FromRgb(0x909098), Line * 0.5f, Ink);
                c.Circle(hc + new Vector2(-r * 1.1f, r * 1.75f), r * 0.1f, Color.FromRgb(0xe04040), Line * 0.5f, Ink);
                break;
            case Hat.Police:
                c.Poly(col, Line, Ink, 0.01f, hc + new Vector2(-r * 0.95f, r * 0.6f), hc + new Vector2(r * 0.9f, r * 0.6f), hc + new Vector2(r * 1.15f, r * 1.2f), hc + new Vector2(-r * 1.05f, r * 1.2f));
                c.Box(hc.X - r * 0.95f, hc.Y + r * 0.5f, hc.X + r * 0.95f, hc.Y + r * 0.72f, 0.01f, Color.FromRgb(0x15151c), Line * 0.6f, Ink);
                c.Capsule(hc + new Vector2(r * 0.5f, r * 0.5f), hc + new Vector2(r * 1.45f, r * 0.35f), r * 0.09f, r * 0.06f, Color.FromRgb(0x15151c), Line * 0.6f, Ink);
                Star(c, hc + new Vector2(r * 0.25f, r * 0.92f), r * 0.2f, f.ExtraColor);
                break;
            case Hat.Mirror:
                c.Clip(Shape.Circle(hc, r * 1.02f));
                c.Box(hc.X - r * 1.2f, hc.Y + r * 0.45f, hc.X + r * 1.2f, hc.Y + r * 0.62f, 0.01f, Color.FromRgb(0x303040));
                c.NoClip();
                c.Circle(hc + new Vector2(r * 0.55f, r * 0.72f), r * 0.3f, Color.FromRgb(0xdfe8ef), Line, Ink);
                c.Circle(hc + new Vector2(r * 0.55f, r * 0.72f), r * 0.1f, Color.FromRgb(0x303040));
                break;
            case Hat.NinjaHood:
                // Only the band and its loose ends are painted here; the hood itself is the
                // coloured face circle from DrawHead.
                c.Capsule(hc + new Vector2(-r * 0.95f, r * 0.2f), hc + new Vector2(-r * 1.7f, -r * 0.3f), r * 0.1f, r * 0.06f, f.ExtraColor, Line * 0.7f, Ink);
                c.Capsule(hc + new Vector2(-r * 0.95f, r * 0.2f), hc + new Vector2(-r * 1.6f, r * 0.45f), r * 0.1f, r * 0.06f, f.ExtraColor, Line * 0.7f, Ink);
                c.Clip(Shape.Circle(hc, r * 1.02f));
                c.Box(hc.X - r * 1.2f, hc.Y + r * 0.42f, hc.X + r * 1.2f, hc.Y + r * 0.6f, 0.01f, f.ExtraColor);
                c.NoClip();
                break;
        }
    }

    /// <summary>
    /// Paints whatever the near hand holds, over the whole figure. More than one item may be set,
    /// and each is painted in turn.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static void DrawHeld(Canvas c, FigureRecipe f, in Joints j)
    {
        var k = f.Height / 2.2f;
        // Direction of the forearm, which the cleaver follows. Solve keeps hand and elbow 0.144 of
        // the height apart; if they met, as at height zero, this would be NaN.
        var dir = Vector2.Normalize(j.HandF - j.ElbowF);
        // The forearm direction turned a quarter counter-clockwise: with the arm held straight
        // forward the blade points up.
        var n = new Vector2(-dir.Y, dir.X);
        if (f.Extras.HasFlag(Extra.Cleaver))
        {
            // handle along the forearm, blade beyond the fist
            var a = j.HandF - dir * 0.06f;
            var b = j.HandF + dir * 0.16f;
            c.Capsule(a, b, 0.035f, 0.035f, Color.FromRgb(0x4a2c18), Line, Ink);
            var b0 = b;
            var b1 = b + dir * 0.42f;
            // Starts at the end of the handle and widens from 0.22 to 0.26 towards the tip. These
            // sizes are not scaled by k, so the cleaver is equally large for every figure.
            Vector2[] blade = [b0 - n * 0.02f, b1 - n * 0.02f, b1 + n * 0.26f, b0 + n * 0.22f];
            c.Poly(Color.FromRgb(0xc8ccd4), Line, Ink, 0.01f, blade);
            c.Fill(Color.FromRgb(0xeef0f4), b0 - n * 0.005f, b1 - n * 0.005f, b1 + n * 0.05f, b0 + n * 0.045f);
            c.Circle(b0 + dir * 0.06f + n * 0.16f, 0.025f, Color.FromRgb(0x606870));
            c.Ellipse(b1 + n * 0.12f - dir * 0.06f, 0.06f, 0.08f, Color.FromRgb(0x9a1010));
            c.Circle(b1 + n * 0.22f - dir * 0.12f, 0.035f, Color.FromRgb(0x9a1010));
        }
        if (f.Extras.HasFlag(Extra.Briefcase))
        {
            var h = j.HandF;
            // Offset from the hand along plain X and Y, so the case hangs level below it at any
            // arm angle.
            c.Box(h.X - 0.2f * k, h.Y - 0.32f * k, h.X + 0.2f * k, h.Y - 0.05f * k, 0.03f, f.ExtraColor, Line, Ink);
            c.Box(h.X - 0.2f * k, h.Y - 0.2f * k, h.X + 0.2f * k, h.Y - 0.17f * k, 0.0f, f.ExtraColor.Shade(0.7f));
        }
        if (f.Extras.HasFlag(Extra.Cane))
        {
            var h = j.HandF;
            // Always reaches down to 0.02 above the figure's floor line, so its length varies with
            // the height of the hand.
            c.Line(h, new Vector2(h.X + 0.05f, 0.02f), 0.04f * k, f.ExtraColor);
            c.Capsule(h, h + new Vector2(-0.1f * k, 0.05f * k), 0.025f * k, 0.025f * k, f.ExtraColor, Line * 0.6f, Ink);
        }
        // Repaints the fist so that the fingers close over the item. Size and colour must match
        // the hand from DrawArm, or its edge would show.
        c.Circle(j.HandF, j.ArmR * 1.15f, (f.Top == Top.Spacesuit || f.Top == Top.Ninja ? Sleeve(f).Shade(0.85f) : f.Skin), Line, Ink);
    }
}
