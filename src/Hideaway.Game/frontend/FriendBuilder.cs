/*
 * Lays out the friend panel on a modal card and wires its buttons to the FriendUi on the shade.
 * MainScene does not call it; whoever does gets the panel back switched off and shows it by
 * switching its entity on. The left half asks for a code, the right half takes one, and both
 * report through the one status line.
 */
using static Hideaway.Game.Frontend.MenuPanels;

namespace Hideaway.Game.Frontend;

/// <summary>The panel of "Play with a friend": get a code, or type the friend's code in.</summary>
internal static class FriendBuilder
{
    public static FriendUi Build(Entity canvas, bool zh)
    {
        var (shade, card) = Modal(canvas, "FriendUi", new UiRect(0, 0, 1024, 576), 0.65f, new UiRect(172, 110, 680, 360));
        var input = card.CreateChild("codeInput").Attach<UiTextInput>();
        input.Rect = new UiRect(370, 134, 260, 64);
        input.FontSize = 36;
        input.MaxLength = 9; // room for a pasted "K7Q-XM " and the like
        input.Placeholder = zh ? "输入代码" : "Code";
        // the component reads the box as it wakes, so the box is there first
        var friend = shade.Attach<FriendUi>();
        // FriendUi subscribes to this box's events in OnCreate, so the field must be set by then.
        friend.codeInput = input;

        Ui.Text(card, "title", new UiRect(0, 16, 680, 48), zh ? "和好友一起玩" : "Play with a friend", 32, TextAlign.Center, Ink).Shadow = false;
        Ui.Panel(card, "divider", new UiRect(339, 84, 2, 180), new Color(0, 0, 0, 0.15f));

        Ui.Text(card, "hostHint", new UiRect(30, 84, 290, 70), zh ? "开一局游戏，把代码告诉好友。" : "Start a game and give\nyour friend its code.", 18, TextAlign.Center, Ink).Shadow = false;
        var host = Ui.Button(card, "host", new UiRect(55, 166, 240, 60), zh ? "获取代码" : "Get a code", Key.Num1, friend.HostBtn, Blue, fontSize: 24);

        Ui.Text(card, "joinHint", new UiRect(360, 84, 290, 44), zh ? "有代码？输入或粘贴（Ctrl+V）：" : "Have a code? Type or paste it (Ctrl+V):", 17, TextAlign.Center, Ink).Shadow = false;
        // Enter also reaches JoinBtn through the box's EndEdit, so it joins while the box has the
        // focus.
        var join = Ui.Button(card, "join", new UiRect(400, 206, 200, 52), zh ? "加入" : "Join", Key.Enter, friend.JoinBtn, Green, fontSize: 24);

        // Starts empty; FriendUi clears it at each switch-on and then writes its messages here.
        friend.status = Ui.Text(card, "status", new UiRect(20, 272, 640, 30), "", 17, TextAlign.Center, Color.FromRgb(0xA8322D));
        friend.status.Shadow = false;
        var close = Ui.Button(card, "close", new UiRect(265, 306, 150, 44), zh ? "返回" : "Back", Key.Escape, friend.CloseBtn, Slate);
        PadCursor(card, [host, join, close]);
        shade.SetOn(false);
        return friend;
    }
}
