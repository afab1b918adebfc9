using System.Collections;

namespace Hideaway.Game.Frontend;

/// <summary>The waiting room of an online match: both heads and a 30-second countdown that falls back
/// to an offline match when no second player comes.</summary>
public class AwaitUi : Component
{
    public List<Sprite?> TimeSprites = new();
    public UiImage Time0 = null!;
    public UiImage Time1 = null!;
    public UiImage KillHead = null!;
    public UiImage MemberHead = null!;
    public List<Sprite?> MemberHeadSprList = new();
    /// <summary>Who the room waits for and what happens at 0.</summary>
    public UiText WaitsFor = null!;
    /// <summary>After a while alone: which roles wait on which maps.</summary>
    public UiText Others = null!;

    /// <summary>Seconds alone before the room shows who waits elsewhere.</summary>
    public const int AloneSeconds = 10;

    private int time = 30;

    public new int Time
    {
        get => time;
        set
        {
            time = value;
            // Fires at 1, about 29 seconds after the start; the coroutine would still go on to 0.
            if (value == 1) FallBackOffline();
        }
    }

    protected override void OnSwitchOn()
    {
        SendToAndroid.Instance.SendToAndroidWithItemInfo(SendToAndroid.Instance.SelectLevelScene);
        AdvertTiming.HoldForOnlinePlay();
        AdvertDirector.showControlAds();
        StartRoutine("MemuIeTime", MemuIeTime());
        UpdateHeadOn();
        if (WaitsFor != null) WaitsFor.Text = WaitsForLine(UIContorll.ThisIdentityID, UIContorll.ThisMapID);
        if (Others != null) Others.Text = "";
    }

    protected override void OnSwitchOff()
    {
        time = 30;
        StopRoutine("MemuIeTime");
        Connectivity.Service.WatchLobby(false);
    }

    /// <summary>Back to the map choice, out of the room: the player may pick another role or map.</summary>
    public void BackBtn()
    {
        var ui = UIContorll.Instance!;
        ui.MapUi.CancelCall(nameof(SelectMap.IsRoom));
        var service = Connectivity.Service;
        if (service.InRoom) service.LeaveRoom();
        Entity.SetOn(false);
        ui.MapUi.Entity.SetOn(true);
    }

    private static string RoleName(int role) => role == 0 ? Ui.L("butcher", "屠夫") : Ui.L("civilian", "平民");

    private static string MapName(int map) => MenuArt.MapName(map, Ui.Chinese);

    public static string WaitsForLine(int role, int map)
    {
        var other = RoleName(role == 0 ? 1 : 0);
        return Ui.L($"Waiting for someone who chose the {other} on {MapName(map)}.\nAt 0 you play offline against the computer.",
            $"等待在「{MapName(map)}」选择{other}的玩家。\n倒数到 0 时将与电脑进行单机游戏。");
    }

    /// <summary>The rooms that wait elsewhere, or that nobody does.</summary>
    public static string OthersLine(IReadOnlyList<WaitingRoom> rooms)
    {
        if (rooms.Count == 0) return Ui.L("Nobody else is waiting right now.", "现在没有其他玩家在等待。");
        var parts = rooms.Distinct().OrderBy(r => r.Map).ThenBy(r => r.Role).Take(4)
            .Select(r => Ui.L($"a {RoleName(r.Role)} on {MapName(r.Map)}", $"「{MapName(r.Map)}」的{RoleName(r.Role)}"));
        return Ui.L("Also waiting: " + string.Join(", ", parts) + ".\nTo meet one, go back and choose the other role on that map.",
            "也在等待：" + string.Join("、", parts) + "。\n想和他们对局，请返回并在该地图选择另一个身份。");
    }

    /// <summary>
    /// Uses fixed entries 17 and 18, so MemberHeadSprList needs at least 19 sprites.
    /// </summary>
    public void UpdateHeadOn()
    {
        if (UIContorll.ThisIdentityID != 0)
        {
            MemberHead.Sprite = MemberHeadSprList[UIContorll.ThisMemberID];
            KillHead.Sprite = MemberHeadSprList[18];
        }
        else
        {
            KillHead.Sprite = MemberHeadSprList[17];
            MemberHead.Sprite = MemberHeadSprList[18];
        }
    }

    private IEnumerator MemuIeTime()
    {
        for (var i = 0; i <= 30; i++)
        {
            Time = 30 - i;
            Time0.Sprite = TimeSprites[time / 10];
            Time1.Sprite = TimeSprites[time % 10];
            if (i == AloneSeconds - 2) Connectivity.Service.WatchLobby(true); // a moment to connect and be listed
            if (i >= AloneSeconds && Others != null) Others.Text = OthersLine(Connectivity.Service.WaitingRooms);
            yield return new WaitRealSeconds(1);
        }
    }

    private void FallBackOffline()
    {
        var service = Connectivity.Service;
        if (service.InRoom) service.LeaveRoom();
        if (service.InLobby) service.LeaveLobby();
        service.Disconnect();
        FallbackNotice.NobodyCame();
        World.Scenes.SwitchInBackground(OfflineScene.Name);
    }
}
