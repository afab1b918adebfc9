namespace Hideaway.Content.Figures;

internal enum Mouth { Smile, Open, Laugh, O, Flat, Grin, Frown }

internal enum Eyes { Open, Closed, X, Dizzy, Wide, Angry }

/// <summary>A figure's joints: angles in radians. Thighs and upper arms measure from straight down,
/// positive swings forward (to the right); knees bend the shin back, elbows bend the forearm forward.</summary>
internal record struct Pose
{
    public float LegF, KneeF, LegB, KneeB;
    public float ArmF, ElbowF, ArmB, ElbowB;
    public float Lean, HeadTilt;
    /// <summary>Extra lift of the hip above the automatic ground contact.</summary>
    public float Bob;
    public Mouth Mouth;
    public Eyes Eyes;
    /// <summary>Whole-figure rotation about <see cref="RotAbout"/> (radians, counter-clockwise).</summary>
    public float Rot;
    public Vector2 RotAbout;
    public Vector2 Offset;
    public float Alpha;
    public float Scale;
    public float SquashY;
    /// <summary>Keep feet on the ground automatically.</summary>
    public bool Grounded;

    public static Pose Stand => new()
    {
        ArmF = 0.12f, ArmB = -0.08f, ElbowF = 0.25f, ElbowB = 0.2f, Alpha = 1, Scale = 1, SquashY = 1, Grounded = true,
        Mouth = Mouth.Smile,
    };

    /// <summary>Walk cycle at phase t (0..1).</summary>
    public static Pose Walk(float t, float stride = 0.5f)
    {
        var a = MathF.Sin(t * MathF.Tau);
        var c = MathF.Cos(t * MathF.Tau);
        return Stand with
        {
            LegF = stride * a,
            LegB = -stride * a,
            KneeF = 0.15f + 0.7f * MathF.Max(0, -c) * (a > -0.2f ? 1 : 0.4f),
            KneeB = 0.15f + 0.7f * MathF.Max(0, c) * (a < 0.2f ? 1 : 0.4f),
            ArmF = -0.55f * a,
            ArmB = 0.55f * a,
            ElbowF = 0.35f + 0.25f * MathF.Max(0, -a),
            ElbowB = 0.35f + 0.25f * MathF.Max(0, a),
            Lean = 0.06f,
            Bob = 0.03f * MathF.Abs(c),
        };
    }

    public static Pose Lerp(Pose a, Pose b, float t)
    {
        float L(float x, float y) => x + (y - x) * t;
        return a with
        {
            LegF = L(a.LegF, b.LegF), KneeF = L(a.KneeF, b.KneeF), LegB = L(a.LegB, b.LegB), KneeB = L(a.KneeB, b.KneeB),
            ArmF = L(a.ArmF, b.ArmF), ElbowF = L(a.ElbowF, b.ElbowF), ArmB = L(a.ArmB, b.ArmB), ElbowB = L(a.ElbowB, b.ElbowB),
            Lean = L(a.Lean, b.Lean), HeadTilt = L(a.HeadTilt, b.HeadTilt), Bob = L(a.Bob, b.Bob), Rot = L(a.Rot, b.Rot),
            RotAbout = Vector2.Lerp(a.RotAbout, b.RotAbout, t), Offset = Vector2.Lerp(a.Offset, b.Offset, t),
            Alpha = L(a.Alpha, b.Alpha), Scale = L(a.Scale, b.Scale), SquashY = L(a.SquashY, b.SquashY),
            Mouth = t < 0.5f ? a.Mouth : b.Mouth, Eyes = t < 0.5f ? a.Eyes : b.Eyes,
        };
    }
}
