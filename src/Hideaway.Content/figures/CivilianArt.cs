/*
 * Turns a member index into the pictures and clips of one character. Build wraps the painting in
 * delegates handed to Presentation.Later and Frames.Clip, and the idle clip shares its first frame
 * with the standing sprite. BodyPicture and HeadPicture solve the joints first, to centre the
 * canvas on hip or head, and then let FigurePainter draw.
 */
using Hideaway.Content.Raster;

namespace Hideaway.Content.Figures;

/// <summary>Everything one civilian needs: pictures and clips, each drawn on first use.</summary>
internal sealed class CivilianArt
{
    // drawn when first looked at (or ahead by the warm-up), so a match pays only for the characters it has
    public required Sprite Standing { get; init; }
    public required Sprite Body { get; init; }
    public required Sprite Head { get; init; }
    public required FrameClip Idle { get; init; }
    public required FrameClip Walk { get; init; }
    public required FrameClip Hide { get; init; }

    public const float HideSeconds = 0.6f;

    /// <summary>
    /// Takes 0 to 16 for civilians and 17 for the killer; other values fail on the array access.
    /// The tag keeps sprite names distinct between members.
    /// </summary>
    public static CivilianArt Build(int i)
    {
        var f = i == 17 ? Catalogue.Killer : Catalogue.Civilians[i];
        var tag = $"Member{i}";
        var stand = Pose.Stand;
        var standing = Presentation.Later($"{tag}/Stand", () => Frames.Figure($"{tag}/Stand", f, stand));
        var walk = Frames.Clip($"{tag}/Walk", 0.6f, true, null, 6, k => Frames.Figure($"{tag}/Walk{k}", f, Pose.Walk(k / 6f, f.Height < 1.8f ? 0.55f : 0.5f)));
        var hide = Frames.Clip($"{tag}/Hide", HideSeconds, false, "HideOk", 6, k =>
        {
            // crouch, hop and shrink into the spot
            var crouch = stand with { LegF = 0.7f, KneeF = 1.4f, LegB = 0.5f, KneeB = 1.3f, ArmF = 0.9f, ElbowF = 0.6f, ArmB = 0.6f, ElbowB = 0.7f, Lean = 0.25f, Mouth = Mouth.O, Eyes = Eyes.Wide };
            // Frames 0 to 2 wind up and hop. From 3 on the crouched figure shrinks, fades and
            // rises: scale 0.75, 0.5, 0.25 and alpha 0.7, 0.4, 0.1, while the dust grows and thins
            // over it.
            var p = k switch
            {
                0 => Pose.Lerp(stand, crouch, 0.5f),
                1 => crouch,
                2 => stand with { Bob = 0.25f, LegF = 0.3f, KneeF = 0.6f, LegB = -0.2f, KneeB = 0.8f, ArmF = 2.6f, ArmB = 2.4f, ElbowF = 0.2f, ElbowB = 0.2f, Mouth = Mouth.Open },
                _ => crouch with { Scale = 1 - (k - 2) * 0.25f, Alpha = 1 - (k - 2) * 0.3f, Offset = new Vector2(0, 0.15f * (k - 2)) },
            };
            return Frames.Figure($"{tag}/Hide{k}", f, p, after: k >= 3 ? c => Frames.Dust(c, new Vector2(0, 0.05f), 0.22f + 0.05f * k, 0.8f - 0.15f * (k - 3)) : null);
        });
        return new CivilianArt
        {
            Standing = standing,
            Body = Presentation.Later($"{tag}/Body", () => BodyPicture(f, $"{tag}/Body")),
            Head = Presentation.Later($"{tag}/Head", () => HeadPicture(f, $"{tag}/Head")),
            Idle = Frames.Clip($"{tag}/Idle", 1.4f, true, null, 2, k => k == 0 ? Drawn(standing)
                : Frames.Figure($"{tag}/Idle1", f, stand with { Bob = -0.015f, ArmF = 0.16f, ArmB = -0.12f, Mouth = Mouth.Smile })),
            Walk = walk,
            Hide = hide,
        };
    }

    /// <summary>
    /// Forces the shared standing sprite to be drawn before it serves as an idle frame, so the pose
    /// isn't painted twice.
    /// </summary>
    private static Sprite Drawn(Sprite s)
    {
        s.Draw();
        return s;
    }

    /// <summary>The limp body the killer carries over the shoulder: lying flat, limbs hanging, pivot in the middle.</summary>
    public static Sprite BodyPicture(FigureRecipe f, string name)
    {
        var limp = Pose.Stand with { ArmF = 1.3f, ElbowF = 0.3f, ArmB = 1.5f, ElbowB = 0.2f, LegF = 1.25f, KneeF = -0.3f, LegB = 1.4f, KneeB = -0.15f, Eyes = Eyes.X, Mouth = Mouth.O, Grounded = false };
        var j = FigurePainter.Solve(f, limp);
        var mid = j.Hip + new Vector2(0, 0.12f * f.Height);
        return Frames.Picture(name, 250, 190, 0.5f, 95, c =>
        {
            // The translate brings the point just above the hip to the origin, so the turn of
            // about -85 degrees goes round the body's middle.
            c.Rotate(-MathF.PI / 2 + 0.08f);
            c.Translate(-mid.X, -mid.Y);
            FigurePainter.Draw(c, f, limp);
        });
    }

    /// <summary>Head and headwear only, unsquashed, for interface rows (128 px square).</summary>
    public static Sprite HeadPicture(FigureRecipe f, string name, int size = 128)
    {
        // With presentation off nothing is painted, but callers still get a sprite of the right
        // pixel size and pivot.
        if (!Presentation.Enabled) return new Sprite(Image.Unpainted(size, size), 100, new Vector2(0.5f, 0.5f), name);
        var p = Pose.Stand;
        var j = FigurePainter.Solve(f, p);
        // Scales by the solved head radius, so heads come out equally large whatever HeadScale
        // says: 0.27 * 128 is about 35 px of radius.
        var ppu = size * 0.27f / j.HeadR;
        var c = new Canvas(size, size).View(ppu, size * 0.47f, size * 0.6f);
        c.Translate(-j.Head.X, -j.Head.Y);
        FigurePainter.Draw(c, f, p);
        return c.ToSprite(name, ppu, new Vector2(0.5f, 0.5f));
    }
}
