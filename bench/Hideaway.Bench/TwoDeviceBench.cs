/*
 * Times whole matches, set-up included, and prints the median online time, the median for two
 * offline matches and their ratio. Online steps the killer, then the civilian, then the memory
 * network by one frame, so that all three keep the same game time. The devices share a process, so
 * each puts its own GameServices in use before it touches its world. A device ends when its match
 * report leads to a quit request.
 */
using System.Diagnostics;
using Hideaway.Engine;
using Hideaway.Game;
using Hideaway.Game.Profile;
using Hideaway.Rooms.Server;
using Hideaway.Rooms.Transport;

namespace Hideaway.Bench;

/// <summary>
/// The wall time of a whole online match played in this process: two game devices and a room server on a memory
/// network on one virtual clock, as the game tests play them, against the two devices' worth of offline headless
/// matches on the same maps (the killer bot to the finale) played alternately with them.
/// </summary>
internal static class TwoDeviceBench
{
    private const double Frame = 1.0 / 30;

    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0]) : 5;
        Online(2, 1); // warm-up
        Offline(2, 1);
        var online = new List<double>();
        var offline = new List<double>();
        for (var i = 0; i < rounds; i++)
        {
            var map = i % 5;
            var (ms, game, modes) = Online(map, 10 + i);
            online.Add(ms);
            // The seeds match those of the two online devices: round 3 uses 13 and 113 on both
            // sides.
            offline.Add(Offline(map, 10 + i) + Offline(map, 110 + i));
            Console.WriteLine($"map {map}: online match ({modes}) {ms:F0} ms wall for {game:F0} s of game time; two offline matches {offline[^1]:F0} ms");
        }
        Console.WriteLine($"median online match {Median(online):F0} ms (goal well under 1,000 ms); median two offline matches {Median(offline):F0} ms; ratio {Median(online) / Median(offline):F2}");
        return 0;
    }

    private static double Median(List<double> xs)
    {
        var s = xs.Order().ToArray();
        // An even count averages the middle two: of four sorted values, those at 1 and 2. The list
        // must not be empty.
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    private static double Offline(int map, int seed)
    {
        var watch = Stopwatch.StartNew();
        var world = Match.Start(map, seed, new VirtualClock());
        while (!Match.Over && world.Time.Time < 900) world.Step(Frame);
        return watch.Elapsed.TotalMilliseconds;
    }

    /// <returns>the wall time, the game time, and how each device says it played</returns>
    private static (double Ms, double GameSeconds, string Modes) Online(int map, int seed)
    {
        var watch = Stopwatch.StartNew();
        var net = new MemoryNetwork();
        var server = new RoomServer(new ServerSettings { BindAddress = "127.0.0.1", Port = 0, Shards = 1 }, memory: net);
        server.Start();
        var killer = new Device(net, server.Port, "killer", map, seed);
        var civilian = (Device?)null;
        // Ends when both devices have quit, or at 900 s of game time, which is about 27,000 turns.
        while (net.Now < 900 && (killer.Running || civilian is { Running: true }))
        {
            killer.Step();
            civilian?.Step();
            net.Advance(Frame);
            // The second device searches once the first waits in its room.
            GameServices.UseHere(killer.Services);
            if (civilian == null && RoomConnection.Instance is { InRoom: true }) civilian = new Device(net, server.Port, "civilian", map, seed + 100);
        }
        server.Stop(graceful: false);
        // Without a civilian, nothing follows the slash.
        return (watch.Elapsed.TotalMilliseconds, net.Now, $"{killer.Mode}/{civilian?.Mode}");
    }

    private sealed class Device
    {
        public readonly GameServices Services;
        private readonly World _world;
        public bool Running = true;
        public string Mode = "none";

        public Device(MemoryNetwork net, int port, string role, int map, int seed)
        {
            Services = new GameServices(presenting: false)
            {
                Host = new RecordingHost(), RoomOffered = true, Language = "en-US", PromoAsks = false,
                Settings = new GameSettings { RoomService = new RoomServiceSettings { Address = "127.0.0.1", Port = port, Embedded = false } },
                RoomTransport = s => net.Client(s.DisconnectTimeoutMs),
            };
            // Must come before the world and the quick match are set up, so that they find this
            // device's services.
            GameServices.UseHere(Services);
            var clock = new VirtualClock();
            // The civilian joins later, so its clock is first brought up to the network's time;
            // otherwise it would lag behind the killer's by that much.
            clock.Advance(net.Now);
            _world = Services.CreateWorld(clock, NullLog.Instance, seed);
            GameBoot.RegisterScenes(_world);
            GameBoot.StartQuickMatch(_world, LaunchOptions.Parse(["--headless", "--online", "--role", role, "--map", map.ToString(), "--character", role == "killer" ? "4" : "9", "--autoplay", "--to-finale"]));
            var quick = OnlineQuickMatch.Instance!;
            quick.Reported += json =>
            {
                // A report without this exact text counts as offline; with no report at all, Mode
                // stays "none".
                Mode = json.Contains("\"mode\":\"online\"") ? "online" : "offline";
                quick.QuitSoon();
            };
        }

        public void Step()
        {
            if (!Running) return;
            GameServices.UseHere(Services);
            _world.Step(Frame);
            // QuitSoon only asks, so the device keeps stepping until its world shows the request.
            if (!_world.QuitRequested) return;
            Running = false;
            // Closes this device's connection while its services are still the ones in use.
            RoomConnection.CloseForExit(NullLog.Instance);
        }
    }
}
