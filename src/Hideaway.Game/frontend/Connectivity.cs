using Hideaway.Rooms;

namespace Hideaway.Game;

/// <summary>The room service as the menus see it.</summary>
public interface IRoomConnection
{
    bool IsConnected { get; }
    bool InRoom { get; }
    bool InLobby { get; }
    /// <summary>Connects with the stored settings; the launcher hears the outcome.</summary>
    void Connect(Launcher launcher);
    void JoinRandomRoom(IReadOnlyDictionary<string, int> expected, int maxPlayers);
    void LeaveRoom();
    void LeaveLobby();
    void Disconnect();
}

/// <summary>No room service: never connected, and a connection attempt times out.</summary>
public sealed class NoRoomConnection : IRoomConnection
{
    public bool IsConnected => false;
    public bool InRoom => false;
    public bool InLobby => false;
    public void Connect(Launcher launcher) => launcher.ReportDisconnectedLater(DisconnectCause.ServerTimeout);
    public void JoinRandomRoom(IReadOnlyDictionary<string, int> expected, int maxPlayers) { }
    public void LeaveRoom() { }
    public void LeaveLobby() { }
    public void Disconnect() { }
}

/// <summary>Whether the device is connected to the room service; online play plugs its connection in here.</summary>
public static class Connectivity
{
    public static IRoomConnection Service { get; set; } = new NoRoomConnection();
    public static bool IsConnected => Service.IsConnected;
}
