using System.Collections;

namespace Hideaway.Game.Frontend;

/// <summary>The waiting room of an online match: both heads and a 30-second countdown that falls back
/// to an offline match when no second player comes. The room of a friend's code shows the code and waits longer.</summary>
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

    /// <summary>Shown only in the room of a friend's code: the code (a click copies it), the clock, the copy line.</summary>
    public Entity? FriendGroup;
    public UiButton? CodeButton;
    public UiText? FriendClock;
    public UiText? CopyLine;
    /// <summary>Where this device plays through: the room service, a game on this network, or itself.</summary>
    public UiText? Service;
    /// <summary>Shown only while waiting for a stranger: the title, the two-digit clock, the others waiting.</summary>
    public List<Entity> MatchedOnly = new();

    /// <summary>Whether this is the host's room of a friend's code.</summary>
    public static bool ForFriend => FriendPlay.Current is { Side: FriendSide.Host, Code: not null };

    /// <summary>How long the room waits for the second player.</summary>
    public static int WaitSeconds => ForFriend ? Math.Max(31, RoomConnection.Settings.FriendWaitSeconds) : 30;

    private int time = 30;

    public new int Time
    {
        get => time;
        set
        {
            time = value;
            if (value == 1) FallBackOffline();
        }
    }

    protected override void OnSwitchOn()
    {
        SendToAndroid.Instance.SendToAndroidWithItemInfo(SendToAndroid.Instance.SelectLevelScene);
        AdvertTiming.HoldForOnlinePlay();
        AdvertDirector.showControlAds();
        var friend = ForFriend;
        FriendGroup?.SetOn(friend);
        foreach (var o in MatchedOnly) o.SetOn(!friend);
        time = WaitSeconds;
        StartRoutine("MemuIeTime", MemuIeTime());
        UpdateHeadOn();
        if (WaitsFor != null)
            WaitsFor.Text = friend ? FriendWaitsLine(WaitSeconds)
                : FriendPlay.Current.Side == FriendSide.Guest ? Ui.L("Joining your friend's game…", "正在加入好友的游戏…")
                : WaitsForLine(UIContorll.ThisIdentityID, UIContorll.ThisMapID);
        if (Others != null) Others.Text = "";
        if (friend && CodeButton != null) CodeButton.Label = FriendPlay.Current.Code!;
        if (Service != null) Service.Text = Connectivity.Service.ServiceLine ?? "";
        if (CopyLine != null) CopyLine.Text = friend ? CopyHint(World.Clipboard.Available) : "";
    }

    public static string FriendWaitsLine(int seconds)
    {
        var minutes = (seconds + 59) / 60;
        return Ui.L($"Give your friend this code. They choose Play with a friend and type it in.\nIf nobody comes within {minutes} minutes, you play offline.",
            $"把这个代码告诉好友，让他选择「和好友一起玩」并输入代码。\n{minutes} 分钟内没有人加入时将进行单机游戏。");
    }

    public static string CopyHint(bool clipboard) => clipboard
        ? Ui.L("Click the code or press Ctrl+C to copy it.", "点击代码或按 Ctrl+C 复制。")
        : Ui.L("No clipboard here: read the code out to your friend.", "这里没有剪贴板：请把代码念给好友。");

    /// <summary>Puts the friend's code on the clipboard (a click on it, or Ctrl+C) and says whether that worked.</summary>
    public void CopyCode()
    {
        if (!ForFriend) return;
        var copied = World.Clipboard.Put(FriendPlay.Current.Code!);
        if (CopyLine != null)
            CopyLine.Text = copied ? Ui.L($"Copied {FriendPlay.Current.Code}: send it to your friend.", $"已复制 {FriendPlay.Current.Code}，发给好友吧。") : CopyHint(false);
    }

    protected override void EachFrame()
    {
        var input = World.Input;
        if (ForFriend && input.IsHeld(Key.Control) && input.WasPressed(Key.C)) CopyCode();
    }

    /// <summary>The clock of a long wait: minutes and seconds.</summary>
    public static string ClockText(int seconds) => $"{seconds / 60}:{seconds % 60:00}";


    protected override void OnSwitchOff()
    {
        time = WaitSeconds;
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
        var seconds = WaitSeconds;
        var friend = ForFriend;
        for (var i = 0; i <= seconds; i++)
        {
            Time = seconds - i;
            if (friend)
            {
                if (FriendClock != null) FriendClock.Text = ClockText(time);
                yield return new WaitRealSeconds(1);
                continue;
            }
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
