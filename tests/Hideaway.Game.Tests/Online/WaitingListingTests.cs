/*
 * Runs a room server inside the test process and drives the menu against it, while a bare room
 * client plays a friend who opens a second room. The constructor starts the server first, because
 * the menu and the friend both need the port it was given. Pump then moves everything along: it
 * polls the friend, steps the menu's frames and tests a condition until it holds or time runs out.
 * Connectivity.Service is static, so the class belongs to the static-state collection and Dispose
 * puts the earlier service back.
 */
using Hideaway.Engine;
using Hideaway.Game.Profile;
using Hideaway.Rooms;
using Hideaway.Rooms.Server;

namespace Hideaway.Game.Tests.Online;

/// <summary>The menu on a room server in this process: what the waiting room learns of the other rooms, and the way back out.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class WaitingListingTests : IDisposable
{
    /// <summary>
    /// Port 0 asks the system for a free port, which can be read from the server after Start. The
    /// 50 ms list interval keeps the waits for a room listing short.
    /// </summary>
    private readonly RoomServer _server = new(new ServerSettings { BindAddress = "127.0.0.1", Port = 0, Shards = 1, RoomListIntervalMs = 50 });
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the service from before
    /// the menu was built.
    /// </summary>
    private readonly IRoomConnection _previous = Connectivity.Service;
    private readonly Frontend.MenuFixture _m;
    private readonly RoomClient _friend;

    public WaitingListingTests()
    {
        _server.Start();
        var rooms = new RoomServiceSettings { Address = "127.0.0.1", Port = _server.Port, Embedded = false };
        _m = new Frontend.MenuFixture(s => s.SetString(ProfileKeys.Name, "Ann"),
            services: new GameServices { RoomOffered = true, Settings = new GameSettings { RoomService = rooms } });
        _friend = new RoomClient(new RoomClientSettings { Address = "127.0.0.1", Port = _server.Port, AppId = RoomConnection.Settings.AppId, AppVersion = RoomConnection.Settings.EffectiveAppVersion });
    }

    /// <summary>
    /// The clients go before the server they are connected to, and the static service is restored
    /// last, once the menu is gone.
    /// </summary>
    public void Dispose()
    {
        if (RoomConnection.Instance.Alive()) _m.World.Remove(RoomConnection.Instance!.Entity);
        _m.Frames();
        _friend.Dispose();
        _server.Stop(graceful: false);
        _m.Dispose();
        Connectivity.Service = _previous;
    }

    /// <summary>
    /// The limit is counted on the world's clock, not in real time. The condition is tested before
    /// the limit, so one that already holds returns true without a frame being run.
    /// </summary>
    private bool Pump(Func<bool> until, double seconds)
    {
        var end = _m.World.Clock.Now + seconds;
        while (!until())
        {
            if (_m.World.Clock.Now >= end) return false;
            _friend.Poll();
            _m.Frames();
            Thread.Sleep(3);
        }
        return true;
    }

    [Fact]
    public void A_butcher_waiting_alone_learns_of_a_second_butcher_on_the_same_map_and_Back_puts_it_in_the_lobby_again()
    {
        _m.Main.SendGameMode("multiple");
        _m.Press("TwoGame");
        Assert.True(Pump(() => _m.Shows(_m.Ui.IdentityUi) && Connectivity.Service.InLobby, 10), "never connected");
        _m.Ui.MapUi.RoomSearchSeconds = 60; // this clock runs far ahead of the network
        _m.Press("killer");
        _m.Press("play");
        Assert.True(Pump(() => _m.Shows(_m.Ui.awaitUi), 10), "no waiting room");
        var room = _m.Ui.awaitUi;

        // A friend chose the butcher on the same map a moment later: the two rooms cannot meet.
        _friend.Connect();
        Assert.True(Pump(() => _friend.IsConnected, 10));
        // Both values are 0, the pair the last assertion looks for as WaitingRoom(0, 0). Naming
        // the two keys as listed properties lets a client outside the room read them.
        _friend.CreateRoom("", new RoomSetup
        {
            Seats = 2,
            Properties = new Dictionary<string, int> { [MessageNames.MemberKey] = 0, [MessageNames.MapKey] = 0 },
            ListedProperties = [MessageNames.MemberKey, MessageNames.MapKey],
        });
        Assert.True(Pump(() => _friend.InRoom, 10));

        Assert.True(Pump(() => room.Others.Text.StartsWith("Also waiting"), 15), $"listing: '{room.Others.Text}'");
        Assert.StartsWith($"Also waiting: a butcher on {MenuArt.MapName(0, false)}.\n", room.Others.Text);
        Assert.Single(Connectivity.Service.WaitingRooms); // its own room is not listed

        _m.Key(Key.Escape);
        Assert.True(_m.Shows(_m.Ui.MapUi));
        Assert.True(Pump(() => Connectivity.Service.InLobby, 10), "not back in the lobby");
        // the lobby's room list comes after the lobby is joined
        Assert.True(Pump(() => Connectivity.Service.WaitingRooms.Contains(new WaitingRoom(0, 0)), 10), "the friend's room is not listed");
    }
}
