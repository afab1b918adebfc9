using System.Buffers.Binary;
using System.Text;

namespace Hideaway.Content;

/// <summary>
/// Keeps the pictures that the boot screen shows at once (they take the longest to draw) in a folder beside
/// the player's data, so that every start after the first shows them without drawing them again while the
/// window opens. A file holds one picture exactly as drawn (pixels, frame, pivot, caption) and the build that
/// drew it; a file from another build, or one that cannot be read, is drawn afresh and written again.
/// </summary>
public static class PictureCache
{
    /// <summary>Where the pictures are kept; null (headless, tests, tools) keeps none.</summary>
    public static string? Folder { get; set; }

    private const uint Magic = 0x31435048; // "HPC1"
    private static readonly Guid Build = typeof(PictureCache).Assembly.ManifestModule.ModuleVersionId;

    /// <summary>The picture <paramref name="name"/> as kept, or drawn by <paramref name="draw"/> (and then kept).</summary>
    public static Sprite Fetch(string name, Func<Sprite> draw)
    {
        var folder = Folder;
        if (folder == null || !Presentation.Enabled) return draw();
        var path = Path.Combine(folder, name.Replace('/', '-') + ".pic");
        if (Read(path, name) is { } kept) return kept;
        var drawn = draw();
        Write(folder, path, drawn);
        return drawn;
    }

    private static Sprite? Read(string path, string name)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            Span<byte> head = stackalloc byte[Header];
            file.ReadExactly(head);
            if (BinaryPrimitives.ReadUInt32LittleEndian(head) != Magic || new Guid(head.Slice(4, 16)) != Build) return null;
            var n = (ReadOnlySpan<int>)System.Runtime.InteropServices.MemoryMarshal.Cast<byte, int>(head[20..]);
            var (w, h, tx, ty, fw, fh) = (n[0], n[1], n[2], n[3], n[4], n[5]);
            var (ppu, px, py) = (BitConverter.Int32BitsToSingle(n[6]), BitConverter.Int32BitsToSingle(n[7]), BitConverter.Int32BitsToSingle(n[8]));
            var captionBytes = n[9];
            if (w <= 0 || h <= 0 || w > 8192 || h > 8192 || captionBytes < 0 || captionBytes > 4096
                || file.Length != Header + captionBytes + (long)w * h * 4) return null;
            var caption = captionBytes == 0 ? null : ReadCaption(file, captionBytes);
            var pixels = new byte[w * h * 4];
            file.ReadExactly(pixels);
            var image = Raster.PictureShare.Intern(new Image(w, h, pixels) { ReleaseAfterUpload = true, Name = name });
            return new Sprite(image, ppu, new Vector2(px, py), name) { Trim = new SpriteTrim(tx, ty, fw, fh), Caption = caption };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or FormatException) { return null; }
    }

    // magic, build, then ten 32-bit fields: size, trim, pixels per unit, pivot, caption length
    private const int Header = 4 + 16 + 10 * 4;

    private static void Write(string folder, string path, Sprite s)
    {
        var image = s.Image;
        if (!image.HasPixels) return;
        var caption = s.Caption == null ? [] : CaptionBytes(s.Caption);
        var head = new byte[Header];
        BinaryPrimitives.WriteUInt32LittleEndian(head, Magic);
        Build.TryWriteBytes(head.AsSpan(4, 16));
        var n = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, int>(head.AsSpan(20));
        (n[0], n[1], n[2], n[3], n[4], n[5]) = (image.Width, image.Height, s.Trim.X, s.Trim.Y, s.Trim.FrameWidth, s.Trim.FrameHeight);
        (n[6], n[7], n[8], n[9]) = (BitConverter.SingleToInt32Bits(s.PixelsPerUnit), BitConverter.SingleToInt32Bits(s.Pivot.X), BitConverter.SingleToInt32Bits(s.Pivot.Y), caption.Length);
        var temp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                file.Write(head);
                file.Write(caption);
                file.Write(image.Pixels);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a picture not kept is drawn again next time
            try { File.Delete(temp); } catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        }
    }

    private static byte[] CaptionBytes(Caption c)
    {
        var text = Encoding.UTF8.GetBytes(c.Text);
        var bytes = new byte[4 + text.Length + 4 * 11];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, text.Length);
        text.CopyTo(bytes, 4);
        var f = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(bytes.AsSpan(4 + text.Length));
        (f[0], f[1], f[2], f[3], f[4], f[5]) = (c.Color.R, c.Color.G, c.Color.B, c.Color.A, c.SizeFraction, c.CenterY);
        if (c.Outline is { } o) (f[6], f[7], f[8], f[9], f[10]) = (1, o.R, o.G, o.B, o.A);
        return bytes;
    }

    private static Caption? ReadCaption(FileStream file, int length)
    {
        var bytes = new byte[length];
        file.ReadExactly(bytes);
        var textLength = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        if (textLength < 0 || 4 + textLength + 4 * 11 != length) throw new FormatException("caption");
        var text = Encoding.UTF8.GetString(bytes, 4, textLength);
        var f = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(bytes.AsSpan(4 + textLength));
        return new Caption(text, new Color(f[0], f[1], f[2], f[3]), f[4], f[5], f[6] == 1 ? new Color(f[7], f[8], f[9], f[10]) : null);
    }
}
