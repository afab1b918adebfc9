using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Hideaway.Rooms;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Hideaway.Tools.RoomLoad;

/// <summary>What one load run measured. Latencies are of the reliable room messages, sender to receiver.</summary>
public sealed record LoadResult(
    string Target, int Clients, int RoomsHeld, int Ready, double SetupSeconds, double WindowSeconds,
    long MessagesSent, long MessagesDelivered, long MessagesLost,
    long PositionsSent, long PositionsDelivered,
    double DeliveredPerSecond, double P50Ms, double P99Ms, double MaxMs,
    double ServerCpuSeconds, double ServerCpuPercent, double ServerCpuMicrosPerMessage,
    double ServerRssMb, double ServerPeakRssMb, double BotCpuPercent, double BotLoopP50Ms, double BotLoopP99Ms, int Disconnects, string LoadAverage);

/// <summary>
/// K pairs of bots on loopback, each pair in a room of its own (or, with <see cref="LoadOptions.Bare"/>, paired by a
/// bare relay). Every bot sends a small reliable message to its room at the set rate plus position updates; the
/// partner records how long each took. Bots run in manual network mode, many per thread.
/// </summary>
public sealed class LoadRun
{
    private static readonly Stopwatch Clock = Stopwatch.StartNew();
    public static long NowUs() => Clock.ElapsedTicks * 1_000_000 / Stopwatch.Frequency;

    private readonly LoadOptions _o;
    private readonly Action<string> _log;
    internal volatile bool Go;
    private int _workerErrors;
    internal long GoAt, WindowStart = long.MaxValue, WindowEnd = long.MaxValue, StopSendingAt = long.MaxValue;

    public LoadRun(LoadOptions options, Action<string>? log = null) { _o = options; _log = log ?? Console.WriteLine; }

    internal LoadOptions Options => _o;
    internal bool InWindow(long sentUs) => sentUs >= WindowStart && sentUs < WindowEnd;

    public LoadResult Run()
    {
        var bots = new Bot[_o.Clients];
        for (int p = 0; p < _o.Pairs; p++)
        {
            Bot a = _o.Bare ? new BareBot(this, p, true) : new RoomBot(this, p, true);
            Bot b = _o.Bare ? new BareBot(this, p, false) : new RoomBot(this, p, false);
            a.Partner = b; b.Partner = a;
            bots[2 * p] = a; bots[2 * p + 1] = b;
        }
        var threads = _o.EffectiveThreads;
        var workers = Enumerable.Range(0, threads).Select(t => new Worker(this, bots.Where((_, i) => i % threads == t).ToArray())).ToArray();
        var setup = Stopwatch.StartNew();
        foreach (var w in workers) w.Start();

        // everyone connected and paired, or give up waiting after a minute
        var deadline = NowUs() + 60_000_000;
        int ready = 0;
        while (NowUs() < deadline)
        {
            ready = bots.Count(b => b.Ready);
            if (ready == bots.Length) break;
            Thread.Sleep(100);
        }
        var setupSeconds = setup.Elapsed.TotalSeconds;
        _log($"{ready}/{bots.Length} clients ready after {setupSeconds:F1} s");
        foreach (var b in bots.Where(b => !b.Ready).Take(6)) _log($"not ready: {b.Describe()}");

        var now = NowUs();
        GoAt = now;
        WindowStart = now + (long)(_o.WarmupSeconds * 1e6);
        WindowEnd = WindowStart + (long)(_o.Seconds * 1e6);
        StopSendingAt = WindowEnd;
        Go = true;

        SleepUntil(WindowStart);
        var cpu0 = ProcCpuSeconds(_o.ServerPid);
        var bot0 = Process.GetCurrentProcess().TotalProcessorTime;
        SleepUntil(WindowEnd);
        var cpu1 = ProcCpuSeconds(_o.ServerPid);
        var bot1 = Process.GetCurrentProcess().TotalProcessorTime;
        var (rss, hwm) = ProcMemoryMb(_o.ServerPid);
        var loadAvg = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "";
        var roomsHeld = bots.Where(b => b.Creator).Count(b => b.Ready && b.Partner!.Ready);
        Thread.Sleep((int)(_o.DrainSeconds * 1000));
        foreach (var w in workers) w.Stop();

        var hist = new Histogram();
        var loops = new Histogram();
        long sent = 0, delivered = 0, posSent = 0, posDelivered = 0; int disconnects = 0;
        foreach (var w in workers)
        {
            hist.Add(w.Latency);
            loops.Add(w.LoopTime);
            sent += w.Sent; delivered += w.Delivered; posSent += w.PosSent; posDelivered += w.PosDelivered; disconnects += w.Disconnects;
        }
        var window = _o.Seconds;
        var serverCpu = cpu1 - cpu0;
        var deliveredAll = delivered + posDelivered;
        return new LoadResult(
            _o.Bare ? "bare relay" : "room server", bots.Length, roomsHeld, ready, Math.Round(setupSeconds, 1), window,
            sent, delivered, sent - delivered, posSent, posDelivered,
            Math.Round(deliveredAll / window), hist.PercentileMs(0.50), hist.PercentileMs(0.99), hist.MaxMs,
            Math.Round(serverCpu, 2), Math.Round(100 * serverCpu / window, 1),
            deliveredAll > 0 ? Math.Round(serverCpu * 1e6 / deliveredAll, 2) : 0,
            rss, hwm, Math.Round(100 * (bot1 - bot0).TotalSeconds / window, 1), loops.PercentileMs(0.5), loops.PercentileMs(0.99), disconnects, loadAvg);
    }

    private static void SleepUntil(long us)
    {
        while (true)
        {
            var left = us - NowUs();
            if (left <= 0) return;
            Thread.Sleep((int)Math.Min(100, Math.Max(1, left / 1000)));
        }
    }

    private static double ProcCpuSeconds(int pid)
    {
        if (pid <= 0) return 0;
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // utime and stime are fields 14 and 15 of the line, in clock ticks of 1/100 s
            return (long.Parse(fields[11]) + long.Parse(fields[12])) / 100.0;
        }
        catch (IOException) { return 0; }
    }

    private static (double rss, double hwm) ProcMemoryMb(int pid)
    {
        if (pid <= 0) return (0, 0);
        try
        {
            double rss = 0, hwm = 0;
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:")) rss = Kb(line);
                else if (line.StartsWith("VmHWM:")) hwm = Kb(line);
            }
            return (rss, hwm);
        }
        catch (IOException) { return (0, 0); }
        static double Kb(string line) => Math.Round(long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0, 1);
    }

    /// <summary>
    /// One thread driving its share of the bots: due sends go out at once, clients with incoming traffic are pumped
    /// as it arrives (one wait over all their sockets), and every client is pumped every 20 ms for its timers.
    /// Connections are opened a few at a time.
    /// </summary>
    private sealed class Worker(LoadRun run, Bot[] bots)
    {
        private const long FullPumpUs = 20_000;
        private Thread? _thread;
        private volatile bool _stop;
        public readonly Histogram Latency = new();
        public readonly Histogram LoopTime = new();
        public long Sent, Delivered, PosSent, PosDelivered;
        public int Disconnects;

        public void Start()
        {
            foreach (var b in bots) b.Worker = this;
            _thread = new Thread(Loop) { IsBackground = true, Name = "bots" };
            _thread.Start();
        }

        public void Stop() { _stop = true; _thread?.Join(); foreach (var b in bots) { b.Closing = true; b.Close(); } }

        private void Loop()
        {
            int started = 0;
            long nextFull = 0;
            using var poller = new Poller();
            var watched = new bool[bots.Length];
            var ready = new List<int>(bots.Length);
            while (!_stop)
            {
                try { Turn(); }
                catch (Exception e) when (e is SocketException or InvalidOperationException or ObjectDisposedException)
                {
                    if (Interlocked.Increment(ref run._workerErrors) <= 5) run._log($"bot thread: {e.Message}");
                }
            }

            void Turn()
            {
                var now = NowUs();
                var full = now >= nextFull;
                if (full) nextFull = now + FullPumpUs;
                var connecting = 0;
                for (int i = 0; i < started; i++)
                {
                    var b = bots[i];
                    if (b.SendDue(now) || full) b.Pump();
                    if (!b.Ready) connecting++;
                    if (!watched[i] && b.Socket is { } sock) { poller.Add(sock, i); watched[i] = true; }
                }
                while (started < bots.Length && connecting < 32) { bots[started++].Open(); connecting++; }

                poller.Wait(ready, 1);
                // twice: the second pass sends the acknowledgements of what the first one received
                foreach (var i in ready) { bots[i].Pump(); bots[i].Pump(); }
                if (run.InWindow(now)) LoopTime.Add(NowUs() - now);
            }
        }
    }

    private abstract class Bot(LoadRun run, int pair, bool creator)
    {
        protected readonly LoadRun Run = run;
        public readonly int Pair = pair;
        public readonly bool Creator = creator;
        public Bot? Partner;
        public Worker Worker = null!;
        public volatile bool Ready;
        protected long NextTick, NextPos;
        protected int Seq;
        private bool _started;

        public abstract void Open();
        public abstract void Close();
        protected abstract void SendTick(int seq, int sentUs);
        protected abstract void SendPosition(int sentUs);
        /// <summary>Game clients send positions on the library's own clock: started once, stopped at the end.</summary>
        protected virtual bool OwnPositionClock => false;
        protected virtual void StopPositions() { }

        public abstract Socket? Socket { get; }
        public string? LastCause;
        public virtual string Describe() => $"pair {Pair} {(Creator ? "creator" : "joiner")}, last disconnect {LastCause ?? "none"}";
        public abstract void Pump();

        /// <summary>Queues whatever is due; true when something was queued, so that a pump puts it on the wire.</summary>
        public bool SendDue(long now)
        {
            if (!Run.Go || !Ready) return false;
            var o = Run.Options;
            if (!_started)
            {
                _started = true;
                // spread the bots' send times over one interval
                NextTick = now + Random.Shared.Next(1_000_000 / o.Rate);
                NextPos = o.PositionRate > 0 ? now + Random.Shared.Next(1_000_000 / o.PositionRate) : long.MaxValue;
                if (OwnPositionClock) { if (o.PositionRate > 0) SendPosition((int)now); NextPos = long.MaxValue; }
            }
            if (now >= Run.StopSendingAt) { StopPositions(); return false; }
            var sent = false;
            if (now >= NextTick)
            {
                sent = true;
                SendTick(Seq++, (int)now);
                if (Run.InWindow(now)) Worker.Sent++;
                NextTick += 1_000_000 / o.Rate;
                if (now - NextTick > 1_000_000) NextTick = now; // fell far behind: do not burst
            }
            if (now >= NextPos)
            {
                sent = true;
                SendPosition((int)now);
                if (Run.InWindow(now)) Worker.PosSent++;
                NextPos += 1_000_000 / o.PositionRate;
                if (now - NextPos > 1_000_000) NextPos = now;
            }
            return sent;
        }

        protected void GotTick(int sentUs)
        {
            if (!Run.InWindow(sentUs)) return;
            Worker.Delivered++;
            Worker.Latency.Add(NowUs() - sentUs);
        }

        protected void GotPosition(int sentUs) { if (Run.InWindow(sentUs)) Worker.PosDelivered++; }
        protected void Lost() { if (Ready && !Closing) Worker.Disconnects++; Ready = false; }
        public bool Closing;
    }

    /// <summary>A game client: lobby-less random join into its pair's room, messages through a scene view, a synchronised object.</summary>
    private sealed class RoomBot(LoadRun run, int pair, bool creator) : Bot(run, pair, creator)
    {
        private RoomClient? _c;
        private volatile bool _inRoom;
        private bool _wantJoin;
        private long _joinAt;
        private NetworkView? _scene, _ball;
        private float _x;

        public override void Open()
        {
            var o = Run.Options;
            _c = new RoomClient(new RoomClientSettings { Address = o.Host, Port = o.Port, AppId = o.AppId, AppVersion = o.AppVersion, ManualNetworkUpdate = true });
            _c.OnConnectedToMaster += () =>
            {
                if (Creator) _c.CreateRoom(null, new RoomOptions { MaxPlayers = 2, CustomRoomProperties = { ["Pair"] = Pair } });
                else { _wantJoin = true; _joinAt = 0; }
            };
            _c.OnJoinRandomFailed += (_, _) => { _wantJoin = true; _joinAt = NowUs() + 100_000; };
            _c.OnJoinedRoom += () =>
            {
                _scene = _c.RegisterSceneView(1).OnCall("Tick", call => { if (call.Sender != _c.LocalPlayer!.Number) GotTick(call.GetInt(1)); });
                _ball = _c.Instantiate("Bot/Ball", 0, 0, 0);
                _inRoom = true;
                Check();
            };
            _c.OnInstantiate += v => { if (!v.IsMine) v.SyncReceived += (_, s) => GotPosition(s.Flags); };
            _c.OnPlayerEntered += _ => Check();
            _c.OnDisconnected += cause => { LastCause = cause.ToString(); Lost(); };
            _c.OnCreateRoomFailed += (code, msg) => LastCause = $"create failed {code} {msg}";
            _c.Connect();
        }

        private void Check() => Ready = _inRoom && _c!.CurrentRoom?.PlayerCount == 2;

        public override Socket? Socket => _c?.Socket;
        public override string Describe() => base.Describe() + $", state {_c?.State}, in room {_inRoom}, players {_c?.CurrentRoom?.PlayerCount}, want join {_wantJoin}";

        public override void Pump()
        {
            if (_c == null) return;
            if (_wantJoin && Partner is RoomBot p && p._inRoom && NowUs() >= _joinAt)
            {
                _wantJoin = false;
                _c.JoinRandomRoom(new Dictionary<string, int> { ["Pair"] = Pair }, 2);
            }
            _c.Poll();
        }

        protected override void SendTick(int seq, int sentUs) => _scene!.Rpc("Tick", RpcTarget.All, seq, sentUs);

        protected override bool OwnPositionClock => true;

        protected override void SendPosition(int sentUs)
        {
            // read by the library each time it sends: a moving position stamped with the time it leaves
            _ball!.EnableSync(() =>
            {
                var t = NowUs();
                if (Run.InWindow(t)) Worker.PosSent++;
                _x += 0.01f;
                return new SyncState(_x, 0, 0, (int)t);
            }, Run.Options.PositionRate);
        }

        protected override void StopPositions() => _ball?.DisableSync();

        public override void Close() { _c?.Dispose(); }
    }

    /// <summary>Plain LiteNetLib: the same packet sizes, paired by the relay from the connect data.</summary>
    private sealed class BareBot(LoadRun run, int pair, bool creator) : Bot(run, pair, creator)
    {
        private BareNetManager? _net;
        private NetPeer? _peer;
        private readonly NetDataWriter _w = new();
        private long _lastUpdate;

        public override void Open()
        {
            var o = Run.Options;
            var l = new EventBasedNetListener();
            l.PeerConnectedEvent += _ => Ready = true;
            l.PeerDisconnectedEvent += (_, info) => { LastCause = info.Reason.ToString(); Lost(); };
            l.NetworkReceiveEvent += (_, r, _, _) =>
            {
                var d = r.RawData; var at = r.Position;
                if (r.AvailableBytes == TickBytes && d[at] == 7) GotTick(BitConverter.ToInt32(d, at + 19));
                else if (r.AvailableBytes == PosBytes && d[at] == 10) GotPosition(BitConverter.ToInt32(d, at + 17));
            };
            _net = new BareNetManager(l) { IPv6Enabled = false, AutoRecycle = true, DisconnectTimeout = 5000 };
            _net.StartInManualMode(0);
            _lastUpdate = NowUs();
            _w.Reset();
            _w.Put(Pair);
            _w.Put(Creator);
            _peer = _net.Connect(new IPEndPoint(IPAddress.Parse(o.Host), o.Port), _w);
        }

        private const int TickBytes = 23, PosBytes = 21;

        public override Socket? Socket => _net?.Udp;

        public override void Pump()
        {
            if (_net == null) return;
            var now = NowUs();
            _net.ManualUpdate((now - _lastUpdate) / 1000f);
            _lastUpdate = now;
            _net.PollEvents();
        }

        protected override void SendTick(int seq, int sentUs)
        {
            // laid out as a room message: op, view, target, name "Tick", two int arguments
            _w.Reset();
            _w.Put((byte)7); _w.Put(1); _w.Put((byte)0);
            _w.Put((ushort)5); _w.Put((byte)'T'); _w.Put((byte)'i'); _w.Put((byte)'c'); _w.Put((byte)'k');
            _w.Put((byte)2); _w.Put((byte)1); _w.Put(seq); _w.Put((byte)1); _w.Put(sentUs);
            _peer?.Send(_w, DeliveryMethod.ReliableOrdered);
        }

        protected override void SendPosition(int sentUs)
        {
            _w.Reset();
            _w.Put((byte)10); _w.Put(10_001); _w.Put(0.5f); _w.Put(0f); _w.Put(0f); _w.Put(sentUs);
            _peer?.Send(_w, DeliveryMethod.Sequenced);
        }

        public override void Close() { _net?.Stop(true); }
    }
}

internal sealed class BareNetManager(INetEventListener listener) : NetManager(listener)
{
    internal Socket? Udp => _udpSocketv4;
}

/// <summary>Latencies in 50 µs steps up to 2 s; anything slower lands in the last bucket.</summary>
public sealed class Histogram
{
    private const int StepUs = 50;
    private readonly long[] _buckets = new long[40_001];
    private long _count, _maxUs;

    public void Add(long us)
    {
        if (us < 0) us = 0;
        _buckets[Math.Min(us / StepUs, _buckets.Length - 1)]++;
        _count++;
        if (us > _maxUs) _maxUs = us;
    }

    public void Add(Histogram other)
    {
        for (int i = 0; i < _buckets.Length; i++) _buckets[i] += other._buckets[i];
        _count += other._count;
        _maxUs = Math.Max(_maxUs, other._maxUs);
    }

    public long Count => _count;
    public double MaxMs => Math.Round(_maxUs / 1000.0, 2);

    public double PercentileMs(double p)
    {
        if (_count == 0) return 0;
        var rank = (long)Math.Ceiling(p * _count);
        long seen = 0;
        for (int i = 0; i < _buckets.Length; i++)
        {
            seen += _buckets[i];
            if (seen >= rank) return Math.Round((i + 0.5) * StepUs / 1000.0, 2);
        }
        return MaxMs;
    }
}
