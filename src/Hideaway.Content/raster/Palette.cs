/*
 * Supplies the ink that Canvas outlines with when given no line colour, plus helpers that build
 * colours or derive lighter and darker ones.
 */
using System.Runtime.CompilerServices;

namespace Hideaway.Content.Raster;

internal static class Palette
{
    /// <summary>The outline colour of every figure and prop.</summary>
    public static readonly Color Ink = Color.FromRgb(0x231a22);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public static Color Hex(int rgb, float a = 1) => Color.FromRgb(rgb, a);

    /// <summary>
    /// Scales RGB without clamping, so k above 1 can exceed 1; alpha is kept.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public static Color Shade(this Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>
    /// Moves each channel towards white: 0.2 with t = 0.5 gives 0.6.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public static Color Tint(this Color c, float t) => new(c.R + (1 - c.R) * t, c.G + (1 - c.G) * t, c.B + (1 - c.B) * t, c.A);
}
