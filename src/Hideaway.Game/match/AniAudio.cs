namespace Hideaway.Game;

/// <summary>An audio player whose volume follows the profile's music or sound-effect switch.</summary>
public class AniAudio : Component
{
    public AudioSource? Audio;
    public AudioClip?[] audioClips = Array.Empty<AudioClip?>();
    public AudioType audioType = AudioType.音乐;

    protected override void Start()
    {
        Audio ??= GetComponent<AudioSource>();
        if (Audio == null) return;
        var key = audioType == AudioType.音乐 ? ProfileKeys.Volume : ProfileKeys.Sound;
        Audio.Volume *= ProfileValues.GetInt(key, 1);
    }

    /// <summary>Plays clip <paramref name="ClipsId"/> from the start, replacing what was playing.</summary>
    public void PlayAudio(int ClipsId)
    {
        Audio ??= GetComponent<AudioSource>();
        if (Audio == null || ClipsId < 0 || ClipsId >= audioClips.Length) return;
        Audio.Clip = audioClips[ClipsId];
        Audio.Play();
    }
}
