/*
 * Turns a recipe and a pose into a layered drawing, with y pointing up and x pointing the way the
 * figure faces. Draw settles opacity and the whole-body transform, calls Solve once for the
 * joints, and hands them to DrawBody, whose call order decides what covers what. Solve leaves out
 * Offset, Rot and Scale, so code that attaches something to a hand from outside has to add them
 * itself. Arc, Polyline and Deg serve the curved strokes of the parts.
 */
using Hideaway.Content.Raster;

namespace Hideaway.Content.Figures;

/// <summary>Draws a <see cref="FigureRecipe"/> in a <see cref="Pose"/>: feet centre at the origin, facing right.
/// This file solves the joints and layers the parts; the parts are drawn in FigurePainter.Body (limbs and torso),
/// .Head (head and face), .Hair (hair and headwear) and .Held (what the hands carry).</summary>
internal static partial class FigurePainter
{
    private const float Line = 0.032f;
    private static readonly Color Ink = Palette.Ink;

    /// <summary>Joint positions of a posed figure (figure units, before the pose's whole-body transform).</summary>
    public readonly record struct Joints(
        Vector2 Hip, Vector2 Neck, Vector2 Head, float HeadR, Vector2 Up, Vector2 Side,
        Vector2 KneeF, Vector2 FootF, Vector2 KneeB, Vector2 FootB,
        Vector2 ShoulderF, Vector2 ElbowF, Vector2 HandF, Vector2 ShoulderB, Vector2 ElbowB, Vector2 HandB,
        float ShoulderW, float HipW, float ArmR, float LegR);

    /// <summary>
    /// With height 2.2 and head scale 1, the leg is 0.88, the torso 0.66 and the head radius 0.286.
    /// </summary>
    public static Joints Solve(FigureRecipe f, in Pose p)
    {
        var h = f.Height;
        var k = h / 2.2f;
        var hr = 0.13f * h * f.HeadScale;
        // Big-headed figures get shorter legs: 0.814 instead of 0.88 at height 2.2.
        var leg = (f.HeadScale > 1.05f ? 0.37f : 0.40f) * h;
        var torso = 0.30f * h;
        var thigh = leg * 0.5f;
        var shin = leg * 0.5f;
        // Angle 0 points straight down and a quarter turn points forward. Knee angles are
        // subtracted, so they fold the shin back; elbow angles are added, so they bend the forearm
        // forward.
        static Vector2 Dir(float a) => new(MathF.Sin(a), -MathF.Cos(a));
        var dropF = -(Dir(p.LegF).Y * thigh + Dir(p.LegF - p.KneeF).Y * shin);
        var dropB = -(Dir(p.LegB).Y * thigh + Dir(p.LegB - p.KneeB).Y * shin);
        var footR = 0.05f * k;
        // A grounded figure rests on whichever foot hangs lower, so spreading the legs lowers the
        // hip. Otherwise the hip stays at full leg height and bent legs leave the ground. Straight
        // legs give 0.88 + 0.05 = 0.93 before Bob.
        var hipY = (p.Grounded ? MathF.Max(dropF, dropB) : leg) + footR + p.Bob;
        var hip = new Vector2(0, hipY);
        var lean = p.Lean + f.Hunch * 0.5f;
        var up = new Vector2(MathF.Sin(lean), MathF.Cos(lean));
        var side = new Vector2(up.Y, -up.X);
        var neck = hip + up * torso;
        // Hunch bends the back by half its value and the head by 0.6 more, so the head pokes
        // forward.
        var headLean = lean + f.Hunch * 0.6f + p.HeadTilt;
        var head = neck + new Vector2(MathF.Sin(headLean), MathF.Cos(headLean)) * (hr * 0.92f) + side * (f.Hunch * 0.1f);
        var kneeF = hip + Dir(p.LegF) * thigh;
        var footF = kneeF + Dir(p.LegF - p.KneeF) * shin;
        var kneeB = hip + Dir(p.LegB) * thigh;
        var footB = kneeB + Dir(p.LegB - p.KneeB) * shin;
        // Shoulders widen more slowly than hips: girth 2 gives about 1.52 times the shoulder width
        // but twice the hip width. Limb radii grow with the square root.
        var sw = 0.25f * k * MathF.Pow(f.Girth, 0.6f);
        var hw = 0.19f * k * f.Girth;
        var shoulder = neck - up * (0.09f * k);
        var upper = 0.3f * h * 0.5f;
        var fore = 0.3f * h * 0.48f;
        var shF = shoulder + side * (sw * 0.35f);
        var shB = shoulder - side * (sw * 0.35f);
        // Lean is added to the arm angles, so a forward lean also swings the arms forward; the
        // legs ignore it.
        var elF = shF + Dir(p.ArmF + lean) * upper;
        var haF = elF + Dir(p.ArmF + lean + p.ElbowF) * fore;
        var elB = shB + Dir(p.ArmB + lean) * upper;
        var haB = elB + Dir(p.ArmB + lean + p.ElbowB) * fore;
        return new Joints(hip, neck, head, hr, up, side, kneeF, footF, kneeB, footB, shF, elF, haF, shB, elB, haB,
            sw, hw, 0.068f * k * MathF.Sqrt(f.Girth), 0.085f * k * MathF.Sqrt(f.Girth));
    }

    public static void Draw(Canvas c, FigureRecipe f, in Pose p)
    {
        if (p.Alpha <= 0.001f) return;
        if (p.Alpha < 0.999f)
        {
            // The figure is painted opaque on its own layer and faded once as a whole; fading
            // shape by shape would let hidden parts show through. Setting Alpha to 1 also ends the
            // recursion.
            using var layer = c.Layer();
            Draw(layer, f, p with { Alpha = 1 });
            c.Stamp(layer, 0, 0, p.Alpha);
            return;
        }
        c.Push();
        c.Translate(p.Offset);
        if (p.Rot != 0) c.Rotate(p.Rot, p.RotAbout);
        // SquashY changes only the height, so 0.2 flattens a figure without narrowing it.
        if (p.Scale != 1 || p.SquashY != 1) c.Scale(p.Scale, p.Scale * p.SquashY);
        var j = Solve(f, p);
        DrawBody(c, f, p, j);
        c.Pop();
    }

    private static void DrawBody(Canvas c, FigureRecipe f, in Pose p, in Joints j)
    {
        var back = 0.8f;
        var k = f.Height / 2.2f;
        // behind everything
        if (f.Extras.HasFlag(Extra.Cape))
            c.Poly(f.ExtraColor, Line, Ink, 0.04f, j.Neck - j.Side * j.ShoulderW * 0.8f, j.Neck + j.Side * j.ShoulderW * 0.3f,
                new Vector2(j.Hip.X + 0.2f * k, 0.35f * k), new Vector2(j.Hip.X - 0.55f * k, 0.3f * k));
        DrawHairBack(c, f, j);
        if (f.Extras.HasFlag(Extra.Backpack))
        {
            // The pack sits 55 percent of the way up the torso. Leaning moves it, but its boxes
            // stay upright.
            var at = j.Hip + j.Up * (0.55f * (j.Neck - j.Hip).Length()) - j.Side * (j.HipW + 0.12f * k);
            c.Box(at.X - 0.17f * k, at.Y - 0.26f * k, at.X + 0.12f * k, at.Y + 0.26f * k, 0.08f * k, f.ExtraColor, Line, Ink);
            c.Box(at.X - 0.2f * k, at.Y - 0.22f * k, at.X - 0.05f * k, at.Y - 0.02f * k, 0.04f * k, f.ExtraColor.Shade(0.8f), Line, Ink);
        }
        DrawArm(c, f, j.ShoulderB, j.ElbowB, j.HandB, j.ArmR, back, front: false);
        // Solve starts both legs at the hip centre; here only their upper ends are moved apart,
        // while knees and feet stay put.
        DrawLeg(c, f, j.Hip - j.Side * (j.HipW * 0.35f), j.KneeB, j.FootB, j.LegR, back);
        DrawLeg(c, f, j.Hip + j.Side * (j.HipW * 0.35f), j.KneeF, j.FootF, j.LegR, 1);
        DrawTorso(c, f, j);
        DrawHead(c, f, p, j);
        // The front arm follows the head so that a raised arm passes in front of the face.
        DrawArm(c, f, j.ShoulderF, j.ElbowF, j.HandF, j.ArmR, 1, front: true);
        DrawHeld(c, f, j);
    }

    /// <summary>Points along a circle from angle a0 to a1 (radians, counter-clockwise, 0 = facing direction).</summary>
    internal static Vector2[] Arc(Vector2 c, float rx, float ry, float a0, float a1, int n)
    {
        // Both ends are included, so n must be at least 2; one point would divide zero by zero.
        // From 210 to 330 degrees with n = 5, the step is 30 degrees.
        var pts = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var a = a0 + (a1 - a0) * i / (n - 1);
            pts[i] = c + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
        }
        return pts;
    }

    private static void Polyline(Canvas c, Vector2[] pts, float w, Color color)
    {
        for (var i = 1; i < pts.Length; i++) c.Line(pts[i - 1], pts[i], w, color);
    }

    private static float Deg(float d) => d * MathF.PI / 180f;
}
