/*
 * Builds the name entry once and leaves it hidden: a modal shade, a card with the text box, and
 * the OK and Cancel buttons. Both buttons call the NameUi attached to the shade, which stores the
 * name or drops the edit and then switches the shade off.
 */
using static Hideaway.Game.Frontend.MenuPanels;

namespace Hideaway.Game.Frontend;

/// <summary>The name entry: a text box prefilled with a random name, and OK.</summary>
internal static class NameEntryBuilder
{
    public static NameUi Build(Entity canvas, bool zh)
    {
        var (shade, card) = Modal(canvas, "NameUi", new UiRect(0, 0, 1024, 576), 0.65f, new UiRect(252, 150, 520, 270));
        var nameUi = shade.Attach<NameUi>();
        Ui.Text(card, "title", new UiRect(0, 18, 520, 48), zh ? "你叫什么名字？" : "What is your name?", 30, TextAlign.Center, Ink).Shadow = false;
        var input = card.CreateChild("inputField").Attach<UiTextInput>();
        input.Rect = new UiRect(60, 86, 400, 56);
        input.FontSize = 26;
        // Only a starting limit: NameUi raises it to the library's longest name when it prefills
        // one.
        input.MaxLength = 20;
        input.Placeholder = zh ? "输入名字" : "Type a name";
        // NameUi subscribes to this box in OnCreate and fills it on opening, so the field must be
        // set before either runs.
        nameUi.inputField = input;
        Ui.Text(card, "hint", new UiRect(20, 148, 480, 30), zh ? "点击文本框可修改" : "Click the box to change it", 16, TextAlign.Center, new Color(0.3f, 0.3f, 0.3f)).Shadow = false;
        Ui.Button(card, "ok", new UiRect(180, 192, 160, 56), zh ? "确定" : "OK", Key.Enter, nameUi.NameBtn, Green, fontSize: 24);
        // Only a rename can be called off: a new player needs a name.
        var cancel = Ui.Button(card, "cancel", new UiRect(360, 200, 130, 44), zh ? "取消" : "Cancel", Key.Escape, nameUi.CancelBtn, Slate);
        var named = shade.Attach<ShowWhen>();
        named.target = cancel;
        named.Condition = () => ProfileValues.GetString(ProfileKeys.Name, ProfileKeys.NameDefault) != "";
        shade.SetOn(false);
        return nameUi;
    }
}
