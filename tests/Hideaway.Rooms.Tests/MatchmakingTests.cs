/*
 * Drives several clients against one server to check random matching, room listings, seat limits
 * and the passing on of the master role. Each test connects its players through a Harness, issues
 * a request, then waits with Until for the resulting state or logged event before the next step,
 * because results arrive only later. Events is a running log that is not cleared here, so a
 * repeated failure has to be counted rather than merely looked for. Clients stay in their rooms
 * until told to leave, and later steps rely on the seats they hold.
 */
using Hideaway.Rooms;

namespace Hideaway.Rooms.Tests;

public class MatchmakingTests
{
    /// <summary>
    /// Listing both properties is what lets the watcher see them. Matching does not hang on this:
    /// the rooms made in the fill-and-reopen test set no such list and are still found by Map.
    /// </summary>
    private static RoomSetup TwoPlayer(int member, int map) => new()
    {
        Seats = 2,
        Properties = { ["Member"] = member, ["Map"] = map },
        ListedProperties = ["Member", "Map"],
    };

    [Fact]
    public void Two_players_find_each_other_through_the_lobby_and_a_third_is_kept_out()
    {
        using var h = Harness.InMemory();
        var watcher = h.Connected("watcher");
        watcher.C.JoinLobby();
        // Waiting for the first list before any room exists pins down that joining the lobby
        // yields an empty snapshot, so what the watcher sees later comes from updates.
        h.Until(() => watcher.C.InLobby && watcher.RoomLists.Count == 1, "watcher gets the snapshot");
        Assert.Empty(watcher.RoomLists[0]);

        // a killer on map 2 looks for a room a civilian made: none yet, so it creates one
        var killer = h.Connected("killer");
        killer.C.JoinLobby();
        h.Until(() => killer.C.InLobby, "killer in lobby");
        killer.C.JoinAnyRoom(new Dictionary<string, int> { ["Member"] = 1, ["Map"] = 2 }, 2);
        h.Until(() => killer.Has($"randomfail:{FailureCode.NoMatchFound}"), "no match");
        Assert.True(killer.C.InLobby);
        // The search asked for Member 1 but the new room carries Member 0, the value the civilian
        // will search for: a room states what its joiner must ask for.
        killer.C.CreateRoom("", TwoPlayer(0, 2));
        h.Until(() => killer.C.InRoom, "killer creates");
        // List updates are filtered out so that only the order of the killer's own steps is
        // compared: created comes before joined, and the creator gets number 1.
        Assert.Equal(["connected", "lobby", $"randomfail:{FailureCode.NoMatchFound}", "created", "joined:1"], killer.Events.Where(e => !e.StartsWith("list")));
        Assert.True(killer.C.IsMaster);
        Assert.False(string.IsNullOrEmpty(killer.C.CurrentRoom!.Name));

        h.Until(() => watcher.C.RoomList.Count == 1, "room appears in the listing");
        var listed = watcher.C.RoomList.Single();
        Assert.Equal((1, 2, true), (listed.PlayerCount, listed.Seats, listed.Joinable));
        Assert.Equal(new Dictionary<string, int> { ["Member"] = 0, ["Map"] = 2 }, listed.Properties);

        // a civilian on another map does not match, on the same map does
        var civilian = h.Connected("civilian");
        civilian.C.JoinAnyRoom(new Dictionary<string, int> { ["Member"] = 0, ["Map"] = 3 }, 2);
        h.Until(() => civilian.Has($"randomfail:{FailureCode.NoMatchFound}"), "wrong map");
        // Properties now match and only the limit differs: 3 against a room of 2 seats. The limit
        // must equal the room's seats, not just fit within them.
        civilian.C.JoinAnyRoom(new Dictionary<string, int> { ["Member"] = 0, ["Map"] = 2 }, 3);
        // The wrong-map failure is already in the log, so a plain Has would succeed at once; the
        // second failure needs a count of 2.
        h.Until(() => civilian.Events.Count(e => e.StartsWith("randomfail")) == 2, "wrong player limit");
        civilian.C.JoinAnyRoom(new Dictionary<string, int> { ["Member"] = 0, ["Map"] = 2 }, 2);
        h.Until(() => civilian.C.InRoom && killer.Has("entered:2"), "civilian joins, killer hears");
        Assert.Equal(killer.C.CurrentRoom.Name, civilian.C.CurrentRoom!.Name);
        Assert.Equal([1, 2], civilian.C.CurrentRoom.Players.Select(p => p.Number));
        Assert.False(civilian.C.IsMaster);
        // Only those already in the room hear of an entry; the newcomer learns its place from its
        // own join.
        Assert.DoesNotContain("entered:2", civilian.Events);

        h.Until(() => watcher.C.RoomList.Single().PlayerCount == 2, "listing shows the room full");
        var third = h.Connected("third");
        // This is the very request that let the civilian in, so the lack of a free seat is the
        // only thing left to refuse it.
        third.C.JoinAnyRoom(new Dictionary<string, int> { ["Member"] = 0, ["Map"] = 2 }, 2);
        h.Until(() => third.Has($"randomfail:{FailureCode.NoMatchFound}"), "full room refuses");

        // the master closes the room: a third device cannot get in
        killer.C.CurrentRoom.Joinable = false;
        h.Until(() => !civilian.C.CurrentRoom.Joinable && !watcher.C.RoomList.Single().Joinable, "closed everywhere");
        // Leaving frees a seat first, so the next refusal can come only from the room being
        // closed, not from it being full.
        civilian.C.LeaveRoom();
        h.Until(() => civilian.Has("left") && killer.Has("playerleft:2"), "civilian leaves");
        third.C.JoinAnyRoom(new Dictionary<string, int> { ["Member"] = 0, ["Map"] = 2 }, 2);
        h.Until(() => third.Events.Count(e => e.StartsWith("randomfail")) == 2, "closed room refuses");

        // the last player leaving makes the room vanish from the listing
        killer.C.LeaveRoom();
        h.Until(() => watcher.C.RoomList.Count == 0, "room vanishes");
        // The room's end reaches the lobby as a list entry marked removed, while RoomList itself
        // simply drops the room.
        Assert.Contains(watcher.RoomLists.SelectMany(l => l), r => r.RemovedFromList);
    }

    [Fact]
    public void Random_join_takes_the_first_room_in_creation_order_that_has_every_wanted_property()
    {
        using var h = Harness.InMemory();
        static RoomSetup With(params (string Key, int Value)[] props)
        {
            var o = new RoomSetup { Seats = 2, ListedProperties = props.Select(p => p.Key).ToArray() };
            foreach (var (k, v) in props) o.Properties[k] = v;
            return o;
        }
        // fewer properties than wanted, a wrong value, a match with one more property, a plain match
        var rooms = new[] { With(("Map", 2)), With(("Member", 1), ("Map", 2)), With(("Member", 0), ("Map", 2), ("Extra", 5)), With(("Member", 0), ("Map", 2)) }
            .Select((o, i) =>
            {
                // Each maker stays inside, which keeps its room alive with one seat free, and
                // waiting for each join makes the array index equal the creation order.
                var c = h.Connected($"maker{i}");
                c.C.CreateRoom("", o);
                h.Until(() => c.C.InRoom, $"room {i} made");
                return c.C.CurrentRoom!.Name;
            }).ToArray();

        var picky = h.Connected("picky");
        picky.C.JoinAnyRoom(new Dictionary<string, int> { ["Member"] = 0, ["Map"] = 2 }, 2);
        h.Until(() => picky.C.InRoom, "picky joins");
        // Room 0 lacks Member and room 1 has the wrong value. Room 2 wins over the exact match in
        // room 3 because extra properties do no harm and it was made earlier.
        Assert.Equal(rooms[2], picky.C.CurrentRoom!.Name);

        var anyone = h.Connected("anyone");
        // No wanted properties and a limit of 0 accept any room with a place, so the oldest one is
        // taken.
        anyone.C.JoinAnyRoom(null, 0);
        h.Until(() => anyone.C.InRoom, "anyone joins");
        Assert.Equal(rooms[0], anyone.C.CurrentRoom!.Name);
    }

    [Fact]
    public void Random_join_keeps_creation_order_as_rooms_fill_empty_close_and_reopen()
    {
        using var h = Harness.InMemory();
        // The numbers are seats per room, one taken by its maker. Room 3 alone is unlisted, so
        // random joins must pass over it.
        var makers = new[] { 2, 2, 3, 2, 2 }.Select((max, i) =>
        {
            var c = h.Connected($"maker{i}");
            c.C.CreateRoom("", new RoomSetup { Seats = max, Listed = i != 3, Properties = { ["Map"] = 1 } });
            h.Until(() => c.C.InRoom, $"room {i} made");
            return c;
        }).ToArray();
        var rooms = makers.Select(m => m.C.CurrentRoom!.Name).ToArray();
        // Returns the joined room's name, or null when nothing matched. A new client per call
        // keeps an old failure from ending the wait early, and a client that gets in goes on
        // holding its seat.
        string? Join(string who, int max)
        {
            var c = h.Connected(who);
            c.C.JoinAnyRoom(new Dictionary<string, int> { ["Map"] = 1 }, max);
            h.Until(() => c.C.InRoom || c.Has($"randomfail:{FailureCode.NoMatchFound}"), $"{who} joins or fails");
            return c.C.CurrentRoom?.Name;
        }

        var first = h.Connected("first");
        first.C.JoinAnyRoom(new Dictionary<string, int> { ["Map"] = 1 }, 2);
        h.Until(() => first.C.InRoom, "first joins");
        Assert.Equal(rooms[0], first.C.CurrentRoom!.Name);
        // Reads the server's own record, since that is where the next join is decided; a maker's
        // local copy would not prove the change had arrived.
        bool ServerSees(int room, bool open) => h.Server.LocalRooms().Single(r => r.Name == rooms[room]).Open == open;
        makers[1].C.CurrentRoom!.Joinable = false;
        h.Until(() => ServerSees(1, open: false), "room 1 closes");
        // room 0 full, room 1 closed, room 2 for three, room 3 hidden
        Assert.Equal(rooms[4], Join("second", 2));

        // room 1 comes back before room 0: the earlier room still goes first
        makers[1].C.CurrentRoom!.Joinable = true;
        h.Until(() => ServerSees(1, open: true), "room 1 reopens");
        first.C.LeaveRoom();
        h.Until(() => !first.C.InRoom && makers[0].C.CurrentRoom!.PlayerCount == 1, "room 0 has a place again");
        Assert.Equal(rooms[0], Join("third", 2));
        Assert.Equal(rooms[1], Join("fourth", 2));
        // Rooms 0 and 1 are full again, so a limit of 0 falls to the three-seat room. The sixth,
        // asking for 2, gets null: rooms 0, 1 and 4 are full, 2 has three seats and 3 is hidden.
        Assert.Equal(rooms[2], Join("fifth", 0));
        Assert.Null(Join("sixth", 2));
    }

    [Fact]
    public void Master_leaving_hands_over_to_the_next_player_in_joining_order_and_numbers_are_not_reused()
    {
        using var h = Harness.InMemory();
        var (a, b) = h.Pair(maxPlayers: 3);
        var c = h.Connected("c");
        c.C.JoinAnyRoom(null, 0);
        h.Until(() => c.C.InRoom && b.Has("entered:3"), "c joins");

        a.C.LeaveRoom();
        h.Until(() => b.Has("master:2") && c.Has("master:2"), "master switch told to everyone");
        Assert.True(b.C.IsMaster);
        // Skipping to the departure checks the order, leaving before new master, and that nothing
        // else follows.
        Assert.Equal(new[] { "playerleft:1", "master:2" }, b.Events.SkipWhile(e => e != "playerleft:1"));

        var d = h.Connected("d");
        d.C.JoinAnyRoom(null, 0);
        h.Until(() => d.C.InRoom, "d joins");
        // Number 1 is free again, yet the newcomer gets 4, so a number seen earlier never points
        // to a different player here.
        Assert.Equal(4, d.C.Self!.Number);
        Assert.Equal([2, 3, 4], d.C.CurrentRoom!.Players.Select(p => p.Number));
        Assert.Equal(2, d.C.CurrentRoom.MasterNumber);
    }

    [Fact]
    public void Only_the_master_may_close_the_room()
    {
        using var h = Harness.InMemory();
        var (a, b) = h.Pair();
        b.C.CurrentRoom!.Joinable = false; // refused on the client already
        // Nothing is expected to happen, so there is no condition to wait for; the pause gives a
        // wrongly sent change time to reach the master.
        h.Settle(100);
        Assert.True(a.C.CurrentRoom!.Joinable);
        Assert.True(b.C.CurrentRoom.Joinable);
    }
}
