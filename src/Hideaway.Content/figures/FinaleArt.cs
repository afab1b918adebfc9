/*
 * Builds the animation clips for the finales, one picture per frame index k, which selects the
 * pose or its phase. Figures are drawn by FigurePainter, and where a prop must meet a hand the
 * same pose is solved again to find it. Frames of the wild man go through WildFrame, which lets
 * them be drawn with the ground at y 0 although the sprite hangs far above it. Within a frame,
 * later drawing covers earlier, so the order of the calls tells what stands in front.
 */
using Hideaway.Content.Raster;

namespace Hideaway.Content.Figures;

/// <summary>The policemen, the doctor and the wild man of the finales.</summary>
internal static class FinaleArt
{
    public const float CopKillSeconds = 1.2f;

    /// <summary>How far each policeman stands from the killer when he fires (x 0 and −5 against the killer's 12).</summary>
    private static readonly float[] CopReach = [12f, 17f];

    public static (FrameClip Idle, FrameClip Walk, FrameClip Aim) Cop(int i)
    {
        // i must be 0 or 1, since CopReach has two entries.
        var f = Catalogue.Cops[i];
        var tag = $"Cop{i}";
        var stand = Pose.Stand with { ArmF = 0.1f, ElbowF = 1.3f, ArmB = -0.1f, ElbowB = 1.2f, Mouth = Mouth.Flat };
        var idle = new FrameClip($"{tag}/Idle", 1f, [Frames.Figure($"{tag}/Idle", f, stand)], loop: true);
        // Phases run from 0 to 5/6; phase 1 would equal phase 0 and make the loop hesitate.
        var walk = Frames.Clip($"{tag}/Walk", 0.6f, true, null, 6, k => Frames.Figure($"{tag}/Walk{k}", f, Pose.Walk(k / 6f) with { Mouth = Mouth.Flat }));
        // the taser's wires reach the killer where he stands at his finale mark
        var reach = CopReach[i];
        // The picture spans 0.9 units behind the feet and reach + 0.7 ahead of them. For reach 12
        // that is 13.6 units, which puts the pivot at about 0.066 of the width. The wires end at
        // reach - 0.2, leaving 0.9 units for the sparks around them.
        var width = (int)((reach + 1.6f) * Frames.Ppu * Frames.Squash);
        var pivot = 0.9f * Frames.Ppu * Frames.Squash / width;
        var aim = Frames.Clip($"{tag}/Kill", CopKillSeconds, false, null, 4, k =>
        {
            // An arm angle of 1.55 is almost a quarter turn, so the front arm points level at the
            // target.
            var p = Pose.Stand with { ArmF = 1.55f, ElbowF = 0.02f, ArmB = 1.35f, ElbowB = 0.25f, LegF = 0.3f, LegB = -0.3f, Eyes = Eyes.Angry, Mouth = Mouth.Open, Lean = -0.05f };
            return Frames.Picture($"{tag}/Kill{k}", width, 290, pivot, 14, c =>
            {
                FigurePainter.Draw(c, f, p);
                // This pose has no offset, rotation or scale, so the solved hand is already in
                // canvas coordinates. It must be the pose just drawn, or the taser leaves the
                // hand.
                var j = FigurePainter.Solve(f, p);
                var h = j.HandF;
                c.Box(h.X - 0.05f, h.Y - 0.02f, h.X + 0.3f, h.Y + 0.1f, 0.02f, Palette.Hex(0xf0d020), 0.025f, Palette.Ink);
                c.Box(h.X - 0.03f, h.Y - 0.16f, h.X + 0.06f, h.Y + 0.02f, 0.02f, Palette.Hex(0x2a2a2a), 0.025f, Palette.Ink);
                // The first frame shows only the raised taser; the shot starts with the second.
                if (k == 0) return;
                var muzzle = h + new Vector2(0.32f, 0.04f);
                // The hit point alternates between 1.5 and 1.35 so that the wires jerk from frame
                // to frame.
                var target = new Vector2(reach - 0.2f, 1.35f + 0.15f * (k % 2));
                for (var z = 0; z < 2; z++)
                {
                    var end = target + new Vector2(0, -0.3f * z);
                    var sag = new Vector2(0, -0.25f - 0.1f * z);
                    var prev = muzzle;
                    for (var q = 1; q <= 12; q++)
                    {
                        var t = q / 12f;
                        // The factor 4t(1 - t) is 0 at both ends and 1 halfway, so the wire starts
                        // at the muzzle, ends on its target and hangs lowest relative to the
                        // straight line in the middle. The first wire drops 0.25 there, the second
                        // 0.35.
                        var pt = Vector2.Lerp(muzzle, end, t) + sag * (4 * t * (1 - t));
                        c.Line(prev, pt, 0.025f, Palette.Hex(0xd8dce4));
                        prev = pt;
                    }
                    Frames.Zap(c, end - new Vector2(0.5f, 0.1f), end + new Vector2(0.1f, 0.2f), k * 5 + z);
                }
                Frames.Zap(c, muzzle, muzzle + new Vector2(0.6f, 0.1f), k * 3);
            });
        });
        return (idle, walk, aim);
    }

    /// <summary>The doctor pushes an empty trolley. His picture reaches 0.8 below his feet, because he is placed that far down.</summary>
    public const float DoctorDrop = 0.8f;

    public static FrameClip DoctorPush() => Frames.Clip("Doctor/Push", 0.6f, true, null, 4, k =>
        Frames.Picture($"Doctor/Push{k}", KillerArt.GurneyW, KillerArt.GurneyH + 80, KillerArt.GurneyPivotX, 14, c =>
        {
            // Raises doctor and trolley together, so that placing the sprite 0.8 lower brings the
            // feet back to the ground. Both use the same phase, k / 4.
            c.Translate(0, DoctorDrop);
            FigurePainter.Draw(c, Catalogue.Doctor, KillerArt.DoctorPush(k / 4f) with { Offset = new Vector2(-1.75f, 0) });
            Props.Gurney(c, 0, k / 4f);
        }));

    /// <summary>The wild man is placed 3.91 above the ground: his pictures reach down to the ground and include the stone and the killer.</summary>
    public const float WildManHeight = 3.91f;
    private const int WildW = 340, WildH = 960, WildGround = 14;
    private const float WildPivotX = 0.59f;
    public const float WildDieSeconds = 1.8f;

    /// <summary>
    /// The pivot lies WildManHeight above the ground line and the canvas is shifted down by the
    /// same amount. The two cancel, which leaves the ground 14 pixels from the bottom edge. Change
    /// the height in one place only and the scene floats or sinks.
    /// </summary>
    private static Sprite WildFrame(string name, Action<Canvas> draw) =>
        Frames.Picture(name, WildW, WildH, WildPivotX, WildGround + WildManHeight * Frames.Ppu, c =>
        {
            c.Translate(0, -WildManHeight);
            draw(c);
        });

    /// <summary>
    /// Arm angles near pi reach straight up. Grounded is off because Solve would otherwise lower
    /// the hip until a foot touched the ground.
    /// </summary>
    private static readonly Pose Hang = Pose.Stand with
    {
        ArmF = 3.0f, ElbowF = 0.1f, ArmB = 2.9f, ElbowB = 0.15f, LegF = 0.5f, KneeF = 0.7f, LegB = 0.1f, KneeB = 0.9f, Mouth = Mouth.Open, Grounded = false,
    };

    private static void Vine(Canvas c, Vector2 hand, float top)
    {
        // The upper end follows only 0.3 of the hand's sideways movement, so the vine slants as he
        // swings.
        var anchor = new Vector2(hand.X * 0.3f, top);
        c.Line(anchor, hand, 0.07f, Palette.Hex(0x4a7a2a));
        for (var i = 1; i < 5; i++)
        {
            var p = Vector2.Lerp(anchor, hand, i / 5f);
            c.Ellipse(p + new Vector2(0.08f, 0), 0.09f, 0.045f, Palette.Hex(0x6aa040));
        }
    }

    private static void HangingWildMan(Canvas c, Vector2 at)
    {
        var f = Catalogue.WildMan;
        var pose = Hang with { Offset = at };
        // Solve ignores Offset, so the shift is added to the hand by hand. The vine is drawn first
        // and the fist covers it.
        var j = FigurePainter.Solve(f, Hang);
        Vine(c, j.HandF + at + new Vector2(0, 0.05f), 9.3f);
        FigurePainter.Draw(c, f, pose);
    }

    /// <summary>
    /// The sine gives x offsets of -0.1, 0.15, -0.1 and -0.35, which join up when the clip repeats.
    /// </summary>
    public static FrameClip Swing() => Frames.Clip("YeRen/Swing", 0.8f, true, null, 4, k =>
        WildFrame($"YeRen/Swing{k}", c => HangingWildMan(c, new Vector2(0.25f * MathF.Sin(k / 4f * MathF.Tau) - 0.1f, 2.3f))));

    public static FrameClip Die2() => Frames.Clip("YeRen/Die2", WildDieSeconds, false, null, 8, k => WildFrame($"YeRen/Die2_{k}", c =>
    {
        var wild = Catalogue.WildMan;
        var killer = Catalogue.Killer;
        var laugh = KillerArt.Idle with { Mouth = Mouth.Laugh, HeadTilt = 0.3f, Lean = -0.15f };
        var scared = KillerArt.Idle with { Eyes = Eyes.Wide, Mouth = Mouth.O, HeadTilt = -0.3f, ArmF = 2.4f, ArmB = 2.2f };
        var lift = Pose.Stand with { ArmF = 3.0f, ElbowF = 0.3f, ArmB = 2.9f, ElbowB = 0.3f, LegF = 0.3f, LegB = -0.3f, Mouth = Mouth.Grin, Eyes = Eyes.Angry };
        // Odd frames raise the front arm from 1.0 to 1.4 and lift the body by 0.06, so frames 5 to
        // 7 make him drum and hop.
        var beat = Pose.Stand with { ArmF = 1.0f + 0.4f * (k % 2), ElbowF = 1.9f, ArmB = 0.9f, ElbowB = 1.9f, Mouth = Mouth.Laugh, Bob = 0.06f * (k % 2) };
        // Frames 0 to 4 show him hanging, dropping, landing in a crouch, lifting the stone and
        // tipping it over. Frames 5 to 7 share the last case.
        switch (k)
        {
            case 0:
                Props.Boulder(c, 0, 0);
                FigurePainter.Draw(c, killer, laugh);
                HangingWildMan(c, new Vector2(-0.1f, 2.3f));
                break;
            case 1:
                Props.Boulder(c, 0, 0);
                FigurePainter.Draw(c, killer, laugh);
                FigurePainter.Draw(c, wild, Hang with { Offset = new Vector2(-1.2f, 1.0f), ArmF = 2.4f, ArmB = 2.2f });
                break;
            case 2:
                Props.Boulder(c, 0, 0);
                FigurePainter.Draw(c, killer, scared);
                FigurePainter.Draw(c, wild, Pose.Stand with { Offset = new Vector2(-1.45f, 0), LegF = 0.6f, KneeF = 1.2f, LegB = -0.2f, KneeB = 1.3f, ArmF = 1.2f, ArmB = 0.9f, Mouth = Mouth.Grin });
                break;
            case 3:
                FigurePainter.Draw(c, killer, scared);
                FigurePainter.Draw(c, wild, lift with { Offset = new Vector2(-1.45f, 0) });
                // From here the stone is painted after the figures, because it is now held above
                // them rather than standing behind them.
                Props.Boulder(c, -1.2f, 2.35f);
                break;
            case 4:
                FigurePainter.Draw(c, killer, scared with { SquashY = 0.9f });
                FigurePainter.Draw(c, wild, lift with { Offset = new Vector2(-1.3f, 0), Lean = 0.3f });
                Props.Boulder(c, -0.2f, 1.6f, 0.3f);
                break;
            default:
                // the stone lies where it stood, the killer flattened under it
                FigurePainter.Draw(c, killer, KillerArt.Idle with { LegF = 1.4f, LegB = -1.4f, ArmF = 1.6f, ArmB = -1.6f, ElbowF = 0, ElbowB = 0, SquashY = 0.2f, Grounded = false, Bob = -0.95f, Eyes = Eyes.X });
                // Drawn over the killer, so only what sticks out from under the stone remains
                // visible.
                Props.Boulder(c, 0, 0);
                // Dust rises on frames 5 and 6 and has settled by frame 7.
                if (k < 7) { Frames.Dust(c, new Vector2(-1.0f, 0), 0.35f, 0.7f); Frames.Dust(c, new Vector2(1.0f, 0), 0.35f, 0.7f); }
                FigurePainter.Draw(c, wild, beat with { Offset = new Vector2(-1.6f, 0) });
                Frames.Stars(c, new Vector2(0.1f, Props.BoulderHeight + 0.25f), 0.4f, k / 8f);
                break;
        }
    }));

    /// <summary>Fuhuo (wild man): the killer, invisible on this map, climbs out from under the stone in this picture while the wild man flees up his vine.</summary>
    public static FrameClip Rise() => Frames.Clip("YeRen/Fuhuo", KillerArt.FuhuoSeconds, false, "DieToMain", 10, k => WildFrame($"YeRen/Fuhuo{k}", c =>
    {
        var wild = Catalogue.WildMan;
        // He stands frightened for three frames, then climbs 0.75 per frame, from 0.75 at k = 3 to
        // 5.25 at k = 9.
        if (k < 3)
            FigurePainter.Draw(c, wild, Pose.Stand with { Offset = new Vector2(-1.6f, 0), Eyes = Eyes.Wide, Mouth = Mouth.O, ArmF = 2.5f, ArmB = 2.3f });
        else
        {
            var climb = Hang with { Offset = new Vector2(-1.6f, (k - 2) * 0.75f), Eyes = Eyes.Wide, Mouth = Mouth.O };
            // The climb differs from Hang only in offset and face, so solving Hang gives the same
            // joints; the offset is added for the vine.
            var j = FigurePainter.Solve(wild, Hang);
            Vine(c, j.HandF + climb.Offset + new Vector2(0, 0.05f), 9.3f);
            FigurePainter.Draw(c, wild, climb);
        }
        KillerArt.RiseGlow(c, k);
        // Setting Offset replaces the pose's own value, so that is read again and added back. The
        // first two frames sit 0.15 lower.
        FigurePainter.Draw(c, Catalogue.Killer, KillerArt.RisePose(k) with { Offset = KillerArt.RisePose(k).Offset + new Vector2(0, k < 2 ? -0.15f : 0) });
    }));
}
