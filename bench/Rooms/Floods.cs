using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Hideaway.Bench.Rooms;

/// <summary>
/// Idle cost and connect floods against a room server process: CPU of an idle server, and its memory before a
/// flood of replayed connect requests and refusals, at the flood's peak and after it. Loopback only; the flood
/// comes from 127.0.0.2 and up, so its sockets stand for other hosts.
/// </summary>
public static class Floods
{
    public static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    public static double RssMb(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return Math.Round(long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0, 1);
        return 0;
    }

    public static int Threads(int pid) => Directory.GetDirectories($"/proc/{pid}/task").Length;

    /// <summary>Share of one core the process used over <paramref name="seconds"/>.</summary>
    public static double IdlePercent(int pid, double seconds)
    {
        var c0 = CpuSeconds(pid);
        var sw = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        return 100 * (CpuSeconds(pid) - c0) / sw.Elapsed.TotalSeconds;
    }

    /// <summary>A connect request as a room client sends it, caught on a socket that never answers.</summary>
    public static byte[] ConnectRequest(ushort protocol, string appId, string version)
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        probe.ReceiveTimeout = 3000;
        var net = new NetManager(new EventBasedNetListener()) { IPv6Enabled = false };
        net.Start();
        try
        {
            var w = new NetDataWriter();
            w.Put(protocol);
            foreach (var s in new[] { appId, version })
            {
                var bytes = Encoding.UTF8.GetBytes(s);
                w.Put((ushort)(bytes.Length + 1));
                w.Put(bytes);
            }
            if (protocol >= 3) w.Put((ushort)0); // no address cookie: what a replayed or spoofed first request carries
            net.Connect((IPEndPoint)probe.LocalEndPoint!, w);
            var buf = new byte[2048];
            var n = probe.Receive(buf);
            return buf[..n];
        }
        finally { net.Stop(); }
    }

    /// <summary>Each socket (a new source port on one of <paramref name="addresses"/> addresses) sends the packet <paramref name="times"/> times.</summary>
    public static void Send(List<Socket> sockets, byte[] packet, int port, int times)
    {
        var to = new IPEndPoint(IPAddress.Loopback, port);
        for (int t = 0; t < times; t++)
        {
            for (int i = 0; i < sockets.Count; i++)
            {
                try { sockets[i].SendTo(packet, to); } catch (SocketException) { }
                if (i % 200 == 199) Thread.Sleep(1);
            }
            Thread.Sleep(100);
        }
    }

    public static List<Socket> Sockets(int addresses, int perAddress)
    {
        var list = new List<Socket>();
        for (int a = 0; a < addresses; a++)
            for (int i = 0; i < perAddress; i++)
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                s.Bind(new IPEndPoint(IPAddress.Parse($"127.0.{2 + a / 250}.{2 + a % 250}"), 0));
                list.Add(s);
            }
        return list;
    }

    /// <summary>A room client's own first connect request, caught on a socket that never answers.</summary>
    public static byte[] ClientRequest()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        probe.ReceiveTimeout = 3000;
        using var c = new Hideaway.Rooms.RoomClient(new Hideaway.Rooms.RoomClientSettings { Port = ((IPEndPoint)probe.LocalEndPoint!).Port });
        c.Connect();
        var buf = new byte[2048];
        var n = probe.Receive(buf);
        return buf[..n];
    }

    /// <summary>
    /// A spoofed connect flood (one captured request replayed about <paramref name="perSecond"/> times a second from
    /// <paramref name="addresses"/> loopback addresses, a new source port each time, for <paramref name="seconds"/>)
    /// with 16 real players connecting 2.5 s into it, once handshakes that time out after two seconds would have
    /// piled up to their steady count: how many get in, and how soon.
    /// </summary>
    public static void SpoofedFloodWithPlayers(int port, int addresses, int perSecond, double seconds, Action<string> log)
    {
        var request = ClientRequest();
        var fakes = Sockets(addresses, Math.Clamp((int)Math.Ceiling(perSecond * seconds / addresses), 1, 20));
        var to = new IPEndPoint(IPAddress.Loopback, port);
        var sent = 0;
        var flood = new Thread(() =>
        {
            var sw = Stopwatch.StartNew();
            var next = 0;
            while (sw.Elapsed.TotalSeconds < seconds)
            {
                // a tenth of a second's share, then wait for the next tenth
                var due = (int)(sw.Elapsed.TotalSeconds * perSecond) - sent;
                for (int i = 0; i < due; i++, sent++, next = (next + 1) % fakes.Count)
                    try { fakes[next].SendTo(request, to); } catch (SocketException) { }
                Thread.Sleep(100);
            }
        }) { IsBackground = true };
        flood.Start();
        Thread.Sleep(2500);
        var clients = Enumerable.Range(0, 16).Select(_ => new Hideaway.Rooms.RoomClient(new Hideaway.Rooms.RoomClientSettings { Port = port })).ToList();
        var sw = Stopwatch.StartNew();
        var refused = 0;
        var inAt = new List<double>();
        foreach (var c in clients)
        {
            c.OnConnected += () => inAt.Add(sw.Elapsed.TotalMilliseconds);
            c.OnDisconnected += _ => refused++;
            c.Connect();
        }
        while (inAt.Count + refused < clients.Count && sw.Elapsed.TotalSeconds < 10)
        {
            foreach (var c in clients) c.Poll();
            Thread.Sleep(1);
        }
        flood.Join();
        foreach (var c in clients) c.Dispose();
        foreach (var s in fakes) s.Dispose();
        inAt.Sort();
        log($"spoofed flood: {sent} replayed requests in {seconds:F0} s from {addresses} addresses; real players {inAt.Count} of 16 in, {refused} refused"
            + (inAt.Count > 0 ? $", in after {inAt[0]:F0}–{inAt[^1]:F0} ms" : ""));
    }

    /// <summary>The whole series; <paramref name="log"/> gets one line per step.</summary>
    public static void Run(int pid, int port, ushort protocol, Action<string> log)
    {
        Thread.Sleep(3000);
        log($"threads {Threads(pid)}, rss {RssMb(pid)} MB before");
        log($"idle cpu {IdlePercent(pid, 10):F2} % of one core over 10 s");
        SpoofedFloodWithPlayers(port, 35, 372, 5, log);
        SpoofedFloodWithPlayers(port, 300, 372, 5, log);
        var good = ConnectRequest(protocol, "hideaway", "1");
        var wrong = ConnectRequest(protocol, "another-game", "1");
        var peak = 0.0;
        for (int round = 1; round <= 2; round++)
        {
            var fakes = Sockets(50, 100);
            var sw = Stopwatch.StartNew();
            Send(fakes, good, port, 3);
            log($"round {round}: 5000 sources replayed one captured connect request 3 times in {sw.Elapsed.TotalSeconds:F1} s; rss {RssMb(pid)} MB");
            peak = Math.Max(peak, RssMb(pid));
            Thread.Sleep(1000);
            peak = Math.Max(peak, RssMb(pid));
            foreach (var s in fakes) s.Dispose();
        }
        var refused = Sockets(1, 200);
        Send(refused, wrong, port, 100);
        log($"20000 connect requests with a wrong application id; rss {RssMb(pid)} MB");
        foreach (var s in refused) s.Dispose();
        foreach (var wait in new[] { 5, 10, 15 })
        {
            Thread.Sleep(TimeSpan.FromSeconds(wait == 5 ? 5 : 5));
            peak = Math.Max(peak, RssMb(pid));
            log($"{wait} s after the floods: rss {RssMb(pid)} MB (peak seen {peak} MB)");
        }
        log($"idle cpu after the floods {IdlePercent(pid, 10):F2} % of one core over 10 s");
    }
}
