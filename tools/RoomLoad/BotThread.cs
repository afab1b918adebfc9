using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Hideaway.Rooms;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Hideaway.Tools.RoomLoad;

/// <summary>
/// One thread driving its share of the bots: due sends go out at once, clients with incoming traffic are pumped
/// as it arrives (one wait over all their sockets), and a client not pumped for 50 ms is pumped for its timers.
/// Connections are opened a few at a time. System calls are what the generator spends most on, so a send or an
/// acknowledgement is flushed without asking the socket for data it has not announced.
/// </summary>
internal sealed class Worker(LoadRun run, Bot[] bots)
{
    private const long FullPumpUs = 20_000, QuietPumpUs = 50_000;
    private Thread? _thread;
    private volatile bool _stop;
    public readonly Histogram Latency = new();
    /// <summary>Each turn's own work, the wait for the sockets left out: how long a datagram that just came in may wait to be read.</summary>
    public readonly Histogram LoopTime = new();
    /// <summary>How late each message left against the time it was due: the generator's own share of every latency.</summary>
    public readonly Histogram SendLag = new();
    /// <summary>How long datagrams waited in their sockets before this thread read them (lean bots only: the kernel stamps their arrival).</summary>
    public readonly Histogram ReceiveLag = new();
    public long Sent, Delivered, PosSent, PosDelivered;
    /// <summary>Datagrams the lean bots sent and read in the window.</summary>
    public long DatagramsOut, DatagramsIn;
    public int Disconnects;

    /// <summary>The kernel's id of this worker's thread, for its scheduling figures in /proc.</summary>
    public volatile int ThreadId;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetTid();

    /// <summary>Nanoseconds this thread has waited, runnable, for a core (0 where the kernel does not say).</summary>
    public long RunQueueWaitNs()
    {
        try
        {
            var fields = File.ReadAllText($"/proc/self/task/{ThreadId}/schedstat").Split(' ');
            return long.Parse(fields[1], System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or FormatException or IndexOutOfRangeException or UnauthorizedAccessException) { return 0; }
    }

    public void Start()
    {
        foreach (var b in bots) b.Worker = this;
        _thread = new Thread(Loop) { IsBackground = true, Name = "bots" };
        _thread.Start();
    }

    public void Stop() { _stop = true; _thread?.Join(); foreach (var b in bots) { b.Closing = true; b.Close(); } }

    private void Loop()
    {
        try { ThreadId = GetTid(); } catch (EntryPointNotFoundException) { }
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
                run.WorkerError(e.Message);
            }
        }

        void Turn()
        {
            var now = LoadRun.NowUs();
            var full = now >= nextFull;
            if (full) nextFull = now + FullPumpUs;
            var connecting = 0;
            for (int i = 0; i < started; i++)
            {
                var b = bots[i];
                if (b.SendDue(now)) b.Flush();
                if (full && now - b.LastPumpUs >= QuietPumpUs) b.Pump();
                if (!b.Ready) connecting++;
                if (!watched[i] && b.Socket is { } sock) { poller.Add(sock, i); watched[i] = true; }
            }
            while (started < bots.Length && connecting < 32) { bots[started++].Open(); connecting++; }

            var waitFrom = LoadRun.NowUs();
            poller.Wait(ready, 1);
            var waited = LoadRun.NowUs();
            // the flush sends the acknowledgements (and positions) of what the pump received
            foreach (var i in ready) { bots[i].Pump(); bots[i].Flush(); }
            if (run.InWindow(now)) LoopTime.Add(waitFrom - now + LoadRun.NowUs() - waited);
        }
    }
}
