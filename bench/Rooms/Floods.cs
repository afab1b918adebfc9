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

    /// <summary>The whole series; <paramref name="log"/> gets one line per step.</summary>
    public static void Run(int pid, int port, ushort protocol, Action<string> log)
    {
        Thread.Sleep(3000);
        log($"threads {Threads(pid)}, rss {RssMb(pid)} MB before");
        log($"idle cpu {IdlePercent(pid, 10):F2} % of one core over 10 s");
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
