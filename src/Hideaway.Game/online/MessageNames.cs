namespace Hideaway.Game.Online;

/// <summary>The names of the messages the two devices of a match exchange, and the scene views that carry them.</summary>
public static class MessageNames
{
    public const string PlayGame = "PlayGame";
    public const string InstanS = "InstanS";
    public const string MemberID = "MemberID";
    public const string MemberListIma = "MemberListIma";
    public const string NoMulPlayer = "NoMulPlayer";
    public const string RpcName = "RpcName";
    public const string RpcTime = "RpcTime";
    public const string DoMoveHide = "DoMoveHide";
    public const string HideOn = "HideOn";
    public const string RPCKillBtnOn = "RPCKillBtnOn";
    public const string RpcGoHome = "RpcGoHome";
    public const string RpcKillLaugh = "RpcKillLaugh";
    /// <summary>Sent by the device whose game runs the room server of the match.</summary>
    public const string RoomServerHost = "RoomServerHost";

    /// <summary>Scene view numbers, the same on every device.</summary>
    public const int LauncherView = 1;
    public const int RefereeView = 2;

    /// <summary>Room property keys.</summary>
    public const string MemberKey = "Member";
    public const string MapKey = "Map";
}
