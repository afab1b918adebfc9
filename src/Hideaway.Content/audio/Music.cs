/*
 * Composes looping music: a calm major and a tense minor theme for each map, and one for the menu.
 * Theme picks Calm or Tense; these and Menu hand Render a tempo and a callback that places notes
 * bar by bar, and Render makes a seamless clip of the result. Callbacks think in scale degrees,
 * which Degree turns into MIDI notes and Hz into frequencies. Each tune has its own fixed seed, so
 * adding, removing or reordering a random draw changes the rest of that tune.
 */
using static Hideaway.Content.Audio.Synth;

namespace Hideaway.Content.Audio;

/// <summary>The themes: each map gets its own key, tempo, chords and melody, drawn from a fixed seed.</summary>
internal static class Music
{
    /// <summary>
    /// Semitones above the root for each scale degree; Degree relies on there being exactly seven.
    /// </summary>
    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];

    // per map: root note, and a lead colour
    private static readonly int[] Roots = [57, 50, 52, 55, 53];
    /// <summary>
    /// Roots, CalmLead, CalmChords and TenseChords are all indexed by map, 0 to 4, so another map
    /// needs an entry in each. Chords are scale degrees counted from 0.
    /// </summary>
    private static readonly Wave[] CalmLead = [Wave.Pluck, Wave.Organ, Wave.Triangle, Wave.Sine, Wave.Pluck];
    private static readonly int[][] CalmChords = [[0, 5, 3, 4], [0, 3, 4, 0], [0, 5, 1, 4], [0, 3, 5, 4], [5, 3, 0, 4]];
    private static readonly int[][] TenseChords = [[0, 5, 6, 4], [0, 0, 5, 6], [0, 3, 0, 4], [0, 6, 5, 4], [0, 1, 0, 4]];

    /// <summary>
    /// Carries degrees outside 0 to 6 into other octaves. In Major on root 57, degree 9 is octave
    /// 1, step 2: 57 + 4 + 12 = 73; degree -1 is octave -1, step 6: 57 + 11 - 12 = 56.
    /// </summary>
    private static int Degree(int[] scale, int root, int degree)
    {
        var oct = (int)MathF.Floor(degree / 7f);
        var d = ((degree % 7) + 7) % 7;
        return root + scale[d] + 12 * oct;
    }

    /// <summary>
    /// The order matters: the echo runs before WrapTail so that echoes of the last notes are folded
    /// onto the start too, and Finish follows so that it levels the sum. At 88 bpm, 8 bars give a
    /// beat of 0.682 s and a loop of 21.8 s; the extra 2.5 s of buffer catches what rings on.
    /// </summary>
    private static SoundClip Render(string name, float bpm, int bars, Action<Synth, float> compose)
    {
        var beat = 60f / bpm;
        var loop = bars * 4 * beat;
        var s = new Synth(loop + 2.5f);
        compose(s, beat);
        s.Echo(beat * 0.75f, 0.35f, 0.25f);
        var n = (int)(loop * Synth.Rate);
        s.WrapTail(n);
        // No edge fade, as it would dip the volume at the seam; the slice drops the tail, which
        // the start already contains.
        var samples = s.Finish(0.8f, fade: 0, loop: true)[..n];
        return new SoundClip(name, samples, Synth.Rate);
    }

    public static SoundClip Theme(int map, bool hunting) => hunting ? Tense(map) : Calm(map);

    private static SoundClip Calm(int map)
    {
        var root = Roots[map];
        var chords = CalmChords[map];
        var rnd = new Random(100 + map);
        return Render($"Music/Hide{map}", 88 + map * 5, 8, (s, beat) =>
        {
            for (var bar = 0; bar < 8; bar++)
            {
                var t = bar * 4 * beat;
                var deg = chords[bar % 4];
                // pad: the chord held softly
                foreach (var k in new[] { 0, 2, 4 })
                    s.Note(t, 4 * beat, Hz(Degree(Major, root, deg + k)), 0.07f, Wave.Organ, 0.4f, 0.5f, 0.8f, 0.6f, vibrato: 0.003f);
                // walking bass on beats 1 and 3
                s.Note(t, 1.8f * beat, Hz(Degree(Major, root - 12, deg)), 0.22f, Wave.Triangle, 0.01f, 0.2f, 0.6f, 0.1f);
                s.Note(t + 2 * beat, 1.8f * beat, Hz(Degree(Major, root - 12, deg + (bar % 2 == 0 ? 4 : 2))), 0.18f, Wave.Triangle, 0.01f, 0.2f, 0.6f, 0.1f);
                // melody: chord tones and passing notes, eighths with rests
                var prev = deg + 7;
                for (var e = 0; e < 8; e++)
                {
                    if (rnd.NextDouble() < (e % 2 == 0 ? 0.2 : 0.45)) continue;
                    var target = deg + 7 + (e % 2 == 0 ? new[] { 0, 2, 4 }[rnd.Next(3)] : rnd.Next(-1, 3));
                    // Going halfway to the target, plus a nudge of -1 to 1, keeps leaps small.
                    // With deg 0, prev 7 and target 11 give 9, so 8 to 10; the clamp holds the
                    // line within degrees 4 to 12.
                    prev = Math.Clamp((prev + target) / 2 + rnd.Next(-1, 2), deg + 4, deg + 12);
                    var len = beat * (rnd.NextDouble() < 0.3 ? 1f : 0.5f);
                    s.Note(t + e * beat * 0.5f, len * 0.8f, Hz(Degree(Major, root + 12, prev - 7)), 0.16f, CalmLead[map], 0.005f, 0.15f, 0.35f, 0.2f, brightDecay: 6);
                }
                // brushed hats
                for (var q = 0; q < 8; q++) s.Hat(t + q * beat * 0.5f, q % 2 == 0 ? 0.05f : 0.03f, bar * 8 + q);
            }
        });
    }

    private static SoundClip Tense(int map)
    {
        // Three semitones down is the relative minor, which shares its seven notes with the map's
        // calm theme: 57 major becomes 54 minor.
        var root = Roots[map] - 3;
        var chords = TenseChords[map];
        var rnd = new Random(200 + map);
        return Render($"Music/Hunt{map}", 128 + map * 4, 8, (s, beat) =>
        {
            // ToArray fixes the eight draws; a lazy query would draw anew each time it was read.
            var motif = Enumerable.Range(0, 8).Select(_ => rnd.Next(0, 5)).ToArray();
            for (var bar = 0; bar < 8; bar++)
            {
                var t = bar * 4 * beat;
                var deg = chords[bar % 4];
                // driving bass in eighths with an octave jump
                for (var e = 0; e < 8; e++)
                {
                    var n = Degree(Minor, root - 12, deg) + (e % 4 == 3 ? 12 : 0);
                    s.Note(t + e * beat * 0.5f, beat * 0.4f, Hz(n), 0.2f, Wave.Saw, 0.003f, 0.08f, 0.5f, 0.04f);
                }
                // drums: kick on the beat, snare on 2 and 4, sixteenth hats
                for (var q = 0; q < 4; q++) s.Kick(t + q * beat, 0.5f);
                s.Snare(t + beat, 0.22f, bar * 2);
                s.Snare(t + 3 * beat, 0.22f, bar * 2 + 1);
                for (var h = 0; h < 16; h++) s.Hat(t + h * beat * 0.25f, h % 4 == 2 ? 0.07f : 0.035f, bar * 16 + h);
                // stabbing chord on the off-beats
                foreach (var off in new[] { 1.5f, 3.5f })
                    foreach (var k in new[] { 0, 2, 4 })
                        s.Note(t + off * beat, beat * 0.25f, Hz(Degree(Minor, root, deg + k)), 0.06f, Wave.Square, 0.002f, 0.05f, 0.4f, 0.05f);
                // a nervous high motif, the same shape each bar, following the chord
                for (var e = 0; e < 8; e++)
                {
                    if (bar % 2 == 1 && e >= 6) continue;
                    // The closing semitone lift is heard in even bars only, as odd bars stop after
                    // six eighths.
                    var n = Degree(Minor, root + 12, deg + motif[e]) + (e == 7 ? 1 : 0);
                    s.Note(t + e * beat * 0.5f, beat * 0.35f, Hz(n), 0.08f, Wave.Triangle, 0.004f, 0.06f, 0.5f, 0.05f, vibrato: 0.006f);
                }
                // a low drone swelling over two bars
                if (bar % 2 == 0) s.Note(t, 8 * beat, Hz(root - 24), 0.12f, Wave.Organ, 1.5f, 1, 0.8f, 0.8f, vibrato: 0.004f);
            }
        });
    }

    public static SoundClip Menu()
    {
        var root = 60;
        // One chord a bar, indexed by bar directly, so the list must cover all eight bars.
        int[] chords = [0, 3, 4, 0, 5, 3, 1, 4];
        var rnd = new Random(7);
        return Render("Music/Menu", 112, 8, (s, beat) =>
        {
            for (var bar = 0; bar < 8; bar++)
            {
                var t = bar * 4 * beat;
                var deg = chords[bar];
                // bouncy bass: root and fifth
                for (var q = 0; q < 4; q++)
                    s.Note(t + q * beat, beat * 0.45f, Hz(Degree(Major, root - 24, deg + (q % 2 == 0 ? 0 : 4))), 0.22f, Wave.Triangle, 0.004f, 0.1f, 0.5f, 0.06f);
                // off-beat chord chops
                for (var q = 0; q < 4; q++)
                    foreach (var k in new[] { 0, 2, 4 })
                        s.Note(t + (q + 0.5f) * beat, beat * 0.22f, Hz(Degree(Major, root, deg + k)), 0.05f, Wave.Organ, 0.003f, 0.05f, 0.5f, 0.05f);
                // glockenspiel tune
                for (var e = 0; e < 8; e++)
                {
                    if (rnd.NextDouble() < 0.25) continue;
                    // 2 and 4 are listed twice, so each comes up 2 times in 6, against 1 in 6 for
                    // 0 and 7.
                    var n = Degree(Major, root + 12, deg + new[] { 0, 2, 4, 7, 4, 2 }[rnd.Next(6)]);
                    s.Note(t + e * beat * 0.5f, beat * 0.3f, Hz(n), 0.12f, Wave.Sine, 0.002f, 0.2f, 0.2f, 0.3f);
                    s.Note(t + e * beat * 0.5f, beat * 0.3f, Hz(n + 24), 0.03f, Wave.Sine, 0.002f, 0.08f, 0, 0.1f);
                }
                s.Kick(t, 0.35f);
                s.Kick(t + 2 * beat, 0.3f);
                s.Snare(t + beat, 0.1f, bar);
                // Adding 50 keeps these seeds apart from 0 to 7 used on beat 2, so the two hits
                // get different noise.
                s.Snare(t + 3 * beat, 0.1f, bar + 50);
            }
        });
    }
}
