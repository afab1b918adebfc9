using System.Diagnostics;
using System.Net;
using Hideaway.Rooms.Server;

namespace Hideaway.Tools.LinkBed;

/// <summary>
/// Two headless game processes, the butcher and a civilian, play an online match through a room server on
/// loopback, each behind a relay of its own: as two phones on two networks reaching one server.
/// </summary>
public static class MatchRun
{
    public const string Searching = "quick match: searching online", InRoom = "room service: in room", Began = "the first hiding phase begins";
    public const string Offline = "scene OfflineGame loaded";

    /// <summary>A cut of <paramref name="Seconds"/> starting <paramref name="After"/> seconds after both devices began
    /// the match: of both links (the server unreachable) or of the civilian's link only.</summary>
    public sealed record Cut(double After, double Seconds, bool BothLinks = true);

    /// <param name="Seed">the relays' and the games' seed</param>
    /// <param name="ToFinale">the butcher's bot spares the main civilian, so the match lasts until its finale</param>
    public sealed record Options(string GameDll, LinkProfile Link, double Speed = 4, int Seed = 1, Cut? CutLinks = null, bool StopAtStart = false,
        int DisconnectTimeoutMs = 5000, bool ToFinale = true);

    public sealed record Device(string Role, GameDevice.Outcome? Outcome, string Log, double? Connect, double? SearchToRoom, double? SearchToStart, double? EndAfterCut)
    {
        public bool TimedOut => Log.Contains("connection lost (ClientTimeout)");
        public bool OtherLeft => Log.Contains("the other player left");
        public string Winner => Outcome == null ? "" : GameDevice.Field(Outcome.Summary, "winner");
        public string Mode => Outcome == null ? "" : GameDevice.Field(Outcome.Summary, "mode");
    }

    public sealed record Result(Device Killer, Device Civilian, int Attempts, long Lost, long Doubled)
    {
        /// <summary>The same ten rows, and the same winner and number of survivors, on both devices.</summary>
        public bool Agree => Killer.Outcome != null && Civilian.Outcome != null && Killer.Outcome.Rows.Length == 10 &&
                             Killer.Outcome.Rows.SequenceEqual(Civilian.Outcome.Rows) && Killer.Winner == Civilian.Winner &&
                             GameDevice.Field(Killer.Outcome.Summary, "living") == GameDevice.Field(Civilian.Outcome.Summary, "living");
    }

    /// <summary>When a device's match ended: the log line that says why, else the closing panel.</summary>
    private static double? MatchEnd(GameDevice d) =>
        d.LogAt("online match: connection lost") ?? d.LogAt("online match: the other player left") ?? d.LogAt("(MissionCompleteScene)");

    public static Result Play(Options o)
    {
        var root = Path.Combine(Path.GetTempPath(), "hideaway-links-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(root);
        var serverLog = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var server = new RoomServer(new ServerSettings { BindAddress = "127.0.0.1", Port = 0, Shards = 1, DisconnectTimeoutMs = o.DisconnectTimeoutMs }, serverLog.Enqueue);
        server.Start();
        try
        {
            var at = new IPEndPoint(IPAddress.Loopback, server.Port);
            using var killerLink = new ImpairedRelay(at, o.Link, o.Seed);
            using var civilianLink = new ImpairedRelay(at, o.Link, o.Seed + 1000);
            var clock = Stopwatch.StartNew();
            for (var attempt = 1; ; attempt++)
            {
                // the butcher searches first and opens the room; the civilian joins it
                var extra = new List<string> { "--seed", (o.Seed + attempt).ToString() };
                if (o.ToFinale) extra.Add("--to-finale");
                using var killer = new GameDevice(o.GameDll, "killer", 4, $"127.0.0.1:{killerLink.Port}", o.Speed, root, clock, [.. extra]);
                if (!killer.WaitFor(Searching, TimeSpan.FromSeconds(90))) throw new TimeoutException("the butcher never searched:\n" + killer.Log);
                using var civilian = new GameDevice(o.GameDll, "civilian", 9, $"127.0.0.1:{civilianLink.Port}", o.Speed, root, clock, [.. extra]);
                var began = killer.WaitFor(Began, TimeSpan.FromSeconds(90), unless: Offline) && civilian.WaitFor(Began, TimeSpan.FromSeconds(60), unless: Offline);
                if (!began && attempt < 3) continue;
                double? cutAt = null;
                if (began && o.StopAtStart) { killer.Kill(); civilian.Kill(); }
                else if (began && o.CutLinks is { } cut)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(cut.After));
                    cutAt = clock.Elapsed.TotalSeconds;
                    if (cut.BothLinks) killerLink.CutFor(TimeSpan.FromSeconds(cut.Seconds));
                    civilianLink.CutFor(TimeSpan.FromSeconds(cut.Seconds));
                }
                Device Done(GameDevice d)
                {
                    var outcome = o.StopAtStart && began ? null : d.Finish(TimeSpan.FromMinutes(8));
                    var search = d.LogAt(Searching);
                    return new Device(d.Role, outcome, d.Log, d.LogAt("room service: connected") - d.LogAt("room service: connecting to"), d.LogAt(InRoom) - search, d.LogAt(Began) - search,
                        MatchEnd(d) - cutAt);
                }
                var k = Done(killer);
                var c = Done(civilian);
                return new Result(k, c, attempt, killerLink.Lost + civilianLink.Lost, killerLink.Doubled + civilianLink.Doubled);
            }
        }
        finally
        {
            server.Stop(graceful: false);
            if (Environment.GetEnvironmentVariable("LINKBED_SERVER_LOG") == "1") foreach (var l in serverLog) Console.Error.WriteLine("server: " + l);
            try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
