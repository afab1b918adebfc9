/*
 * Draws the game's art onto labelled pages and saves them as PNG files for a person to look over.
 * ContactSheet.Write warms up the art, then builds one page after another through a method that
 * picks the sprites and feeds them to a Sheet. Sheet works like a pen moving along rows: it only
 * records where pictures go, and ToImage paints them once the page's height is known. Blitter does
 * the scaling and blending, both for the finished pages and for the composed map backdrop.
 */
using Hideaway.Content;
using Hideaway.Content.Interface;
using Hideaway.Content.Raster;

namespace Hideaway.Tools.Sheets;

/// <summary>Writes PNG sheets of every picture and clip the game uses, labelled, for looking over the art.</summary>
public static class ContactSheet
{
    /// <summary>Writes the sheets into <paramref name="dir"/> and returns their paths. Captions and labels need
    /// <paramref name="text"/>; without it pictures are shown without their words.</summary>
    public static IReadOnlyList<string> Write(string dir, ITextRasterizer? text)
    {
        Directory.CreateDirectory(dir);
        // The empty loop is needed: walking the sequence to its end drives the warm-up, and the
        // items themselves are not used.
        foreach (var _ in GameArt.WarmUp()) { }
        GameArt.WarmUpFinales();
        var written = new List<string>();
        // Paths are returned in the order of these calls.
        void Save(string name, Sheet s)
        {
            var path = Path.Combine(dir, name + ".png");
            Png.Write(path, s.ToImage());
            written.Add(path);
        }

        Save("characters", Characters(text));
        Save("crowd", Crowd(text));
        Save("killer", Killer(text));
        Save("finale-figures", FinaleFigures(text));
        for (var m = 0; m < GameArt.MapCount; m++) Save($"map{m}", MapSheet(m, text));
        Save("interface", Interface(text));
        Save("front-end", FrontEnd(text));
        return written;
    }

    /// <summary>
    /// One block of rows per civilian: the still pictures, then four frames from each of the two
    /// clips. An end event is shown after an arrow in the clip's label.
    /// </summary>
    private static Sheet Characters(ITextRasterizer? text)
    {
        var s = new Sheet(2200, text);
        s.Title("Civilians 0-16: standing, body, head, walk, hide (pictures shown at the game's 1.3 x scale)");
        for (var i = 0; i < GameArt.CharacterCount; i++)
        {
            s.Label($"{i}", 40);
            s.Add(GameArt.Standing(i), 1, figure: true);
            s.Add(GameArt.Body(i), 1, figure: true);
            s.Add(GameArt.Head(i), 0.8f);
            var ctl = GameArt.CivilianController(i);
            foreach (var flag in new[] { "Move", "Hide" })
            {
                var clip = ClipOf(ctl, flag);
                s.Label(flag + (clip.EndEvent != null ? $" → {clip.EndEvent}" : ""), 120);
                foreach (var f in Pick(clip.Frames, 4)) s.Add(f, 1, figure: true);
            }
            s.NewRow();
        }
        return s;
    }

    private static Sheet Crowd(ITextRasterizer? text)
    {
        var s = new Sheet(2400, text);
        s.Title("A crowd of nine, as they stand in a match");
        for (var row = 0; row < 2; row++)
        {
            // Nine to a row. With 17 civilians the second row holds 9 to 16, and the killer added
            // below makes it nine again.
            for (var i = row * 9; i < Math.Min(GameArt.CharacterCount, row * 9 + 9); i++) s.Add(GameArt.Standing(i), 1, $"{i}", figure: true);
            if (row == 1) s.Add(GameArt.KillerStanding, 1, "killer", figure: true);
            s.NewRow();
        }
        s.Title("Heads 0-18 (17 killer, 18 unknown opponent)");
        // Inclusive, because UnknownHead is itself the last head's index.
        for (var i = 0; i <= GameArt.UnknownHead; i++) s.Add(GameArt.Head(i), 0.7f, $"{i}");
        s.NewRow();
        s.Title("Character preview flags \"0\"..\"16\" (first frame)");
        var preview = GameArt.PreviewController();
        // The preview states are named by the number as text, so it is formatted without regard to
        // culture.
        for (var i = 0; i < GameArt.CharacterCount; i++) s.Add(ClipOf(preview, i.ToString(System.Globalization.CultureInfo.InvariantCulture)).Frames[0], 0.7f, $"\"{i}\"", figure: true);
        return s;
    }

    private static Sheet Killer(ITextRasterizer? text)
    {
        var s = new Sheet(2600, text);
        s.Title("The killer: every clip (frames evenly picked)");
        var ctl = GameArt.KillerController();
        // The default state is added to the listed ones so that its clip is shown too; the chart
        // must have one.
        foreach (var state in ctl.States.Append(ctl.Default!))
        {
            var clip = state.Clip;
            s.Label($"{state.Name} {clip.Duration:0.##}s{(clip.Loop ? " loop" : "")}{(clip.EndEvent != null ? " → " + clip.EndEvent : "")}", 210);
            foreach (var f in Pick(clip.Frames, state.Name == "Die1" ? 6 : 8)) s.Add(f, state.Name == "Die1" ? 0.6f : 0.8f, figure: true);
            s.NewRow();
        }
        return s;
    }

    private static Sheet FinaleFigures(ITextRasterizer? text)
    {
        var s = new Sheet(2600, text);
        // Draws a row for each state of one figure, the default last. The scale is per figure, so
        // sizes cannot be compared between figures on this page.
        void Set(string who, FrameChart ctl, float scale)
        {
            foreach (var state in ctl.States.Append(ctl.Default!))
            {
                var clip = state.Clip;
                s.Label($"{who} {state.Name} {clip.Duration:0.##}s{(clip.EndEvent != null ? " → " + clip.EndEvent : "")}", 230);
                foreach (var f in Pick(clip.Frames, 6)) s.Add(f, scale, figure: true);
                s.NewRow();
            }
        }
        s.Title("Finale figures");
        Set("Cop0", GameArt.CopController(0), 0.45f);
        Set("Cop1", GameArt.CopController(1), 0.45f);
        Set("Doctor", GameArt.DoctorController(), 0.8f);
        Set("Wild man", GameArt.YeRenController(), 0.5f);
        return s;
    }

    private static Sheet MapSheet(int m, ITextRasterizer? text)
    {
        var s = new Sheet(2400, text);
        s.Title($"Map {m}: {GameArt.MapName(m, false)} / {GameArt.MapName(m, true)}");
        // The backdrop's 2360 pixels fit the row: the page is 2400 wide and leaves 16 at either
        // side, which is 2368.
        s.AddImage(Backdrop(m, 2360, 560), "background layers composed (x −6 … 30)");
        s.NewRow();
        s.Title("Spots: empty, occupied, wrecked");
        for (var k = 0; k < 9; k++)
        {
            var spot = GameArt.Spot(m, k);
            s.Label($"{k}", 24);
            for (var st = 0; st < 3; st++) s.Add(spot[st], 0.75f);
            // Breaks after spots 2, 5 and 8, giving three spots of three states to a row.
            if (k % 3 == 2) s.NewRow();
        }
        s.Title("Walls (the game draws them as black silhouettes) and the finale object");
        for (var w = 0; w < GameArt.Layout(m).Walls.Count; w++) s.Add(GameArt.Wall(m, w), 0.7f, $"wall {w}", silhouette: true);
        // Maps without a finale object give null and get no picture here.
        if (GameArt.WinObj(m) is { } obj) s.Add(obj, 0.7f, "finale object");
        return s;
    }

    /// <summary>The map's layers as the camera sees them at x = 12, with spots and walls in place.</summary>
    private static Image Backdrop(int m, int w, int h)
    {
        const float ppu = 65f;
        // The view is centred on x = 12. At 65 pixels a unit, 2360 pixels span about 36.3 units,
        // so it runs from about -6.15 to 30.15.
        var left = 12 - w / ppu / 2;
        // World y at the lower edge of the picture. Image rows count downwards, so ground level y
        // = 0 falls 2.2 * 65 = 143 pixels above the bottom, at row 417 of 560.
        var bottom = -2.2f;
        var img = new Image(w, h);
        var canvas = new Sheet.Blitter(img);
        // Lower orders are painted first, so later layers cover them.
        foreach (var layer in GameArt.Backgrounds(m).OrderBy(l => l.SortingOrder))
        {
            // The shift is the camera's x times the parallax: at 0 a layer stays put in the world,
            // at 1 it moves along with the camera.
            var shift = 12 * layer.Parallax;
            for (var t = 0; t < layer.Count; t++)
            {
                var x = layer.FirstX + t * layer.TileWidth + shift;
                // A layer's Y is its lower edge, while Draw wants the top one, hence the sprite's
                // height is taken off as well.
                canvas.Draw(layer.Sprite.FrameImage(), (x - left) * ppu, h - (layer.Y - bottom) * ppu - layer.Sprite.WorldSize.Y * ppu, ppu / layer.Sprite.PixelsPerUnit, ppu / layer.Sprite.PixelsPerUnit, Color.White);
            }
        }
        var layout = GameArt.Layout(m);
        // Puts the sprite's pivot on the world point. The pivot is a fraction of the frame with y
        // measured from the bottom, so 1 - Pivot.Y is the part above it. A sprite of 100 pixels a
        // unit is drawn at 0.65.
        void Place(Sprite sp, float wx, float wy, Color tint)
        {
            var k = ppu / sp.PixelsPerUnit;
            canvas.Draw(sp.FrameImage(), (wx - left) * ppu - sp.Pivot.X * sp.FrameWidth * k, h - (wy - bottom) * ppu - (1 - sp.Pivot.Y) * sp.FrameHeight * k, k, k, tint);
        }
        // k % 3 goes through empty, occupied and wrecked, so the three looks appear side by side.
        // The calls from here on run back to front, with the walls last and over everything.
        for (var k = 0; k < layout.SpotX.Count; k++) Place(GameArt.Spot(m, k)[k % 3], layout.SpotX[k], 0, Color.White);
        if (GameArt.WinObj(m) is { } obj && layout.WinObjPosition is { } at) Place(obj, at.X, at.Y, Color.White);
        Place(GameArt.KillerStanding, 5, 0, Color.White);
        for (var k = 0; k < layout.Walls.Count; k++) Place(GameArt.Wall(m, k), layout.Walls[k].X, 0, Color.Black);
        return img;
    }

    /// <summary>
    /// The key names here are only part of the captions; the button pictures are drawn as they
    /// come.
    /// </summary>
    private static Sheet Interface(ITextRasterizer? text)
    {
        var s = new Sheet(2000, text);
        s.Title("Clock digits and participants row");
        for (var d = 0; d < 10; d++) s.Add(GameArt.Digit(d), 1.5f);
        s.Add(GameArt.ParticipantFrame, 0.9f, "frame");
        s.Add(GameArt.DeadMark, 0.9f, "dead mark");
        s.NewRow();
        s.Title("Buttons (the window adds the key badge)");
        foreach (var (icon, key) in new[] { (UiIcon.Kill, "Space"), (UiIcon.Laugh, "L"), (UiIcon.Hide, "Space"), (UiIcon.PanLeft, "Q"), (UiIcon.PanStop, "W"), (UiIcon.PanRight, "E"), (UiIcon.Return, "Enter") })
            s.Add(GameArt.Button(icon), 1, $"{icon} [{key}]");
        foreach (var icon in new[] { UiIcon.Play, UiIcon.Shop, UiIcon.Settings, UiIcon.Confirm, UiIcon.Back }) s.Add(GameArt.Button(icon), 0.8f, $"{icon}");
        s.NewRow();
        s.Add(GameArt.JoystickBase, 1, "joystick");
        s.Add(GameArt.JoystickKnob, 1, "knob");
        s.NewRow();
        s.Title("Closing panel, rows and banners");
        s.Add(GameArt.ClosingPanel, 0.6f);
        s.Add(GameArt.ResultRow(true), 0.6f);
        s.Add(GameArt.ResultRow(false), 0.6f);
        s.NewRow();
        foreach (var zh in new[] { true, false })
            foreach (var killer in new[] { true, false })
                s.Add(GameArt.Banner(killer, zh), 1, $"{(killer ? "killer's side" : "civilians' side")} {(zh ? "zh" : "en")}");
        return s;
    }

    private static Sheet FrontEnd(ITextRasterizer? text)
    {
        var s = new Sheet(2200, text);
        s.Title("Map previews: unlocked / locked, English and Chinese names");
        for (var m = 0; m < GameArt.MapCount; m++)
        {
            s.Add(GameArt.Ui.MapPreview(m, true, false), 0.9f);
            s.Add(GameArt.Ui.MapPreview(m, false, true), 0.9f);
            // Two maps, thus four previews, to a row. The NewRow after the loop ends a half-filled
            // row and does nothing if the count was even.
            if (m % 2 == 1) s.NewRow();
        }
        s.NewRow();
        s.Title("Character cards (11-16 shown locked too)");
        for (var i = 0; i < GameArt.CharacterCount; i++) s.Add(GameArt.Ui.CharacterCard(i, false), 0.8f, $"{i}");
        s.NewRow();
        for (var i = 11; i < GameArt.CharacterCount; i++) s.Add(GameArt.Ui.CharacterCard(i, true), 0.8f, $"{i} locked");
        s.Add(GameArt.Ui.LockOverlay, 0.8f, "lock overlay");
        s.NewRow();
        s.Title("Shop entries, gold, toggles, fade, logo, panel");
        // Map 0 and characters 0 to 10 are left out of the shop entries.
        for (var m = 1; m < GameArt.MapCount; m++) s.Add(GameArt.Ui.ShopMap(m), 0.8f, $"map {m}");
        for (var i = 11; i < GameArt.CharacterCount; i++) s.Add(GameArt.Ui.ShopCharacter(i), 0.8f, $"char {i}");
        s.NewRow();
        s.Add(GameArt.Ui.Gold, 1, "gold");
        foreach (var music in new[] { true, false })
            foreach (var on in new[] { false, true })
                s.Add(GameArt.Ui.Toggle(on, music), 1, $"{(music ? "music" : "sound")} {(on ? "on" : "off")}");
        s.Add(GameArt.Ui.FadeOverlay, 6, "fade");
        s.Add(GameArt.Ui.Logo, 0.6f, "logo");
        s.Add(GameArt.Ui.Panel, 0.6f, "panel");
        s.NewRow();
        s.Add(GameArt.Ui.MapName(0, false), 0.8f);
        s.Add(GameArt.Ui.MapName(3, true), 0.8f);
        s.Add(GameArt.Ui.MenuBackground, 0.5f, "menu background");
        return s;
    }

    /// <summary>
    /// Looks through the named states only, not the default one, and throws if the name is missing.
    /// </summary>
    private static FrameClip ClipOf(FrameChart ctl, string state) =>
        ctl.States.First(s => s.Name == state).Clip;

    /// <summary>
    /// Picks n frames evenly, with the first and last among them: 8 frames and n = 4 give 0, 2, 5
    /// and 7. A short clip is returned whole. n must be at least 2, since the step divides by n -
    /// 1.
    /// </summary>
    private static IEnumerable<Sprite> Pick(IReadOnlyList<Sprite> frames, int n)
    {
        if (frames.Count <= n) return frames;
        return Enumerable.Range(0, n).Select(i => frames[(int)MathF.Round(i * (frames.Count - 1) / (float)(n - 1))]);
    }
}

/// <summary>A growing page that lays pictures out in rows, with labels drawn through a text rasteriser.</summary>
internal sealed class Sheet(int width, ITextRasterizer? text)
{
    /// <summary>
    /// Painted in the order added, so whatever lies behind has to be added first.
    /// </summary>
    private readonly List<(Image Img, int X, int Y, float Sx, float Sy, Color Tint)> _items = new();
    /// <summary>
    /// The pen: the top left corner of the next item, and the height of the tallest item in the
    /// current row.
    /// </summary>
    private int _x = Pad, _y = Pad, _rowH;
    private const int Pad = 16, LabelH = 26;

    /// <summary>
    /// Takes a row to itself. Without a rasteriser nothing is placed, and the second NewRow leaves
    /// no gap.
    /// </summary>
    public void Title(string t)
    {
        NewRow();
        if (Render(t, 30, Color.FromRgb(0xfff2d8)) is { } img) Put(img, 1, 1, Color.White);
        NewRow();
    }

    /// <summary>
    /// The minimum width keeps the pictures after the labels in line from row to row, and is kept
    /// free even without a rasteriser. A text 70 wide with a minimum of 120 moves the pen by 136.
    /// </summary>
    public void Label(string t, int minWidth)
    {
        var img = Render(t, 22, Color.FromRgb(0xe8e0d0));
        var w = Math.Max(minWidth, img?.Width ?? 0);
        Wrap(w);
        if (img != null) _items.Add((img, _x, _y + 6, 1, 1, Color.White));
        _x += w + Pad;
        _rowH = Math.Max(_rowH, 30);
    }

    public void Add(Sprite s, float scale, string? label = null, bool silhouette = false, bool figure = false)
    {
        var img = s.FrameImage();
        // Sprites of fewer than 99 pixels a unit are enlarged as if they had 100, so one of 50 is
        // doubled and keeps its size relative to the others.
        var sy = scale * (s.PixelsPerUnit < 99 ? 100 / s.PixelsPerUnit : 1);
        // Figures are scaled by the game's factor in width only; the height stays as it is.
        var sx = figure ? sy * GameArt.FigureScaleX : sy;
        var w = (int)(img.Width * sx);
        var h = (int)(img.Height * sy);
        var labelImg = label != null ? Render(label, 20, Color.FromRgb(0xd8d0c0)) : null;
        // Room is made for the wider of picture and label, or a long label would run into the next
        // item.
        Wrap(Math.Max(w, labelImg?.Width ?? 0));
        // a checker behind shows transparency
        _items.Add((Checker(w, h), _x, _y, 1, 1, Color.White));
        _items.Add((img, _x, _y, sx, sy, silhouette ? Color.Black : Color.White));
        if (s.Caption is { } cap && Render(cap.Text, MathF.Max(10, cap.SizeFraction * h), cap.Color) is { } words)
        {
            // Shrinks a caption to 94% of the picture's width. At w = 200 the limit is 188, so
            // words 235 wide are drawn at 0.8; narrower ones keep their size.
            var k = words.Width > w * 0.94f ? w * 0.94f / words.Width : 1;
            _items.Add((words, _x + (int)((w - words.Width * k) / 2), _y + (int)(cap.CenterY * h - words.Height * k / 2), k, k, Color.White));
        }
        if (labelImg != null) _items.Add((labelImg, _x, _y + h + 2, 1, 1, Color.White));
        _x += Math.Max(w, labelImg?.Width ?? 0) + Pad;
        _rowH = Math.Max(_rowH, h + (labelImg != null ? LabelH : 0));
    }

    /// <summary>
    /// Wrapped as a sprite of 100 pixels a unit, so Add does not enlarge it and it is shown pixel
    /// for pixel.
    /// </summary>
    public void AddImage(Image img, string label) => Add(new Sprite(img, 100, null, label), 1, label);

    private void Put(Image img, float sx, float sy, Color tint)
    {
        var w = (int)(img.Width * sx);
        Wrap(w);
        _items.Add((img, _x, _y, sx, sy, tint));
        _x += w + Pad;
        _rowH = Math.Max(_rowH, (int)(img.Height * sy));
    }

    /// <summary>
    /// Call this before reading _x and _y for an item, as it may move both. An item wider than the
    /// page stays on an empty row, and its right side is clipped when painted.
    /// </summary>
    private void Wrap(int w)
    {
        if (_x + w > width - Pad && _x > Pad) NewRow();
    }

    /// <summary>
    /// Does nothing on an untouched row, so repeated calls do not add empty space.
    /// </summary>
    public void NewRow()
    {
        if (_x == Pad && _rowH == 0) return;
        _y += _rowH + Pad;
        _x = Pad;
        _rowH = 0;
    }

    /// <summary>
    /// Null without a rasteriser; callers then leave the words out.
    /// </summary>
    private Image? Render(string t, float px, Color c) => text?.Render(t, px, c);

    /// <summary>
    /// At least one pixel each way, even for a picture scaled down to nothing.
    /// </summary>
    private static Image Checker(int w, int h)
    {
        var img = new Image(Math.Max(1, w), Math.Max(1, h));
        for (var y = 0; y < img.Height; y++)
            for (var x = 0; x < img.Width; x++)
            {
                // Squares of 12 pixels: the parity of column plus row chooses the shade, so x = 0
                // is the lighter one and x = 12 the darker.
                var v = (byte)(((x / 12 + y / 12) & 1) == 0 ? 0x5a : 0x4a);
                var i = (y * img.Width + x) * 4;
                img.Pixels[i] = v; img.Pixels[i + 1] = v; img.Pixels[i + 2] = (byte)(v + 8); img.Pixels[i + 3] = 255;
            }
        return img;
    }

    public Image ToImage()
    {
        // Ends the last row so that its height is part of _y, from which the page's height is
        // taken.
        NewRow();
        var img = Image.Solid(width, Math.Max(64, _y + Pad), Color.FromRgb(0x2a2630));
        var b = new Blitter(img);
        foreach (var (src, x, y, sx, sy, tint) in _items) b.Draw(src, x, y, sx, sy, tint);
        return img;
    }

    /// <summary>Source-over drawing of a scaled picture (bilinear) onto an image.</summary>
    internal sealed class Blitter(Image dst)
    {
        /// <summary>
        /// Goes over the target pixels and looks up the source for each, so enlarging leaves no
        /// holes. Parts outside the target are skipped.
        /// </summary>
        public void Draw(Image src, float x0, float y0, float sx, float sy, Color tint)
        {
            var w = (int)MathF.Ceiling(src.Width * sx);
            var h = (int)MathF.Ceiling(src.Height * sy);
            var sp = src.Pixels;
            var dp = dst.Pixels;
            for (var y = 0; y < h; y++)
            {
                var ty = (int)y0 + y;
                if (ty < 0 || ty >= dst.Height) continue;
                // Maps pixel centres onto each other. At twice the size, target row 3 gives 3.5 /
                // 2 - 0.5 = 1.25: three quarters of source row 1 and one quarter of row 2. The
                // clamp repeats the edge rows.
                var fy = Math.Clamp((y + 0.5f) / sy - 0.5f, 0, src.Height - 1);
                var iy = (int)fy;
                var ay = fy - iy;
                var iy1 = Math.Min(iy + 1, src.Height - 1);
                for (var x = 0; x < w; x++)
                {
                    var tx = (int)x0 + x;
                    if (tx < 0 || tx >= dst.Width) continue;
                    var fx = Math.Clamp((x + 0.5f) / sx - 0.5f, 0, src.Width - 1);
                    var ix = (int)fx;
                    var ax = fx - ix;
                    var ix1 = Math.Min(ix + 1, src.Width - 1);
                    float cr = 0, cg = 0, cb = 0, aSum = 0;
                    // Weights colour by alpha, so the hidden colour of transparent pixels does not
                    // bleed into the edges. The four weights add up to 1.
                    void Tap(int px, int py, float wgt)
                    {
                        var si = (py * src.Width + px) * 4;
                        var a = sp[si + 3] / 255f * wgt;
                        cr += sp[si] / 255f * a; cg += sp[si + 1] / 255f * a; cb += sp[si + 2] / 255f * a;
                        aSum += a;
                    }
                    Tap(ix, iy, (1 - ax) * (1 - ay));
                    Tap(ix1, iy, ax * (1 - ay));
                    Tap(ix, iy1, (1 - ax) * ay);
                    Tap(ix1, iy1, ax * ay);
                    aSum *= tint.A;
                    // Skips pixels that are practically transparent, and keeps the division below
                    // from meeting zero, also when the tint's alpha is 0.
                    if (aSum <= 0.002f) continue;
                    // Undoes the alpha weighting. aSum already holds the tint's alpha, so this
                    // equals 1 over the untinted sum: 0.4 with a tint of 0.5 gives 0.5 / 0.2 =
                    // 2.5.
                    var inv = tint.A / aSum;
                    var r = cr * inv * tint.R; var g = cg * inv * tint.G; var bl = cb * inv * tint.B;
                    var di = (ty * dst.Width + tx) * 4;
                    var da = dp[di + 3] / 255f;
                    // Alpha of the result: 0.5 over 0.5 gives 0.75, and anything over an opaque
                    // pixel stays 1. The colours below are divided by it because the image stores
                    // them unweighted.
                    var oa = aSum + da * (1 - aSum);
                    dp[di] = (byte)Math.Clamp((r * aSum + dp[di] / 255f * da * (1 - aSum)) / oa * 255, 0, 255);
                    dp[di + 1] = (byte)Math.Clamp((g * aSum + dp[di + 1] / 255f * da * (1 - aSum)) / oa * 255, 0, 255);
                    dp[di + 2] = (byte)Math.Clamp((bl * aSum + dp[di + 2] / 255f * da * (1 - aSum)) / oa * 255, 0, 255);
                    dp[di + 3] = (byte)Math.Clamp(oa * 255, 0, 255);
                }
            }
        }
    }
}
