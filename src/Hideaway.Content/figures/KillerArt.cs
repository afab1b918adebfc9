/*
 * Builds the killer's animation clips, from idling, walking and killing to five ways of falling
 * and a final rise. A clip method hands Frames.Clip a function from frame index k to a sprite,
 * which runs only when that frame is first needed. The function derives a Pose from Idle, Down or
 * Pose.Walk and has the figure painted with effects over it. Poses are values copied by "with", so
 * the shared Idle and Down stay unchanged. Frames supplies the canvas and the lying pose, Props
 * the pillar and the trolley.
 */
using Hideaway.Content.Raster;

namespace Hideaway.Content.Figures;

/// <summary>The killer's clips and the finale figures' clips.</summary>
internal static class KillerArt
{
    private static FigureRecipe K => Catalogue.Killer;

    // clip lengths; the finale waits these must fit are 2 s (laughs, map 0–2 deaths) and 4 s (maps 3–4)
    public const float KillSeconds = 0.9f, LaughSeconds = 1.6f, DeathSeconds = 1.8f, FuhuoSeconds = 2.4f;

    private const int W = 260, H = 340;

    /// <summary>
    /// The optional parameters are in the reverse order of Frames.Figure, so a lone lambda passed
    /// third is painted over the figure, not behind it.
    /// </summary>
    private static Sprite Frame(string name, Pose p, Action<Canvas>? after = null, Action<Canvas>? before = null) =>
        Frames.Figure(name, K, p, W, H, 14, before, after);

    public static readonly Pose Idle = Pose.Stand with { ArmF = 0.35f, ElbowF = 0.9f, ArmB = -0.05f, ElbowB = 0.3f, Lean = 0.05f };

    public static Sprite Standing() => Frame("Killer/Stand", Idle);

    /// <summary>Idle: the standing picture, then a breath.</summary>
    public static FrameClip IdleClip(Func<Sprite> standing) => Frames.Clip("Killer/Idle", 1.2f, true, null, 2,
        k => k == 0 ? standing() : Frame("Killer/Idle1", Idle with { Bob = -0.02f, ArmF = 0.4f, ElbowF = 1.0f }));

    public static FrameClip Walk() => Frames.Clip("Killer/Walk", 0.7f, true, null, 6, k =>
    {
        // Phases run from 0 to 5/6. Phase 1 would equal phase 0, so leaving it out avoids a
        // doubled frame when the clip loops.
        var p = Pose.Walk(k / 6f, 0.42f);
        return Frame($"Killer/Walk{k}", p with { ArmF = 0.35f + 0.2f * MathF.Sin(k / 6f * MathF.Tau), ElbowF = 0.9f, Lean = 0.12f });
    });

    public static FrameClip Strike() => Frames.Clip("Killer/Kill", KillSeconds, false, "KillOk", 6, k =>
    {
        var wind = Idle with { ArmF = 2.9f, ElbowF = 0.7f, Lean = -0.12f, LegF = 0.25f, LegB = -0.2f, Mouth = Mouth.Grin };
        var chop = Idle with { ArmF = 1.25f, ElbowF = 0.25f, Lean = 0.35f, LegF = 0.55f, KneeF = 0.7f, LegB = -0.45f, KneeB = 0.1f, Mouth = Mouth.Grin };
        // Frame 0 is 60% of the way to the wind-up (ArmF 0.35 + 2.55 * 0.6 = 1.88), 1 the top of
        // the swing, 2 to 4 the blow, and 5 is 60% of the way back. Lerp switches faces at t =
        // 0.5, so frame 0 already grins and frame 5 has Idle's mouth again.
        var p = k switch { 0 => Pose.Lerp(Idle, wind, 0.6f), 1 => wind with { ArmF = 3.2f }, 2 => chop, 3 => chop with { ArmF = 0.7f, Lean = 0.42f }, 4 => chop with { ArmF = 0.6f }, _ => Pose.Lerp(chop, Idle, 0.6f) };
        return Frame($"Killer/Kill{k}", p, k is 2 or 3 ? c =>
        {
            // swoosh of the blade
            var pts = FigurePainter.Arc(new Vector2(0.2f, 1.6f), 1.05f, 1.05f, 1.4f, -0.5f, 9);
            // Narrows the trail along the arc: segment 1 is 0.055 wide, segment 8 only 0.02. The
            // width would reach zero at segment 12, so a longer arc needs a larger divisor.
            for (var i = 1; i < pts.Length; i++) c.Line(pts[i - 1], pts[i], 0.06f * (1 - i / 12f), Color.White.WithAlpha(0.75f));
        } : null);
    });

    /// <summary>
    /// Only two pictures are drawn: pose and strokes depend on k through s alone, so sameAs sends
    /// frames 2 to 7 back to 0 and 1. Anything new that varies with k itself would be lost unless
    /// sameAs changes too.
    /// </summary>
    public static FrameClip Laugh() => Frames.Clip("Killer/Stack", LaughSeconds, false, "StackOk", 8, k =>
    {
        var s = k % 2;
        var p = Idle with
        {
            Lean = -0.18f - 0.05f * s, HeadTilt = 0.35f + 0.1f * s, Mouth = Mouth.Laugh, ArmF = 2.3f + 0.2f * s, ElbowF = 0.5f,
            ArmB = 0.7f, ElbowB = 1.7f, Bob = 0.04f * s,
        };
        return Frame($"Killer/Stack{k}", p, c =>
        {
            var j = FigurePainter.Solve(K, p);
            var at = j.Head + new Vector2(0.55f, 0.1f);
            for (var i = 0; i < 3; i++)
            {
                var a = -0.6f + i * 0.6f;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                c.Line(at + d * (0.1f + 0.05f * s), at + d * (0.3f + 0.05f * s), 0.04f, Palette.Hex(0xfff2a0));
            }
        });
    }, sameAs: k => k % 2);

    private static Pose Lie(Pose p) => Frames.Lying(K, p);
    /// <summary>
    /// Must stay declared after Idle: static fields initialise in textual order, and copying an
    /// unset Idle would leave Alpha and Scale at 0. The pose is still upright; Lie turns it on its
    /// back.
    /// </summary>
    private static readonly Pose Down = Idle with { ArmF = 1.2f, ElbowF = 0.3f, ArmB = 0.9f, ElbowB = 0.2f, LegF = 0.2f, LegB = -0.1f, Eyes = Eyes.X, Mouth = Mouth.O };

    /// <summary>Die0: tasered by the police, falls back and lies cuffed.</summary>
    public static FrameClip Arrested() => Frames.Clip("Killer/Die0", DeathSeconds, false, null, 8, k =>
    {
        var jolt = Idle with { ArmF = 1.6f + 0.4f * (k % 2), ElbowF = 0.2f, ArmB = -1.2f, ElbowB = 0.2f, Eyes = Eyes.Wide, Mouth = Mouth.O, HeadTilt = 0.2f * (k % 2 == 0 ? 1 : -1), Bob = 0.06f * (k % 2) };
        // Frames 3 and 4 tip him backwards about a point behind his feet, by 0.5 and then 1.1 rad,
        // leading up to the quarter turn (1.57) that Lie applies from frame 5.
        var p = k switch { < 3 => jolt, 3 => jolt with { Rot = 0.5f, RotAbout = new Vector2(-0.3f, 0) }, 4 => jolt with { Rot = 1.1f, RotAbout = new Vector2(-0.3f, 0) }, _ => Lie(Down) };
        return Frame($"Killer/Die0_{k}", p, c =>
        {
            // The seeds do not collide because z stays below 7 (0 to 2, 7 to 9, 14 to 16, 21 to
            // 23). Bolts therefore differ from one another, yet a redraw gives the same picture.
            if (k < 4) for (var z = 0; z < 3; z++) Frames.Zap(c, new Vector2(0.9f, 1.9f - z * 0.5f), new Vector2(0.1f, 1.5f - z * 0.4f), k * 7 + z);
            if (k >= 5)
            {
                // handcuffs around the wrists, stars above
                c.Ring(new Vector2(0.35f, 0.62f), 0.09f, 0.04f, Palette.Hex(0xc0c4cc));
                c.Ring(new Vector2(0.55f, 0.62f), 0.09f, 0.04f, Palette.Hex(0xc0c4cc));
                // Links the facing edges of the two rings, at 0.35 + 0.09 = 0.44 and 0.55 - 0.09 =
                // 0.46.
                c.Line(new Vector2(0.44f, 0.62f), new Vector2(0.46f, 0.62f), 0.03f, Palette.Hex(0xc0c4cc));
                Frames.Stars(c, new Vector2(-0.7f, 0.95f), 0.35f, k / 8f);
            }
        });
    });

    /// <summary>Die1: the pillar comes down from 4 units up and flattens him. Tall picture: the pillar starts high.</summary>
    public static FrameClip Crushed() => Frames.Clip("Killer/Die1", DeathSeconds, false, null, 8, k =>
    {
        // Height of the pillar's base by frame, with one entry for each of the clip's 8 frames. It
        // lands at frame 3, the same frame at which the pose switches to flat, so the two must
        // move together.
        float[] bottom = [4.0f, 3.1f, 1.9f, 0.42f, 0.42f, 0.42f, 0.42f, 0.42f];
        var look = Idle with { HeadTilt = -0.5f, Eyes = Eyes.Wide, Mouth = Mouth.O, ArmF = 2.6f, ElbowF = 0.4f, ArmB = 2.4f, ElbowB = 0.4f };
        var flat = Idle with { LegF = 1.3f, LegB = -1.3f, KneeF = 0.2f, KneeB = -0.2f, ArmF = 1.7f, ArmB = -1.7f, ElbowF = 0, ElbowB = 0, Eyes = Eyes.X, SquashY = 0.22f, Grounded = false, Bob = -0.9f };
        var p = k < 3 ? look : flat;
        // At frame 0 the pillar's top is at 4.0 + 3.2 = 7.2 units. The 780 px canvas, less 14 px
        // of ground, holds 7.66.
        return Frames.Figure($"Killer/Die1_{k}", K, p, W, 780, 14, after: c =>
        {
            Props.Pillar(c, 0, bottom[k]);
            if (k == 3 || k == 4) { Frames.Dust(c, new Vector2(-0.9f, 0), 0.35f, 0.8f); Frames.Dust(c, new Vector2(0.9f, 0), 0.35f, 0.8f); }
            if (k >= 4) Frames.Stars(c, new Vector2(0, Props.PillarHeight + 0.6f), 0.4f, k / 8f);
        });
    });

    /// <summary>Die2: a blow from above; the wild man's own clip shows the scene, this one only keeps him fallen.</summary>
    public static FrameClip Struck() => Frames.Clip("Killer/Die2", DeathSeconds, false, null, 4, k =>
        Frame($"Killer/Die2_{k}", k == 0 ? Idle with { Eyes = Eyes.Wide, Mouth = Mouth.O, SquashY = 0.85f } : Lie(Down),
            c => Frames.Stars(c, new Vector2(-0.6f, 0.95f), 0.35f, k / 4f)));

    /// <summary>Die3: clutches his chest, buckles and lies waiting for the doctor.</summary>
    public static FrameClip Stricken() => Frames.Clip("Killer/Die3", DeathSeconds, false, null, 8, k =>
    {
        var clutch = Idle with { ArmF = 0.6f, ElbowF = 2.1f, ArmB = 0.8f, ElbowB = 1.8f, Eyes = Eyes.Wide, Mouth = Mouth.Frown, Lean = 0.3f };
        var kneel = clutch with { LegF = 1.4f, KneeF = 2.3f, LegB = 0.1f, KneeB = 2.0f, Lean = 0.45f, Eyes = Eyes.Closed };
        // Frames 5 to 7 share one pose and differ only by the parity offset in the overlay below.
        // That is why sameAs can map 7 to 5, and 3 to 2, but leaves 6 to be drawn.
        var p = k switch { < 2 => clutch with { HeadTilt = 0.1f * k }, 2 or 3 => kneel, 4 => kneel with { Rot = 0.8f, RotAbout = new Vector2(-0.2f, 0) }, _ => Lie(Down with { Eyes = Eyes.Closed, Mouth = Mouth.Frown }) };
        return Frame($"Killer/Die3_{k}", p, c =>
        {
            if (k < 4)
            {
                var j = FigurePainter.Solve(K, p);
                c.Ellipse(j.Head + new Vector2(0.35f, 0.3f), 0.04f, 0.07f, Palette.Hex(0x80c8ff));
                c.Ellipse(j.Head + new Vector2(-0.3f, 0.35f), 0.035f, 0.06f, Palette.Hex(0x80c8ff));
            }
            else if (k >= 5)
                for (var z = 0; z < 3; z++) c.Ellipse(new Vector2(-0.9f + z * 0.25f, 1.0f + z * 0.22f + (k % 2) * 0.05f), 0.07f + z * 0.02f, 0.05f + z * 0.015f, Palette.Hex(0x9ad060, 0.8f));
        });
    }, sameAs: k => k switch { 3 => 2, 7 => 5, _ => k });

    /// <summary>Die4: the picture frame hits his head; he staggers and lies dazed.</summary>
    public static FrameClip Framed() => Frames.Clip("Killer/Die4", DeathSeconds, false, null, 8, k =>
    {
        var dazed = Idle with { Eyes = Eyes.Dizzy, Mouth = Mouth.Flat, ArmF = 0.9f, ArmB = -0.6f };
        var p = k switch
        {
            0 => Idle with { HeadTilt = -0.45f, Eyes = Eyes.Wide, Mouth = Mouth.O },
            1 => Idle with { SquashY = 0.85f, Eyes = Eyes.X, Mouth = Mouth.O },
            2 => dazed with { Rot = -0.15f, RotAbout = new Vector2(0, 0) },
            3 => dazed with { Rot = 0.15f, RotAbout = new Vector2(0, 0) },
            4 => dazed with { Rot = 0.6f, RotAbout = new Vector2(-0.3f, 0) },
            _ => Lie(Down with { Eyes = Eyes.Dizzy }),
        };
        return Frame($"Killer/Die4_{k}", p, c =>
        {
            if (k == 1) Burst(c, new Vector2(0.1f, 2.75f), 0.45f);
            if (k >= 2 && k <= 4) Frames.Stars(c, new Vector2(0.1f, 2.7f), 0.35f, k / 8f);
            if (k >= 5) Frames.Stars(c, new Vector2(-0.9f, 0.95f), 0.35f, k / 8f);
        });
    });

    /// <summary>DaiMove: a dazed, staggering walk with stars round his head.</summary>
    public static FrameClip Dazed() => Frames.Clip("Killer/DaiMove", 0.8f, true, null, 6, k =>
    {
        var t = k / 6f;
        var p = Pose.Walk(t, 0.3f) with { Eyes = Eyes.Dizzy, Mouth = Mouth.Flat, Lean = 0.15f * MathF.Sin(t * MathF.Tau), HeadTilt = 0.2f * MathF.Cos(t * MathF.Tau), ArmF = 1.0f, ElbowF = 0.2f, ArmB = -0.8f };
        return Frame($"Killer/DaiMove{k}", p, c => Frames.Stars(c, new Vector2(0.05f, 2.75f), 0.4f, t));
    });

    public const int GurneyW = 300, GurneyH = 320;
    /// <summary>Where the trolley's middle (the figure's x) sits across the gurney pictures.</summary>
    public const float GurneyPivotX = 0.6f;

    /// <summary>DoctorMove: lying on the trolley while the doctor pushes it.</summary>
    public static FrameClip OnGurney() => Frames.Clip("Killer/DoctorMove", 0.6f, true, null, 4, k =>
        Frames.Picture($"Killer/DoctorMove{k}", GurneyW, GurneyH, GurneyPivotX, 14, c =>
        {
            FigurePainter.Draw(c, Catalogue.Doctor, DoctorPush(k / 4f) with { Offset = new Vector2(-1.75f, 0) });
            Props.Gurney(c, 0, k / 4f);
            // Lying adds 0.28 * Girth itself, so subtracting it here cancels it. The hip ends up
            // at 0.98 + 0.02 = 1.0, the top of the mattress in Props.Gurney, whatever the girth.
            FigurePainter.Draw(c, K, Frames.Lying(K, Down with { Eyes = Eyes.Closed }, 0.98f - 0.28f * K.Girth + 0.02f));
        }));

    /// <summary>Fuhuo: rises from the floor, glowing, and laughs; its end ends the match.</summary>
    public static FrameClip Rise() => Frames.Clip("Killer/Fuhuo", FuhuoSeconds, false, "DieToMain", 10, k => Frame($"Killer/Fuhuo{k}", RisePose(k), c => RiseGlow(c, k)));

    public static Pose RisePose(int k)
    {
        var lying = Lie(Down with { Eyes = Eyes.Closed });
        var sit = Idle with { LegF = 1.5f, KneeF = 1.6f, LegB = 1.3f, KneeB = 1.7f, Lean = 0.3f, Eyes = Eyes.Angry, Mouth = Mouth.Grin };
        var laugh = Idle with { ArmF = 2.8f, ElbowF = 0.3f, ArmB = 2.2f, ElbowB = 0.6f, Lean = -0.15f, HeadTilt = 0.3f, Mouth = Mouth.Laugh };
        // Frames 2, 3 and 4 use t = 1/3, 2/3 and 1, so frame 4 is exactly sit. Lerp also unwinds
        // the rotation set by Lying, from 1.57 rad to 1.05, 0.52 and 0, which brings him off his
        // back.
        return k switch
        {
            < 2 => lying,
            < 5 => Pose.Lerp(lying, sit, (k - 1) / 3f),
            5 => Pose.Lerp(sit, Idle, 0.5f),
            _ => laugh with { Bob = 0.05f * (k % 2) },
        };
    }

    /// <summary>
    /// Takes the same k as RisePose. The two lying frames get dark puffs that rise and grow; from
    /// frame 2 there is only the floor glow, its alpha going from 0.31 to 0.52 at frame 9.
    /// </summary>
    public static void RiseGlow(Canvas c, int k)
    {
        if (k < 2)
        {
            for (var z = 0; z < 3; z++) c.Circle(new Vector2(-0.6f + z * 0.5f, 0.5f + 0.15f * k + z * 0.1f), 0.25f + 0.08f * k, Palette.Hex(0x302838, 0.45f));
            return;
        }
        c.Ellipse(new Vector2(0, 0.04f), 0.9f, 0.1f, Palette.Hex(0xff2010, 0.25f + 0.03f * k));
    }

    private static void Burst(Canvas c, Vector2 at, float r)
    {
        var pts = new Vector2[16];
        for (var i = 0; i < 16; i++)
        {
            var a = i * MathF.Tau / 16;
            // Even points lie at r and odd ones at half of it, which makes 8 spikes. The number of
            // points must stay even, or two outer points would meet where the outline closes.
            pts[i] = at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? r : r * 0.5f);
        }
        c.Poly(Palette.Hex(0xfff4c0), 0.025f, Palette.Ink, 0, pts);
    }

    /// <summary>The doctor pushing at walk phase t.</summary>
    public static Pose DoctorPush(float t) => Pose.Walk(t, 0.4f) with { ArmF = 1.25f, ElbowF = 0.2f, ArmB = 1.1f, ElbowB = 0.3f, Lean = 0.15f, Mouth = Mouth.Flat };
}
