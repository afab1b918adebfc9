/*
 * Draws the items carried in the front hand and then the hand itself, so the fist overlaps handles
 * and looks closed around them. The cleaver follows the forearm, while the briefcase and cane use
 * upright axes. The flags are tested separately, so several items can appear together.
 */
using Hideaway.Content.Raster;

namespace Hideaway.Content.Figures;

// What the front hand carries.
internal static partial class FigurePainter
{
    private static void DrawHeld(Canvas c, FigureRecipe f, in Joints j)
    {
        var k = f.Height / 2.2f;
        // Needs elbow and hand apart, as a zero-length forearm would normalize to NaN. n is dir
        // turned a quarter left: for an arm pointing right, n points up.
        var dir = Vector2.Normalize(j.HandF - j.ElbowF);
        var n = new Vector2(-dir.Y, dir.X);
        if (f.Extras.HasFlag(Extra.Cleaver))
        {
            // handle along the forearm, blade beyond the fist
            var a = j.HandF - dir * 0.06f;
            var b = j.HandF + dir * 0.16f;
            c.Capsule(a, b, 0.035f, 0.035f, Color.FromRgb(0x4a2c18), Line, Ink);
            var b0 = b;
            var b1 = b + dir * 0.42f;
            // The blade widens from 0.24 at the handle to 0.28 at the tip.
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
            c.Box(h.X - 0.2f * k, h.Y - 0.32f * k, h.X + 0.2f * k, h.Y - 0.05f * k, 0.03f, f.ExtraColor, Line, Ink);
            c.Box(h.X - 0.2f * k, h.Y - 0.2f * k, h.X + 0.2f * k, h.Y - 0.17f * k, 0.0f, f.ExtraColor.Shade(0.7f));
        }
        if (f.Extras.HasFlag(Extra.Cane))
        {
            var h = j.HandF;
            // The tip stays at y 0.02, just above the ground, however high the hand is.
            c.Line(h, new Vector2(h.X + 0.05f, 0.02f), 0.04f * k, f.ExtraColor);
            c.Capsule(h, h + new Vector2(-0.1f * k, 0.05f * k), 0.025f * k, 0.025f * k, f.ExtraColor, Line * 0.6f, Ink);
        }
        c.Circle(j.HandF, j.ArmR * 1.15f, (f.Top == Top.Spacesuit || f.Top == Top.Ninja ? Sleeve(f).Shade(0.85f) : f.Skin), Line, Ink);
    }
}
