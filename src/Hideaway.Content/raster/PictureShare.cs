using System.Runtime.InteropServices;

namespace Hideaway.Content.Raster;

/// <summary>
/// One image for pictures drawn alike (the spots a map repeats, a walk frame equal to another): the first such
/// image is handed out again while anything still holds it, so the window uploads and keeps it once.
/// </summary>
internal static class PictureShare
{
    private static readonly Dictionary<(int W, int H, ulong A, ulong B), WeakReference<Image>> Known = new();
    private static int _sweepAt = 256;

    /// <summary>The image already made with these very pixels, if one is still held; else this one, remembered.</summary>
    public static Image Intern(Image image)
    {
        var (a, b) = Hash(image.Pixels);
        var key = (image.Width, image.Height, a, b);
        lock (Known)
        {
            if (Known.TryGetValue(key, out var weak) && weak.TryGetTarget(out var earlier)
                && (!earlier.HasPixels || earlier.Pixels.AsSpan().SequenceEqual(image.Pixels)))
                return earlier;
            Known[key] = new WeakReference<Image>(image);
            if (Known.Count >= _sweepAt)
            {
                foreach (var (k, w) in Known)
                    if (!w.TryGetTarget(out _)) Known.Remove(k);
                _sweepAt = Math.Max(256, Known.Count * 2);
            }
            return image;
        }
    }

    /// <summary>Two independent 64-bit hashes of the bytes (so an image whose pixels are gone is still matched safely).</summary>
    private static (ulong, ulong) Hash(ReadOnlySpan<byte> bytes)
    {
        ulong a = 0x9E3779B97F4A7C15UL ^ (ulong)bytes.Length, b = 0xC2B2AE3D27D4EB4FUL + (ulong)bytes.Length;
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        foreach (var v in words)
        {
            a = (ulong.RotateLeft(a ^ v, 29) * 0xBF58476D1CE4E5B9UL) + 0x94D049BB133111EBUL;
            b = ulong.RotateLeft(b + v * 0x9E3779B97F4A7C15UL, 31) * 0xFF51AFD7ED558CCDUL;
        }
        foreach (var t in bytes[(words.Length * 8)..]) { a = (a ^ t) * 0x100000001B3UL; b = (b + t) * 0xC4CEB9FE1A85EC53UL; }
        return (a ^ (a >> 31), b ^ (b >> 33));
    }
}
