namespace Hideaway.Game.Match;

/// <summary>An audio player whose volume follows the profile's music or sound-effect switch.</summary>
public class AniAudio : Component
{
    public SoundPlayer? Audio;
    public SoundClip?[] audioClips = Array.Empty<SoundClip?>();
    public AudioType audioType = AudioType.音乐;

    protected override void OnFirstFrame()
    {
        Audio ??= Get<SoundPlayer>();
        if (Audio == null) return;
        var key = audioType == AudioType.音乐 ? ProfileKeys.Volume : ProfileKeys.Sound;
        Audio.Volume *= ProfileValues.GetInt(key, 1);
    }

    /// <summary>Plays clip <paramref name="ClipsId"/> from the start, replacing what was playing.</summary>
    public void PlayAudio(int ClipsId)
    {
        Audio ??= Get<SoundPlayer>();
        if (Audio == null || ClipsId < 0 || ClipsId >= audioClips.Length) return;
        Audio.Clip = audioClips[ClipsId];
        Audio.Play();
    }
}
