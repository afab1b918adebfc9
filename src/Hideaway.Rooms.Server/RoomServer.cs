using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using Hideaway.Rooms;
using Hideaway.Rooms.Transport;
using LiteNetLib.Utils;

namespace Hideaway.Rooms.Server;

/// <summary>
/// Lobby, rooms and relay. Several sockets share the port (the kernel spreads clients over them); each socket's
/// receive thread handles its clients' packets as they arrive. One housekeeping thread answers connection requests,
/// ends handshakes that stall, sends room-list changes and reports cut log lines; it sleeps until there is work.
/// Rooms are guarded by their own lock, lobby and room directory by one shared lock, admission counts by another.
/// Lock order: session, then directory, then room; admission is taken last and alone.
/// </summary>
public sealed partial class RoomServer : IDisposable
{
    private readonly ServerSettings _settings;
    private readonly ProtocolLimits _lim;
    private readonly Action<string> _log;
    private readonly LogLimiter _logs;
    private readonly List<IListener> _shards = new();
    private readonly Func<double> _clock;
    private readonly MemoryNetwork? _memory;
    private readonly AutoResetEvent _wake = new(false);
    private Thread? _housekeeping;
    private volatile bool _running;

    [ThreadStatic] private static NetDataWriter? t_writer;
    private static NetDataWriter W { get { var w = t_writer ??= new NetDataWriter(true, 256); w.Reset(); return w; } }

    public ServerStats Stats { get; } = new();
    public int Port { get; private set; }
    public int ClientCount => Volatile.Read(ref _clients);
    public int RoomCount { get { lock (_directory) return _rooms.Count; } }
    public int ShardCount => _shards.Count;
    /// <summary>How often the housekeeping thread has woken up; an idle server wakes only on work or about once a second.</summary>
    public long HousekeepingTurns => Interlocked.Read(ref _turns);
    /// <summary>Peers the sockets still keep, in any state: connections, handshakes and goodbyes.</summary>
    public int PeerObjects => _shards.Sum(s => s.PeerObjects);
    /// <summary>Sockets whose engine ticks at the idle rate because nobody is connected to them.</summary>
    public int IdleSockets => _shards.Count(s => s.Idle);
    private long _turns;
    private readonly string _nodeId = Convert.ToHexString(BitConverter.GetBytes(Random.Shared.Next())).ToLowerInvariant();
    private volatile bool _draining;
    private readonly TicketSigner? _tickets;

    private readonly TaskCompletionSource _drained = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>A draining server takes no new rooms.</summary>
    public bool Draining => _draining;

    /// <summary>Done once the server drains and its last room has ended.</summary>
    public Task Drained => _drained.Task;

    /// <summary>From now on no new room is made here; the rooms under way play on. See <see cref="Drained"/>.</summary>
    public void Drain()
    {
        if (_draining) return;
        _draining = true;
        Log(LogKind.Server, $"draining: no new rooms; {RoomCount} room(s) still under way");
        _wake.Set();
    }

    private double Now => _clock();

    /// <summary>With no <paramref name="directory"/>, this one server is the whole lobby.</summary>
    /// <param name="memory">serve on this network, on its clock and inside its runs, rather than on UDP sockets with threads of its own</param>
    public RoomServer(ServerSettings settings, Action<string>? log = null, IRoomDirectory? directory = null, MemoryNetwork? memory = null)
    {
        _memory = memory;
        if (memory != null) _clock = memory.Clock;
        else
        {
            var watch = Stopwatch.StartNew();
            _clock = () => watch.Elapsed.TotalSeconds;
        }
        _dir = directory ?? new LocalDirectory(this);
        _cookies = new AddressCookies(() => Now);
        if (settings.TicketKey.Length > 0) _tickets = new TicketSigner(settings.TicketKey);
        _settings = settings;
        _lim = settings.Limits;
        _log = log ?? (_ => { });
        _logs = new LogLimiter(_log, settings.LogLinesPerSecond, _clock);
        _logs.Cutting = () => _wake.Set();
        Stats.LeftOutSource = () => _logs.TotalLeftOut;
    }

    private void Log(LogKind kind, [InterpolatedStringHandlerArgument("", "kind")] ref LogLine line) { if (line.Enabled) _log(line.Text()); }
    internal bool WillLog(LogKind kind) => _logs.Allow(kind);

    /// <summary>Rejections are capped per client, and then with every other kind.</summary>
    internal bool WillLogReject(Session s)
    {
        if (s.MayLog(Now, _settings.RejectLogsPerSecond)) return _logs.Allow(LogKind.Reject);
        _logs.LeftOut(LogKind.Reject);
        return false;
    }

    /// <summary>A warning or error of the network library, under the same limit as every other kind of line.</summary>
    internal void LibraryLine(LiteNetLib.NetLogLevel level, string text, object[] args)
    {
        if (!WillLog(LogKind.Library)) return;
        if (args.Length > 0)
        {
            try { text = string.Format(text, args); }
            catch (FormatException) { text = $"{text} {string.Join(' ', args)}"; }
        }
        // one line: the library appends whole exceptions, whose stack says nothing to an operator
        text = text.Trim();
        var eol = text.IndexOfAny(['\r', '\n']);
        if (eol > 0) text = text[..eol].TrimEnd();
        _log($"network library {level.ToString().ToLowerInvariant()}: {text}");
    }

    public void Start()
    {
        if (_memory != null) { StartInMemory(_memory); return; }
        LibraryLog.Attach(this);
        var n = _settings.EffectiveShards;
        var bind = IPAddress.Parse(_settings.BindAddress);
        var port = _settings.Port;
        if (port == 0 && n > 1) port = FreeUdpPort(bind);
        // The sockets of one server share its port; another server must not join them, or the kernel splits the
        // players between two lobbies. Checked and bound under a machine-wide lock, so two starts cannot both pass.
        using (var starting = port == 0 ? null : PortStartLock.Take(port))
        {
            if (port != 0 && !UdpPortFree(bind, port))
            {
                LibraryLog.Detach(this);
                throw new InvalidOperationException($"{bind}:{port} is already served by another server on this machine; choose another port with --port");
            }
            for (int i = 0; i < n; i++)
            {
                var shard = new Shard(this, i);
                if (!shard.Start(bind, port, shared: n > 1))
                {
                    foreach (var s in _shards) s.Halt(false);
                    LibraryLog.Detach(this);
                    throw new InvalidOperationException($"cannot listen on {bind}:{port}");
                }
                port = shard.Net.LocalPort;
                _shards.Add(shard);
            }
        }
        Port = port;
        _running = true;
        _housekeeping = new Thread(Housekeeping) { IsBackground = true, Name = "room-housekeeping" };
        _housekeeping.Start();
        _dir.Start(this);
        Log(LogKind.Server, $"listening on {bind}:{Port} with {n} socket(s), app {_settings.AppId} v{_settings.AppVersion}, max {_settings.MaxClients} clients");
    }

    private void StartInMemory(MemoryNetwork network)
    {
        var listener = new MemoryListener(this);
        Port = network.Listen(listener, _settings.Port, _settings.DisconnectTimeoutMs);
        _shards.Add(listener);
        _running = true;
        _dir.Start(this);
        Log(LogKind.Server, $"listening in memory on port {Port}, app {_settings.AppId} v{_settings.AppVersion}, max {_settings.MaxClients} clients");
    }

    // Port 0 with port sharing on can hand out a port another sharing server already holds; ask for an unshared one first.
    private static int FreeUdpPort(IPAddress bind)
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(bind, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    /// <summary>Whether a socket that shares nothing can take the port: false while any socket holds it, shared or not.</summary>
    public static bool UdpPortFree(IPAddress bind, int port)
    {
        try
        {
            using var probe = new Socket(bind.AddressFamily, SocketType.Dgram, ProtocolType.Udp) { ExclusiveAddressUse = true };
            probe.Bind(new IPEndPoint(bind, port));
            return true;
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.AddressAlreadyInUse or SocketError.AccessDenied) { return false; }
        catch (SocketException) { return true; } // anything else the server's own bind reports
    }

    /// <summary>Graceful: clients are told the server is going. Not graceful: the sockets just close, as in a crash.</summary>
    public void Stop(bool graceful = true)
    {
        if (!_running) return;
        _running = false;
        _wake.Set();
        if (_housekeeping != Thread.CurrentThread) _housekeeping?.Join();
        _dir.Stop();
        if (graceful)
        {
            var bye = Handshake.Refusal(DisconnectCause.SentAwayByServer, "server shutting down");
            foreach (var s in _shards) s.CloseAll(bye);
        }
        foreach (var s in _shards) s.Halt(graceful);
        _memory?.Unlisten(Port);
        LibraryLog.Detach(this);
        _logs.Flush();
        Log(LogKind.Server, $"stopped ({Stats.Connections} connections served, {Stats.RoomsCreated} rooms, {Stats.Relayed} messages relayed, {Stats.Rejected} rejected, {Stats.RefusedConnections} refused, {Stats.FloodDisconnects} sent away for flooding, at most {Stats.PeakClientPacketsPerSecond} packets a second from one client, {Stats.LogLinesLeftOut} log lines left out)");
    }

    public void Dispose() => Stop();

    // ------------------------------------------------------------------ housekeeping

    private const int IdleWaitMs = 1000;

    // Connections that came and went without playing (refusals, handshakes that ended): after a flood of them, their
    // garbage would sit in the heap of a server that no longer allocates, and the heap would keep its size.
    private const int FloodChurn = 1000;
    private const double FloodQuietSeconds = 2;
    private long _churn;
    private double _lastChurnAt;

    private void Churned() { Interlocked.Increment(ref _churn); _lastChurnAt = Now; }

    /// <summary>Once a flood has been quiet for a moment, collects what it left and gives the memory back.</summary>
    private double TrimAfterFlood(double now)
    {
        if (Interlocked.Read(ref _churn) < FloodChurn) return double.MaxValue;
        var quietAt = _lastChurnAt + FloodQuietSeconds;
        if (now < quietAt || Volatile.Read(ref _pending) > 0) return Math.Max(quietAt, now + 0.5);
        var before = GC.GetTotalMemory(false);
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Log(LogKind.Server, $"after {Interlocked.Exchange(ref _churn, 0)} connections that never played: heap {before / 1048576.0:F1} MB -> {GC.GetTotalMemory(false) / 1048576.0:F1} MB");
        return double.MaxValue;
    }

    /// <summary>Waits until something is due: a deferred accept, a handshake deadline, room-list changes, a log report.</summary>
    private void Housekeeping()
    {
        LibraryLog.t_server = this;
        while (_running)
        {
            var due = HousekeepingTurn();
            if (due == double.MaxValue) { _wake.WaitOne(); continue; }
            var ms = Math.Ceiling((due - Now) * 1000);
            if (ms > 0) _wake.WaitOne((int)Math.Min(ms, int.MaxValue));
        }
    }

    /// <summary>One turn of the housekeeping; returns when the next one is due.</summary>
    private double HousekeepingTurn()
    {
        Interlocked.Increment(ref _turns);
        double due = double.MaxValue;
        try
        {
            var now = Now;
            due = Math.Min(due, AcceptDue(now));
            due = Math.Min(due, ExpireHandshakes(now));
            due = Math.Min(due, SendRoomListChanges(now));
            _logs.Flush();
            if (_logs.HasLeftOut) due = Math.Min(due, now + 1);
            due = Math.Min(due, TrimAfterFlood(now));
            if (_draining && !_drained.Task.IsCompleted)
            {
                if (RoomCount == 0) { Log(LogKind.Server, $"drained: the last room has ended"); _drained.TrySetResult(); }
                else due = Math.Min(due, now + 0.25);
            }
            var anyone = false;
            foreach (var s in _shards) anyone |= !s.SetIdleIfEmpty();
            if (anyone) due = Math.Min(due, now + IdleWaitMs / 1000.0);
        }
        catch (Exception e)
        {
            Log(LogKind.Error, $"housekeeping error: {e}");
            due = Now + 0.01;
        }
        return due;
    }
}
