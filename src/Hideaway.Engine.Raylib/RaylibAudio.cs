/*
 * Plays clips through raylib and tracks each running play by an integer handle. Play uploads a
 * clip on first use, starts an alias of it and records that alias in _playing, where SetVolume,
 * IsPlaying and Stop look it up. Update has to be called regularly, since it restarts loops and
 * releases the aliases of finished plays.
 */
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Hideaway.Engine.Raylib;

/// <summary>Sound through raylib's audio device. Each clip is uploaded once; each play uses an alias so a
/// clip can sound several times at once. Looping plays restart when they finish.</summary>
public sealed unsafe class RaylibAudio : IAudioDevice, IDisposable
{
    private readonly Dictionary<SoundClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, (Sound Alias, bool Loop)> _playing = new();
    private readonly List<int> _finished = new();
    private int _next;

    public bool Available => true;

    private Sound SoundOf(SoundClip clip)
    {
        if (_sounds.TryGetValue(clip, out var s)) return s;
        var pcm = new short[clip.Samples.Length];
        // Samples beyond the range are clipped before scaling so the cast cannot wrap: 1.5 becomes
        // 32767, -1 becomes -32767.
        for (var i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * 32767);
        fixed (short* p = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            s = Rl.LoadSoundFromWave(wave);
        }
        _sounds[clip] = s;
        return s;
    }

    public int Play(SoundClip clip, float volume, bool loop)
    {
        // Handles count up from 1, so the 0 returned for an empty clip matches no play and Stop or
        // SetVolume ignores it.
        if (clip.Samples.Length == 0) return 0;
        var alias = Rl.LoadSoundAlias(SoundOf(clip));
        Rl.SetSoundVolume(alias, volume);
        Rl.PlaySound(alias);
        var h = ++_next;
        _playing[h] = (alias, loop);
        return h;
    }

    public void Stop(int handle)
    {
        if (!_playing.Remove(handle, out var s)) return;
        Rl.StopSound(s.Alias);
        Rl.UnloadSoundAlias(s.Alias);
    }

    public void SetVolume(int handle, float volume)
    {
        if (_playing.TryGetValue(handle, out var s)) Rl.SetSoundVolume(s.Alias, volume);
    }

    public bool IsPlaying(int handle) => _playing.ContainsKey(handle);

    public void Update()
    {
        _finished.Clear();
        foreach (var (h, s) in _playing)
        {
            if (Rl.IsSoundPlaying(s.Alias)) continue;
            if (s.Loop) Rl.PlaySound(s.Alias);
            else _finished.Add(h);
        }
        // Stop removes entries from _playing, so it runs only after the enumeration above has
        // ended.
        foreach (var h in _finished) Stop(h);
    }

    public void Dispose()
    {
        // Aliases share their source sound's sample data, so they are unloaded before the sounds;
        // the keys are copied because Stop changes _playing.
        foreach (var h in _playing.Keys.ToArray()) Stop(h);
        foreach (var s in _sounds.Values) Rl.UnloadSound(s);
        _sounds.Clear();
    }
}
