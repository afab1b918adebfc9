using Hideaway.Game.Names;

namespace Hideaway.Game.Frontend;

/// <summary>The name entry, prefilled with a random name in the device's language.</summary>
public class NameUi : Component
{
    public UiTextInput inputField = null!;

    protected override void OnCreate()
    {
        inputField.EndEdit += _ =>
        {
            // Enter in the box confirms at once, as the OK button does.
            if (World.Input.WasPressed(Key.Enter)) NameBtn();
        };
        // Esc in the box calls a rename off at once, as Cancel does: one Esc, not one for the box and one for the panel.
        inputField.EditCancelled += CancelBtn;
    }

    private bool _filled;

    // Filled and focused as it opens, not a frame later: a key pressed as soon as it shows belongs to the box.
    protected override void OnSwitchOn()
    {
        var current = ProfileValues.GetString(ProfileKeys.Name, ProfileKeys.NameDefault);
        if (current != "")
        {
            // Opened to rename: the box holds the name the player has.
            _filled = true;
            inputField.Text = current;
        }
        else if (!_filled)
        {
            _filled = true;
            var library = NameLibrarySystem.Instance;
            var language = NameLibrarySystem.IsChinese(DeviceLanguage.Code) ? NameLanguage.China : NameLanguage.English;
            if (library != null)
            {
                // Every name the library can prefill must stay editable back to itself.
                inputField.MaxLength = Math.Max(inputField.MaxLength, library.LongestName());
                inputField.Text = library.GetName(language).TrimEnd('\r');
            }
        }
        inputField.Focus();
    }

    /// <summary>Closes a rename unchanged; a player without a name must choose one.</summary>
    public void CancelBtn()
    {
        if (ProfileValues.GetString(ProfileKeys.Name, ProfileKeys.NameDefault) != "") Entity.SetOn(false);
    }

    public void NameBtn()
    {
        if (inputField.Text == "") return;
        ProfileValues.SetString(ProfileKeys.Name, inputField.Text);
        Entity.SetOn(false);
    }
}
