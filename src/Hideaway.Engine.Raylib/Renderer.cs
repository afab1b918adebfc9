using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using EColor = Hideaway.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Hideaway.Engine.Raylib;

/// <summary>Draws a world into a render target: sprites through the camera rig, particles, then the interface.</summary>
public sealed unsafe class Renderer : IDisposable
{
    // by image: the texture, the version uploaded, and the image itself held weakly, so that a texture goes once
    // nothing holds its picture any more (see Sweep)
    private readonly Dictionary<int, (Texture2D Tex, int Version, WeakReference<Engine.Image> Of)> _textures = new();
    private readonly List<UiElement> _ui = new();
    private SpriteDrawer[] _sprites = new SpriteDrawer[256];
    private long[] _keys = new long[256];
    private readonly FontSet _fonts;

    public Renderer(FontSet fonts) => _fonts = fonts;

    /// <summary>What a recorded draw is: a textured quad, a run of text or one of the shapes.</summary>
    public enum DrawKind { Texture, Text, Rectangle, Rounded, RoundedLines, Circle, CircleLines }

    /// <summary>A draw as it reached Raylib; recorded only while <see cref="Capture"/> is set. Shapes keep their
    /// rectangle in <see cref="Dest"/>, a circle's centre in <see cref="Origin"/> and radius (or a rectangle's
    /// roundness) in <see cref="Size"/>, a line's thickness in <see cref="Rotation"/> and the segments in the source's x.
    /// <see cref="OnWindow"/>: drawn over the stretched picture, at the window's pixels (the interface).</summary>
    public readonly record struct DrawCall(Texture2D Texture, Rectangle Source, Rectangle Dest, Vector2 Origin, float Rotation, RColor Tint,
        string? Text = null, float Size = 0, DrawKind Kind = DrawKind.Texture, bool OnWindow = false);

    /// <summary>When set, every texture and text draw of a frame is appended here (benchmarks replay them).</summary>
    public List<DrawCall>? Capture { get; set; }

    private void Quad(Texture2D tex, Rectangle src, Rectangle dst, Vector2 origin, float rotation, RColor tint)
    {
        Rl.DrawTexturePro(tex, src, dst, origin, rotation, tint);
        Capture?.Add(new DrawCall(tex, src, dst, origin, rotation, tint, OnWindow: _onWindow));
    }

    private void Box(Rectangle r, RColor c)
    {
        Rl.DrawRectangleRec(r, c);
        Capture?.Add(new DrawCall(default, default, r, default, 0, c, Kind: DrawKind.Rectangle, OnWindow: _onWindow));
    }

    private void Rounded(Rectangle r, float roundness, int segments, RColor c)
    {
        Rl.DrawRectangleRounded(r, roundness, segments, c);
        Capture?.Add(new DrawCall(default, new Rectangle(segments, 0, 0, 0), r, default, 0, c, null, roundness, DrawKind.Rounded, _onWindow));
    }

    private void RoundedLines(Rectangle r, float roundness, int segments, float thickness, RColor c)
    {
        Rl.DrawRectangleRoundedLinesEx(r, roundness, segments, thickness, c);
        Capture?.Add(new DrawCall(default, new Rectangle(segments, 0, 0, 0), r, default, thickness, c, null, roundness, DrawKind.RoundedLines, _onWindow));
    }

    private void Circle(Vector2 at, float radius, RColor c, bool outline = false)
    {
        if (outline) Rl.DrawCircleLinesV(at, radius, c); else Rl.DrawCircleV(at, radius, c);
        Capture?.Add(new DrawCall(default, default, default, at, 0, c, null, radius, outline ? DrawKind.CircleLines : DrawKind.Circle, _onWindow));
    }

    // set while the interface is drawn over the stretched picture
    private bool _onWindow;

    private void Text(string text, Vector2 at, float size, RColor color)
    {
        _fonts.Draw(text, at, size, color);
        Capture?.Add(new DrawCall(default, default, new Rectangle(at.X, at.Y, 0, 0), default, 0, color, text, size, DrawKind.Text, _onWindow));
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    private float UiScale => Width / UiSystem.DesignWidth;

    public static RColor ToRl(EColor c) => new(
        (byte)Math.Clamp(c.R * 255f, 0, 255), (byte)Math.Clamp(c.G * 255f, 0, 255),
        (byte)Math.Clamp(c.B * 255f, 0, 255), (byte)Math.Clamp(c.A * 255f, 0, 255));

    /// <summary>The picture's texture, uploaded on first use. <paramref name="minified"/>: it is being drawn smaller
    /// than its pixels, so it needs mipmaps (a picture only ever drawn at full size or larger goes without).</summary>
    public Texture2D TextureOf(Engine.Image image, bool minified = true)
    {
        if (_textures.TryGetValue(image.Id, out var t))
        {
            if (t.Version == image.Version)
            {
                if (!minified || t.Tex.Mipmaps > 1 || (image.Width <= 1 && image.Height <= 1) || !_grown.Add(image.Id)) return t.Tex;
                // first drawn at full size, now smaller: the driver makes the mipmaps (the pixels may be gone)
                var grown = t.Tex;
                Rl.GenTextureMipmaps(ref grown);
                Rl.SetTextureFilter(grown, grown.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
                _textures[image.Id] = (grown, t.Version, t.Of);
                return grown;
            }
            Rl.UnloadTexture(t.Tex);
        }
        // a picture without pixels (made where nothing was to be shown) draws as nothing
        if (!image.HasPixels) return Blank();
        Texture2D tex;
        fixed (byte* p = image.Pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (minified && (image.Width > 1 || image.Height > 1))
            {
                // Mipmaps are built on the CPU: asking the GL driver for them costs far more on the first texture.
                var copy = Rl.ImageCopy(img);
                Rl.ImageMipmaps(ref copy);
                tex = Rl.LoadTextureFromImage(copy);
                Rl.UnloadImage(copy);
            }
            else tex = Rl.LoadTextureFromImage(img);
        }
        Rl.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        _textures[image.Id] = (tex, image.Version, new WeakReference<Engine.Image>(image));
        // the card (or, under software rendering, the driver) holds its own copy now
        if (image.ReleaseAfterUpload) image.DropPixels();
        return tex;
    }

    private Texture2D? _blank;
    // pictures whose mipmaps the driver was asked for (once each, whatever it gave)
    private readonly HashSet<int> _grown = new();

    /// <summary>Textures uploaded and kept.</summary>
    public int TextureCount => _textures.Count;

    /// <summary>Unloads the textures of pictures that nothing holds any more (a scene gone, a cache let go);
    /// a picture still held keeps its texture, since its pixels may be gone. Returns how many went.</summary>
    public int Sweep()
    {
        var gone = 0;
        foreach (var (id, t) in _textures)
        {
            if (t.Of.TryGetTarget(out _)) continue;
            Rl.UnloadTexture(t.Tex);
            _textures.Remove(id);
            _grown.Remove(id);
            gone++;
        }
        return gone;
    }

    private Texture2D Blank()
    {
        if (_blank is { } b) return b;
        var img = Rl.GenImageColor(1, 1, new RColor(0, 0, 0, 0));
        var tex = Rl.LoadTextureFromImage(img);
        Rl.UnloadImage(img);
        _blank = tex;
        return tex;
    }

    /// <summary>The whole picture, world and interface, at one size.</summary>
    public void Draw(World world, int width, int height)
    {
        DrawWorld(world, width, height);
        DrawUi(world);
    }

    /// <summary>The world alone: background, sprites, particles.</summary>
    public void DrawWorld(World world, int width, int height)
    {
        Width = width;
        Height = height;
        Rl.ClearBackground(ToRl(world.Camera.Background));
        DrawSprites(world);
        DrawParticles(world);
    }

    /// <summary>The interface alone, laid out over <paramref name="width"/> × <paramref name="height"/>
    /// pixels of the window from (<paramref name="x"/>, <paramref name="y"/>): text and controls as sharp as the window is large.</summary>
    public void DrawInterface(World world, float x, float y, int width, int height)
    {
        Width = width;
        Height = height;
        Rl.BeginMode2D(new Camera2D { Offset = new Vector2(x, y), Zoom = 1 });
        _onWindow = true;
        try { DrawUi(world); }
        finally { _onWindow = false; }
        Rl.EndMode2D();
    }


    private Vector2 ToScreen(World world, float x, float y)
    {
        var cam = world.Camera;
        var ppu = Height / (2f * cam.OrthographicSize);
        return new Vector2((x - cam.Position.X) * ppu + Width / 2f, Height / 2f - (y - cam.Position.Y) * ppu);
    }

    private void DrawSprites(World world)
    {
        var list = world.Registry.Sprites;
        var n = list.Count;
        if (_sprites.Length < n) { _sprites = new SpriteDrawer[n * 2]; _keys = new long[n * 2]; }
        for (var i = 0; i < n; i++)
        {
            _sprites[i] = list[i];
            _keys[i] = ((long)list[i].SortingOrder << 32) + i;
        }
        Array.Sort(_keys, _sprites, 0, n);
        var ppu = Height / (2f * world.Camera.OrthographicSize);
        var halfW = Width / 2f / ppu + 12;
        var camX = world.Camera.Position.X;
        for (var i = 0; i < n; i++)
        {
            var r = _sprites[i];
            _sprites[i] = null!;
            var s = r.Sprite;
            if (s == null || r.Color.A <= 0) continue;
            var pos = r.Placement.Position;
            if (MathF.Abs(pos.X - camX) > halfW + s.WorldSize.X * MathF.Abs(r.Placement.WorldScale.X)) continue;
            var scale = r.Placement.WorldScale;
            var w = s.WorldSize.X * MathF.Abs(scale.X) * ppu;
            var h = s.WorldSize.Y * MathF.Abs(scale.Y) * ppu;
            var flip = scale.X < 0;
            var tex = TextureOf(s.Image, w < s.FrameWidth || h < s.FrameHeight);
            var (iw, ih) = (s.Image.Width, s.Image.Height);
            var src = new Rectangle(0, 0, flip ? -iw : iw, ih);
            var at = ToScreen(world, pos.X, pos.Y);
            var pivotX = flip ? 1 - s.Pivot.X : s.Pivot.X;
            var origin = new Vector2(pivotX * w, (1 - s.Pivot.Y) * h);
            // a cut-down image covers only its part of the frame (mirrored with the picture)
            var (kx, ky) = (w / s.FrameWidth, h / s.FrameHeight);
            var trimX = flip ? s.FrameWidth - s.Trim.X - iw : s.Trim.X;
            var part = origin - new Vector2(trimX * kx, s.Trim.Y * ky);
            Quad(tex, src, new Rectangle(at.X, at.Y, iw * kx, ih * ky), part, -r.Placement.Rotation, ToRl(r.Color));
            if (s.Caption != null) DrawCaption(s.Caption, new Rectangle(at.X - origin.X, at.Y - origin.Y, w, h));
        }
    }

    private void DrawParticles(World world)
    {
        var ppu = Height / (2f * world.Camera.OrthographicSize);
        foreach (var fx in world.Registry.Particles)
        {
            foreach (ref readonly var p in fx.Particles)
            {
                var at = ToScreen(world, p.Position.X, p.Position.Y);
                Circle(at, Math.Max(1f, p.Size * ppu), ToRl(fx.ColorOf(p)));
            }
        }
    }

    private Rectangle Scaled(UiRect r)
    {
        var k = UiScale;
        return new Rectangle(r.X * k, r.Y * k, r.W * k, r.H * k);
    }

    private void DrawUi(World world)
    {
        _ui.Clear();
        world.Ui.CollectVisible(_ui);
        foreach (var e in _ui)
        {
            var rect = Scaled(e.ScreenRect);
            switch (e)
            {
                case UiPanel p:
                    if (p.Fill.A > 0)
                    {
                        if (p.CornerRadius > 0) Rounded(rect, Roundness(rect, p.CornerRadius * UiScale), 8, ToRl(p.Fill));
                        else Box(rect, ToRl(p.Fill));
                    }
                    break;
                case UiImage img:
                    DrawImage(img.Sprite, rect, img.Color, img.PreserveAspect, img.FillAmount);
                    break;
                case UiText t:
                    DrawText(t.Text, rect, t.FontSize * UiScale, t.Color, t.Align, t.Shadow);
                    break;
                case UiButton b:
                    DrawButton(b, rect);
                    break;
                case UiTextInput ti:
                    DrawInput(ti, rect);
                    break;
                case Joystick j:
                    DrawJoystick(j, rect);
                    break;
            }
        }
        _ui.Clear();
    }

    private static float Roundness(Rectangle r, float radius) => Math.Clamp(2 * radius / Math.Max(1, Math.Min(r.Width, r.Height)), 0, 1);

    private void DrawImage(Sprite? sprite, Rectangle rect, EColor color, bool preserveAspect, float fill)
    {
        if (color.A <= 0) return;
        if (sprite == null)
        {
            Box(rect with { Width = rect.Width * fill }, ToRl(color));
            return;
        }
        var dest = rect;
        if (preserveAspect)
        {
            var a = sprite.FrameWidth / (float)sprite.FrameHeight;
            var w = rect.Width;
            var h = w / a;
            if (h > rect.Height) { h = rect.Height; w = h * a; }
            dest = new Rectangle(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
        }
        fill = Math.Clamp(fill, 0, 1);
        // the frame fills dest; a cut-down image covers its part, and a partial fill cuts the frame from the right
        var (kx, ky) = (dest.Width / sprite.FrameWidth, dest.Height / sprite.FrameHeight);
        var (iw, ih) = (sprite.Image.Width, sprite.Image.Height);
        var shown = Math.Min(iw, sprite.FrameWidth * fill - sprite.Trim.X);
        if (shown > 0)
        {
            var src = new Rectangle(0, 0, shown, ih);
            var part = new Rectangle(dest.X + sprite.Trim.X * kx, dest.Y + sprite.Trim.Y * ky, shown * kx, ih * ky);
            Quad(TextureOf(sprite.Image, dest.Width < sprite.FrameWidth || dest.Height < sprite.FrameHeight), src, part, Vector2.Zero, 0, ToRl(color));
        }
        if (sprite.Caption != null) DrawCaption(sprite.Caption, dest);
    }

    private void DrawCaption(Caption c, Rectangle over)
    {
        var size = Math.Max(8, c.SizeFraction * over.Height);
        var m = _fonts.Measure(c.Text, size);
        if (m.X > over.Width * 0.94f) { size *= over.Width * 0.94f / m.X; m = _fonts.Measure(c.Text, size); }
        var at = new Vector2(over.X + (over.Width - m.X) / 2, over.Y + c.CenterY * over.Height - size / 2);
        if (c.Outline is { } o)
        {
            var oc = ToRl(o);
            var d = Math.Max(1, size / 16);
            for (var dx = -1; dx <= 1; dx++)
                for (var dy = -1; dy <= 1; dy++)
                    if (dx != 0 || dy != 0) Text(c.Text, at + new Vector2(dx * d, dy * d), size, oc);
        }
        Text(c.Text, at, size, ToRl(c.Color));
    }

    private void DrawText(string text, Rectangle rect, float size, EColor color, TextAlign align, bool shadow)
    {
        if (text.Length == 0 || color.A <= 0) return;
        var lines = text.Split('\n');
        var lineH = size * 1.15f;
        var y = rect.Y + (rect.Height - lineH * lines.Length) / 2 + (lineH - size) / 2;
        foreach (var line in lines)
        {
            var m = _fonts.Measure(line, size);
            var x = align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - m.X,
                _ => rect.X + (rect.Width - m.X) / 2,
            };
            if (shadow) Text(line, new Vector2(x + Math.Max(1, size / 14), y + Math.Max(1, size / 14)), size, new RColor(0, 0, 0, (int)(140 * color.A)));
            Text(line, new Vector2(x, y), size, ToRl(color));
            y += lineH;
        }
    }

    private void DrawButton(UiButton b, Rectangle rect)
    {
        var greyed = !b.Interactable || b.LooksDisabled;
        var tint = greyed ? new EColor(0.55f, 0.55f, 0.55f, 0.8f)
            : b.PressedVisual ? new EColor(0.8f, 0.8f, 0.8f)
            : b.Hovered ? new EColor(1.12f, 1.12f, 1.12f) : EColor.White;
        if (b.Sprite != null) DrawImage(b.Sprite, rect, tint, true, 1);
        else
        {
            var c = b.Color * tint;
            Rounded(rect, Roundness(rect, 10 * UiScale), 8, ToRl(c));
            RoundedLines(rect, Roundness(rect, 10 * UiScale), 8, Math.Max(1, 2 * UiScale), new RColor(0, 0, 0, 90));
        }
        if (b.Label.Length > 0)
            DrawText(b.Label, rect, b.FontSize * UiScale, !greyed ? b.LabelColor : b.LabelColor.WithAlpha(0.6f), TextAlign.Center, true);
        var hint = b.KeyText;
        if (hint.Length > 0)
        {
            var size = 13 * UiScale;
            var m = _fonts.Measure(hint, size);
            var badge = new Rectangle(rect.X + rect.Width - m.X - 10 * UiScale, rect.Y + rect.Height - size - 6 * UiScale, m.X + 8 * UiScale, size + 4 * UiScale);
            Rounded(badge, 0.5f, 6, new RColor(20, 20, 28, !greyed ? 200 : 110));
            Text(hint, new Vector2(badge.X + 4 * UiScale, badge.Y + 2 * UiScale), size, new RColor(255, 244, 200, 255));
        }
    }

    private void DrawInput(UiTextInput t, Rectangle rect)
    {
        Rounded(rect, Roundness(rect, 8 * UiScale), 8, new RColor(250, 250, 245, 255));
        RoundedLines(rect, Roundness(rect, 8 * UiScale), 8, Math.Max(1, 2 * UiScale),
            t.IsFocused ? new RColor(240, 160, 40, 255) : new RColor(90, 90, 90, 255));
        var size = t.FontSize * UiScale;
        var inner = new Rectangle(rect.X + 10 * UiScale, rect.Y, rect.Width - 20 * UiScale, rect.Height);
        var empty = t.Text.Length == 0;
        var shown = empty ? t.Placeholder : t.Text;
        DrawText(shown, inner, size, empty ? new EColor(0.55f, 0.55f, 0.55f) : new EColor(0.1f, 0.1f, 0.1f), TextAlign.Left, false);
        if (t.IsFocused && (int)(Rl.GetTime() * 2) % 2 == 0)
        {
            var m = empty ? 0 : _fonts.Measure(t.Text, size).X;
            Box(new Rectangle(inner.X + m + 2, rect.Y + rect.Height * 0.2f, Math.Max(1, 2 * UiScale), rect.Height * 0.6f), new RColor(30, 30, 30, 255));
        }
    }

    private void DrawJoystick(Joystick j, Rectangle rect)
    {
        var c = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        var r = j.Radius * UiScale;
        Rounded(new Rectangle(c.X - r - 28 * UiScale, c.Y - 30 * UiScale, 2 * r + 56 * UiScale, 60 * UiScale), 1f, 12, new RColor(0, 0, 0, 70));
        Circle(c + new Vector2(j.Axis.X * r, 0), 30 * UiScale, new RColor(255, 255, 255, (int)(j.IsDragging ? 230 : 170)));
        Circle(c + new Vector2(j.Axis.X * r, 0), 30 * UiScale, new RColor(0, 0, 0, 100), outline: true);
        var size = 13 * UiScale;
        Text("A ←", new Vector2(c.X - r - 24 * UiScale, c.Y - size / 2), size, new RColor(255, 255, 255, 200));
        var m = _fonts.Measure("→ D", size);
        Text("→ D", new Vector2(c.X + r + 24 * UiScale - m.X, c.Y - size / 2), size, new RColor(255, 255, 255, 200));
    }

    public void Dispose()
    {
        foreach (var (tex, _, _) in _textures.Values) Rl.UnloadTexture(tex);
        _textures.Clear();
        if (_blank is { } b) Rl.UnloadTexture(b);
        _blank = null;
    }
}
