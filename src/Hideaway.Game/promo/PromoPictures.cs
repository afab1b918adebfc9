using StbImageSharp;

namespace Hideaway.Game.Promo;

/// <summary>One decoded animated picture: its frames and how long each stays, in seconds.</summary>
public sealed record GifFrames(IReadOnlyList<Image> Frames, IReadOnlyList<float> Delays);

/// <summary>
/// Decodes promotion pictures with sizes checked before any pixel is decoded, so a small file that claims
/// a huge picture costs nothing. Never throws on bad data: a failure comes back as an error text.
/// </summary>
public static class PromoPictures
{
    public const int MaxSide = 4096;
    public const long MaxStillPixels = 4096L * 4096;
    /// <summary>Width × height × frames of an animated picture.</summary>
    public const long MaxAnimationPixels = 16L * 1024 * 1024;
    public const int MaxFrames = 500;

    /// <summary>A still picture (PNG, JPEG, BMP, or the first frame of a GIF) as RGBA.</summary>
    public static Image? DecodeStill(byte[] bytes, out string? error)
    {
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(bytes, writable: false));
            if (info is not { } i) { error = "not a picture"; return null; }
            if (i.Width <= 0 || i.Height <= 0 || i.Width > MaxSide || i.Height > MaxSide || (long)i.Width * i.Height > MaxStillPixels)
            {
                error = $"a picture of {i.Width} × {i.Height} is over the limit";
                return null;
            }
            var r = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (r.Width != i.Width || r.Height != i.Height || r.Data.Length != r.Width * r.Height * 4) { error = "the picture does not decode"; return null; }
            error = null;
            return new Image(r.Width, r.Height, r.Data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = "the picture does not decode: " + e.Message;
            return null;
        }
    }

    /// <summary>Walks a GIF's blocks without decoding them: its size and frame count, or why it is refused.</summary>
    public static bool CheckGif(ReadOnlySpan<byte> gif, out int width, out int height, out int frames, out string? error)
    {
        width = height = frames = 0;
        error = null;
        if (gif.Length < 13 || gif[0] != 'G' || gif[1] != 'I' || gif[2] != 'F') { error = "not a GIF"; return false; }
        width = gif[6] | gif[7] << 8;
        height = gif[8] | gif[9] << 8;
        if (width == 0 || height == 0 || width > MaxSide || height > MaxSide) { error = $"a GIF of {width} × {height} is over the limit"; return false; }
        var at = 13;
        if ((gif[10] & 0x80) != 0) at += 3 << ((gif[10] & 7) + 1);
        while (at < gif.Length)
        {
            var block = gif[at++];
            if (block == 0x3B) break;
            if (block == 0x21)
            {
                if (at >= gif.Length) break;
                at++;
                if (!SkipSubBlocks(gif, ref at)) break;
            }
            else if (block == 0x2C)
            {
                if (at + 9 > gif.Length) break;
                var packed = gif[at + 8];
                at += 9;
                if ((packed & 0x80) != 0) at += 3 << ((packed & 7) + 1);
                at++; // LZW code size
                if (at > gif.Length || !SkipSubBlocks(gif, ref at)) { frames++; break; }
                frames++;
                if (frames > MaxFrames) { error = $"more than {MaxFrames} frames"; return false; }
            }
            else { error = "the GIF's blocks are damaged"; return false; }
        }
        if (frames == 0) { error = "the GIF holds no frame"; return false; }
        if ((long)width * height * frames > MaxAnimationPixels) { error = $"{frames} frames of {width} × {height} are over the limit"; return false; }
        return true;
    }

    private static bool SkipSubBlocks(ReadOnlySpan<byte> gif, ref int at)
    {
        while (at < gif.Length)
        {
            var size = gif[at++];
            if (size == 0) return true;
            at += size;
        }
        return false;
    }

    /// <summary>Every frame of a GIF with its own delay (a delay under 20 ms plays as 100 ms, as browsers do).</summary>
    public static GifFrames? DecodeGif(byte[] bytes, out string? error)
    {
        if (!CheckGif(bytes, out var w, out var h, out _, out error)) return null;
        try
        {
            var frames = new List<Image>();
            var delays = new List<float>();
            foreach (var f in ImageResult.AnimatedGifFramesFromStream(new MemoryStream(bytes, writable: false), ColorComponents.RedGreenBlueAlpha))
            {
                if (f.Width != w || f.Height != h || f.Data.Length != w * h * 4) { error = "a frame does not match the picture's size"; return null; }
                if (frames.Count >= MaxFrames) break;
                frames.Add(new Image(w, h, (byte[])f.Data.Clone()));
                delays.Add(f.DelayInMs < 20 ? 0.1f : f.DelayInMs / 1000f);
            }
            if (frames.Count == 0) { error = "the GIF holds no frame"; return null; }
            error = null;
            return new GifFrames(frames, delays);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = "the GIF does not decode: " + e.Message;
            return null;
        }
    }
}
