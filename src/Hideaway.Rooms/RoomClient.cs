using System.Diagnostics;
using Hideaway.Rooms.Transport;
using LiteNetLib.Utils;

namespace Hideaway.Rooms;

public enum ClientState { Disconnected, Connecting, ConnectedToMaster, JoiningLobby, InLobby, Joining, InRoom, Leaving, Disconnecting }

/// <summary>
/// The game's side of the room service. Call <see cref="Poll"/> once per frame: every callback runs inside it, on the
/// calling thread. Operations may be called any time between polls; their answers come as callbacks.
/// </summary>
public sealed partial class RoomClient : IDisposable
{
    private readonly IClientTransport _net;
    private readonly NetDataWriter _w = new();
    private readonly Func<double> _clock;
    private readonly ProtocolLimits _lim = ProtocolLimits.Default;
    private readonly Queue<Action> _pending = new();
    private readonly Queue<byte[]> _held = new();
    private readonly Dictionary<int, SyncState> _heldPositions = new(); // viewId -> latest, positions merged while held
    private readonly Dictionary<int, RoomView> _sceneViews = new();
    private readonly Dictionary<int, RoomView> _views = new(); // instantiated, current room only
    private readonly Dictionary<string, RoomInfo> _roomList = new();
    private ILink? _peer;
    private DisconnectCause _localDisconnect;
    private int _nextSequence;

    public RoomClientSettings Settings { get; }
    public ClientState State { get; private set; }
    public bool IsConnected => State is not (ClientState.Disconnected or ClientState.Connecting or ClientState.Disconnecting);
    public bool InLobby => State == ClientState.InLobby;
    public bool InRoom => State == ClientState.InRoom;
    public Room? CurrentRoom { get; private set; }
    public Player? Self { get; private set; }
    public bool IsMaster => CurrentRoom != null && Self != null && CurrentRoom.MasterNumber == Self.Number;
    /// <summary>Rooms currently listed in the lobby, in listing order.</summary>
    public IReadOnlyCollection<RoomInfo> RoomList => _roomList.Values;
    /// <summary>Seconds on the clock this client was given (by default, since it was made); the smoothing runs on it.</summary>
    public double Time => _clock();
    /// <summary>Round trip to the server in milliseconds.</summary>
    public int RoundTripMs => _peer?.RoundTripMs ?? 0;
    /// <summary>Incoming room messages that could not be delivered (no such view, no such handler).</summary>
    public int DroppedMessages { get; private set; }

    public event Action? OnConnected;
    public event Action? OnInLobby;
    public event Action? OnOutOfLobby;
    /// <summary>The whole listing on joining the lobby, then only the rooms that changed (gone ones flagged <see cref="RoomInfo.RemovedFromList"/>). The full list is in <see cref="RoomList"/>.</summary>
    public event Action<IReadOnlyList<RoomInfo>>? OnRoomListChanged;
    public event Action? OnRoomCreated;
    public event Action<short, string>? OnRoomNotCreated;
    public event Action? OnInRoom;
    public event Action<short, string>? OnNoRoomToJoin;
    /// <summary>A join by name failed: the code and the server's message.</summary>
    public event Action<short, string>? OnRoomNotJoined;
    public event Action? OnOutOfRoom;
    public event Action<Player>? OnPlayerEntered;
    public event Action<Player>? OnPlayerLeft;
    public event Action<Player>? OnMasterSwitched;
    public event Action<bool, bool>? OnRoomFlagsChanged;
    public event Action<DisconnectCause>? OnDisconnected;
    /// <summary>An object was network-instantiated (here or elsewhere); build the game object and register its handlers.</summary>
    public event Action<RoomView>? OnSpawned;
    /// <summary>Warnings: undeliverable messages, exceptions thrown by handlers.</summary>
    public event Action<string>? OnWarning;

    /// <param name="clock">seconds, for the smoothing and the network's own timing; by default a stopwatch started here</param>
    /// <param name="transport">by default UDP to the server named in the settings</param>
    public RoomClient(RoomClientSettings settings, Func<double>? clock = null, IClientTransport? transport = null)
    {
        Settings = settings;
        _nameChars = new char[_lim.MaxNameLength * 4];
        if (clock == null)
        {
            var watch = Stopwatch.StartNew();
            clock = () => watch.Elapsed.TotalSeconds;
        }
        _clock = clock;
        _net = transport ?? new LiteClientTransport(settings.DisconnectTimeoutMs, settings.PollByCaller);
        _net.Opened += OnPeerConnected;
        _net.Closed += OnPeerDisconnected;
        _net.Received += OnNetworkReceive;
    }

    // ---------------------------------------------------------------- plumbing

    private bool Send(byte op)
    {
        _w.Reset();
        _w.Put(op);
        return SendWriter(Delivery.Reliable);
    }

    private bool SendWriter(Delivery method)
    {
        if (_peer == null || !_peer.IsOpen) return false;
        _peer.Send(_w, method);
        return true;
    }

    private void Defer(Action a) => _pending.Enqueue(a);

    private void Warn(string msg)
    {
        var h = OnWarning;
        if (h == null) return;
        try { h(msg); } catch { /* a broken log sink must not break the network */ }
    }

    private void Safe(Action a)
    {
        if (_closing) return;
        try { a(); }
        catch (Exception e) { Warn($"callback threw: {e}"); }
    }
}

