namespace Hideaway.Rooms;

/// <summary>Connection settings of a <see cref="RoomClient"/>.</summary>
public sealed class RoomClientSettings
{
    public string Address { get; set; } = "127.0.0.1";
    public int Port { get; set; } = 5055;
    public string AppId { get; set; } = "hideaway";
    public string AppVersion { get; set; } = ReleaseVersion.Current;
    /// <summary>Silence after which the connection counts as lost.</summary>
    public int DisconnectTimeoutMs { get; set; } = 5000;
    /// <summary>Most room messages kept while <see cref="RoomClient.DeliversMessages"/> is off (position updates are merged per view and not counted).</summary>
    public int MaxHeldMessages { get; set; } = 4096;
    /// <summary>
    /// Off (the default), the network runs on its own threads, so acknowledgements and pings go on even while the game
    /// does not poll. On, all network work happens inside <see cref="RoomClient.Poll"/> — for tools that drive thousands of clients.
    /// </summary>
    public bool PollByCaller { get; set; }
}

/// <summary>Options of a new room.</summary>
public sealed class RoomSetup
{
    /// <summary>0 means the server's cap.</summary>
    public int Seats { get; set; }
    public bool Joinable { get; set; } = true;
    public bool Listed { get; set; } = true;
    public Dictionary<string, int> Properties { get; set; } = new();
    /// <summary>Which of the custom properties appear in lobby listings.</summary>
    public string[] ListedProperties { get; set; } = [];
}

/// <summary>One room as seen in the lobby listing.</summary>
public sealed class RoomInfo
{
    public string Name { get; }
    public int PlayerCount { get; }
    public int Seats { get; }
    public bool Joinable { get; }
    /// <summary>Only the lobby-listed properties.</summary>
    public IReadOnlyDictionary<string, int> Properties { get; }
    /// <summary>In a change list: the room is gone from the listing (closed down, hidden, or emptied).</summary>
    public bool RemovedFromList { get; }

    internal RoomInfo(string name, int playerCount, int maxPlayers, bool isOpen, IReadOnlyDictionary<string, int> props, bool removed)
    {
        Name = name; PlayerCount = playerCount; Seats = maxPlayers; Joinable = isOpen; Properties = props; RemovedFromList = removed;
    }

    public override string ToString() => $"{Name} {PlayerCount}/{Seats}{(Joinable ? "" : " closed")}{(RemovedFromList ? " removed" : "")}";
}

/// <summary>A player in the current room. Numbers are never reused inside one room.</summary>
public sealed class Player
{
    private readonly RoomClient _client;
    public int Number { get; }
    public bool IsLocal { get; }
    public bool IsMaster => _client.CurrentRoom?.MasterNumber == Number;

    internal Player(RoomClient client, int number, bool isLocal) { _client = client; Number = number; IsLocal = isLocal; }

    public override string ToString() => $"Player {Number}{(IsLocal ? " (local)" : "")}";
}

/// <summary>The room this client is in.</summary>
public sealed class Room
{
    private readonly RoomClient _client;
    private readonly List<Player> _players = new();
    private bool _isOpen, _isVisible;

    public string Name { get; }
    public int Seats { get; }
    public IReadOnlyDictionary<string, int> Properties { get; }
    public IReadOnlyList<string> ListedProperties { get; }
    /// <summary>Players in joining order.</summary>
    public IReadOnlyList<Player> Players => _players;
    public int PlayerCount => _players.Count;
    public int MasterNumber { get; internal set; }

    /// <summary>Whether others may join. Only the master may change it; the change goes to the server at once.</summary>
    public bool Joinable
    {
        get => _isOpen;
        set { if (value != _isOpen) _client.SetRoomFlags(value, _isVisible); }
    }

    /// <summary>Whether the room appears in lobby listings and random joins. Only the master may change it.</summary>
    public bool Listed
    {
        get => _isVisible;
        set { if (value != _isVisible) _client.SetRoomFlags(_isOpen, value); }
    }

    internal Room(RoomClient client, string name, int maxPlayers, bool open, bool visible, IReadOnlyDictionary<string, int> props, IReadOnlyList<string> lobbyKeys)
    {
        _client = client; Name = name; Seats = maxPlayers; _isOpen = open; _isVisible = visible; Properties = props; ListedProperties = lobbyKeys;
    }

    public Player? GetPlayer(int number) => _players.Find(p => p.Number == number);

    internal void AddPlayer(Player p) => _players.Add(p);
    internal bool RemovePlayer(int number) => _players.RemoveAll(p => p.Number == number) > 0;
    internal void SetFlags(bool open, bool visible) { _isOpen = open; _isVisible = visible; }
}

/// <summary>A room message as its handler sees it.</summary>
public sealed class RpcCall
{
    public RoomView View { get; }
    public string Name { get; }
    /// <summary>Number of the sending player, stamped by the server.</summary>
    public int Sender { get; }
    public IReadOnlyList<object> Args { get; }

    internal RpcCall(RoomView view, string name, int sender, object[] args) { View = view; Name = name; Sender = sender; Args = args; }

    public T Get<T>(int index) => index < Args.Count && Args[index] is T t ? t : throw new InvalidCastException($"argument {index} of {Name} is not a {typeof(T).Name}");
    public int GetInt(int index) => Args[index] is int i ? i : throw new InvalidCastException($"argument {index} of {Name} is not an int");
    public string GetString(int index) => Args[index] is string s ? s : throw new InvalidCastException($"argument {index} of {Name} is not a string");
}

public delegate void RpcHandler(RpcCall call);

/// <summary>Synchronised state of a moving object: position and a set of flag bits (animation switches and the like).</summary>
public readonly record struct SyncState(float X, float Y, float Z, int Flags)
{
    public bool Flag(int bit) => (Flags & (1 << bit)) != 0;
}
