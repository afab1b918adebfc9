/*
 * Turns the game's generated pictures and sounds into files that can be checked against another
 * run's. All walks the art and audio catalogues and hands each item to a local writer, which
 * stores a small binary header and then the raw data under a name built from the item's kind and
 * indexes. Diff pairs the files of two directories by that name, measures how far each pair is
 * apart, and prints the worst pairs and a summary. The two halves share only the file layout, so a
 * change to what the writers store must be matched in Diff and Samples.
 */
using Hideaway.Engine;
using Hideaway.Content;
using Hideaway.Content.Audio;
using Hideaway.Content.Interface;

/// <summary>Writes every picture, clip frame and sound the game makes as raw files, and compares two such dumps.</summary>
internal static class Dump
{
    public static void All(string dir)
    {
        // An existing directory is not emptied: files of the same name are replaced, and others
        // stay and will take part in a later Diff.
        Directory.CreateDirectory(dir);
        // Shared by all the picture writers below. A sprite reached by several routes is written
        // once, under the first name that asks for it, so reordering the calls can change which
        // file names a dump contains.
        var seen = new HashSet<Sprite>();
        void Pic(string name, Sprite? s)
        {
            if (s == null || !seen.Add(s)) return;
            using var f = File.Create(Path.Combine(dir, name.Replace('/', '_') + ".rgba"));
            using var w = new BinaryWriter(f);
            // the whole frame, so dumps compare alike whether or not pictures are cut down to what they draw
            var frame = s.FrameImage();
            // These five values make up the 20-byte header that Diff compares as a block and skips
            // before it reads pixels.
            w.Write(frame.Width); w.Write(frame.Height); w.Write(s.PixelsPerUnit); w.Write(s.Pivot.X); w.Write(s.Pivot.Y);
            w.Write(frame.Pixels);
        }
        void Ctl(string name, FrameChart c)
        {
            // Clip and frame index go into the name, so a frame that several clips share is stored
            // only for the first of them.
            foreach (var clip in c.Clips)
                for (var k = 0; k < clip.Frames.Count; k++) Pic($"{name}_{clip.Name}_{k}", clip.Frames[k]);
        }
        void Snd(string name, SoundClip a)
        {
            using var f = File.Create(Path.Combine(dir, name.Replace('/', '_') + ".pcm"));
            using var w = new BinaryWriter(f);
            // The count comes first because Samples reads it back to size its array.
            w.Write(a.Samples.Length);
            foreach (var v in a.Samples) w.Write(v);
        }
        for (var i = 0; i < GameArt.CharacterCount; i++)
        {
            Pic($"stand{i}", GameArt.Standing(i)); Pic($"body{i}", GameArt.Body(i));
            Ctl($"civ{i}", GameArt.CivilianController(i));
        }
        // The bound is inclusive because UnknownHead is itself a valid index, the last one drawn
        // here.
        for (var i = 0; i <= GameArt.UnknownHead; i++) Pic($"head{i}", GameArt.Head(i));
        Pic("killerstand", GameArt.KillerStanding);
        Ctl("killer", GameArt.KillerController());
        Ctl("cop0", GameArt.CopController(0)); Ctl("cop1", GameArt.CopController(1));
        Ctl("yeren", GameArt.YeRenController()); Ctl("doctor", GameArt.DoctorController()); Ctl("preview", GameArt.PreviewController());
        for (var m = 0; m < GameArt.MapCount; m++)
        {
            for (var k = 0; k < 9; k++) { var sp = GameArt.Spot(m, k); for (var j = 0; j < sp.Length; j++) Pic($"spot{m}_{k}_{j}", sp[j]); }
            for (var w = 0; w < GameArt.Layout(m).Walls.Count; w++) Pic($"wall{m}_{w}", GameArt.Wall(m, w));
            Pic($"winobj{m}", GameArt.WinObj(m));
            var bg = GameArt.Backgrounds(m);
            for (var b = 0; b < bg.Count; b++) Pic($"bg{m}_{b}", bg[b].Sprite);
            foreach (var zh in new[] { false, true })
            {
                Pic($"mapname{m}_{zh}", GameArt.MapNamePicture(m, zh));
                foreach (var open in new[] { false, true }) Pic($"preview{m}_{open}_{zh}", GameArt.Ui.MapPreview(m, open, zh));
            }
            Pic($"shopmap{m}", GameArt.Ui.ShopMap(m));
            Snd($"hide{m}", GameAudio.HidingTheme(m)); Snd($"hunt{m}", GameAudio.HuntingTheme(m));
        }
        for (var i = 0; i < GameArt.CharacterCount; i++)
        {
            Pic($"card{i}", GameArt.Ui.CharacterCard(i, false)); Pic($"cardlocked{i}", GameArt.Ui.CharacterCard(i, true));
            Pic($"shopchar{i}", GameArt.Ui.ShopCharacter(i));
        }
        for (var d = 0; d < 10; d++) Pic($"digit{d}", GameArt.Digit(d));
        foreach (var icon in Enum.GetValues<UiIcon>()) Pic($"button{icon}", GameArt.Button(icon));
        foreach (var (n, s) in new[] { ("frame", GameArt.ParticipantFrame), ("dead", GameArt.DeadMark), ("joybase", GameArt.JoystickBase), ("joyknob", GameArt.JoystickKnob),
                     ("closing", GameArt.ClosingPanel), ("row0", GameArt.ResultRow(false)), ("row1", GameArt.ResultRow(true)), ("lock", GameArt.Ui.LockOverlay),
                     ("gold", GameArt.Ui.Gold), ("fade", GameArt.Ui.FadeOverlay), ("logo", GameArt.Ui.Logo), ("menubg", GameArt.Ui.MenuBackground), ("panel", GameArt.Ui.Panel) })
            Pic(n, s);
        foreach (var a in new[] { false, true })
            foreach (var b in new[] { false, true }) { Pic($"banner{a}_{b}", GameArt.Banner(a, b)); Pic($"toggle{a}_{b}", GameArt.Ui.Toggle(a, b)); }
        Snd("menu", GameAudio.MenuTheme);
        foreach (var e in Enum.GetValues<Sfx>()) Snd($"sfx{e}", GameAudio.Effect(e));
        // Only distinct pictures are counted; sounds do not pass through the set.
        Console.WriteLine($"{seen.Count} pictures written to {dir}");
    }

    /// <summary>Per file: largest channel difference (0..255), mean over all channels, and the share of pixels
    /// differing by more than 8 levels in any channel. Files listed worst first.</summary>
    public static void Diff(string a, string b)
    {
        var rows = new List<(string name, int max, double mean, double share)>();
        foreach (var pa in Directory.GetFiles(a))
        {
            var name = Path.GetFileName(pa);
            var pb = Path.Combine(b, name);
            if (!File.Exists(pb)) { Console.WriteLine($"missing in {b}: {name}"); continue; }
            if (name.EndsWith(".pcm"))
            {
                var (x, y) = (Samples(pa), Samples(pb));
                // The loop below indexes both arrays with one counter, so unequal lengths are
                // reported and left out of the rows.
                if (x.Length != y.Length) { Console.WriteLine($"{name}: length {x.Length} vs {y.Length}"); continue; }
                double m = 0, e = 0, p = 0;
                // Gathers the peak difference, the energy of the difference and the energy of the
                // first sound.
                for (var i = 0; i < x.Length; i++) { m = Math.Max(m, Math.Abs(x[i] - y[i])); e += (x[i] - y[i]) * (x[i] - y[i]); p += x[i] * x[i]; }
                // The peak is kept in millionths to fit the integer column, so 0.25 becomes 250000
                // and is divided back when printed. The mean column holds the root of difference
                // energy over signal energy; the 1e-12 floor makes two silent sounds give 0
                // instead of a division by zero.
                rows.Add((name, (int)(m * 1e6), Math.Sqrt(e / Math.Max(1e-12, p)), 0));
                continue;
            }
            var (ia, ib) = (File.ReadAllBytes(pa), File.ReadAllBytes(pb));
            // Equal length is tested first, which keeps the pixel loop inside both arrays. A
            // different header means the pixels do not correspond, so no figures are computed.
            if (ia.Length != ib.Length || !ia.AsSpan(0, 20).SequenceEqual(ib.AsSpan(0, 20))) { Console.WriteLine($"{name}: size or pivot differs"); continue; }
            int max = 0, over = 0; long sum = 0;
            for (var i = 20; i < ia.Length; i += 4)
            {
                var px = 0;
                // For pixels 10,20,30,255 and 10,32,30,250 the differences are 0, 12, 0 and 5: the
                // sum grows by 17, px becomes 12, and the pixel counts as over the limit of 8.
                for (var c = 0; c < 4; c++) { var d = Math.Abs(ia[i + c] - ib[i + c]); sum += d; px = Math.Max(px, d); }
                max = Math.Max(max, px);
                if (px > 8) over++;
            }
            var n = (ia.Length - 20) / 4;
            rows.Add((name, max, sum / (4.0 * n), over / (double)n));
        }
        // Sounds carry a share of 0 and so sort behind every picture with a visible share; the
        // second list gives the five worst of them places of their own.
        foreach (var r in rows.OrderByDescending(r => r.share).ThenByDescending(r => r.mean).Take(30).Concat(rows.Where(r => r.name.EndsWith(".pcm")).OrderByDescending(r => r.mean).Take(5)))
            Console.WriteLine(r.name.EndsWith(".pcm") ? $"{r.name}: max {r.max / 1e6:0.000000}, relative rms {r.mean:E1}" : $"{r.name}: max {r.max}, mean {r.mean:0.000}, >8 levels {r.share:P2}");
        var pics = rows.Where(r => !r.name.EndsWith(".pcm")).ToList();
        Console.WriteLine($"{rows.Count} files; pictures: mean of means {pics.Average(r => r.mean):0.0000}, worst share >8 levels {pics.Max(r => r.share):P2}, identical {pics.Count(r => r.max == 0)}");
    }

    /// <summary>
    /// Mirrors the sound writer in All: a 32-bit count, then that many 32-bit floats.
    /// </summary>
    private static float[] Samples(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        var n = r.ReadInt32();
        var s = new float[n];
        for (var i = 0; i < n; i++) s[i] = r.ReadSingle();
        return s;
    }
}
