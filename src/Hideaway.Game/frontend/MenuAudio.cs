namespace Hideaway.Game.Frontend;

/// <summary>The menu's music source. The theme is a short stand-in until the finished tune is supplied.</summary>
public static class MenuAudio
{
    private static SoundClip? _theme;

    /// <summary>The menu theme; replace to use another tune.</summary>
    public static SoundClip Theme
    {
        get => _theme ??= MakeStandInTheme();
        set => _theme = value;
    }

    /// <summary>Starts the theme on <paramref name="source"/>, muted when "Volume" is off.</summary>
    public static void PlayTheme(SoundPlayer source)
    {
        source.Clip = Theme;
        source.Loop = true;
        source.Volume = ProfileValues.GetInt(ProfileKeys.Volume, ProfileKeys.VolumeDefault) == 0 ? 0 : 1;
        source.Play();
    }

    public static void Stop(SoundPlayer source) => source.Stop();

    private static SoundClip? _click;

    /// <summary>The short tick of a menu button.</summary>
    public static SoundClip Click
    {
        get => _click ??= MakeClick();
        set => _click = value;
    }

    /// <summary>Makes every button under <paramref name="root"/> tick on <paramref name="source"/>, muted when "Sound" is off.</summary>
    public static void AddClicks(Entity root, SoundPlayer source)
    {
        source.Volume = ProfileValues.GetInt(ProfileKeys.Sound, ProfileKeys.SoundDefault) == 0 ? 0 : 1;
        foreach (var b in root.GetComponentsInChildren<UiButton>(includeInactive: true))
            b.AddListener(() => source.PlayOnce(Click, 0.6f));
    }

    private static SoundClip MakeClick()
    {
        const int rate = 22050;
        var samples = new float[rate / 25];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)rate;
            samples[i] = 0.3f * MathF.Exp(-t * 120) * MathF.Sin(2 * MathF.PI * 1400 * t);
        }
        return new SoundClip("menu click", samples, rate);
    }

    /// <summary>A soft eight-note loop of plucked sine tones.</summary>
    private static SoundClip MakeStandInTheme()
    {
        const int rate = 22050;
        int[] notes = { 57, 60, 64, 62, 60, 64, 67, 64 };
        const float beat = 0.45f;
        var samples = new float[(int)(rate * beat * notes.Length)];
        for (var n = 0; n < notes.Length; n++)
        {
            var f = 440 * MathF.Pow(2, (notes[n] - 69) / 12f);
            var start = (int)(n * beat * rate);
            for (var i = 0; i < (int)(beat * rate); i++)
            {
                var t = i / (float)rate;
                var env = MathF.Exp(-t * 5) * MathF.Min(1, t * 200);
                samples[start + i] = 0.18f * env * (MathF.Sin(2 * MathF.PI * f * t) + 0.3f * MathF.Sin(4 * MathF.PI * f * t));
            }
        }
        return new SoundClip("menu theme", samples, rate);
    }
}
