using Hideaway.Rooms;

namespace Hideaway.Game.Online;

/// <summary>Playing with a friend: the host opens a private room named by a fresh code, the guest joins it by that code.</summary>
public partial class Launcher
{
    /// <summary>Connects for a game between friends: as the host (the role choice follows) or as the guest with a code.</summary>
    public void JoinFriend(FriendSide side, string? code = null)
    {
        FriendPlay.Current.Begin(side, code);
        Join();
    }

    // connected: the guest asks for the room at once; the host goes on to the role choice, outside the lobby
    private bool FriendConnected()
    {
        var friend = FriendPlay.Current;
        switch (friend.Side)
        {
            case FriendSide.Guest:
                World.Log.Info($"friend: looking for the game with the code {friend.Code}");
                Connectivity.Service.JoinNamedRoom(friend.Code!);
                return true;
            case FriendSide.Host:
                if (RoomConnection.Instance?.Client is { InLobby: true } client) client.LeaveLobby();
                var ui = UIContorll.Instance;
                if (ui == null) return true;
                MainUi._Instance?.Loging.SetOn(false);
                ui.mainUi.Entity.SetOn(false);
                ui.IdentityUi.Entity.SetOn(true);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The host's choices are made: a private room for them, named by a new code.</summary>
    public void CreateFriendRoom()
    {
        var code = FriendPlay.Current.NewCode();
        World.Log.Info($"friend: opening a private room with the code {code}");
        Connectivity.Service.CreatePrivateRoom(code, new Dictionary<string, int>
        {
            [MessageNames.MemberKey] = UIContorll.ThisIdentityID,
            [MessageNames.MapKey] = UIContorll.ThisMapID,
        });
    }

    public void OnRoomNotCreated(short returnCode, string message)
    {
        var friend = FriendPlay.Current;
        if (friend.Side != FriendSide.Host) return;
        // another room has this name: draw again
        if (returnCode == FailureCode.RoomNameTaken) { CreateFriendRoom(); return; }
        World.Log.Info($"friend: the private room was not made ({returnCode} {message})");
        friend.Fail(FriendPlay.JoinProblem(returnCode, friend.Code ?? ""));
    }

    public void OnRoomNotJoined(short returnCode, string message)
    {
        var friend = FriendPlay.Current;
        if (friend.Side != FriendSide.Guest) return;
        var line = FriendPlay.JoinProblem(returnCode, friend.Code ?? "");
        World.Log.Info($"friend: {line} ({returnCode} {message})");
        friend.Fail(line);
    }

    // in the room: the guest takes the role the host left and the host's map; the host shows the code
    private bool FriendInRoom(UIContorll ui)
    {
        var friend = FriendPlay.Current;
        if (friend.Side == FriendSide.None) return false;
        if (friend.Side == FriendSide.Guest)
        {
            var props = Connectivity.Service.RoomProperties;
            if (props.TryGetValue(MessageNames.MemberKey, out var hostRole)) UIContorll.ThisIdentityID = hostRole == 0 ? 1 : 0;
            if (props.TryGetValue(MessageNames.MapKey, out var map) && map >= 0 && map < MatchConstants.MapCount) UIContorll.ThisMapID = map;
            World.Log.Info($"friend: in the game with the code {friend.Code} as {(UIContorll.ThisIdentityID == 0 ? "killer" : "civilian")} on map {UIContorll.ThisMapID}");
            ui.friendUi.Entity.SetOn(false);
            ui.mainUi.Entity.SetOn(false);
        }
        else ui.MapUi.Entity.SetOn(false);
        ui.awaitUi.Entity.SetOn(true);
        friend.RoomReady();
        return true;
    }

    // the guest whose connection fails stays with the code entry and reads why; the host falls back as a matched game does
    private bool FriendDisconnected(DisconnectCause cause)
    {
        var friend = FriendPlay.Current;
        if (friend.Side != FriendSide.Guest) return false;
        if (cause is not (DisconnectCause.ServerTimeout or DisconnectCause.ServiceFull or DisconnectCause.ConnectionRefused)) return false;
        World.Log.Info($"friend: room service: {cause} while connecting");
        MainUi._Instance?.Loging.SetOn(false);
        friend.Fail(cause == DisconnectCause.ServerTimeout ? FriendPlay.NoService() : Ui.L("The room service turned the connection away.", "房间服务拒绝了连接。"));
        return true;
    }
}
