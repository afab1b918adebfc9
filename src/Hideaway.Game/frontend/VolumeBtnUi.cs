namespace Hideaway.Game.Frontend;

/// <summary>A toggle for the music ("Volume") or the sound effects ("Sound").</summary>
public class VolumeBtnUi : Component
{
    public int Volume;
    /// <summary>Index 0 off, 1 on.</summary>
    public List<Sprite?> sprites = new();
    public UiButton image = null!;
    public AudioType audioType;
    public SoundPlayer? AudioSe;

    private string Key => audioType == AudioType.音乐 ? ProfileKeys.Volume : ProfileKeys.Sound;

    protected override void OnSwitchOn() => UpdateAudio();

    public void UpdateAudio()
    {
        // Only 0 means off: a stored value the game never writes still shows a picture.
        Volume = ProfileValues.GetInt(Key, 1) == 0 ? 0 : 1;
        image.Sprite = sprites[Volume];
    }

    public void VolumeBtnOn()
    {
        ProfileValues.SetInt(ProfileKeys.Volume, Volume == 0 ? 1 : 0);
        UpdateAudio();
        if (AudioSe == null) return;
        AudioSe.Volume = Volume;
        AudioSe.Play();
    }

    public void SoundBtnOn()
    {
        ProfileValues.SetInt(ProfileKeys.Sound, Volume == 0 ? 1 : 0);
        UpdateAudio();
        if (AudioSe != null) AudioSe.Volume = Volume;
    }

    /// <summary>The press of this toggle, by its kind.</summary>
    public void Press()
    {
        if (audioType == AudioType.音乐) VolumeBtnOn();
        else SoundBtnOn();
    }
}
