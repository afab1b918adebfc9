using System.Runtime.CompilerServices;

namespace Hideaway.Content.Raster;

/// <summary>
/// A small anti-aliased vector canvas. Shapes are signed distance fields evaluated per pixel, so every
/// edge gets analytic coverage. Drawing happens in "units" through an affine transform stack; the base
/// transform maps units (y up) to pixels (y down).
/// The pixel buffer is rented: <see cref="ToImage"/> and <see cref="Dispose"/> hand it back, after which the canvas is spent.
/// </summary>
internal sealed class Canvas : IDisposable
{
    private float[] _px; // premultiplied RGBA, rented and cleared
    // the rectangle (inclusive) outside which every pixel is still clear
    private int _dx0 = int.MaxValue, _dy0 = int.MaxValue, _dx1 = -1, _dy1 = -1;
    private Matrix3x2 _m = Matrix3x2.Identity;
    private readonly Stack<Matrix3x2> _stack = new();
    private Shape _clip;
    private Matrix3x2 _clipInv;
    private bool _hasClip;
    private float _clipScale;

    public Canvas(int width, int height)
    {
        W = width;
        H = height;
        _px = Presentation.Enabled ? Rent(width * height * 4) : [];
    }

    // Cleared pixel buffers for the next canvases: fresh large arrays are costly (each is new memory for the
    // OS to hand over, and a full GC now and then), and pictures are drawn by the hundred one after another.
    private static readonly List<float[]> Spares = [];
    private static int SpareLimit => 2 * Environment.ProcessorCount;
    // a spare holds 16 bytes a pixel, so the pool is bounded by size too (8 MiB, about ten figure canvases): it must
    // not outweigh the pictures, which are cut down to what they draw
    private const long SpareFloats = 2L << 20;
    private static long _spareFloats;

    private static float[] Rent(int length)
    {
        lock (Spares)
        {
            var best = -1;
            for (var i = 0; i < Spares.Count; i++)
                if (Spares[i].Length >= length && (best < 0 || Spares[i].Length < Spares[best].Length)) best = i;
            if (best >= 0)
            {
                var px = Spares[best];
                Spares.RemoveAt(best);
                _spareFloats -= px.Length;
                return px;
            }
        }
        return new float[length];
    }

    /// <summary>Lets go of the spare buffers (after a warm-up, when no more drawing is expected soon).</summary>
    public static void ReleaseSpares()
    {
        lock (Spares)
        {
            Spares.Clear();
            _spareFloats = 0;
        }
    }

    /// <summary>Hands the pixel buffer back; the canvas must not be used afterwards.</summary>
    public void Dispose()
    {
        var px = _px;
        if (px == null) return;
        _px = null!;
        if (px.Length == 0) return;
        if (_dy1 >= 0) Array.Clear(px, _dy0 * W * 4, (_dy1 - _dy0 + 1) * W * 4);
        lock (Spares)
        {
            if (Spares.Count < SpareLimit && _spareFloats + px.Length <= SpareFloats)
            {
                Spares.Add(px);
                _spareFloats += px.Length;
                return;
            }
            // full: keep the larger ones, they are the dearest to make
            var smallest = 0;
            for (var i = 1; i < Spares.Count; i++) if (Spares[i].Length < Spares[smallest].Length) smallest = i;
            if (Spares.Count > 0 && Spares[smallest].Length < px.Length && _spareFloats - Spares[smallest].Length + px.Length <= SpareFloats)
            {
                _spareFloats += px.Length - Spares[smallest].Length;
                Spares[smallest] = px;
            }
        }
    }

    private void Touch(int x0, int y0, int x1, int y1)
    {
        if (x0 < _dx0) _dx0 = x0;
        if (y0 < _dy0) _dy0 = y0;
        if (x1 > _dx1) _dx1 = x1;
        if (y1 > _dy1) _dy1 = y1;
    }

    public int W { get; }
    public int H { get; }

    /// <summary>Global opacity multiplier for everything drawn.</summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>Units to pixels: origin at pixel (ox, oy), y up, optional horizontal squash.</summary>
    public Canvas View(float ppu, float ox, float oy, float squashX = 1f)
    {
        _m = new Matrix3x2(ppu * squashX, 0, 0, -ppu, ox, oy);
        return this;
    }

    /// <summary>An empty canvas of the same size with the same current transform, for drawing a group that is faded as a whole.</summary>
    public Canvas Layer()
    {
        var c = new Canvas(W, H) { _m = _m };
        return c;
    }

    public void Push() => _stack.Push(_m);
    public void Pop() => _m = _stack.Pop();
    public void Translate(float x, float y) => _m = Matrix3x2.CreateTranslation(x, y) * _m;
    public void Translate(Vector2 v) => Translate(v.X, v.Y);
    public void Rotate(float radians) => _m = Matrix3x2.CreateRotation(radians) * _m;
    public void Rotate(float radians, Vector2 about) => _m = Matrix3x2.CreateRotation(radians, about) * _m;
    public void Scale(float sx, float sy) => _m = Matrix3x2.CreateScale(sx, sy) * _m;

    /// <summary>Limits drawing to the inside of a shape given in the current units, until <see cref="NoClip"/>.</summary>
    public void Clip(in Shape s)
    {
        Matrix3x2.Invert(_m, out _clipInv);
        _clip = s;
        _hasClip = true;
        _clipScale = MathF.Sqrt(MathF.Abs(_m.GetDeterminant()));
    }

    public void NoClip() => _hasClip = false;

    public void Ring(Vector2 c, float r, float w, Color color) => Draw(Shape.Ring(c, r, w), color, 0, null);

    // ---- shapes ----

    public void Circle(Vector2 c, float r, Color fill, float outline = 0, Color? line = null) =>
        Draw(Shape.Circle(c, r), fill, outline, line);

    public void Ellipse(Vector2 c, float rx, float ry, Color fill, float outline = 0, Color? line = null, Color? bottom = null) =>
        Draw(Shape.Ellipse(c, rx, ry), fill, outline, line, bottom);

    public void Capsule(Vector2 a, Vector2 b, float ra, float rb, Color fill, float outline = 0, Color? line = null) =>
        Draw(Shape.Capsule(a, b, ra, rb), fill, outline, line);

    public void Line(Vector2 a, Vector2 b, float width, Color fill) => Draw(Shape.Capsule(a, b, width / 2, width / 2), fill, 0, null);

    /// <summary>Axis-aligned (in current units) box from corner x0,y0 to x1,y1 with rounded corners.</summary>
    public void Box(float x0, float y0, float x1, float y1, float round, Color fill, float outline = 0, Color? line = null, Color? bottom = null) =>
        Draw(Shape.Box(new Vector2((x0 + x1) / 2, (y0 + y1) / 2), new Vector2(MathF.Abs(x1 - x0) / 2, MathF.Abs(y1 - y0) / 2), round), fill, outline, line, bottom);

    public void Fill(Color fill, params Vector2[] pts) => Draw(Shape.Poly(pts, 0), fill, 0, null);
    public void Poly(Color fill, float outline, Color line, float round, params Vector2[] pts) => Draw(Shape.Poly(pts, round), fill, outline, line);
    public void PolyGradient(Color top, Color bottom, params Vector2[] pts) => Draw(Shape.Poly(pts, 0), top, 0, null, bottom);

    /// <summary>Fills the whole canvas with a vertical gradient (top colour to bottom colour).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Gradient(Color top, Color bottom)
    {
        if (_px.Length == 0) return;
        Touch(0, 0, W - 1, H - 1);
        for (var y = 0; y < H; y++)
        {
            var c = Color.Lerp(top, bottom, H == 1 ? 0 : y / (float)(H - 1));
            for (var x = 0; x < W; x++) Blend((y * W + x) * 4, c, 1);
        }
    }

    /// <summary>Draws a shape: optional outline ring first (extends outward by <paramref name="outline"/> units), then the fill.
    /// With <paramref name="bottom"/> the fill is a vertical gradient over the shape's height.</summary>
    public void Draw(in Shape s, Color fill, float outline, Color? line, Color? bottom = null, bool erase = false)
    {
        if (_px.Length != 0) Rasterize(s, fill, outline, line, bottom, erase);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Rasterize(in Shape s, Color fill, float outline, Color? line, Color? bottom, bool erase)
    {
        var scale = MathF.Sqrt(MathF.Abs(_m.GetDeterminant()));
        if (scale <= 0) return;
        if (!Matrix3x2.Invert(_m, out var inv)) return;
        var grow = outline + 1.5f / scale;
        var lo = s.Min - new Vector2(grow);
        var hi = s.Max + new Vector2(grow);
        Span<Vector2> corners = [Vector2.Transform(lo, _m), Vector2.Transform(new Vector2(hi.X, lo.Y), _m),
            Vector2.Transform(hi, _m), Vector2.Transform(new Vector2(lo.X, hi.Y), _m)];
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            minX = MathF.Min(minX, c.X); maxX = MathF.Max(maxX, c.X);
            minY = MathF.Min(minY, c.Y); maxY = MathF.Max(maxY, c.Y);
        }
        var x0 = Math.Max(0, (int)MathF.Floor(minX));
        var x1 = Math.Min(W - 1, (int)MathF.Ceiling(maxX));
        var y0 = Math.Max(0, (int)MathF.Floor(minY));
        var y1 = Math.Min(H - 1, (int)MathF.Ceiling(maxY));
        if (erase) { x0 = Math.Max(x0, _dx0); y0 = Math.Max(y0, _dy0); x1 = Math.Min(x1, _dx1); y1 = Math.Min(y1, _dy1); }
        if (x0 > x1 || y0 > y1) return;
        if (!erase) Touch(x0, y0, x1, y1);
        var lc = line ?? Palette.Ink;
        var hasLine = outline > 0;
        var gradTop = s.Max.Y;
        var gradSpan = MathF.Max(1e-4f, s.Max.Y - s.Min.Y);
        // Along a row the field, in pixels, changes by at most `step` per pixel, so from any pixel the run of
        // pixels that are surely empty (or surely fully covered) can be skipped without evaluating the field.
        var step = s.Lipschitz * MathF.Sqrt(inv.M11 * inv.M11 + inv.M12 * inv.M12) * scale;
        if (_hasClip) step = MathF.Max(step, _clip.Lipschitz * MathF.Sqrt(_clipInv.M11 * _clipInv.M11 + _clipInv.M12 * _clipInv.M12) * _clipScale);
        var perStep = 1 / (step * 1.001f);
        var reach = hasLine && !erase ? outline * scale : 0; // how far beyond the fill's edge anything is drawn, in pixels
        var eraseA = fill.A * Opacity;
        for (var y = y0; y <= y1; y++)
        {
            var row = y * W;
            for (var x = x0; x <= x1; x++)
            {
                var p = Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f), inv);
                var d = s.Distance(p);
                var dOut = d - outline;
                if (_hasClip)
                {
                    var cd = _clip.Distance(Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f), _clipInv)) * _clipScale / scale;
                    d = MathF.Max(d, cd);
                    dOut = MathF.Max(dOut, cd);
                }
                var dp = d * scale;
                var outside = dp - reach - 0.5f; // > 0: nothing here
                if (outside > 0)
                {
                    x += (int)MathF.Min(outside * perStep - 0.01f, x1 - x);
                    continue;
                }
                var i = (row + x) * 4;
                var inner = Math.Clamp(0.5f - dp, 0, 1);
                if (erase)
                {
                    if (inner > 0) Erase(i, inner * eraseA);
                }
                else
                {
                    if (hasLine)
                    {
                        var outer = Math.Clamp(0.5f - dOut * scale, 0, 1);
                        if (outer > 0) Blend(i, lc, outer);
                    }
                    if (inner > 0)
                    {
                        var c = bottom is { } b ? Color.Lerp(fill, b, Math.Clamp((gradTop - p.Y) / gradSpan, 0, 1)) : fill;
                        Blend(i, c, inner);
                    }
                }
                // deep inside: the next pixels are fully covered, by the line and by the fill
                var full = (-0.5f - dp) * perStep - 0.01f;
                if (full < 1) continue;
                var end = x + (int)MathF.Min(full, x1 - x);
                for (var xx = x + 1; xx <= end; xx++)
                {
                    var j = (row + xx) * 4;
                    if (erase) { Erase(j, eraseA); continue; }
                    if (hasLine) Blend(j, lc, 1);
                    if (bottom is { } b)
                    {
                        var py = Vector2.Transform(new Vector2(xx + 0.5f, y + 0.5f), inv).Y;
                        Blend(j, Color.Lerp(fill, b, Math.Clamp((gradTop - py) / gradSpan, 0, 1)), 1);
                    }
                    else Blend(j, fill, 1);
                }
                x = end;
            }
        }
    }

    /// <summary>Keeps only what lies inside the shape (soft edge), clearing the rest of the canvas.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Mask(in Shape s)
    {
        if (_px.Length == 0) return;
        var scale = MathF.Sqrt(MathF.Abs(_m.GetDeterminant()));
        Matrix3x2.Invert(_m, out var inv);
        // everything outside the drawn rectangle is clear already
        for (var y = Math.Max(0, _dy0); y <= _dy1; y++)
            for (var x = _dx0; x <= _dx1; x++)
            {
                var d = s.Distance(Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f), inv));
                var k = Math.Clamp(0.5f - d * scale, 0, 1);
                if (k >= 1) continue;
                var i = (y * W + x) * 4;
                _px[i] *= k; _px[i + 1] *= k; _px[i + 2] *= k; _px[i + 3] *= k;
            }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Erase(in Shape s, float amount = 1) => Draw(s, new Color(0, 0, 0, amount), 0, null, null, erase: true);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Blend(int i, Color c, float cov)
    {
        var a = c.A * cov * Opacity;
        if (a <= 0) return;
        var k = 1 - a;
        _px[i] = c.R * a + _px[i] * k;
        _px[i + 1] = c.G * a + _px[i + 1] * k;
        _px[i + 2] = c.B * a + _px[i + 2] * k;
        _px[i + 3] = a + _px[i + 3] * k;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Erase(int i, float a)
    {
        var k = 1 - Math.Clamp(a, 0, 1);
        _px[i] *= k; _px[i + 1] *= k; _px[i + 2] *= k; _px[i + 3] *= k;
    }

    /// <summary>Draws another canvas's pixels at pixel offset (dx, dy), source-over.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Stamp(Canvas src, int dx, int dy, float alpha = 1)
    {
        if (_px.Length == 0 || src._px.Length == 0) return;
        var (sx0, sy0) = (Math.Max(src._dx0, -dx), Math.Max(src._dy0, -dy));
        var (sx1, sy1) = (Math.Min(src._dx1, W - 1 - dx), Math.Min(src._dy1, H - 1 - dy));
        if (sx0 > sx1 || sy0 > sy1) return;
        Touch(sx0 + dx, sy0 + dy, sx1 + dx, sy1 + dy);
        for (var y = sy0; y <= sy1; y++)
        {
            var ty = y + dy;
            for (var x = sx0; x <= sx1; x++)
            {
                var tx = x + dx;
                if (tx < 0 || tx >= W) continue;
                var si = (y * src.W + x) * 4;
                var a = src._px[si + 3] * alpha;
                if (a <= 0) continue;
                var di = (ty * W + tx) * 4;
                var k = 1 - a;
                _px[di] = src._px[si] * alpha + _px[di] * k;
                _px[di + 1] = src._px[si + 1] * alpha + _px[di + 1] * k;
                _px[di + 2] = src._px[si + 2] * alpha + _px[di + 2] * k;
                _px[di + 3] = a + _px[di + 3] * k;
            }
        }
    }

    /// <summary>Straight-alpha RGBA bytes, rows top to bottom. Spends the canvas.</summary>
    public Image ToImage(string name = "")
    {
        var image = _px.Length == 0 ? Image.Unpainted(W, H) : new Image(W, H, StraightBytes()) { ReleaseAfterUpload = true };
        image.Name = name;
        Dispose();
        return image;
    }

    private byte[] StraightBytes() => StraightBytes(0, 0, W, H);

    /// <summary>Straight-alpha bytes of the <paramref name="w"/>×<paramref name="h"/> block at (x0, y0).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private byte[] StraightBytes(int x0, int y0, int w, int h)
    {
        var bytes = new byte[w * h * 4];
        var (fx, tx) = (Math.Max(x0, _dx0), Math.Min(x0 + w - 1, _dx1));
        for (var y = Math.Max(y0, _dy0); y <= Math.Min(y0 + h - 1, _dy1); y++)
        {
            var o = ((y - y0) * w + fx - x0) * 4;
            for (int i = (y * W + fx) * 4, end = (y * W + tx) * 4; i <= end; i += 4, o += 4)
            {
                var a = _px[i + 3];
                if (a <= 1e-5f) continue;
                var inv = 1f / a;
                bytes[o] = ToByte(_px[i] * inv);
                bytes[o + 1] = ToByte(_px[i + 1] * inv);
                bytes[o + 2] = ToByte(_px[i + 2] * inv);
                bytes[o + 3] = ToByte(a);
            }
        }
        return bytes;
    }

    // Clear pixels kept round a cut-down picture, on a grid of this many pixels: filtered and mipmapped sampling
    // near its edges then sees the same clear neighbours as in the whole frame.
    private const int TrimGrid = 4;

    /// <summary>
    /// The picture as a sprite cut down to what was drawn (with a clear border), its size, pivot and placement
    /// still those of the whole frame; a picture drawn exactly like an earlier one shares that one's image.
    /// Spends the canvas.
    /// </summary>
    public Sprite ToSprite(string name, float ppu, Vector2 pivot, Caption? caption = null)
    {
        if (_px.Length == 0)
        {
            var blind = ToImage(name);
            return new Sprite(blind, ppu, pivot, name) { Caption = caption };
        }
        var (x0, y0, x1, y1) = PaintedBounds();
        if (x1 < x0) (x0, y0, x1, y1) = (0, 0, 0, 0);
        x0 = Math.Max(0, (x0 - TrimGrid) / TrimGrid * TrimGrid);
        y0 = Math.Max(0, (y0 - TrimGrid) / TrimGrid * TrimGrid);
        x1 = Math.Min(W, (x1 + 1 + 2 * TrimGrid - 1) / TrimGrid * TrimGrid);
        y1 = Math.Min(H, (y1 + 1 + 2 * TrimGrid - 1) / TrimGrid * TrimGrid);
        var (w, h) = (x1 - x0, y1 - y0);
        var image = PictureShare.Intern(new Image(w, h, StraightBytes(x0, y0, w, h)) { ReleaseAfterUpload = true, Name = name });
        Dispose();
        return new Sprite(image, ppu, pivot, name) { Trim = new SpriteTrim(x0, y0, W, H), Caption = caption };
    }

    /// <summary>The smallest rectangle (inclusive) holding every pixel that is not wholly clear; x1 &lt; x0 when none is.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private (int X0, int Y0, int X1, int Y1) PaintedBounds()
    {
        int bx0 = int.MaxValue, by0 = int.MaxValue, bx1 = -1, by1 = -1;
        for (var y = Math.Max(0, _dy0); y <= _dy1; y++)
        {
            var row = y * W;
            for (var x = _dx0; x <= _dx1; x++)
            {
                if (_px[(row + x) * 4 + 3] <= 1e-5f) continue;
                if (x < bx0) bx0 = x;
                if (x > bx1) bx1 = x;
                if (y < by0) by0 = y;
                by1 = y;
            }
        }
        return (bx0, by0, bx1, by1);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
