/*
 * Tests the waiting room of an online match against a fake room service, with no network involved.
 * The constructor builds the menu and then puts the fake into the static Connectivity.Service, and
 * Dispose puts the earlier service back. Each test enters the room through the menu, moves the
 * virtual time on, and reads the room's texts and the fake's counters.
 */
using Hideaway.Engine;
using Hideaway.Game.Profile;

namespace Hideaway.Game.Tests.Frontend;

public sealed class WaitingRoomTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the service that was in
    /// place before the fake replaced it.
    /// </summary>
    private readonly IRoomConnection _previous = Connectivity.Service;
    private readonly FakeRooms _service = new();
    private readonly MenuFixture _m;

    public WaitingRoomTests()
    {
        // Map 2 must be owned, because the tests confirm it for play.
        _m = new MenuFixture(s => { s.SetString(ProfileKeys.Name, "Ann"); s.SetInt(ProfileKeys.Map(2), 1); });
        Connectivity.Service = _service;
    }

    public void Dispose()
    {
        Connectivity.Service = _previous;
        _m.Dispose();
    }

    /// <summary>The butcher confirms map 2 and lands in a room of its own.</summary>
    private AwaitUi EnterAsButcherOnMap2()
    {
        _m.Press("OffTwoGame");
        _m.Press("killer");
        // Each call steps one map onward, so two calls go from map 0 to map 2.
        _m.Ui.MapUi.SelectMapOn(1);
        _m.Ui.MapUi.SelectMapOn(1);
        _m.Press("play");
        // The fake's join does nothing, so the test stands in for the network: it first sets the
        // state, then raises the callback that reads it.
        _service.InRoom = true;
        _m.Ui.launcher.OnInRoom();
        _m.Frames();
        Assert.True(_m.Shows(_m.Ui.awaitUi));
        return _m.Ui.awaitUi;
    }

    [Fact]
    public void The_room_says_whom_it_waits_for_and_what_happens_at_0()
    {
        var room = EnterAsButcherOnMap2();
        var map = MenuArt.MapName(2, false);
        Assert.StartsWith($"Waiting for someone who chose the civilian on {map}.", room.WaitsFor.Text);
        Assert.Contains("At 0 you play offline", room.WaitsFor.Text);
        Assert.Equal("", room.Others.Text);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("Esc")]
    public void Back_leaves_the_room_for_the_map_choice_and_no_offline_match_follows(string how)
    {
        var room = EnterAsButcherOnMap2();
        if (how == "Esc") _m.Key(Key.Escape); else _m.Press("back", room);
        // Leaving gives up the room once but keeps the connection, which is why Disconnects is
        // still 0 further down.
        Assert.Equal(1, _service.Left);
        Assert.False(_m.Shows(room));
        Assert.True(_m.Shows(_m.Ui.MapUi));
        _m.Seconds(6); // the search's 5-second check no longer applies
        Assert.Equal(MainScene.Name, _m.ActiveScene);
        Assert.Equal(0, _service.Disconnects);
        Assert.True(_m.Shows(_m.Ui.MapUi));
    }

    [Fact]
    public void Alone_for_10_seconds_the_room_shows_who_waits_where_from_a_fresh_listing()
    {
        var room = EnterAsButcherOnMap2();
        _m.Seconds(7);
        Assert.Equal("", room.Others.Text);
        // Nine seconds have now passed: watching has begun, but the list is not shown before the
        // tenth, which leaves time for a listing to arrive.
        _m.Seconds(2);
        Assert.True(_service.Watching);
        // The first number is the side, 0 for butcher and 1 for civilian, and the second is the
        // map. The two equal rooms must be named once, and the text does not follow the order of
        // the listing.
        _service.Rooms = [new WaitingRoom(0, 2), new WaitingRoom(1, 0), new WaitingRoom(0, 2)];
        _m.Seconds(2);
        Assert.StartsWith($"Also waiting: a civilian on {MenuArt.MapName(0, false)}, a butcher on {MenuArt.MapName(2, false)}.\n", room.Others.Text);
        _service.Rooms = [];
        _m.Seconds(1);
        Assert.Equal("Nobody else is waiting right now.", room.Others.Text);
        _m.Key(Key.Escape);
        Assert.False(_service.Watching); // the listing connection goes with the room
    }

    /// <summary>
    /// Records calls instead of acting on them. Connecting and joining are empty, so a room is
    /// entered only when a test sets InRoom, while leaving clears it and thereby puts the fake back
    /// in the lobby.
    /// </summary>
    private sealed class FakeRooms : IRoomConnection
    {
        public int Left, Disconnects;
        public bool Watching;
        public IReadOnlyList<WaitingRoom> Rooms = [];
        public bool IsConnected => Disconnects == 0;
        public bool InRoom { get; set; }
        public bool InLobby => !InRoom;
        public void Connect(Launcher launcher) { }
        public void JoinAnyRoom(IReadOnlyDictionary<string, int> expected, int maxPlayers) { }
        public void LeaveRoom() { Left++; InRoom = false; }
        public void LeaveLobby() { }
        public void Disconnect() => Disconnects++;
        public IReadOnlyList<WaitingRoom> WaitingRooms => Rooms;
        public void WatchLobby(bool on) => Watching = on;
    }
}
