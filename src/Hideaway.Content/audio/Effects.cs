/*
 * Builds one-shot effects from notes and filtered noise. Make picks a recipe for the kind (length
 * in seconds, drawing callback, peak), gives a fresh Synth a buffer of that length, lets the
 * callback mix its voices in, then has Finish level the sum. Noise seeds and the one random
 * generator are fixed, so a kind comes out the same on every run. Nothing is kept between calls,
 * which lets GameAudio.WarmUp make several effects in parallel.
 */
using static Hideaway.Content.Audio.Synth;

namespace Hideaway.Content.Audio;

/// <summary>The sound effects, each a short synthesised one-shot.</summary>
internal static class Effects
{
    /// <summary>
    /// GameAudio holds each kind in a Lazy, so this rendering is paid for once. A kind with no arm
    /// of its own, as Rise is, gets the final swell.
    /// </summary>
    public static SoundClip Make(Sfx kind)
    {
        // The cast on the first arm gives the switch its type, to which the bare lambdas below
        // convert. Volumes count only relative to one another within an effect, because Finish
        // rescales the mix by the peak.
        var (seconds, draw, peak) = kind switch
        {
            Sfx.Footstep => (0.12f, (Action<Synth>)(s =>
            {
                s.Noise(0, 0.09f, 0.5f, 1800, 300, 1, curve: 5);
                s.Note(0, 0.04f, 140, 0.25f, Wave.Sine, 0.002f, 0.03f, 0, 0.02f, glide: -8);
            }), 0.5f),
            Sfx.HeavyStep => (0.2f, s =>
            {
                s.Noise(0, 0.15f, 0.6f, 900, 150, 2, curve: 4);
                s.Note(0, 0.09f, 70, 0.6f, Wave.Sine, 0.002f, 0.08f, 0, 0.05f, glide: -10);
            }, 0.65f),
            Sfx.Hide => (0.5f, s =>
            {
                s.Noise(0, 0.3f, 0.5f, 400, 5000, 3, attack: 0.12f, curve: 1.5f);
                s.Note(0.28f, 0.08f, 520, 0.4f, Wave.Sine, 0.002f, 0.06f, 0, 0.1f, glide: 7);
                s.Noise(0.3f, 0.12f, 0.4f, 1200, 200, 4, curve: 5);
            }, 0.6f),
            Sfx.Strike => (0.6f, s =>
            {
                s.Noise(0, 0.18f, 0.6f, 800, 7000, 5, attack: 0.1f, curve: 1);
                // The swing's noise runs to 0.18 s; the three layers of the hit all start at 0.17
                // s and have to move together.
                s.Kick(0.17f, 1.2f);
                s.Noise(0.17f, 0.35f, 0.9f, 3500, 400, 6, curve: 3);
                s.Note(0.17f, 0.2f, 95, 0.5f, Wave.Saw, 0.002f, 0.15f, 0, 0.1f, glide: -12);
            }, 0.85f),
            Sfx.Laugh => (1.3f, s =>
            {
                // "ha ha ha": vowel-ish pulses falling in pitch
                for (var i = 0; i < 5; i++)
                {
                    // Pulses start 0.22 s apart and last 0.18 s with release, leaving 0.04 s
                    // between them; the pitch steps through 190, 176, 162, 148 and 134 Hz.
                    var t = i * 0.22f;
                    var f = 190 - i * 14;
                    s.Note(t, 0.13f, f, 0.45f, Wave.Saw, 0.01f, 0.08f, 0.5f, 0.05f, vibrato: 0.02f, glide: -2);
                    s.Note(t, 0.13f, f * 3.9f, 0.12f, Wave.Sine, 0.01f, 0.08f, 0.4f, 0.05f);
                    s.Noise(t, 0.05f, 0.25f, 3000, 1500, 20 + i, curve: 2);
                }
            }, 0.7f),
            Sfx.Click => (0.06f, s =>
            {
                s.Note(0, 0.02f, 1800, 0.5f, Wave.Sine, 0.001f, 0.02f, 0, 0.02f, glide: -5);
                s.Noise(0, 0.015f, 0.3f, 8000, 4000, 7);
            }, 0.45f),
            Sfx.Tick => (0.12f, s => s.Note(0, 0.03f, 1250, 0.6f, Wave.Triangle, 0.001f, 0.04f, 0, 0.06f), 0.45f),
            Sfx.LastTick => (0.3f, s =>
            {
                s.Note(0, 0.12f, 988, 0.5f, Wave.Square, 0.002f, 0.05f, 0.6f, 0.08f);
                s.Note(0, 0.12f, 1976, 0.15f, Wave.Sine, 0.002f, 0.05f, 0.6f, 0.08f);
            }, 0.5f),
            Sfx.Win => (1.8f, s =>
            {
                int[] notes = [60, 64, 67, 72];
                for (var i = 0; i < notes.Length; i++)
                    s.Note(i * 0.12f, i == 3 ? 0.9f : 0.12f, Hz(notes[i] + 12), 0.35f, Wave.Square, 0.005f, 0.1f, 0.6f, 0.3f, vibrato: i == 3 ? 0.006f : 0);
                foreach (var n in new[] { 60, 64, 67 }) s.Note(0.36f, 0.9f, Hz(n), 0.15f, Wave.Organ, 0.02f, 0.2f, 0.7f, 0.4f);
                s.Noise(0.36f, 0.6f, 0.15f, 9000, 6000, 8, curve: 2);
            }, 0.75f),
            Sfx.Lose => (2.0f, s =>
            {
                int[] notes = [67, 66, 65, 61];
                for (var i = 0; i < notes.Length; i++)
                    s.Note(i * 0.32f, i == 3 ? 1.0f : 0.28f, Hz(notes[i]), 0.35f, Wave.Saw, 0.01f, 0.1f, 0.6f, 0.3f, vibrato: 0.008f, glide: i == 3 ? -1 : 0);
                // Two octaves under the last lead note (61 - 24 = 37). Its release would end at
                // 2.36 s; Note drops what lies past the 2 s buffer and Finish fades the cut edge.
                s.Note(0.96f, 1.0f, Hz(37), 0.35f, Wave.Organ, 0.05f, 0.3f, 0.7f, 0.4f);
            }, 0.75f),
            Sfx.Zap => (0.7f, s =>
            {
                var rnd = new Random(9);
                for (var i = 0; i < 14; i++)
                    s.Note(i * 0.045f, 0.04f, 600 + rnd.Next(900), 0.25f, Wave.Square, 0.001f, 0.02f, 0.5f, 0.01f, glide: 12);
                s.Noise(0, 0.65f, 0.35f, 7000, 3000, 10, curve: 1);
            }, 0.6f),
            Sfx.Thud => (0.5f, s =>
            {
                s.Kick(0, 1.3f);
                s.Noise(0, 0.3f, 0.6f, 700, 120, 11, curve: 3);
            }, 0.8f),
            Sfx.Crash => (1.0f, s =>
            {
                s.Kick(0, 1.4f);
                s.Noise(0, 0.8f, 0.9f, 6000, 600, 12, curve: 2.5f);
                s.Noise(0.05f, 0.5f, 0.5f, 2500, 300, 13, curve: 3);
                s.Note(0, 0.4f, 55, 0.6f, Wave.Sine, 0.002f, 0.3f, 0, 0.2f, glide: -5);
            }, 0.85f),
            _ => (2.0f, s =>
            {
                // Rise: an ominous swell climbing a tritone, ending in a low hit
                s.Note(0, 1.5f, Hz(40), 0.4f, Wave.Saw, 1.0f, 0.2f, 0.9f, 0.3f, vibrato: 0.01f, glide: 6);
                s.Note(0, 1.5f, Hz(52), 0.2f, Wave.Organ, 1.0f, 0.2f, 0.9f, 0.3f, glide: 6);
                s.Noise(0, 1.5f, 0.25f, 200, 3000, 14, attack: 1.2f, curve: 0.5f);
                // Lands as both glides and the noise end, so a change to 1.5 s belongs in all four
                // calls.
                s.Kick(1.5f, 1.0f);
            }, 0.8f),
        };
        var synth = new Synth(seconds);
        draw(synth);
        // Finish works in place and returns the synth's own buffer.
        return new SoundClip($"Sfx/{kind}", synth.Finish(peak), Rate);
    }
}
