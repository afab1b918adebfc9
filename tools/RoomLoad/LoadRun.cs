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
    double ServerRssMb, double ServerPeakRssMb, double BotCpuPercent, double BotLoopP50Ms, double BotLoopP99Ms, int Disconnects, string LoadAverage,
    int BotCollections = 0, double BotGcPauseMs = 0, double BotBytesPerMessage = 0,
    string Bots = "lean", int BotThreads = 0, int BotCores = 0, double BotCoresPerThousandClients = 0,
    double BotSendLagP99Ms = 0, double BotReceiveLagP50Ms = 0, double BotReceiveLagP99Ms = 0, bool GeneratorBound = false,
    double BotDatagramsOutPerSecond = 0, double BotDatagramsInPerSecond = 0, double BotRunQueueWaitMsPerSecond = 0);

/// <summary>
/// K pairs of bots on loopback, each pair in a room of its own (or paired by a relay that speaks the room protocol). Every bot sends a small reliable message to its room at the set rate plus position updates; the
/// partner records how long each took. Bots run in manual network mode, many per thread.
/// </summary>
public sealed class LoadRun
{
    private static readonly Stopwatch Clock = Stopwatch.StartNew();
    /// <summary>
    /// Multiplies before dividing so that integer division keeps the fraction of a second:
    /// 5,000,000 ticks at 10 MHz give 500,000 µs. Sender and receiver share this clock, so their
    /// stamps can be subtracted directly.
    /// </summary>
    public static long NowUs() => Clock.ElapsedTicks * 1_000_000 / Stopwatch.Frequency;

    private readonly LoadOptions _o;
    private readonly Action<string> _log;
    /// <summary>
    /// Volatile because the thread in Run writes it while others read it: whoever sees true also
    /// sees the times stored before it.
    /// </summary>
    internal volatile bool Go;
    /// <summary>
    /// The counter is shared by all threads, so the first five errors of the run are logged, not
    /// five per thread.
    /// </summary>
    internal void WorkerError(string message) { if (Interlocked.Increment(ref _workerErrors) <= 5) _log($"bot thread: {message}"); }
    private int _workerErrors;
    /// <summary>
    /// long.MaxValue keeps InWindow false until Run sets real times, so nothing sent during setup
    /// is counted.
    /// </summary>
    internal long GoAt, WindowStart = long.MaxValue, WindowEnd = long.MaxValue, StopSendingAt = long.MaxValue;

    /// <summary>Called as the measured window opens and closes, for readings of the server's own.</summary>
    public Action? WindowStarted, WindowEnded;

    public LoadRun(LoadOptions options, Action<string>? log = null) { _o = options; _log = log ?? Console.WriteLine; }

    internal LoadOptions Options => _o;
    internal bool InWindow(long sentUs) => sentUs >= WindowStart && sentUs < WindowEnd;
    internal bool Measuring => InWindow(NowUs());

    public LoadResult Run()
    {
        var bots = new Bot[_o.Clients];
        for (int p = 0; p < _o.Pairs; p++)
        {
            Bot a = _o.Bots == BotKind.Lean ? new Lean.LeanBot(this, p, true) : new RoomBot(this, p, true);
            Bot b = _o.Bots == BotKind.Lean ? new Lean.LeanBot(this, p, false) : new RoomBot(this, p, false);
            a.Partner = b; b.Partner = a;
            bots[2 * p] = a; bots[2 * p + 1] = b;
        }
        var threads = _o.EffectiveThreads;
        var workers = Enumerable.Range(0, threads).Select(t => new Worker(this, bots.Where((_, i) => i % threads == t).ToArray())).ToArray();
        var setup = Stopwatch.StartNew();
        foreach (var w in workers) w.Start();

        // everyone connected and paired, or give up waiting (after a minute by default)
        var deadline = NowUs() + (long)(_o.SetupSeconds * 1e6);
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
        WindowStarted?.Invoke();
        var cpu0 = ProcStats.CpuSeconds(_o.ServerPid);
        var bot0 = Process.GetCurrentProcess().TotalProcessorTime;
        var gc0 = GC.CollectionCount(0);
        var pause0 = GC.GetTotalPauseDuration();
        var queued0 = workers.Sum(w => w.RunQueueWaitNs());
        var alloc0 = GC.GetTotalAllocatedBytes();
        SleepUntil(WindowEnd);
        var allocated = GC.GetTotalAllocatedBytes() - alloc0;
        var queued = workers.Sum(w => w.RunQueueWaitNs()) - queued0;
        var cpu1 = ProcStats.CpuSeconds(_o.ServerPid);
        WindowEnded?.Invoke();
        var bot1 = Process.GetCurrentProcess().TotalProcessorTime;
        var gcs = GC.CollectionCount(0) - gc0;
        var pause = (GC.GetTotalPauseDuration() - pause0).TotalMilliseconds;
        var (rss, hwm) = ProcStats.MemoryMb(_o.ServerPid);
        var loadAvg = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "";
        var roomsHeld = bots.Where(b => b.Creator).Count(b => b.Ready && b.Partner!.Ready);
        Thread.Sleep((int)(_o.DrainSeconds * 1000));
        foreach (var w in workers) w.Stop();

        var hist = new Histogram();
        var loops = new Histogram();
        var sendLag = new Histogram();
        var receiveLag = new Histogram();
        long sent = 0, delivered = 0, posSent = 0, posDelivered = 0, datagramsOut = 0, datagramsIn = 0; int disconnects = 0;
        foreach (var w in workers)
        {
            hist.Add(w.Latency);
            loops.Add(w.LoopTime);
            sendLag.Add(w.SendLag);
            receiveLag.Add(w.ReceiveLag);
            datagramsOut += w.DatagramsOut; datagramsIn += w.DatagramsIn;
            sent += w.Sent; delivered += w.Delivered; posSent += w.PosSent; posDelivered += w.PosDelivered; disconnects += w.Disconnects;
        }
        var window = _o.Seconds;
        var serverCpu = cpu1 - cpu0;
        var deliveredAll = delivered + posDelivered;
        var botCpu = Math.Round(100 * (bot1 - bot0).TotalSeconds / window, 1);
        var cores = Environment.ProcessorCount; // the cores this process may run on
        // lean bots: the time datagrams waited in their sockets; game clients: the loop's own turns stand in for it
        var ownLag = receiveLag.Count > 0 ? receiveLag.PercentileMs(0.99) : loops.PercentileMs(0.99);
        var p99 = hist.PercentileMs(0.99);
        return new LoadResult(
            _o.Target, bots.Length, roomsHeld, ready, Math.Round(setupSeconds, 1), window,
            sent, delivered, sent - delivered, posSent, posDelivered,
            Math.Round(deliveredAll / window), hist.PercentileMs(0.50), hist.PercentileMs(0.99), hist.MaxMs,
            Math.Round(serverCpu, 2), Math.Round(100 * serverCpu / window, 1),
            deliveredAll > 0 ? Math.Round(serverCpu * 1e6 / deliveredAll, 2) : 0,
            rss, hwm, botCpu, loops.PercentileMs(0.5), loops.PercentileMs(0.99), disconnects, loadAvg,
            gcs, Math.Round(pause, 1), deliveredAll > 0 ? Math.Round((double)allocated / deliveredAll, 2) : 0,
            _o.Bots == BotKind.Lean ? "lean" : "client", workers.Length, cores, Math.Round(botCpu / 100 / (bots.Length / 1000.0), 3),
            sendLag.PercentileMs(0.99), receiveLag.PercentileMs(0.5), receiveLag.PercentileMs(0.99),
            IsGeneratorBound(botCpu, Math.Min(cores, workers.Length), ownLag, sendLag.PercentileMs(0.99), 1000.0 / _o.Rate, p99, pause, window),
            Math.Round(datagramsOut / window), Math.Round(datagramsIn / window), Math.Round(queued / 1e6 / window / workers.Length, 1));
    }

    /// <summary>
    /// Whether the generator, not the server, limits a run: the time messages waited for it to read them is a fair part
    /// of the 99th percentile it reports (a quarter, and at least 2 ms), it sends a quarter of an interval late or
    /// more (it cannot keep the rate), it used (nearly) every core it may run on, or its collections stopped it for
    /// 1 % of the window. Busy cores alone are no mark: a generator that keeps up with its sockets may use them.
    /// </summary>
    public static bool IsGeneratorBound(double cpuPercent, int usableCores, double ownLagP99Ms, double sendLagP99Ms, double intervalMs,
        double latencyP99Ms, double gcPauseMs, double windowSeconds) =>
        ownLagP99Ms >= Math.Max(2.0, 0.25 * latencyP99Ms)
        || sendLagP99Ms >= 0.25 * intervalMs
        || cpuPercent >= 95.0 * usableCores
        || gcPauseMs >= 10 * windowSeconds;

    private static void SleepUntil(long us)
    {
        while (true)
        {
            // Sleeps in steps of 1 to 100 ms: 250 ms left becomes about 100, 100 and 50. The lower
            // bound keeps the last fraction of a millisecond from becoming Sleep(0) in a busy
            // loop.
            var left = us - NowUs();
            if (left <= 0) return;
            Thread.Sleep((int)Math.Min(100, Math.Max(1, left / 1000)));
        }
    }
}
