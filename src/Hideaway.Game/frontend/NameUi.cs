using Hideaway.Game.Names;

namespace Hideaway.Game;

/// <summary>The name entry, prefilled with a random name in the device's language.</summary>
public class NameUi : Component
{
    public UiTextInput inputField = null!;

    protected override void Start()
    {
        var library = NameLibrarySystem.Instance;
        if (library == null) return;
        var language = NameLibrarySystem.IsChinese(DeviceLanguage.Code) ? NameLanguage.China : NameLanguage.English;
        inputField.Text = library.GetName(language).TrimEnd('\r');
    }

    public void NameBtn()
    {
        if (inputField.Text == "") return;
        PlayerPrefs.SetString(ProfileKeys.Name, inputField.Text);
        GameObject.SetActive(false);
    }
}
