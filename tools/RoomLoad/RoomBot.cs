/*
 * Drives a whole RoomClient as one half of a pair. Open wires the callbacks and then connects; the
 * creator makes a two-seat room tagged with the pair number, while the other bot sets a flag that
 * Pump acts on once the creator is inside. Entering the room creates the scene view and ball that
 * SendTick and SendPosition need, and the receiving callbacks pass the partner's timestamps on to
 * be measured.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Hideaway.Rooms;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Hideaway.Tools.RoomLoad;

/// <summary>A game client: lobby-less random join into its pair's room, messages through a scene view, a synchronised object.</summary>
internal sealed class RoomBot(LoadRun run, int pair, bool creator) : Bot(run, pair, creator)
{
    private RoomClient? _c;
    /// <summary>
    /// Volatile because the partner's Pump reads it, and with two or more threads LoadRun gives the
    /// two bots of a pair to different workers.
    /// </summary>
    private volatile bool _inRoom;
    private bool _wantJoin;
    private long _joinAt;
    private RoomView? _scene, _ball;
    private float _x;

    public override void Open()
    {
        var o = Run.Options;
        var (host, port) = o.ServerFor(Pair, Creator);
        _c = new RoomClient(new RoomClientSettings { Address = host, Port = port, AppId = o.AppId, AppVersion = o.AppVersion, PollByCaller = true });
        _c.OnConnected += () =>
        {
            if (Creator) _c.CreateRoom(null, new RoomSetup { Seats = 2, Properties = { ["Pair"] = Pair } });
            else { _wantJoin = true; _joinAt = 0; }
        };
        // Tries again 100,000 µs (0.1 s) later, through Pump.
        _c.OnNoRoomToJoin += (_, _) => { _wantJoin = true; _joinAt = LoadRun.NowUs() + 100_000; };
        _c.OnInRoom += () =>
        {
            // Ticks go to everyone in the room, so a bot's own are dropped here; argument 1 is the
            // send time, after the sequence number.
            _scene = _c.RegisterSceneView(1).OnMessage("Tick", (in RpcMessage m) => { if (m.Sender != _c.Self!.Number) GotTick(m.GetInt(1)); });
            _ball = _c.Spawn("Bot/Ball", 0, 0, 0);
            _inRoom = true;
            Check();
        };
        _c.OnSpawned += v => { if (!v.IsOurs) v.SyncReceived += (_, s) => GotPosition(s.Flags); };
        _c.OnPlayerEntered += _ => Check();
        _c.OnDisconnected += cause => { LastCause = cause.ToString(); Lost(); };
        _c.OnRoomNotCreated += (code, msg) => LastCause = $"create failed {code} {msg}";
        _net = NetOf(_c);
        _c.Connect();
    }

    // the client's network engine, to flush sends without reading the socket; without it every flush is a full poll
    private static readonly System.Reflection.FieldInfo? NetField = typeof(RoomClient).GetField("_net", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);
    /// <summary>
    /// Gives null if the private field is missing or of another type, and Flush then falls back to
    /// Pump.
    /// </summary>
    private static NetManager? NetOf(RoomClient c) => NetField?.GetValue(c) as NetManager;
    private NetManager? _net;

    public override void Flush()
    {
        if (_net != null) { if (_net.IsRunning) _net.ManualUpdate(0); }
        else Pump();
    }

    /// <summary>
    /// The creator enters alone, so its count reaches 2 only when the partner's entry triggers
    /// another check.
    /// </summary>
    private void Check() => Ready = _inRoom && _c!.CurrentRoom?.PlayerCount == 2;

    public override Socket? Socket => _c?.Socket;
    public override string Describe() => base.Describe() + $", state {_c?.State}, in room {_inRoom}, players {_c?.CurrentRoom?.PlayerCount}, want join {_wantJoin}";

    public override void Pump()
    {
        if (_c == null) return;
        if (_wantJoin && Partner is RoomBot p && p._inRoom && LoadRun.NowUs() >= _joinAt)
        {
            _wantJoin = false;
            _c.JoinAnyRoom(new Dictionary<string, int> { ["Pair"] = Pair }, 2);
        }
        _c.Poll();
        LastPumpUs = LoadRun.NowUs();
    }

    protected override void SendTick(int seq, int sentUs) => _scene!.Rpc("Tick", Recipients.All, seq, sentUs);

    protected override bool OwnPositionClock => true;

    protected override void SendPosition(int sentUs)
    {
        // read by the library each time it sends: a moving position stamped with the time it leaves
        _ball!.EnableSync(() =>
        {
            var t = LoadRun.NowUs();
            if (Run.InWindow(t)) Worker.PosSent++;
            _x += 0.01f;
            return new SyncState(_x, 0, 0, (int)t);
        }, Run.Options.PositionRate);
    }

    /// <summary>
    /// A bot that never entered a room has no ball.
    /// </summary>
    protected override void StopPositions() => _ball?.DisableSync();

    public override void Close() { _c?.Dispose(); }
}
