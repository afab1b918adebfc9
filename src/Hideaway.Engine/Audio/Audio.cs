namespace Hideaway.Engine;

/// <summary>Mono sound samples in -1..1 at a sample rate.</summary>
public sealed class SoundClip(string name, float[] samples, int sampleRate = 22050)
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Length => Samples.Length / (float)SampleRate;
}

/// <summary>Where sound goes. The window backend plays it; the null device only remembers what was asked.</summary>
public interface IAudioDevice
{
    bool Available { get; }
    /// <summary>Starts a clip and returns a handle for later calls.</summary>
    int Play(SoundClip clip, float volume, bool loop);
    void Stop(int handle);
    void SetVolume(int handle, float volume);
    bool IsPlaying(int handle);
    /// <summary>Called once per frame to keep streams fed.</summary>
    void Update();
}

/// <summary>No sound device: plays nothing, remembers the last clips asked for.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private int _next;
    public List<(SoundClip Clip, float Volume)> Played { get; } = new();
    public bool Available => false;
    public int Play(SoundClip clip, float volume, bool loop)
    {
        Played.Add((clip, volume));
        if (Played.Count > 256) Played.RemoveAt(0);
        return ++_next;
    }
    public void Stop(int handle) { }
    public void SetVolume(int handle, float volume) { }
    public bool IsPlaying(int handle) => false;
    public void Update() { }
}

/// <summary>Plays clips on the world's audio device.</summary>
public sealed class SoundPlayer : Component
{
    private int _handle;
    private float _volume = 1;

    public SoundClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnCreate { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = value;
            if (_handle != 0) World.Audio.SetVolume(_handle, value);
        }
    }

    /// <summary>The clip last started, for inspection.</summary>
    public SoundClip? Playing { get; private set; }

    public bool IsPlaying => _handle != 0 && World.Audio.IsPlaying(_handle);

    protected internal override void OnFirstFrame()
    {
        if (PlayOnCreate) Play();
    }

    /// <summary>Plays <see cref="Clip"/> from the start, replacing what this source was playing.</summary>
    public void Play()
    {
        Stop();
        if (Clip == null) return;
        Playing = Clip;
        _handle = World.Audio.Play(Clip, _volume, Loop);
    }

    public void PlayOnce(SoundClip clip, float volumeScale = 1f) => World.Audio.Play(clip, _volume * volumeScale, false);

    public void Stop()
    {
        if (_handle != 0) World.Audio.Stop(_handle);
        _handle = 0;
    }

    protected internal override void OnSwitchOff() => Stop();
}
