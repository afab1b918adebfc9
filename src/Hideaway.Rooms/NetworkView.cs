namespace Hideaway.Rooms;

/// <summary>
/// An object that exists on every device of the room under the same <see cref="ViewId"/>: scene views by a fixed
/// number, instantiated objects by creator and sequence. Room messages are addressed to a view and name a handler.
/// </summary>
public sealed class RoomView
{
    private readonly RoomClient _client;
    private readonly Dictionary<string, Handler> _handlers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Handler>.AlternateLookup<ReadOnlySpan<char>> _byChars;

    /// <summary>One of the two: the call form gets a fresh <see cref="RpcCall"/>, the in-place form the message itself.</summary>
    internal readonly record struct Handler(RpcHandler? Call, RpcMessageHandler? Message);

    public int ViewId { get; }
    public bool IsSceneView => ViewIds.IsScene(ViewId);
    /// <summary>0 for scene views.</summary>
    public int CreatorNumber => IsSceneView ? 0 : ViewIds.CreatorOf(ViewId);
    /// <summary>The owning player; scene views belong to the room's master.</summary>
    public int OwnerNumber => IsSceneView ? _client.CurrentRoom?.MasterNumber ?? 0 : _owner;
    public bool IsOurs => _client.Self != null && OwnerNumber == _client.Self.Number;
    /// <summary>Template path of an instantiated view, null for scene views.</summary>
    public string? TemplatePath { get; }
    /// <summary>Where the object was instantiated.</summary>
    public SyncState SpawnState { get; }
    /// <summary>Free slot for the game's object.</summary>
    public object? Tag { get; set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>Raised with (view, previous owner, new owner).</summary>
    public event Action<RoomView, int, int>? OwnershipChanged;
    /// <summary>Raised when the object goes away with its creator or with the room.</summary>
    public event Action<RoomView>? Destroyed;
    /// <summary>Raised on non-owning devices when a synchronised state arrives.</summary>
    public event Action<RoomView, SyncState>? SyncReceived;

    private int _owner;

    internal RoomView(RoomClient client, int viewId, int owner, string? path, SyncState spawn)
    {
        _client = client; ViewId = viewId; _owner = owner; TemplatePath = path; SpawnState = spawn;
        _byChars = _handlers.GetAlternateLookup<ReadOnlySpan<char>>();
        Smoothing = new PositionPlayback();
        Smoothing.Add(client.Time, spawn);
    }

    // --- messages

    /// <summary>Registers the handler run when message <paramref name="name"/> reaches this view; the call carries sender and arguments.</summary>
    public RoomView OnCall(string name, RpcHandler handler) { _handlers[name] = new Handler(handler, null); return this; }
    /// <summary>As <see cref="OnCall"/>, with the message handed over in place: nothing is allocated to deliver it.</summary>
    public RoomView OnMessage(string name, RpcMessageHandler handler) { _handlers[name] = new Handler(null, handler); return this; }
    public RoomView On(string name, Action handler) => OnMessage(name, (in RpcMessage _) => handler());
    /// <summary>Typed form: <c>view.On("RpcTime", (int i) => ...)</c>. Arguments must be int or string.</summary>
    public RoomView On<T>(string name, Action<T> handler) => OnMessage(name, (in RpcMessage m) => handler(m.Get<T>(0)));
    public RoomView On<T1, T2>(string name, Action<T1, T2> handler) => OnMessage(name, (in RpcMessage m) => handler(m.Get<T1>(0), m.Get<T2>(1)));
    public bool Off(string name) => _handlers.Remove(name);

    /// <summary>Sends message <paramref name="name"/> with int and string arguments to <paramref name="target"/>. For All and AllAndLater the handler runs here at once.</summary>
    public void Rpc(string name, Recipients target, params object[] args) => _client.SendRpc(this, name, target, args);

    // the common shapes, without an argument array or boxes
    public void Rpc(string name, Recipients target) => _client.SendRpc(this, name, target, default(RpcArgs));

    public void Rpc(string name, Recipients target, int arg0)
    {
        var a = default(RpcArgs);
        a.Add(arg0);
        _client.SendRpc(this, name, target, a);
    }

    public void Rpc(string name, Recipients target, int arg0, int arg1)
    {
        var a = default(RpcArgs);
        a.Add(arg0);
        a.Add(arg1);
        _client.SendRpc(this, name, target, a);
    }

    internal bool TryGetHandler(ReadOnlySpan<char> name, out string key, out Handler handler)
    {
        if (_byChars.TryGetValue(name, out var k, out handler)) { key = k; return true; }
        key = "";
        return false;
    }

    internal bool TryGetHandler(string name, out Handler handler) => _handlers.TryGetValue(name, out handler);

    // --- ownership

    /// <summary>Hands the view to another player. Allowed to the owner and to the master; applied here at once.</summary>
    public bool HandOver(int playerNumber) => _client.HandOver(this, playerNumber);

    internal void SetOwner(int owner)
    {
        if (owner == _owner) return;
        var old = _owner;
        _owner = owner;
        OwnershipChanged?.Invoke(this, old, owner);
    }

    internal int RawOwner => _owner;

    internal void RaiseDestroyed()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Destroyed?.Invoke(this);
    }

    // --- position sync

    private Func<SyncState>? _syncSource;
    internal double SyncInterval;
    internal double NextSyncAt;
    internal double LastSentAt = double.NegativeInfinity;
    internal SyncState? LastSent;

    /// <summary>
    /// Sends this object's state a few times a second while this device owns it. <paramref name="source"/> is read from
    /// <see cref="RoomClient.Poll"/>; unchanged states are resent once a second so late joiners catch up.
    /// </summary>
    public void EnableSync(Func<SyncState> source, float sendsPerSecond = 10)
    {
        if (sendsPerSecond <= 0 || sendsPerSecond > 30) throw new ArgumentOutOfRangeException(nameof(sendsPerSecond));
        _syncSource = source;
        SyncInterval = 1.0 / sendsPerSecond;
    }

    public void DisableSync() => _syncSource = null;

    internal Func<SyncState>? SyncSource => _syncSource;

    /// <summary>The last synchronised state received from the owner, if any.</summary>
    public SyncState? RemoteState { get; private set; }

    /// <summary>Smoothing of received states; <see cref="Smoothed"/> reads it at the client's clock.</summary>
    public PositionPlayback Smoothing { get; }

    /// <summary>The received state smoothed for display now.</summary>
    public SyncState Smoothed() => Smoothing.Sample(_client.Time);

    internal void ReceiveSync(double now, SyncState s)
    {
        RemoteState = s;
        Smoothing.Add(now, s);
        SyncReceived?.Invoke(this, s);
    }

    public override string ToString() => $"View {ViewId}{(TemplatePath != null ? " " + TemplatePath : "")} owner {OwnerNumber}";
}

/// <summary>
/// Shows received positions a little in the past and blends between the two samples around that moment, so updates
/// that arrive a few times a second look like steady movement. Flags switch with the older of the two samples.
/// </summary>
public sealed class PositionInterpolator
{
    private readonly (double T, SyncState S)[] _buf = new (double, SyncState)[16];
    private int _count, _head; // _head = index of the oldest

    /// <summary>How far behind the newest sample the display runs; about 1.5 send intervals is smooth.</summary>
    public double Delay { get; set; } = 0.15;
    /// <summary>A jump longer than this snaps instead of gliding (teleports, respawns).</summary>
    public float SnapDistance { get; set; } = 10f;

    public int Count => _count;

    public void Add(double time, SyncState s)
    {
        if (_count > 0)
        {
            var last = _buf[(_head + _count - 1) % _buf.Length];
            if (time < last.T) time = last.T; // never go back in time
            var dx = s.X - last.S.X; var dy = s.Y - last.S.Y; var dz = s.Z - last.S.Z;
            if (dx * dx + dy * dy + dz * dz > SnapDistance * SnapDistance) Clear();
        }
        if (_count == _buf.Length) { _head = (_head + 1) % _buf.Length; _count--; }
        _buf[(_head + _count) % _buf.Length] = (time, s);
        _count++;
    }

    public void Clear() { _count = 0; _head = 0; }

    public SyncState Sample(double now)
    {
        if (_count == 0) return default;
        var t = now - Delay;
        var first = _buf[_head];
        if (_count == 1 || t <= first.T) return first.S;
        for (int i = 0; i < _count - 1; i++)
        {
            var a = _buf[(_head + i) % _buf.Length];
            var b = _buf[(_head + i + 1) % _buf.Length];
            if (t <= b.T)
            {
                var span = b.T - a.T;
                var k = span <= 0 ? 1f : (float)((t - a.T) / span);
                return new SyncState(a.S.X + (b.S.X - a.S.X) * k, a.S.Y + (b.S.Y - a.S.Y) * k, a.S.Z + (b.S.Z - a.S.Z) * k, k >= 1f ? b.S.Flags : a.S.Flags);
            }
        }
        return _buf[(_head + _count - 1) % _buf.Length].S; // past the newest: hold it
    }
}
