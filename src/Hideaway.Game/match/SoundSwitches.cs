using Hideaway.Content;
using Hideaway.Content.Audio;

namespace Hideaway.Game.Match;

/// <summary>The game's sounds as the player's switches in the profile allow: "Sound" for effects, "Volume" for music.</summary>
public static class SoundSwitches
{
    public static bool MusicOn => ProfileValues.GetInt(ProfileKeys.Volume, ProfileKeys.VolumeDefault) != 0;
    public static bool EffectsOn => ProfileValues.GetInt(ProfileKeys.Sound, ProfileKeys.SoundDefault) != 0;

    /// <summary>Plays an effect once on the world's audio device, unless sound effects are off.</summary>
    public static void Play(World world, Sfx kind, float volume = 1f)
    {
        // nothing is read from the profile while nothing is heard
        if (!Presentation.Enabled || volume <= 0.01f || !EffectsOn) return;
        GameAudio.Play(world, kind, volume);
    }

    /// <summary>The button click; wire it to any front-end button.</summary>
    public static void Click(World world) => Play(world, Sfx.Click, 0.7f);

    /// <summary>Starts the menu theme on <paramref name="source"/>, looping, at full volume or silent as "Volume" says.</summary>
    public static void StartMenuMusic(SoundPlayer source)
    {
        source.Clip = GameAudio.MenuTheme;
        source.Loop = true;
        source.Volume = MusicOn ? 1 : 0;
        source.Play();
    }
}
