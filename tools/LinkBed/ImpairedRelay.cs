using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Hideaway.Tools.LinkBed;

/// <summary>
/// A UDP relay in front of a server: a device sends to <see cref="Port"/> instead of the server, and every datagram,
/// both ways, is delayed, lost or doubled as the <see cref="LinkProfile"/> says, or dropped while the link is cut.
/// Each device behind the relay gets its own socket towards the server, so the server sees one address per device.
/// Every decision comes from a generator seeded per device and direction, so a run's choices repeat with its seed.
/// </summary>
public sealed class ImpairedRelay : IDisposable
{
    private readonly IPEndPoint _server;
    private readonly Socket _front;
    private readonly int _seed;
    private readonly Dictionary<EndPoint, Device> _devices = new();
    private readonly PriorityQueue<Pending, long> _queue = new();
    private readonly Thread _frontThread, _sendThread;
    private readonly object _gate = new();
    private volatile bool _stopped;
    private volatile bool _cut;
    private long _cutUntil = long.MaxValue;

    public LinkProfile Profile { get; set; }
    public int Port { get; }
    public long Relayed, Lost, Doubled, DroppedWhileCut;

    private sealed class Device(EndPoint client, Socket up, Random toServer, Random toClient)
    {
        public readonly EndPoint Client = client;
        public readonly Socket Up = up;
        public readonly Random ToServer = toServer, ToClient = toClient;
    }

    private readonly record struct Pending(Socket Via, EndPoint To, byte[] Data);

    public ImpairedRelay(IPEndPoint server, LinkProfile profile, int seed, IPAddress? bind = null)
    {
        _server = server;
        Profile = profile;
        _seed = seed;
        _front = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        _front.Bind(new IPEndPoint(bind ?? IPAddress.Loopback, 0));
        Port = ((IPEndPoint)_front.LocalEndPoint!).Port;
        _frontThread = new Thread(FrontLoop) { IsBackground = true, Name = "relay front" };
        _sendThread = new Thread(SendLoop) { IsBackground = true, Name = "relay send" };
        _frontThread.Start();
        _sendThread.Start();
    }

    /// <summary>While cut, nothing passes either way, as when a route goes down; datagrams in flight are lost too.</summary>
    public bool Cut
    {
        get => _cut;
        set { lock (_gate) { _cut = value; _cutUntil = long.MaxValue; } }
    }

    /// <summary>Cuts the link now and mends it by itself after <paramref name="span"/>.</summary>
    public void CutFor(TimeSpan span)
    {
        lock (_gate)
        {
            _cut = true;
            _cutUntil = Stopwatch.GetTimestamp() + (long)(span.TotalSeconds * Stopwatch.Frequency);
            Monitor.Pulse(_gate);
        }
    }

    private void FrontLoop()
    {
        var buf = new byte[2048];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (!_stopped)
        {
            int n;
            try { n = _front.ReceiveFrom(buf, ref from); }
            catch (SocketException) { if (_stopped) return; continue; }
            catch (ObjectDisposedException) { return; }
            Device? d;
            lock (_gate)
            {
                if (!_devices.TryGetValue(from, out d))
                {
                    var up = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                    up.Bind(new IPEndPoint(((IPEndPoint)_front.LocalEndPoint!).Address, 0));
                    var k = _devices.Count;
                    d = new Device(from, up, new Random(_seed * 7919 + 2 * k), new Random(_seed * 7919 + 2 * k + 1));
                    _devices[from] = d;
                    var device = d;
                    new Thread(() => UpLoop(device)) { IsBackground = true, Name = "relay up" }.Start();
                }
            }
            Schedule(d.ToServer, d.Up, _server, buf.AsSpan(0, n));
        }
    }

    private void UpLoop(Device d)
    {
        var buf = new byte[2048];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (!_stopped)
        {
            int n;
            try { n = d.Up.ReceiveFrom(buf, ref from); }
            catch (SocketException) { if (_stopped) return; continue; }
            catch (ObjectDisposedException) { return; }
            Schedule(d.ToClient, _front, d.Client, buf.AsSpan(0, n));
        }
    }

    private void Schedule(Random rng, Socket via, EndPoint to, ReadOnlySpan<byte> data)
    {
        var p = Profile;
        // drawn in a fixed order whatever the outcome, so one datagram's fate does not shift the next one's
        double lose = rng.NextDouble(), twice = rng.NextDouble(), d1 = rng.NextDouble(), d2 = rng.NextDouble();
        if (lose < p.Loss) { Interlocked.Increment(ref Lost); return; }
        var copies = twice < p.Duplicate ? 2 : 1;
        if (copies == 2) Interlocked.Increment(ref Doubled);
        var now = Stopwatch.GetTimestamp();
        lock (_gate)
        {
            if (_cut && now < _cutUntil) { DroppedWhileCut++; return; }
            for (var c = 0; c < copies; c++)
            {
                var oneWay = p.RoundTripMs / 2 * (1 + p.Jitter * (2 * (c == 0 ? d1 : d2) - 1));
                _queue.Enqueue(new Pending(via, to, data.ToArray()), now + (long)(oneWay / 1000 * Stopwatch.Frequency));
            }
            Monitor.Pulse(_gate);
        }
    }

    private void SendLoop()
    {
        while (!_stopped)
        {
            Pending next;
            lock (_gate)
            {
                var now = Stopwatch.GetTimestamp();
                if (_cut && now >= _cutUntil) { _cut = false; _cutUntil = long.MaxValue; }
                if (!_queue.TryPeek(out next, out var due)) { Monitor.Wait(_gate, 50); continue; }
                if (due > now)
                {
                    var wait = (due - now) * 1000 / Stopwatch.Frequency;
                    if (_cut && _cutUntil != long.MaxValue) wait = Math.Min(wait, (_cutUntil - now) * 1000 / Stopwatch.Frequency);
                    Monitor.Wait(_gate, (int)Math.Clamp(wait, 0, 50));
                    continue;
                }
                _queue.Dequeue();
                if (_cut) { DroppedWhileCut++; continue; }
            }
            try { next.Via.SendTo(next.Data, next.To); Interlocked.Increment(ref Relayed); }
            catch (SocketException) { }
            catch (ObjectDisposedException) { return; }
        }
    }

    public void Dispose()
    {
        _stopped = true;
        _front.Dispose();
        lock (_gate)
        {
            foreach (var d in _devices.Values) d.Up.Dispose();
            Monitor.Pulse(_gate);
        }
    }
}
