/*
 * Runs one fixed scenario against a set of nodes: load them, cut one off, heal it, optionally cut
 * Redis, then check that the streaming rooms lost nothing. Bed.Run holds the stages in order, and
 * each relies on the client counts and rooms left by the ones before. Everything happens on one
 * thread: Step sends the numbered messages and polls the clients, and Settle, Until, Connect and
 * PairUp wait by calling it. A check that does not hold throws BedFailure, which the top level
 * turns into the verdict and a dump of what the clients saw.
 */
using System.Diagnostics;
using Hideaway.Rooms;

// The players' side of the cluster test bed (tools/cluster-bed starts the hosts): game clients against nodes on hosts
// of their own. One node is cut off and healed with the commands given; a Redis cut may follow. Prints what it
// measured, then "bed: PASS", or "bed: FAIL: why" with exit code 1.
var o = BedOptions.Parse(args);
// Disposed on either return, so the clients stay open until the verdict and the dump are printed.
using var bed = new Bed(o);
try
{
    bed.Run();
    Console.WriteLine("bed: PASS");
    return 0;
}
catch (BedFailure e)
{
    Console.WriteLine($"bed: FAIL: {e.Message}");
    bed.Dump();
    return 1;
}

/// <summary>
/// The command line as values. Empty command strings mean "not given", and an empty RedisCut leaves
/// out the Redis stage.
/// </summary>
sealed class BedOptions
{
    public List<(string Host, int Port)> Nodes = new();
    /// <summary>
    /// Zero-based index into Nodes of the node to cut off.
    /// </summary>
    public int Victim;
    public string Cut = "", Heal = "", RedisCut = "", RedisHeal = "";
    /// <summary>
    /// The cut lengths are in seconds and are minimums, since checks made during a cut may take
    /// longer. TimeoutMs becomes each client's disconnect timeout.
    /// </summary>
    public int CutSeconds = 12, RedisCutSeconds = 8, TimeoutMs = 3000;

    public static BedOptions Parse(string[] args)
    {
        var o = new BedOptions();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves the loop's own index on, so a value is not read again as an option. When the
            // value is missing the index has not moved, and the message still names the option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--nodes":
                    foreach (var n in Next().Split(','))
                    {
                        // The last colon splits host from port, so a host may hold colons itself:
                        // "::1:7000" gives "::1" and 7000.
                        var colon = n.LastIndexOf(':');
                        o.Nodes.Add((n[..colon], int.Parse(n[(colon + 1)..])));
                    }
                    break;
                case "--victim": o.Victim = int.Parse(Next()); break;
                case "--cut": o.Cut = Next(); break;
                case "--heal": o.Heal = Next(); break;
                case "--cut-seconds": o.CutSeconds = int.Parse(Next()); break;
                case "--redis-cut": o.RedisCut = Next(); break;
                case "--redis-heal": o.RedisHeal = Next(); break;
                case "--redis-cut-seconds": o.RedisCutSeconds = int.Parse(Next()); break;
                case "--timeout-ms": o.TimeoutMs = int.Parse(Next()); break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        // Three nodes are the least that work: the victim, and two others for the pairs that must
        // meet without it.
        if (o.Nodes.Count < 3 || o.Cut.Length == 0 || o.Heal.Length == 0)
            throw new ArgumentException("usage: ClusterBed --nodes H:P,H:P,H:P --victim I --cut CMD --heal CMD [--cut-seconds N] [--redis-cut CMD --redis-heal CMD [--redis-cut-seconds N]] [--timeout-ms N]");
        return o;
    }
}

/// <summary>
/// A check of the scenario that did not hold. Its message is the reason printed after FAIL; other
/// exception types are not caught at the top level.
/// </summary>
sealed class BedFailure(string message) : Exception(message);

/// <summary>
/// A client with a record of what its callbacks reported. PairUp watches the length of Events to
/// notice an answer, so a handler that stops adding a line there would leave it waiting until the
/// deadline.
/// </summary>
sealed class Player
{
    public readonly string Name;
    public readonly RoomClient C;
    public readonly List<string> Events = new();
    /// <summary>
    /// Numbers received by the B side of a pair, in order of arrival.
    /// </summary>
    public readonly List<int> Got = new();
    /// <summary>
    /// Null until the client is disconnected; the first cause is kept and later ones show only in
    /// Events.
    /// </summary>
    public DisconnectCause? Cause;
    /// <summary>
    /// Both the count of messages sent and the next number to send, so a complete stream is
    /// 0..Sent-1.
    /// </summary>
    public int Sent;

    public Player(string name, RoomClient c)
    {
        Name = name;
        C = c;
        c.OnConnected += () => Events.Add("connected");
        c.OnInRoom += () => Events.Add("joined");
        c.OnRoomNotCreated += (code, msg) => Events.Add($"createfail:{code}:{msg}");
        c.OnNoRoomToJoin += (code, msg) => Events.Add($"randomfail:{code}:{msg}");
        c.OnPlayerEntered += _ => Events.Add("entered");
        c.OnDisconnected += cause => { Cause ??= cause; Events.Add($"disconnected:{cause}"); };
    }
}

/// <summary>
/// A made the room and sends; B joined it and records. Host is the node A ended up on, and it is
/// compared as text with Address.
/// </summary>
sealed record Pair(Player A, Player B, string Room, string Host);

sealed class Bed(BedOptions o) : IDisposable
{
    /// <summary>
    /// Players are added before they connect and are not removed, so Step keeps polling those whose
    /// node was cut off too.
    /// </summary>
    private readonly List<Player> _players = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    /// <summary>
    /// Pairs whose A sends numbered messages whenever Step runs with streaming on.
    /// </summary>
    private readonly List<Pair> _streaming = new();
    private long _nextSend;
    /// <summary>
    /// Shared by idle names and pairs. PairUp also uses the number as the room's Map value, so two
    /// pairs never ask for the same map.
    /// </summary>
    private int _serial;

    private string Address(int node) => $"{o.Nodes[node].Host}:{o.Nodes[node].Port}";

    private void Say(string line) => Console.WriteLine($"bed: {DateTime.UtcNow:HH:mm:ss.fff} {_clock.Elapsed.TotalSeconds,6:F1} s  {line}");

    /// <summary>
    /// Placement depends on the load built up here. With three nodes the others hold 3 and 4
    /// clients (the watcher is the fourth) and the victim none, so the first room must land on the
    /// victim.
    /// </summary>
    public void Run()
    {
        var victim = o.Victim;
        var others = Enumerable.Range(0, o.Nodes.Count).Where(n => n != victim).ToArray();
        // Placed on a node that is not cut, because its room list is the evidence for the listing
        // checks and it must stay connected to the end.
        var watcher = Connect("watcher", others[^1]) ?? throw new BedFailure($"cannot connect to node {others[^1]}");
        watcher.C.JoinLobby();
        Until(() => watcher.C.InLobby, "the watcher is in the lobby");

        // the others carry more clients, so the first room goes to the node that will be cut off
        foreach (var n in others) Idle(n, 3);
        Settle(2500);
        var doomed = PairUp(others[0], others[1], 10_000) ?? throw new BedFailure("the first pair did not meet");
        if (doomed.Host != Address(victim)) throw new BedFailure($"the first room went to {doomed.Host}, not to the least loaded node {Address(victim)}");
        // Eight idle clients and the first pair bring the victim to 10, against 3 and 4 on the
        // others with three nodes, so the next rooms must go elsewhere.
        var victimIdle = Idle(victim, 8);
        Settle(2500);
        // made and joined through the node that will be cut off, hosted elsewhere: both clients follow the redirect
        var survivors = new[] { PairUp(victim, others[0], 10_000), PairUp(others[1], victim, 10_000) }
            .Select(p => p ?? throw new BedFailure("a pair through the node to be cut off did not meet")).ToList();
        if (survivors.Any(p => p.Host == Address(victim))) throw new BedFailure("a room went to the busiest node");
        Until(() => survivors.Append(doomed).All(p => watcher.C.RoomList.Any(r => r.Name == p.Room)), "every room is listed");
        // Streaming begins before the cut, so the numbered messages run through the cut, the heal
        // and the Redis stage.
        _streaming.AddRange(survivors);
        Settle(1000);

        Say($"cutting node {victim} ({Address(victim)}) off");
        Shell(o.Cut);
        // Started once the command has returned; the times reported for the cut count from here.
        var cut = Stopwatch.StartNew();
        var cutOff = victimIdle.Append(doomed.A).Append(doomed.B).ToList();
        Until(() => cutOff.All(p => p.Cause != null), "the cut node's clients lose it", 20_000);
        var timedOut = cut.Elapsed;
        var causes = cutOff.Select(p => p.Cause).Distinct().ToList();
        // The pattern matches a list of exactly one distinct cause, so a single client among the
        // ten that saw something else fails the run.
        if (causes is not [DisconnectCause.ClientTimeout]) throw new BedFailure($"the cut node's clients saw {string.Join(", ", causes)}, not ClientTimeout only");
        Until(() => watcher.C.RoomList.All(r => r.Name != doomed.Room), "its room leaves the listing", 30_000);
        var unlisted = cut.Elapsed;
        if (survivors.Any(p => watcher.C.RoomList.All(r => r.Name != p.Room))) throw new BedFailure("a room on a node that was not cut off left the listing");
        var during = PairUp(others[0], others[1], 20_000) ?? throw new BedFailure("no pair met on the other nodes during the cut");
        if (during.Host == Address(victim)) throw new BedFailure("a room went to the node that is cut off");
        var pairedDuring = cut.Elapsed;
        Say($"cut: its {cutOff.Count} clients saw ClientTimeout after {timedOut.TotalSeconds:F1} s, its room left the listing after {unlisted.TotalSeconds:F1} s, a pair met on the others {pairedDuring.TotalSeconds:F1} s in");
        // Waits out the rest of the cut. With 12 s asked for and 9 s spent on the checks, 3 s
        // remain; after 15 s of checks it does not wait.
        Settle((int)Math.Max(0, o.CutSeconds * 1000 - cut.ElapsedMilliseconds));

        Say($"healing node {victim} after {cut.Elapsed.TotalSeconds:F1} s");
        Shell(o.Heal);
        var healed = Stopwatch.StartNew();
        // it serves again when a pair made through it meets in a room on it (the least loaded node now)
        Pair? back = null;
        var tries = 0;
        while (back == null)
        {
            // Tested between tries only, so a try begun just before the limit may finish after it.
            if (healed.Elapsed > TimeSpan.FromSeconds(60)) throw new BedFailure($"node {victim} did not serve again within 60 s of the heal ({tries} tries)");
            tries++;
            back = PairUp(victim, others[0], 8000);
            if (back != null && back.Host != Address(victim)) { Say($"a pair met on {back.Host}, not yet on node {victim}"); back = null; }
            if (back == null) Settle(1000);
        }
        Say($"healed: node {victim} hosted a room made through it {healed.Elapsed.TotalSeconds:F1} s after the heal ({tries} tr(ies))");
        // meanwhile it learns that the others declared it dead and joins again with a new silo; its rooms stay
        Settle(8000);
        var later = PairUp(victim, others[1], 10_000) ?? throw new BedFailure($"no pair met through node {victim} 8 s after the heal");
        if (later.Host != Address(victim)) throw new BedFailure($"8 s after the heal the room went to {later.Host}, not to the least loaded node {Address(victim)}");
        // The numbering of this pair starts at 0 here, after the 8 s wait. A disconnection during
        // that wait still shows in Cause, which is checked at the end.
        _streaming.Add(back);
        Say($"node {victim} still hosts rooms 8 s after the heal, the one made first on it among them");

        if (o.RedisCut.Length > 0)
        {
            Say("cutting Redis off");
            Shell(o.RedisCut);
            var redisCut = Stopwatch.StartNew();
            Settle(2000);
            // the members know each other without the store
            if (PairUp(others[0], victim, 10_000) == null) throw new BedFailure("no pair met while Redis was cut off");
            // As with the node's cut, the time the pair took counts towards the length of the
            // Redis cut.
            Settle((int)Math.Max(0, o.RedisCutSeconds * 1000 - redisCut.ElapsedMilliseconds));
            Shell(o.RedisHeal);
            Say($"Redis back after {redisCut.Elapsed.TotalSeconds:F1} s");
            Settle(3000);
            if (PairUp(victim, others[1], 10_000) == null) throw new BedFailure("no pair met after Redis came back");
        }

        // the rooms that were never cut off (the one made first on the healed node among them) lost nothing
        Until(() => _streaming.All(p => p.B.Got.Count == p.A.Sent), "every message of the rooms on the other nodes arrives", 10_000, stream: false);
        foreach (var p in _streaming)
        {
            // The counts already agree, so this looks at the order: for three messages 0, 1, 1 has
            // the right count but is not 0, 1, 2.
            if (!p.B.Got.SequenceEqual(Enumerable.Range(0, p.A.Sent))) throw new BedFailure($"room {p.Room}: messages out of order or twice");
            if (p.A.Cause != null || p.B.Cause != null) throw new BedFailure($"room {p.Room}: a player was disconnected ({p.A.Cause}, {p.B.Cause})");
        }
        if (watcher.Cause != null) throw new BedFailure($"the watcher was disconnected ({watcher.Cause})");
        Say($"the {_streaming.Count} rooms that were never cut off relayed {_streaming.Sum(p => p.A.Sent)} messages through it all, none lost or out of order");
    }

    /// <summary>
    /// ToList makes the connections happen now; the Select alone would put them off until someone
    /// read the list.
    /// </summary>
    private List<Player> Idle(int node, int count) =>
        Enumerable.Range(0, count).Select(i => Connect($"idle{node}.{_serial++}", node) ?? throw new BedFailure($"cannot connect to node {node}")).ToList();

    /// <summary>
    /// Returns null when the client is disconnected or has not reached the master within 10 s. The
    /// caller decides whether that is a failure.
    /// </summary>
    private Player? Connect(string name, int node)
    {
        var s = new RoomClientSettings { Address = o.Nodes[node].Host, Port = o.Nodes[node].Port, DisconnectTimeoutMs = o.TimeoutMs };
        var p = new Player(name, new RoomClient(s));
        // Has to come before the wait, since Step polls only the players in this list.
        _players.Add(p);
        p.C.Connect();
        var deadline = Environment.TickCount64 + 10_000;
        while (p.C.State != ClientState.ConnectedToMaster)
        {
            if (p.Cause != null || Environment.TickCount64 > deadline) return null;
            Step();
        }
        return p;
    }

    /// <summary>A room made through one node and joined through another, or null when they did not meet in time.</summary>
    private Pair? PairUp(int via, int joinVia, int timeoutMs)
    {
        var map = _serial++;
        // Set before the two clients connect, so their connecting time uses up part of it,
        // although each Connect keeps its own limit of 10 s.
        var deadline = Environment.TickCount64 + timeoutMs;
        var a = Connect($"a{map}", via);
        var b = a == null ? null : Connect($"b{map}", joinVia);
        if (a == null || b == null) return null;
        var options = new RoomSetup { Seats = 2, Properties = { ["Map"] = map }, ListedProperties = ["Map"] };
        // refusals while the lobby moves ("try again") are retried, as a player's game would
        while (!a.C.InRoom)
        {
            // The wait below ends on any new event, such as a refusal, as well as on success,
            // disconnection or the deadline. After a refusal the outer loop pauses 200 ms and asks
            // again.
            var seen = a.Events.Count;
            a.C.CreateRoom("", options);
            while (!a.C.InRoom && a.Events.Count == seen && a.Cause == null && Environment.TickCount64 < deadline) Step();
            if (a.Cause != null || Environment.TickCount64 >= deadline) return null;
            if (!a.C.InRoom) Settle(200);
        }
        // Both sides must know of the meeting: B is in the room and A has been told that someone
        // entered.
        while (!(b.C.InRoom && a.Events.Contains("entered")))
        {
            var seen = b.Events.Count;
            b.C.JoinAnyRoom(new Dictionary<string, int> { ["Map"] = map }, 2);
            while (!(b.C.InRoom && a.Events.Contains("entered")) && b.Events.Count == seen && b.Cause == null && Environment.TickCount64 < deadline) Step();
            if (b.Cause != null || Environment.TickCount64 >= deadline) return null;
            if (!b.C.InRoom) Settle(200);
        }
        var room = a.C.CurrentRoom!.Name;
        // Both clients register the same view id, which Step uses for sending. B's handler is in
        // place before the pair can be put into _streaming, so no number comes before it.
        a.C.RegisterSceneView(1);
        b.C.RegisterSceneView(1).On("Seq", (int n) => b.Got.Add(n));
        return new Pair(a, b, room, a.C.Node);
    }

    /// <summary>
    /// One round of the whole bed. Any wait has to go through here, or the clients are not polled
    /// while it lasts.
    /// </summary>
    private void Step(bool stream = true)
    {
        if (stream && Environment.TickCount64 >= _nextSend)
        {
            // Counted from now, not from the last due time, so a slow round delays the stream and
            // does not cause a burst.
            _nextSend = Environment.TickCount64 + 50; // 20 a second, well inside the server's rate
            foreach (var p in _streaming) p.A.C.GetView(1)!.Rpc("Seq", Recipients.All, p.A.Sent++);
        }
        foreach (var p in _players) p.C.Poll();
        Thread.Sleep(2);
    }

    /// <summary>
    /// Waits while the clients are polled and the streams go on; 0 returns at once.
    /// </summary>
    private void Settle(int ms)
    {
        var end = Environment.TickCount64 + ms;
        while (Environment.TickCount64 < end) Step();
    }

    /// <summary>
    /// The condition is tested before the deadline, so one that already holds passes without a
    /// step. With stream false no new numbers are sent, which lets the received count catch up with
    /// Sent.
    /// </summary>
    private void Until(Func<bool> condition, string what, int timeoutMs = 15_000, bool stream = true)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        while (!condition())
        {
            if (Environment.TickCount64 > deadline) throw new BedFailure($"timed out waiting: {what}");
            Step(stream);
        }
    }

    /// <summary>
    /// Blocks the only thread: no client is polled until the command ends.
    /// </summary>
    private void Shell(string command)
    {
        using var p = Process.Start(new ProcessStartInfo("sh", ["-c", command]) { UseShellExecute = false })!;
        // The order matters, as ExitCode can be read only after the process has exited. Ten
        // seconds without an exit counts as a failure, like a non-zero code.
        if (!p.WaitForExit(10_000) || p.ExitCode != 0) throw new BedFailure($"'{command}' failed");
    }

    public void Dump()
    {
        foreach (var p in _players.Where(p => p.Events.Count > 0)) Console.WriteLine($"  {p.Name}: {string.Join(", ", p.Events)}");
    }

    /// <summary>
    /// Covers players that Connect gave up on as well, since they are in the list.
    /// </summary>
    public void Dispose()
    {
        foreach (var p in _players) p.C.Dispose();
    }
}
