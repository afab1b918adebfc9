/*
 * Builds the waiting room panel in code and fills the fields of its AwaitUi, then returns it
 * switched off, so the panel has to be switched on before it shows.
 */
using static Hideaway.Game.Frontend.MenuPanels;

namespace Hideaway.Game.Frontend;

/// <summary>The waiting room of an online match: the two heads and the countdown.</summary>
internal static class WaitingRoomBuilder
{
    public static AwaitUi Build(Entity canvas, bool zh)
    {
        var panel = Screen(canvas, "AwaitUi");
        var room = panel.Attach<AwaitUi>();
        Title(panel, "Waiting for an opponent", "等待对手加入");
        // Added in ascending order so that the list index equals the digit; the heads below follow
        // the same rule for 0 to 18.
        for (var d = 0; d < 10; d++) room.TimeSprites.Add(MenuArt.Digit(d));
        for (var h = 0; h <= 18; h++) room.MemberHeadSprList.Add(MenuArt.Head(h));
        room.KillHead = Ui.Image(panel, "KillHead", new UiRect(232, 150, 180, 180));
        Ui.Text(panel, "vs", new UiRect(412, 200, 200, 80), "VS", 54, TextAlign.Center, Color.FromRgb(0xFFD54F));
        room.MemberHead = Ui.Image(panel, "MemberHead", new UiRect(612, 150, 180, 180));
        // The two digits meet at x = 512, the middle of the gap between the heads (412 to 612).
        room.Time0 = Ui.Image(panel, "Time0", new UiRect(462, 380, 50, 70));
        room.Time1 = Ui.Image(panel, "Time1", new UiRect(512, 380, 50, 70));
        room.WaitsFor = Ui.Text(panel, "WaitsFor", new UiRect(162, 86, 700, 56), "", 20, TextAlign.Center, Color.FromRgb(0xFFF3C4));
        room.Others = Ui.Text(panel, "Others", new UiRect(112, 330, 800, 48), "", 17, TextAlign.Center, Hint);
        Back(panel, zh, room.BackBtn);
        panel.SetOn(false);
        return room;
    }
}
