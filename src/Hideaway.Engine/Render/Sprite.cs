using System.Numerics;

namespace Hideaway.Engine;

/// <summary>A picture placed in the world: an image, how many pixels make one world unit, and the pivot
/// (0..1 from the bottom-left) that sits on the object's position. A sprite made with <see cref="Later"/> is
/// drawn only when something first looks at it (or when <see cref="Draw"/> is called, e.g. ahead on another thread).</summary>
public sealed class Sprite
{
    private Image _image;
    private float _pixelsPerUnit;
    private Vector2 _pivot;
    private SpriteTrim _trim;
    private Caption? _caption;
    // set while the picture is still to be drawn; cleared (after the fields above) once it is
    private Func<Sprite>? _draw;

    public Sprite(Image image, float pixelsPerUnit = 100f, Vector2? pivot = null, string name = "")
    {
        _image = image;
        _pixelsPerUnit = pixelsPerUnit;
        _pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Name = name.Length > 0 ? name : image.Name;
        _trim = SpriteTrim.Whole(image);
    }

    private Sprite(string name, Func<Sprite> draw)
    {
        _image = null!;
        Name = name;
        _draw = draw;
    }

    /// <summary>A picture drawn by <paramref name="draw"/> the first time anything about it is asked for.</summary>
    public static Sprite Later(string name, Func<Sprite> draw) => new(name, draw);

    /// <summary>False while a picture made with <see cref="Later"/> has not been drawn yet.</summary>
    public bool IsDrawn => Volatile.Read(ref _draw) == null;

    /// <summary>Draws the picture now if it has not been drawn (once, whichever thread asks first; others wait).</summary>
    public void Draw()
    {
        var pending = Volatile.Read(ref _draw);
        if (pending == null) return;
        lock (pending)
        {
            var draw = _draw;
            if (draw == null) return;
            var made = draw();
            made.Draw();
            (_image, _pixelsPerUnit, _pivot, _trim, _caption) = (made._image, made._pixelsPerUnit, made._pivot, made._trim, made._caption);
            Volatile.Write(ref _draw, null);
        }
    }

    public Image Image { get { Draw(); return _image; } }
    public float PixelsPerUnit { get { Draw(); return _pixelsPerUnit; } }
    public Vector2 Pivot { get { Draw(); return _pivot; } }
    public string Name { get; }

    /// <summary>Where <see cref="Image"/> lies in the picture's frame when it was cut down to what is drawn on it;
    /// size, pivot and placement always refer to the whole frame.</summary>
    public SpriteTrim Trim { get { Draw(); return _trim; } init => _trim = value; }

    /// <summary>Words drawn over the picture, if any.</summary>
    public Caption? Caption { get { Draw(); return _caption; } init => _caption = value; }

    /// <summary>Width and height of the whole frame, in pixels.</summary>
    public int FrameWidth => Trim.FrameWidth;
    public int FrameHeight => Trim.FrameHeight;

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize
    {
        get
        {
            var t = Trim;
            return new(t.FrameWidth / _pixelsPerUnit, t.FrameHeight / _pixelsPerUnit);
        }
    }

    /// <summary>The whole frame as one image (the cut-off border clear); the image itself when nothing was cut.
    /// Needs the pixels, so not after the window has let go of them.</summary>
    public Image FrameImage()
    {
        var (image, trim) = (Image, Trim);
        if (trim.IsWhole(image) || !image.HasPixels) return image;
        var full = new Image(trim.FrameWidth, trim.FrameHeight) { Name = image.Name };
        var rowBytes = image.Width * 4;
        for (var y = 0; y < image.Height; y++)
            Buffer.BlockCopy(image.Pixels, y * rowBytes, full.Pixels, ((trim.Y + y) * trim.FrameWidth + trim.X) * 4, rowBytes);
        return full;
    }

    public override string ToString() => Name;
}

/// <summary>The place of a cut-down image in its frame: its top-left corner (pixels from the frame's top-left)
/// and the frame's size.</summary>
public readonly record struct SpriteTrim(int X, int Y, int FrameWidth, int FrameHeight)
{
    public static SpriteTrim Whole(Image image) => new(0, 0, image.Width, image.Height);
    public bool IsWhole(Image image) => X == 0 && Y == 0 && FrameWidth == image.Width && FrameHeight == image.Height;
}

/// <summary>Text that belongs to a picture (a banner's words, a button's label). The renderer draws it
/// centred over the picture with the system's fonts, so words in any language stay crisp.</summary>
/// <param name="SizeFraction">Text height as a fraction of the picture's height.</param>
/// <param name="CenterY">Vertical centre of the text, 0 top .. 1 bottom of the picture.</param>
public sealed record Caption(string Text, Color Color, float SizeFraction = 0.4f, float CenterY = 0.5f, Color? Outline = null);

/// <summary>Turns text into a picture with the fonts the platform has (used to compose sheets offline).</summary>
public interface ITextRasterizer
{
    Image? Render(string text, float pixelHeight, Color color);
}
