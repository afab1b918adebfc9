using Hideaway.Rooms;

namespace Hideaway.Game.Online;

/// <summary>Matchmaking: connects on the two-player button, steers the role choice by the waiting rooms,
/// joins or creates a two-player room for the chosen role and map, and switches both devices to the match.</summary>
public class Launcher : Component
{
    /// <summary>How long a failing connection attempt takes to report when there is no room service at all.</summary>
    public float ConnectTimeout = 1.5f;

    private DisconnectCause _pendingCause;
    private RoomView? _view;

    public void Join()
    {
        if (RoomConnection.Offered) RoomConnection.Ensure(World).Register(this);
        Connectivity.Service.Connect(this);
    }

    /// <summary>Binds this launcher's scene view ("PlayGame") on the room client.</summary>
    internal void Bind(RoomClient client)
    {
        if (_view != null) client.UnregisterSceneView(_view);
        _view = client.RegisterSceneView(MessageNames.LauncherView);
        MessageRules.BindLauncher(_view, this);
    }

    protected override void OnRemove()
    {
        var client = RoomConnection.Instance.Alive() ? RoomConnection.Instance!.Client : null;
        if (_view != null) client?.UnregisterSceneView(_view);
    }

    /// <summary>Reached the service: into the lobby, then the role choice.</summary>
    public void OnConnected()
    {
        RoomConnection.Instance?.Client.JoinLobby();
        var ui = UIContorll.Instance;
        if (ui == null) return;
        MainUi._Instance?.Loging.SetOn(false);
        ui.mainUi.Entity.SetOn(false);
        ui.IdentityUi.Entity.SetOn(true);
    }

    /// <summary>Steers the role buttons into the role that the first waiting room still needs.</summary>
    public void OnRoomListChanged(IEnumerable<RoomInfo> rooms)
    {
        // Only rooms still waiting for a player: closed, full and removed ones would point at a match already playing.
        var first = rooms.FirstOrDefault(r => r.Joinable && !r.RemovedFromList && r.PlayerCount < r.Seats);
        if (first == null || !first.Properties.TryGetValue(MessageNames.MemberKey, out var member)) return;
        if (!int.TryParse(member.ToString(System.Globalization.CultureInfo.InvariantCulture), out var v)) return;
        var ui = UIContorll.Instance;
        if (!ui.Alive()) return;
        if (first.Properties.TryGetValue(MessageNames.MapKey, out var map) && map >= 0 && map < MatchConstants.MapCount)
            ui!.IdentityUi.ExplainTaken(v, map);
        else ui!.IdentityUi.IdentityBtnOn(v);
    }

    /// <summary>No waiting room for this role and map: open one.</summary>
    public void OnNoRoomToJoin(short returnCode, string message)
    {
        var client = RoomConnection.Instance?.Client;
        if (client == null) return;
        var options = new RoomSetup
        {
            Seats = 2,
            Joinable = true,
            Listed = true,
            Properties = new Dictionary<string, int>
            {
                [MessageNames.MemberKey] = UIContorll.ThisIdentityID,
                [MessageNames.MapKey] = UIContorll.ThisMapID,
            },
            ListedProperties = [MessageNames.MemberKey, MessageNames.MapKey],
        };
        client.CreateRoom("", options);
    }

    public void OnInRoom()
    {
        var ui = UIContorll.Instance;
        if (!ui.Alive()) return;
        ui!.MapUi.Entity.SetOn(false);
        ui.awaitUi.Entity.SetOn(true);
    }

    /// <summary>The second player came: both devices start the match.</summary>
    public void OnPlayerEnteredRoom(Player player) => _view?.Rpc(MessageNames.PlayGame, Recipients.All);

    public void PlayGame()
    {
        var connection = RoomConnection.Instance;
        if (connection == null) return;
        if (connection.Client.IsMaster && connection.Client.CurrentRoom != null) connection.Client.CurrentRoom.Joinable = false;
        connection.LoadMatchScene();
    }

    /// <summary>A connection that ends before the match: a service that is not there, full or turning this device
    /// away sends the player on to the offline choice, with the reason.</summary>
    public void OnDisconnected(DisconnectCause cause)
    {
        switch (cause)
        {
            case DisconnectCause.ServerTimeout:
                FallbackNotice.NoService();
                break;
            case DisconnectCause.ServiceFull or DisconnectCause.ConnectionRefused:
                FallbackNotice.Refused();
                break;
            default:
                return;
        }
        World.Log.Info($"room service: {cause} while connecting; the choice goes on offline");
        MainUi._Instance?.OffTwoGameBtnOn();
    }

    internal void ReportDisconnectedLater(DisconnectCause cause)
    {
        _pendingCause = cause;
        CallLater(nameof(ReportPendingDisconnect), ConnectTimeout);
    }

    public void ReportPendingDisconnect() => OnDisconnected(_pendingCause);
}
