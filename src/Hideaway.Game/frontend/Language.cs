namespace Hideaway.Game.Frontend;

public enum LanguageType { Image = 0, Text = 1 }

/// <summary>Shows the Chinese or the English picture or text, decided once before its first frame.</summary>
public class Language : Component
{
    public LanguageType languageType;
    /// <summary>Index 0 Chinese, 1 English.</summary>
    public List<Sprite?> sprites = new();
    public List<string> strings = new();

    protected override void OnFirstFrame() => LanguageOn();

    public void LanguageOn()
    {
        var index = ProfileValues.GetString(ProfileKeys.Language) == "Chinese" ? 0 : 1;
        if (languageType == LanguageType.Text)
        {
            var text = Get<UiText>();
            if (text != null) text.Text = strings[index];
        }
        else
        {
            var image = Get<UiImage>();
            if (image != null) image.Sprite = sprites[index];
        }
    }
}
