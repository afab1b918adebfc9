namespace Hideaway.Engine;

/// <summary>An RGBA picture in memory (8 bits a channel, rows top to bottom). The renderer uploads it
/// once and again only when <see cref="Version"/> changes.</summary>
public sealed class Image
{
    private static int _nextId;

    public Image(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match");
        Id = Interlocked.Increment(ref _nextId);
    }

    private Image(int width, int height, bool _)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        Pixels = [];
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>A picture of that size that holds no pixels: where nothing is shown, or where the pixels live
    /// only on the graphics card.</summary>
    public static Image Unpainted(int width, int height) => new(width, height, false);

    public int Id { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Empty when the picture holds no pixels (see <see cref="HasPixels"/>).</summary>
    public byte[] Pixels { get; private set; }
    public bool HasPixels => Pixels.Length != 0;
    public int Version { get; private set; }
    public string Name { get; set; } = "";

    /// <summary>Call after changing <see cref="Pixels"/>.</summary>
    public void Touch() => Version++;

    /// <summary>The pixels never change once made, so the window may let go of them once the texture is uploaded.</summary>
    public bool ReleaseAfterUpload { get; init; }

    /// <summary>Lets go of the pixels once they have been copied where they are drawn from.</summary>
    public void DropPixels() => Pixels = [];

    public static Image Solid(int w, int h, Color c)
    {
        var img = new Image(w, h);
        byte r = (byte)(c.R * 255), g = (byte)(c.G * 255), b = (byte)(c.B * 255), a = (byte)(c.A * 255);
        for (var i = 0; i < img.Pixels.Length; i += 4)
        {
            img.Pixels[i] = r; img.Pixels[i + 1] = g; img.Pixels[i + 2] = b; img.Pixels[i + 3] = a;
        }
        return img;
    }
}
