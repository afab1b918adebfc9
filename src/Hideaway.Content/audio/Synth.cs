using System.Runtime.CompilerServices;

namespace Hideaway.Content.Audio;

/// <summary>Small additive synthesiser: voices are rendered into a float buffer at <see cref="Rate"/>.</summary>
internal sealed class Synth(float seconds)
{
    public const int Rate = 22050;
    public readonly float[] Buffer = new float[(int)(seconds * Rate)];

    public static float Hz(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    public enum Wave { Sine, Triangle, Square, Saw, Organ, Pluck }

    private static float Shape(Wave w, float p) => w switch
    {
        Wave.Sine => MathF.Sin(p * MathF.Tau),
        Wave.Triangle => 1 - 4 * MathF.Abs(p - 0.5f),
        // band-limited-ish: a few harmonics, so nothing buzzes harshly
        Wave.Square => (MathF.Sin(p * MathF.Tau) + MathF.Sin(3 * p * MathF.Tau) / 3 + MathF.Sin(5 * p * MathF.Tau) / 5) * 0.9f,
        Wave.Saw => (MathF.Sin(p * MathF.Tau) + MathF.Sin(2 * p * MathF.Tau) / 2 + MathF.Sin(3 * p * MathF.Tau) / 3 + MathF.Sin(4 * p * MathF.Tau) / 4) * 0.6f,
        Wave.Organ => (MathF.Sin(p * MathF.Tau) + 0.5f * MathF.Sin(2 * p * MathF.Tau) + 0.25f * MathF.Sin(4 * p * MathF.Tau)) * 0.6f,
        _ => MathF.Sin(p * MathF.Tau) + 0.3f * MathF.Sin(2 * p * MathF.Tau) * MathF.Sin(p * MathF.PI),
    };

    // One period of each wave, sampled finely enough that linear interpolation is exact to about 1e-5
    // (far below what 16-bit output can carry), so a sample costs a lookup instead of several sines.
    private const int TableBits = 12, TableSize = 1 << TableBits;
    private static readonly float[][] Tables = Enum.GetValues<Wave>().Select(w =>
        Enumerable.Range(0, TableSize + 1).Select(i => Shape(w, i / (float)TableSize)).ToArray()).ToArray();

    /// <summary>Wave <paramref name="table"/> at phase <paramref name="x"/> (in turns, any value).</summary>
    private static float Osc(float[] table, float x)
    {
        var f = (x - MathF.Floor(x)) * TableSize;
        var i = Math.Min((int)f, TableSize - 1);
        var a = table[i];
        return a + (table[i + 1] - a) * (f - i);
    }

    private readonly record struct NoteKey(float Length, float Freq, float Volume, Wave Wave, float Attack, float Decay, float Sustain,
        float Release, float Vibrato, float Glide, float BrightDecay);

    // A note's samples depend only on its parameters, and music repeats the same notes bar after bar,
    // so each distinct note is rendered once and added wherever it starts.
    private readonly Dictionary<NoteKey, float[]> _notes = new();

    /// <summary>One note: attack/decay/sustain/release envelope, optional vibrato and pitch glide (semitones over the note).</summary>
    public void Note(float start, float length, float freq, float volume, Wave wave = Wave.Sine,
        float attack = 0.01f, float decay = 0.1f, float sustain = 0.7f, float release = 0.1f, float vibrato = 0, float glide = 0, float brightDecay = 0)
    {
        var key = new NoteKey(length, freq, volume, wave, attack, decay, sustain, release, vibrato, glide, brightDecay);
        if (!_notes.TryGetValue(key, out var samples))
            _notes[key] = samples = Render(key);
        var s0 = (int)(start * Rate);
        var buffer = Buffer;
        for (int i = Math.Max(0, -s0), end = Math.Min(samples.Length, buffer.Length - s0); i < end; i++)
            buffer[s0 + i] += samples[i];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Render(in NoteKey n)
    {
        var (length, freq, volume, attack, decay, sustain, release, vibrato, glide, brightDecay) =
            (n.Length, n.Freq, n.Volume, n.Attack, n.Decay, n.Sustain, n.Release, n.Vibrato, n.Glide, n.BrightDecay);
        var total = Math.Max(0, (int)((length + release) * Rate));
        var buffer = new float[total];
        double phase = 0;
        var table = Tables[(int)n.Wave];
        var sine = Tables[(int)Wave.Sine];
        var glideLen = MathF.Max(1e-3f, length);
        // the bright tone fades as exp(-t·brightDecay), stepped by one factor a sample
        var bright = 1f;
        var brightStep = MathF.Exp(-brightDecay / Rate);
        for (var i = 0; i < total; i++, bright *= brightStep)
        {
            var t = i / (float)Rate;
            float env;
            if (t < attack) env = t / attack;
            else if (t < attack + decay) env = 1 - (1 - sustain) * (t - attack) / decay;
            else if (t < length) env = sustain;
            else env = sustain * (1 - (t - length) / release);
            if (env <= 0) continue;
            var f = glide != 0 ? freq * MathF.Pow(2, glide * Math.Min(1, t / glideLen) / 12f) : freq;
            if (vibrato > 0) f *= 1 + vibrato * Osc(sine, t * 5.5f);
            phase += f / Rate;
            var v = Osc(table, (float)phase);
            if (brightDecay > 0) v = Lerp(Osc(sine, (float)phase), v, bright);
            buffer[i] = v * env * volume;
        }
        return buffer;
    }

    /// <summary>Filtered noise burst (drums, steps, whooshes): lowpass cutoff sweeps from c0 to c1 Hz.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Noise(float start, float length, float volume, float c0, float c1, int seed, float attack = 0.002f, float curve = 4)
    {
        var rnd = new Random(seed);
        var s0 = (int)(start * Rate);
        var n = (int)(length * Rate);
        float lp = 0, lp2 = 0;
        var fixedA = 1 - MathF.Exp(-MathF.Tau * c0 / Rate);
        for (var i = 0; i < n; i++)
        {
            var idx = s0 + i;
            if (idx >= Buffer.Length) break;
            var t = i / (float)n;
            var a = c0 == c1 ? fixedA : 1 - MathF.Exp(-MathF.Tau * (c0 + (c1 - c0) * t) / Rate);
            var x = (float)(rnd.NextDouble() * 2 - 1);
            lp += a * (x - lp);
            lp2 += a * (lp - lp2);
            var tt = i / (float)Rate;
            var env = (tt < attack ? tt / attack : 1) * MathF.Pow(1 - t, curve);
            if (idx >= 0) Buffer[idx] += lp2 * env * volume * 2.2f;
        }
    }

    public void Kick(float at, float volume)
    {
        Note(at, 0.12f, 110, volume, Wave.Sine, 0.002f, 0.1f, 0, 0.05f, glide: -24);
        Noise(at, 0.03f, volume * 0.3f, 3000, 500, (int)(at * 1000));
    }

    public void Snare(float at, float volume, int seed) => Noise(at, 0.16f, volume, 6000, 2500, seed, curve: 3);
    public void Hat(float at, float volume, int seed) => Noise(at, 0.04f, volume, 9000, 9000, seed, curve: 2);

    /// <summary>A soft feedback echo (gives space to the music).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Echo(float delay, float feedback, float mix)
    {
        var d = (int)(delay * Rate);
        var wet = new float[Buffer.Length];
        for (var i = d; i < Buffer.Length; i++) wet[i] = (Buffer[i - d] + wet[i - d]) * feedback;
        for (var i = 0; i < Buffer.Length; i++) Buffer[i] += wet[i] * mix;
    }

    /// <summary>Scales to the given peak and soft-clips; fades the edges so loops and one-shots never click.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] Finish(float peak, float fade = 0.004f, bool loop = false)
    {
        var max = 1e-6f;
        foreach (var v in Buffer) max = MathF.Max(max, MathF.Abs(v));
        var k = peak / max;
        var f = (int)(fade * Rate);
        for (var i = 0; i < Buffer.Length; i++)
        {
            var v = MathF.Tanh(Buffer[i] * k * 1.2f) / MathF.Tanh(1.2f);
            if (!loop && i < f) v *= i / (float)f;
            if (i > Buffer.Length - f) v *= (Buffer.Length - i) / (float)f;
            Buffer[i] = v;
        }
        return Buffer;
    }

    /// <summary>Folds the tail past the loop point back onto the start, so a looping clip rings over its seam.</summary>
    public void WrapTail(int loopSamples)
    {
        for (var i = loopSamples; i < Buffer.Length; i++) Buffer[i - loopSamples] += Buffer[i];
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
