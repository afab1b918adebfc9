using System.Globalization;

namespace Hideaway.Bench.Rooms;

/// <summary>Datagrams the kernel dropped because a socket's receive buffer was full, from /proc.</summary>
internal static class UdpDrops
{
    /// <summary>Drops so far on the IPv4 UDP sockets bound to <paramref name="port"/> (the server's, all of them).</summary>
    public static long OnPort(int port)
    {
        long drops = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/net/udp").Skip(1))
            {
                var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (f.Length < 13) continue;
                var local = f[1];
                var p = int.Parse(local.AsSpan(local.IndexOf(':') + 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                if (p == port) drops += long.Parse(f[^1], CultureInfo.InvariantCulture);
            }
        }
        catch (IOException) { }
        return drops;
    }

    /// <summary>The machine's receive-buffer errors so far (every UDP socket, the bots' included).</summary>
    public static long Machine()
    {
        try
        {
            var lines = File.ReadLines("/proc/net/snmp").Where(l => l.StartsWith("Udp: ", StringComparison.Ordinal)).ToArray();
            var names = lines[0].Split(' ');
            var values = lines[1].Split(' ');
            return long.Parse(values[Array.IndexOf(names, "RcvbufErrors")], CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or IndexOutOfRangeException or FormatException) { return 0; }
    }
}
