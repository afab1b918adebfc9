/*
 * Plays an online and an offline match in one process and prints the ratio of their mean step
 * times. Run starts a room server on a loopback port, warms up with an unpaced offline match, then
 * measures the online match, a paced offline one and an unpaced one. Both measuring methods time a
 * single world call per loop turn and count it only while the match is in play. Each installs its
 * own process-wide game services, so the matches must run one after another.
 */
using System.Diagnostics;
using Hideaway.Engine;
using Hideaway.Game;
using Hideaway.Game.Profile;
using Hideaway.Rooms.Server;

namespace Hideaway.Bench;

/// <summary>
/// The cost of one online frame against one offline frame on the same map: this process plays the killer's
/// device of an online match (the civilian's device is a headless game process, the room server runs here),
/// then an offline match as the killer; the mean wall time of the match frames is compared.
/// </summary>
internal static class OnlineFrameBench
{
    public static int Run(string[] args)
    {
        var map = args.Length > 0 ? int.Parse(args[0]) : 1;
        // Port 0 lets the system pick a free port, so server.Port is read only after Start.
        var server = new RoomServer(new ServerSettings { BindAddress = "127.0.0.1", Port = 0, Shards = 1 });
        server.Start();
        try
        {
            Offline(map, 5, paced: false); // warm-up
            var online = Online(map, server.Port);
            // Frames one after another stay in the caches; the online ones are 33 ms apart, so the baseline is paced too.
            var offline = Offline(map, 7, paced: true);
            var tight = Offline(map, 7, paced: false);
            Console.WriteLine($"map {map}: online frame {online.Mean * 1e6:F0} µs over {online.Frames} frames; offline frame {offline.Mean * 1e6:F0} µs over {offline.Frames} frames at the same pace ({tight.Mean * 1e6:F0} µs back to back)");
            Console.WriteLine($"online / offline = {online.Mean / offline.Mean:F3} (goal <= 1.05)");
            return 0;
        }
        finally { server.Stop(graceful: false); }
    }

    private static (double Mean, int Frames) Offline(int map, int seed, bool paced)
    {
        var world = Match.Start(map, seed, new VirtualClock());
        var total = 0.0;
        var frames = 0;
        while (!Match.Over && world.Time.Time < 900)
        {
            var r = OfflineGameControll.Instance!;
            // Read before the step, so a frame is classed by the phase it starts in. The pattern
            // binds tighter than &&: either phase counts, but only with Kill set.
            var counted = r.gameType is GameType.玩家时间 or GameType.杀手时间 && r.Kill != null;
            var start = Stopwatch.GetTimestamp();
            world.Step(1.0 / 30);
            var spent = Stopwatch.GetElapsedTime(start).TotalSeconds;
            // The sleep lies outside the timed span. A step of 0.4 ms leaves 32.6 ms, cut to a
            // sleep of 32.
            if (paced && spent < 0.033) Thread.Sleep((int)((0.033 - spent) * 1000));
            if (!counted) continue;
            total += spent;
            frames++;
            if (paced && frames >= 1500) break;
        }
        // With no counted frame the mean is 0, not 0/0.
        return (total / Math.Max(1, frames), frames);
    }

    private static (double Mean, int Frames) Online(int map, int port)
    {
        var services = new GameServices
        {
            Host = new RecordingHost(), RoomOffered = true,
            Settings = new GameSettings { RoomService = new RoomServiceSettings { Address = "127.0.0.1", Port = port, Embedded = false } },
        };
        GameServices.UseForProcess(services);
        // The other device is a separate process, so this world runs on real time, not on a
        // virtual clock.
        var world = services.CreateWorld(new StopwatchClock(), NullLog.Instance, 11);
        GameBoot.RegisterScenes(world);
        GameBoot.StartQuickMatch(world, LaunchOptions.Parse(["--online", "--role", "killer", "--map", map.ToString(), "--autoplay"]));

        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Hideaway.dll"), "--data-dir", Directory.CreateTempSubdirectory("hideaway-bench-").FullName,
                     "--headless", "--online", "--room-server", $"127.0.0.1:{port}", "--role", "civilian", "--map", map.ToString(), "--autoplay" })
            psi.ArgumentList.Add(a);
        using var other = Process.Start(psi)!;
        // Both pipes are drained in the background, or the child would block once one filled up.
        _ = other.StandardOutput.ReadToEndAsync();
        _ = other.StandardError.ReadToEndAsync();

        var total = 0.0;
        var frames = 0;
        var limit = Stopwatch.StartNew();
        // Caps the wall time at 400 s; the mean then covers the frames counted so far.
        while (limit.Elapsed.TotalSeconds < 400)
        {
            var r = MulGameControll.Instance;
            if (r.Alive() && r!.GameOverBl) break;
            var counted = r.Alive() && r!.gameType is GameType.玩家时间 or GameType.杀手时间 && r.Kill != null && r.Member != null;
            var start = Stopwatch.GetTimestamp();
            world.Frame();
            var spent = Stopwatch.GetElapsedTime(start).TotalSeconds;
            if (counted) { total += spent; frames++; }
            if (spent < 0.033) Thread.Sleep((int)((0.033 - spent) * 1000));
        }
        // The child gets 10 s to leave by itself before it is killed.
        if (!other.WaitForExit(10000)) other.Kill(entireProcessTree: true);
        return (total / Math.Max(1, frames), frames);
    }
}
