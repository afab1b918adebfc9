using Hideaway.Rooms;

namespace Hideaway.Game.Frontend;

/// <summary>The room service as the menus see it.</summary>
public interface IRoomConnection
{
    bool IsConnected { get; }
    bool InRoom { get; }
    bool InLobby { get; }
    /// <summary>Connects with the stored settings; the launcher hears the outcome.</summary>
    void Connect(Launcher launcher);
    void JoinAnyRoom(IReadOnlyDictionary<string, int> expected, int maxPlayers);
    void LeaveRoom();
    void LeaveLobby();
    void Disconnect();

    /// <summary>Other rooms still waiting for a second player, as the lobby last listed them.</summary>
    IReadOnlyList<WaitingRoom> WaitingRooms => Array.Empty<WaitingRoom>();

    /// <summary>Keeps the lobby's listing fresh while this device sits in a room of its own (a room's
    /// members get no listing), or stops doing so.</summary>
    void WatchLobby(bool on) { }
}

/// <summary>A room that waits for a second player: the role its creator chose and the map.</summary>
public readonly record struct WaitingRoom(int Role, int Map);

/// <summary>No room service: never connected, and a connection attempt times out.</summary>
public sealed class NoRoomConnection : IRoomConnection
{
    public bool IsConnected => false;
    public bool InRoom => false;
    public bool InLobby => false;
    public void Connect(Launcher launcher) => launcher.ReportDisconnectedLater(DisconnectCause.ServerTimeout);
    public void JoinAnyRoom(IReadOnlyDictionary<string, int> expected, int maxPlayers) { }
    public void LeaveRoom() { }
    public void LeaveLobby() { }
    public void Disconnect() { }
}

/// <summary>Whether the device is connected to the room service; online play plugs its connection in here.</summary>
public static class Connectivity
{
    public static IRoomConnection Service { get => ServiceOfWorld.Value; set => ServiceOfWorld.Value = value; }
    private static readonly PerWorld<IRoomConnection> ServiceOfWorld = new(new NoRoomConnection());
    public static bool IsConnected => Service.IsConnected;
}
