/*
 * Connects one node's room server to the lobby grain that its cluster shares. Start must run
 * first, as it sets the host that the other methods use and starts the one thread that reports
 * this node's rooms and polls the listing. Placement and random join don't go through that thread:
 * they ask the grain from pool tasks and hand the result to a callback. What a poll finds is kept
 * under _gate as the current listing plus a set of pending changes, which the host collects with
 * TakeChanges. Client counts from the last report feed the admission check.
 */
using Hideaway.Rooms;
using Hideaway.Rooms.Server;

namespace Hideaway.Rooms.Cluster;

/// <summary>
/// The lobby of a node in a cluster: creation and random join ask the lobby grain, rooms on other nodes come with a
/// ticket and their node's address, and the listing lobby clients see is the grain's, fetched a few times a second and
/// sent on as changes. The node reports its rooms and load every refresh, and at once when a room changes.
/// </summary>
public sealed class ClusterDirectory : IRoomDirectory
{
    private const int ListingPollMs = 250;
    private readonly IGrainFactory _grains;
    private readonly ServerSettings _settings;
    private readonly TicketSigner _tickets;
    private readonly string _host;
    private readonly object _gate = new();
    private readonly AutoResetEvent _wake = new(false);
    private readonly Dictionary<string, RoomListing> _listing = new(StringComparer.Ordinal); // by name, in listing order
    /// <summary>
    /// Keyed by name, so a room that changes several times before TakeChanges is sent once, in its
    /// latest state.
    /// </summary>
    private readonly Dictionary<string, (RoomListing Room, bool Removed)> _changes = new(StringComparer.Ordinal);
    private IDirectoryHost? _node;
    private Thread? _thread;
    private volatile bool _running, _dirty;
    /// <summary>
    /// The grain's versions start at 1 or higher, so -1 matches none and the first poll asks for
    /// the whole listing.
    /// </summary>
    private long _version = -1;
    private int _clusterClients;
    private int _reportedClients;
    /// <summary>
    /// The draining state the lobby last accepted; while it differs from the host's, the loop
    /// reports without waiting for the refresh.
    /// </summary>
    private volatile bool _reportedDraining;
    private string _lastError = "";

    private readonly int? _advertisedPort;
    /// <summary>
    /// Without an advertised port this is the host's own, so it can only be read once Start has set
    /// _node.
    /// </summary>
    private int AdvertisedPort => _advertisedPort ?? _node!.Port;

    public ClusterDirectory(IGrainFactory grains, ServerSettings settings, string advertisedHost, int? advertisedPort = null)
    {
        _advertisedPort = advertisedPort;
        _grains = grains;
        _settings = settings;
        _host = advertisedHost;
        _tickets = new TicketSigner(settings.TicketKey);
    }

    /// <summary>This node's name in the cluster: the address its clients reach it on.</summary>
    public string NodeId { get; private set; } = "";

    /// <summary>
    /// Nodes with the same id and version share one lobby: "game" and "2" give the key "game/2".
    /// </summary>
    private ILobbyGrain Lobby => _grains.GetGrain<ILobbyGrain>($"{_settings.AppId}/{_settings.AppVersion}");

    public void Start(IDirectoryHost host)
    {
        _node = host;
        NodeId = $"{_host}:{AdvertisedPort}";
        // Set before the thread starts, because Loop ends as soon as it sees false.
        _running = true;
        _thread = new Thread(Loop) { IsBackground = true, Name = "room-cluster" };
        _thread.Start();
    }

    public void Stop()
    {
        _running = false;
        _wake.Set();
        // The loop is waited for first, so that a regular report of its own does not follow the
        // farewell and list the rooms again. The limit keeps a stuck call from blocking the
        // shutdown.
        _thread?.Join(TimeSpan.FromSeconds(5));
        // leaving on purpose: the lobby forgets this node's rooms now rather than when its lease runs out
        try { Wait(Lobby.Report(new NodeReport(NodeId, _host, AdvertisedPort, 0, true, [], 1))); }
        catch (Exception e) when (e is TimeoutException or AggregateException or OrleansException) { }
    }

    public bool MayAdmit(out string why)
    {
        why = "";
        var limit = _settings.ClusterMaxClients;
        if (limit <= 0) return true;
        // the others' clients as of the last report, plus this node's now
        var others = Volatile.Read(ref _clusterClients) - Volatile.Read(ref _reportedClients);
        if (others + _node!.ClientCount < limit) return true;
        why = $"cluster full ({limit} clients)";
        return false;
    }

    public void Place(Asker asker, RoomRequest request, Action<Placement> answer)
    {
        // An empty name is passed on as it is, and the lobby then makes up a unique one. The
        // single player is the creator.
        var entry = new RoomEntry(request.Name, 1, request.MaxPlayers, request.Open, request.Visible, request.Props, request.LobbyKeys);
        Ask(() => Lobby.Place(NodeId, entry, _settings.TicketLifetimeMs), asker, create: true, answer);
    }

    public void FindRandom(Asker asker, int maxPlayers, IReadOnlyDictionary<string, int> expected, Action<Placement> answer)
    {
        var props = new Dictionary<string, int>(expected);
        Ask(() => Lobby.FindRandom(maxPlayers, props, _settings.TicketLifetimeMs), asker, create: false, answer);
    }

    private void Ask(Func<Task<PlaceAnswer>> call, Asker asker, bool create, Action<Placement> answer)
    {
        // Runs on the pool so that the caller isn't held up; the answer callback is therefore
        // called on another thread than the asker's.
        Task.Run(async () =>
        {
            Placement p;
            try
            {
                var a = await call();
                if (!a.Ok) p = Placement.Failed(a.Code, a.Message);
                else if (a.Node == NodeId) p = Placement.Here(a.Room);
                else
                {
                    // The lobby was given the same lifetime for its reservation, so the held place
                    // and the ticket run out at about the same time.
                    var expires = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + _settings.TicketLifetimeMs;
                    p = Placement.There(a.Room, a.Host, a.Port, _tickets.Issue(new JoinTicket(a.Room, asker.Player, asker.KeyHash, expires, create)));
                }
            }
            catch (Exception e)
            {
                _node!.Log($"cluster: the lobby did not answer: {e.GetType().Name}: {e.Message}");
                p = Placement.Failed(create ? FailureCode.InvalidOperation : FailureCode.NoMatchFound, "the cluster's lobby did not answer, try again");
            }
            answer(p);
        });
    }

    public void Changed(RoomListing room, bool gone)
    {
        // Only marks that something changed, as the next report carries the full room list anyway.
        // The flag is set before the wake, so the woken loop finds it.
        _dirty = true;
        _wake.Set();
    }

    public IReadOnlyList<RoomListing> Listing(int max) { lock (_gate) return _listing.Values.Take(max).ToList(); }

    public bool HasChanges { get { lock (_gate) return _changes.Count > 0; } }

    public List<(RoomListing Room, bool Removed)> TakeChanges()
    {
        lock (_gate)
        {
            var list = _changes.Values.ToList();
            _changes.Clear();
            return list;
        }
    }

    // reports on every refresh and soon after a change (batched for 50 ms); fetches the listing between
    private void Loop()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long nextReport = 0, nextPoll = 0;
        while (_running)
        {
            var now = clock.ElapsedMilliseconds;
            try
            {
                if (now >= nextReport || _dirty || _node!.Draining != _reportedDraining)
                {
                    if (_dirty && now < nextReport) Thread.Sleep(50);
                    // Cleared before the rooms are read: a change during the report sets it again
                    // and leads to another one, where clearing it afterwards would lose that
                    // change.
                    _dirty = false;
                    Report();
                    nextReport = clock.ElapsedMilliseconds + _settings.NodeRefreshMs;
                }
                if (now >= nextPoll)
                {
                    Poll();
                    nextPoll = clock.ElapsedMilliseconds + ListingPollMs;
                }
                if (_lastError.Length > 0) { _node!.Log("cluster: the lobby answers again"); _lastError = ""; }
            }
            catch (Exception e)
            {
                var what = $"{e.GetType().Name}: {e.Message}";
                if (what != _lastError) _node!.Log($"cluster: the lobby did not answer ({what}); trying again");
                _lastError = what;
                nextPoll = clock.ElapsedMilliseconds + ListingPollMs;
                // Brings the next report forward to the retry, since _dirty may already be cleared
                // and a change would otherwise wait for the full refresh.
                nextReport = Math.Min(nextReport, nextPoll);
                Thread.Sleep(ListingPollMs); // a lobby that fails at once is not asked again at once
            }
            // At least 1 ms, because a due time already past would give a negative timeout, which
            // WaitOne rejects or, at -1, takes as endless.
            var wait = Math.Max(1, Math.Min(nextReport, nextPoll) - clock.ElapsedMilliseconds);
            _wake.WaitOne((int)wait);
        }
    }

    private void Report()
    {
        var node = _node!;
        var rooms = node.LocalRooms().Select(r => new RoomEntry(r.Name, r.PlayerCount, r.MaxPlayers, r.Open, r.Visible, new Dictionary<string, int>(r.Props), r.LobbyKeys)).ToList();
        // Read once, so that the figure MayAdmit later subtracts is the one the lobby counted.
        var clients = node.ClientCount;
        var draining = node.Draining;
        var report = new NodeReport(NodeId, _host, AdvertisedPort, clients, draining, rooms, _settings.NodeLeaseMs);
        var load = Wait(Lobby.Report(report));
        Volatile.Write(ref _reportedClients, clients);
        _reportedDraining = draining;
        Volatile.Write(ref _clusterClients, load.Clients);
    }

    private void Poll()
    {
        var answer = Wait(Lobby.Listing(_version, _settings.MaxListedRooms));
        // Null means that the version is unchanged or that a new activation is still gathering
        // reports; either way the present listing stays.
        if (answer == null) return;
        lock (_gate)
        {
            var fresh = answer.Rooms.Select(e => new RoomListing(e.Name, e.Players, e.MaxPlayers, e.Open, e.Visible, e.Props, e.LobbyKeys)).ToList();
            var names = new HashSet<string>(fresh.Select(f => f.Name), StringComparer.Ordinal);
            // A name missing from the answer counts as removed, whether the room ended, was hidden
            // or fell beyond MaxListedRooms.
            foreach (var old in _listing.Values.Where(o => !names.Contains(o.Name)).ToList())
            {
                _listing.Remove(old.Name);
                _changes[old.Name] = (old, true);
            }
            foreach (var f in fresh)
            {
                if (_listing.TryGetValue(f.Name, out var was) && was.PlayerCount == f.PlayerCount && was.MaxPlayers == f.MaxPlayers && was.Open == f.Open) continue;
                _listing[f.Name] = f;
                _changes[f.Name] = (f, false);
            }
            _version = answer.Version;
        }
        // Called after the lock is released, so the host's work doesn't run under _gate. Changes
        // not yet taken from an earlier poll also count.
        if (HasChanges) _node!.ListingChanged();
    }

    // the loop's own thread waits; a call to a silo that just died must not hang the refresh
    private static T Wait<T>(Task<T> task)
    {
        // A timeout abandons the task without cancelling it. A call that fails in time throws an
        // AggregateException from Wait instead, which is why Stop catches both.
        if (!task.Wait(TimeSpan.FromSeconds(3))) throw new TimeoutException("no answer within 3 s");
        return task.Result;
    }
}
