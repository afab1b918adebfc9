/*
 * Encodes frames in one pass: Encode writes the header, colour table and loop block, then for
 * every frame a delay, an image header and the pixels, which Indices maps to table entries and Lzw
 * compresses. The frames must share one size, since the first frame's width and height are written
 * for each of them. The table in Encode and the arithmetic in Indices describe the same colours
 * and must change together.
 */
using Hideaway.Engine;

namespace Hideaway.PromoServer;

/// <summary>Writes RGBA frames as a looping GIF89a: one 6×7×6 colour cube for every frame, LZW-coded.</summary>
public static class GifWriter
{
    public static byte[] Encode(IReadOnlyList<Image> frames, IReadOnlyList<int> delaysMs)
    {
        var w = frames[0].Width;
        var h = frames[0].Height;
        using var s = new MemoryStream();
        s.Write("GIF89a"u8);
        Short(s, w);
        Short(s, h);
        s.WriteByte(0xF7); // global table of 256 colours, 8 bits
        s.WriteByte(0);
        s.WriteByte(0);
        for (var i = 0; i < 256; i++)
        {
            // Index = red * 42 + green * 6 + blue: entry 228 is red 5, green 3, blue 0, which
            // gives (255, 127, 0). The last four entries only fill the table up to 256.
            var (r, g, b) = i < 252 ? (i / 42 * 51, i / 6 % 7 * 255 / 6, i % 6 * 51) : (0, 0, 0);
            s.WriteByte((byte)r); s.WriteByte((byte)g); s.WriteByte((byte)b);
        }
        s.Write([0x21, 0xFF, 0x0B]);
        s.Write("NETSCAPE2.0"u8);
        s.Write([0x03, 0x01, 0x00, 0x00, 0x00]);
        for (var f = 0; f < frames.Count; f++)
        {
            // GIF counts in hundredths of a second: 60 ms becomes 6, and anything under 30 ms is
            // written as 2.
            var delay = Math.Max(2, delaysMs[f] / 10);
            s.Write([0x21, 0xF9, 0x04, 0x00, (byte)delay, (byte)(delay >> 8), 0x00, 0x00]);
            s.WriteByte(0x2C);
            Short(s, 0); Short(s, 0); Short(s, w); Short(s, h);
            s.WriteByte(0);
            s.WriteByte(8);
            Lzw(s, Indices(frames[f]));
        }
        s.WriteByte(0x3B);
        return s.ToArray();
    }

    private static byte[] Indices(Image image)
    {
        var px = image.Pixels;
        var idx = new byte[image.Width * image.Height];
        for (var i = 0; i < idx.Length; i++)
        {
            // Rounds each channel to its nearest level and ignores alpha: (255, 128, 0) gives 5,
            // 3, 0, so index 228.
            int r = (px[4 * i] + 25) / 51, g = (px[4 * i + 1] * 6 + 127) / 255, b = (px[4 * i + 2] + 25) / 51;
            idx[i] = (byte)(r * 42 + g * 6 + b);
        }
        return idx;
    }

    private static void Short(Stream s, int v) { s.WriteByte((byte)v); s.WriteByte((byte)(v >> 8)); }

    private static void Lzw(Stream s, byte[] data)
    {
        const int clear = 256, end = 257;
        var table = new Dictionary<int, int>();
        var next = 258;
        var size = 9;
        var block = new List<byte>(255);
        int bits = 0, acc = 0;

        // Packs codes lowest bit first. The reader's table lags one entry behind this one, so the
        // first 10-bit code goes out when next is 513, not 512.
        void Emit(int code)
        {
            while (next > 1 << size && size < 12) size++;
            acc |= code << bits;
            bits += size;
            while (bits >= 8)
            {
                block.Add((byte)acc);
                acc >>= 8;
                bits -= 8;
                if (block.Count == 255) Flush();
            }
        }
        void Flush()
        {
            // A zero-length block would end the image data early.
            if (block.Count == 0) return;
            s.WriteByte((byte)block.Count);
            s.Write(block.ToArray());
            block.Clear();
        }

        Emit(clear);
        var prefix = (int)data[0];
        for (var i = 1; i < data.Length; i++)
        {
            var key = prefix << 8 | data[i];
            if (table.TryGetValue(key, out var code)) { prefix = code; continue; }
            Emit(prefix);
            table[key] = next++;
            if (next >= 4094)
            {
                // The clear code must go out at the old width, before size drops back to 9,
                // because the reader resets only after reading it.
                Emit(clear);
                table.Clear();
                next = 258;
                size = 9;
            }
            prefix = data[i];
        }
        Emit(prefix);
        next++; // the reader adds an entry for the last code before it reads the end code
        Emit(end);
        if (bits > 0) { block.Add((byte)acc); if (block.Count == 255) Flush(); }
        Flush();
        s.WriteByte(0);
    }
}
