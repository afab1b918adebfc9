using static Hideaway.Game.Frontend.MenuPanels;

namespace Hideaway.Game.Frontend;

/// <summary>The waiting room of an online match: the two heads and the countdown.</summary>
internal static class WaitingRoomBuilder
{
    public static AwaitUi Build(Entity canvas, bool zh)
    {
        var panel = Screen(canvas, "AwaitUi");
        var room = panel.Attach<AwaitUi>();
        var title = Title(panel, "Waiting for an opponent", "等待对手加入");
        for (var d = 0; d < 10; d++) room.TimeSprites.Add(MenuArt.Digit(d));
        for (var h = 0; h <= 18; h++) room.MemberHeadSprList.Add(MenuArt.Head(h));
        room.KillHead = Ui.Image(panel, "KillHead", new UiRect(232, 150, 180, 180));
        Ui.Text(panel, "vs", new UiRect(412, 200, 200, 80), "VS", 54, TextAlign.Center, Color.FromRgb(0xFFD54F));
        room.MemberHead = Ui.Image(panel, "MemberHead", new UiRect(612, 150, 180, 180));
        room.Time0 = Ui.Image(panel, "Time0", new UiRect(462, 380, 50, 70));
        room.Time1 = Ui.Image(panel, "Time1", new UiRect(512, 380, 50, 70));
        room.WaitsFor = Ui.Text(panel, "WaitsFor", new UiRect(162, 86, 700, 56), "", 20, TextAlign.Center, Color.FromRgb(0xFFF3C4));
        room.Others = Ui.Text(panel, "Others", new UiRect(112, 330, 800, 48), "", 17, TextAlign.Center, Hint);
        room.MatchedOnly.AddRange([title.Entity, room.Time0.Entity, room.Time1.Entity, room.Others.Entity]);

        // the room of a friend's code: its own title, the code large (a click copies it), a minutes clock
        var friend = panel.CreateChild("friend");
        room.FriendGroup = friend;
        Ui.Text(friend, "title", new UiRect(162, 24, 700, 56), zh ? "等待好友加入" : "Waiting for your friend", 36);
        Ui.Text(friend, "codeLabel", new UiRect(312, 334, 400, 24), zh ? "你的代码" : "Your code", 18, TextAlign.Center, Hint);
        room.CodeButton = Ui.Button(friend, "code", new UiRect(332, 360, 360, 84), "", Key.None, room.CopyCode, Ink, fontSize: 60);
        room.FriendClock = Ui.Text(friend, "clock", new UiRect(712, 380, 120, 44), "", 26, TextAlign.Left, Color.FromRgb(0xFFF3C4));
        room.CopyLine = Ui.Text(friend, "copy", new UiRect(162, 452, 700, 30), "", 18, TextAlign.Center, Hint);
        friend.SetOn(false);
        room.Service = Ui.Text(panel, "service", new UiRect(190, 520, 800, 24), "", 15, TextAlign.Left, new Color(1, 1, 1, 0.75f));
        Back(panel, zh, room.BackBtn);
        panel.SetOn(false);
        return room;
    }
}
