using Hideaway.Rooms.Transport;

namespace Hideaway.Rooms;

/// <summary>Lobby and room operations the game calls.</summary>
public sealed partial class RoomClient
{
    public bool JoinLobby()
    {
        if (State != ClientState.ConnectedToMaster) return false;
        // Blocks further lobby and room requests until JoinedLobby arrives.
        State = ClientState.JoiningLobby;
        return Send(Op.JoinLobby);
    }

    public bool LeaveLobby()
    {
        if (State != ClientState.InLobby) return false;
        return Send(Op.LeaveLobby);
    }

    /// <summary>Creates a room; an empty or null name lets the server choose a unique one. Answer: <see cref="OnInRoom"/> (after <see cref="OnRoomCreated"/>) or <see cref="OnRoomNotCreated"/>.</summary>
    public bool CreateRoom(string? name, RoomSetup options)
    {
        if (State is not (ClientState.ConnectedToMaster or ClientState.InLobby)) return false;
        if (options.Properties.Count > _lim.MaxProperties || options.ListedProperties.Length > _lim.MaxProperties)
            throw new ArgumentException($"at most {_lim.MaxProperties} properties");
        if (options.Seats < 0 || options.Seats > _lim.MaxPlayersPerRoom) throw new ArgumentOutOfRangeException(nameof(options), "MaxPlayers");
        _w.Reset();
        _w.Put(Op.CreateRoom);
        Wire.PutString(_w, name ?? "");
        _w.Put((byte)options.Seats);
        _w.Put(options.Joinable);
        _w.Put(options.Listed);
        Wire.PutProps(_w, options.Properties);
        Wire.PutNames(_w, options.ListedProperties);
        _createOptions = options;
        _stateBeforeJoin = State;
        State = ClientState.Joining;
        return SendWriter(Delivery.Reliable);
    }

    /// <summary>Joins the first open, visible, non-full room whose properties equal <paramref name="expectedProperties"/> (and whose player limit is <paramref name="expectedMaxPlayers"/>, unless 0). Answer: <see cref="OnInRoom"/> or <see cref="OnNoRoomToJoin"/>.</summary>
    public bool JoinAnyRoom(IReadOnlyDictionary<string, int>? expectedProperties, int expectedMaxPlayers)
    {
        if (State is not (ClientState.ConnectedToMaster or ClientState.InLobby)) return false;
        expectedProperties ??= new Dictionary<string, int>();
        if (expectedProperties.Count > _lim.MaxProperties) throw new ArgumentException($"at most {_lim.MaxProperties} properties");
        _w.Reset();
        _w.Put(Op.JoinAny);
        _w.Put((byte)Math.Clamp(expectedMaxPlayers, 0, 255));
        Wire.PutProps(_w, expectedProperties);
        _stateBeforeJoin = State;
        State = ClientState.Joining;
        return SendWriter(Delivery.Reliable);
    }

    public bool LeaveRoom()
    {
        if (State != ClientState.InRoom) return false;
        // CurrentRoom and the views stay until the LeftRoom answer, when ResetRoom clears them.
        State = ClientState.Leaving;
        return Send(Op.LeaveRoom);
    }

    internal void SetRoomFlags(bool open, bool visible)
    {
        if (!InRoom) return;
        if (!IsMaster) { Warn("only the master client may open, close, show or hide the room"); return; }
        CurrentRoom!.SetFlags(open, visible);
        _w.Reset();
        _w.Put(Op.SetRoomFlags);
        _w.Put(open);
        _w.Put(visible);
        SendWriter(Delivery.Reliable);
    }
}
