using System.Text.RegularExpressions;
using Hideaway.Engine;
using Hideaway.Game.Profile;
using Hideaway.Rooms.Server;
using Hideaway.Rooms.Transport;

namespace Hideaway.Game.Tests.Online;

/// <summary>
/// Game devices and a room server in this process on a memory network, all on one virtual clock: each round every
/// running device steps one frame with its own services current, then the network hands the server what reached it.
/// A whole online match takes a fraction of a second of wall time and goes the same way every run.
/// </summary>
public sealed class TwoDevices : IDisposable
{
    public const double Frame = 1.0 / 30;
    /// <summary>The room service's time-out, as in the shipped settings.</summary>
    public const int TimeoutMs = 5000;

    public readonly MemoryNetwork Network = new();
    public readonly List<string> ServerLog = new();
    public readonly List<Device> Devices = new();
    public RoomServer? Server { get; private set; }
    public int Port { get; }

    /// <param name="served">a room server in this process serves the port; without, the first device serves it itself</param>
    public TwoDevices(bool served = true)
    {
        if (served)
        {
            Server = new RoomServer(ServerSettingsFor(0), ServerLog.Add, memory: Network);
            Server.Start();
            Port = Server.Port;
        }
        else Port = 5055;
    }

    private static ServerSettings ServerSettingsFor(int port) => new()
    {
        BindAddress = "127.0.0.1", Port = port, Shards = 1, MaxClients = 64, DisconnectTimeoutMs = TimeoutMs,
        AppVersion = GameVersion.Current,
    };

    /// <summary>A device that starts an online quick match now, as <c>--headless --online</c> does.</summary>
    public Device Start(string role, int map, int character, int seed, bool autoplay = true, bool toFinale = false)
    {
        var d = new Device(this, $"{role}/{Devices.Count}", role, map, character, seed, autoplay, toFinale);
        Devices.Add(d);
        return d;
    }

    /// <summary>Starts <paramref name="first"/>'s device, waits until it waits in its own room, then starts the second, which joins it.</summary>
    public (Device Master, Device Other) Pair(Func<Device> first, Func<Device> second)
    {
        var a = first();
        Assert.True(RunUntil(() => a.Log.Contains("(master)"), 30), "the first device opened no room:\n" + a.Tail());
        var b = second();
        Assert.True(RunUntil(() => a.Log.Contains(Began) && b.Log.Contains(Began), 30), "no match:\n" + a.Tail() + "\n----\n" + b.Tail());
        return (a, b);
    }

    public const string Began = "the first hiding phase begins";

    /// <summary>One frame of every running device, then the network.</summary>
    public void Round()
    {
        foreach (var d in Devices) d.Step();
        Network.Advance(Frame);
    }

    public bool RunUntil(Func<bool> condition, double gameSeconds)
    {
        var end = Network.Now + gameSeconds;
        while (!condition())
        {
            if (Network.Now >= end) return false;
            Round();
        }
        return true;
    }

    /// <summary>Runs until every device has ended; fails after <paramref name="gameSeconds"/>.</summary>
    public void UntilAllEnded(double gameSeconds = 600) =>
        Assert.True(RunUntil(() => Devices.All(d => !d.Running), gameSeconds), "not every device ended:\n" + string.Join("\n----\n", Devices.Select(d => d.Tail())));

    /// <summary>The room server vanishes without a word: its clients only hear silence.</summary>
    public void LoseServer()
    {
        Server?.Stop(graceful: false);
        Server = null;
    }

    public void Dispose()
    {
        foreach (var d in Devices) d.Dispose();
        Server?.Stop(graceful: false);
    }

    /// <summary>The server's end of a room server a device started inside itself.</summary>
    private sealed class Embedded(RoomServer server) : IRunningRoomServer
    {
        public readonly RoomServer Server = server;
        public int Port => Server.Port;
        public int ClientCount => Server.ClientCount;
        public void Stop(bool graceful) => Server.Stop(graceful);
    }

    /// <summary>One game: its services, world and log, as the program sets them up for a headless online quick match.</summary>
    public sealed class Device : IDisposable
    {
        public readonly string Name;
        public readonly MemoryLog Log = new();
        public readonly MemoryProfileStore Store = new();
        public readonly GameServices Services;
        public readonly World World;
        /// <summary>The rows and the summary this device would print.</summary>
        public string? Report;
        public bool Running { get; private set; } = true;
        private readonly TwoDevices _room;
        private readonly List<IClientTransport> _transports = new();

        internal Device(TwoDevices room, string name, string role, int map, int character, int seed, bool autoplay, bool toFinale)
        {
            _room = room;
            Name = name;
            var rooms = new RoomServiceSettings { Address = "127.0.0.1", Port = room.Port, Embedded = room.Server == null, DisconnectTimeoutMs = TimeoutMs };
            Services = new GameServices(presenting: false)
            {
                Profile = Store, Host = new RecordingHost(), RoomOffered = true, Language = "en-US", PromoAsks = false,
                Settings = new GameSettings { RoomService = rooms },
                RoomTransport = s =>
                {
                    var t = room.Network.Client(s.DisconnectTimeoutMs);
                    _transports.Add(t);
                    return t;
                },
                RoomServerStarter = (s, lines) =>
                {
                    var server = new RoomServer(ServerSettingsFor(s.Port), lines, memory: room.Network);
                    server.Start();
                    return new Embedded(server);
                },
            };
            GameServices.UseHere(Services);
            // The device's clock reads what the network's does: one clock for all.
            var clock = new VirtualClock();
            clock.Advance(room.Network.Now);
            World = Services.CreateWorld(clock, Log, seed);
            GameBoot.RegisterScenes(World);
            var args = new List<string> { "--headless", "--online", "--role", role, "--map", map.ToString(), "--character", character.ToString(), "--seed", seed.ToString() };
            if (autoplay) args.Add("--autoplay");
            if (toFinale) args.Add("--to-finale");
            var options = LaunchOptions.Parse([.. args]);
            GameBoot.StartQuickMatch(World, options);
            var quick = OnlineQuickMatch.Instance!;
            // As the program: the report, then the return to the menu two seconds on, then the end.
            quick.Reported += json => { Report = json; quick.QuitSoon(); };
        }

        public void Step()
        {
            if (!Running) return;
            GameServices.UseHere(Services);
            World.Step(Frame);
            if (World.QuitRequested) Close();
        }

        /// <summary>The game closes in an orderly way (its quit, or a signal): it leaves the room and the service first.</summary>
        public void Close()
        {
            if (!Running) return;
            Running = false;
            GameServices.UseHere(Services);
            RoomConnection.CloseForExit(Log);
        }

        /// <summary>The process dies: nothing more is said, on its connections or by the room server it ran.</summary>
        public void Crash()
        {
            Running = false;
            foreach (var t in _transports) t.Stop(sayGoodbye: false);
            Services.RoomServer?.Stop(graceful: false);
        }

        public string[] Rows => Report == null ? [] : [.. Report.Split('\n').Where(l => !l.Contains("\"winner\""))];
        public string Summary => Report?.Split('\n').Last() ?? "";
        public string Field(string key) => Regex.Match(Summary, $"\"{key}\":\"?([^,\"}}]*)").Groups[1].Value;
        public int Count(string text) => Log.Lines.Count(l => l.Message.Contains(text, StringComparison.Ordinal));
        public string Text => string.Join("\n", Log.Lines.Select(l => l.Message));
        public string Tail(int n = 60) => Name + ":\n" + string.Join("\n", Log.Lines.TakeLast(n).Select(l => $"{l.Level}: {l.Message}"));

        public void Dispose()
        {
            if (Running) Crash();
        }
    }
}
