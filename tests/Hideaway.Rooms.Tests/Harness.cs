using System.Collections.Concurrent;
using Hideaway.Rooms;
using Hideaway.Rooms.Transport;
using Hideaway.Rooms.Server;

namespace Hideaway.Rooms.Tests;

/// <summary>
/// A server plus clients, all pumped from the test thread: on a free loopback port with real sockets and real time,
/// or on a memory network on its virtual clock (<see cref="InMemory"/>), where every wait costs no wall time and
/// a run goes the same way every time.
/// </summary>
public sealed class Harness : IDisposable
{
    public readonly RoomServer Server;
    public readonly ConcurrentQueue<string> ServerLog = new();
    private readonly List<TestClient> _clients = new();
    /// <summary>Null with real sockets.</summary>
    public readonly MemoryNetwork? Network;

    /// <summary>Virtual time that passes between two rounds of polling.</summary>
    private const double Step = 0.005;

    public Harness(Action<ServerSettings>? tweak = null) : this(tweak, null) { }

    private Harness(Action<ServerSettings>? tweak, MemoryNetwork? network)
    {
        Network = network;
        var s = new ServerSettings { BindAddress = "127.0.0.1", Port = 0, Shards = 2, DisconnectTimeoutMs = 1000, RoomListIntervalMs = 20 };
        tweak?.Invoke(s);
        Server = new RoomServer(s, ServerLog.Enqueue, memory: network);
        Server.Start();
    }

    public static Harness InMemory(Action<ServerSettings>? tweak = null) => new(tweak, new MemoryNetwork());

    /// <summary>Seconds: virtual ones in memory, else since the epoch of the tick count.</summary>
    public double Now => Network?.Now ?? Environment.TickCount64 / 1000.0;

    public TestClient Client(string name, Action<RoomClientSettings>? tweak = null)
    {
        var s = new RoomClientSettings { Port = Server.Port, DisconnectTimeoutMs = 1000 };
        tweak?.Invoke(s);
        var c = new TestClient(name, Network is { } net ? new RoomClient(s, net.Clock, net.Client(s.DisconnectTimeoutMs)) : new RoomClient(s));
        _clients.Add(c);
        return c;
    }

    public TestClient Connected(string name)
    {
        var c = Client(name);
        c.C.Connect();
        Until(() => c.C.State == ClientState.ConnectedToMaster, $"{name} connects");
        return c;
    }

    public void PollAll() { foreach (var c in _clients) c.C.Poll(); }

    /// <summary>Lets time pass by one step: in memory the clock moves on, else the thread sleeps.</summary>
    public void Pass()
    {
        if (Network is { } net) net.Advance(Step);
        else Thread.Sleep(1);
    }

    public void Until(Func<bool> condition, string what, int timeoutMs = 4000)
    {
        var deadline = Now + timeoutMs / 1000.0;
        while (true)
        {
            PollAll();
            if (condition()) return;
            if (Now > deadline) throw new TimeoutException($"timed out waiting: {what}\n{string.Join("\n", _clients.Select(c => c.Name + ": " + string.Join(", ", c.Events)))}\nserver:\n{string.Join("\n", ServerLog.Where(l => !l.StartsWith("refused ") && !l.StartsWith("room ")).TakeLast(30))}");
            Pass();
        }
    }

    /// <summary>Polls for a while so that anything on its way has arrived.</summary>
    public void Settle(int ms = 150)
    {
        var end = Now + ms / 1000.0;
        while (Now < end) { PollAll(); Pass(); }
    }

    /// <summary>Two clients in one two-player room: a created it (master), b joined it.</summary>
    public (TestClient a, TestClient b) Pair(int maxPlayers = 2)
    {
        var a = Connected("a");
        var b = Connected("b");
        a.C.CreateRoom(null, new RoomSetup { Seats = maxPlayers, Properties = { ["Map"] = 1 } });
        Until(() => a.C.InRoom, "a creates");
        b.C.JoinAnyRoom(new Dictionary<string, int> { ["Map"] = 1 }, maxPlayers);
        Until(() => b.C.InRoom && a.C.CurrentRoom!.PlayerCount == 2, "b joins");
        return (a, b);
    }

    public void Dispose()
    {
        // Also covers clients a test has already disconnected or abandoned.
        foreach (var c in _clients) c.C.Dispose();
        Server.Stop(graceful: false);
    }
}

/// <summary>A client that writes down every callback as a short text.</summary>
public sealed class TestClient
{
    public readonly string Name;
    public readonly RoomClient C;
    public readonly List<string> Events = new();
    public readonly List<IReadOnlyList<RoomInfo>> RoomLists = new();
    /// <summary>
    /// Null until the first disconnect, so tests use a non-null value as the sign that a connection
    /// ended or failed.
    /// </summary>
    public DisconnectCause? Cause;

    public TestClient(string name, RoomClient c)
    {
        Name = name;
        C = c;
        c.OnConnected += () => Events.Add("connected");
        c.OnInLobby += () => Events.Add("lobby");
        c.OnRoomListChanged += l => { RoomLists.Add(l); Events.Add($"list:{l.Count}"); };
        c.OnRoomCreated += () => Events.Add("created");
        c.OnInRoom += () => Events.Add($"joined:{c.Self!.Number}");
        c.OnNoRoomToJoin += (code, msg) => Events.Add($"randomfail:{code}");
        c.OnRoomNotCreated += (code, msg) => Events.Add($"createfail:{code}");
        c.OnOutOfRoom += () => Events.Add("left");
        c.OnPlayerEntered += p => Events.Add($"entered:{p.Number}");
        c.OnPlayerLeft += p => Events.Add($"playerleft:{p.Number}");
        c.OnMasterSwitched += p => Events.Add($"master:{p.Number}");
        c.OnDisconnected += cause => { Cause = cause; Events.Add($"disconnected:{cause}"); };
    }

    /// <summary>
    /// Matches the whole text, such as "playerleft:2". Nothing here clears Events, so an old entry
    /// keeps this true.
    /// </summary>
    public bool Has(string e) => Events.Contains(e);
}
