/*
 * Checks joining a room by its exact name, the way into rooms kept out of the listing, and the
 * limit on wrong guesses. One test takes a hidden room through its life, open, full, closed and
 * ended, and expects a different failure code at each stage. The other uses up an address's tries
 * and waits for one to return. Each stage must be reached before the next join is sent, since the
 * answer depends on the room's state at that moment.
 */
using Hideaway.Rooms;

namespace Hideaway.Rooms.Tests;

public class NamedJoinTests
{
    /// <summary>
    /// The properties are the ones the watcher searches for at random, so being unlisted is the
    /// only reason for that search to miss.
    /// </summary>
    private static RoomSetup Hidden() => new()
    {
        Seats = 2,
        Listed = false,
        Properties = { ["Member"] = 0, ["Map"] = 3 },
        ListedProperties = ["Member", "Map"],
    };

    [Fact]
    public void A_hidden_room_is_found_only_by_its_name_and_each_failure_has_its_own_code()
    {
        using var h = Harness.InMemory();
        var watcher = h.Connected("watcher");
        watcher.C.JoinLobby();
        h.Until(() => watcher.RoomLists.Count > 0, "listing");
        var host = h.Connected("host");
        host.C.CreateRoom("K7QXM", Hidden());
        h.Until(() => host.C.InRoom, "host creates");
        var shown = new RoomSetup { Seats = 2 };
        var other = h.Connected("other");
        other.C.CreateRoom("SHOWN", shown);
        // The listed room is made after the hidden one, so once it appears, news of the hidden
        // room would have had its chance to arrive too.
        h.Until(() => watcher.C.RoomList.Any(r => r.Name == "SHOWN"), "a listed room is listed");
        // the lobby never hears the hidden room's name, not even as a room leaving the listing
        Assert.DoesNotContain(watcher.RoomLists.SelectMany(l => l), r => r.Name == "K7QXM");

        watcher.C.JoinAnyRoom(new Dictionary<string, int> { ["Member"] = 0, ["Map"] = 3 }, 2);
        h.Until(() => watcher.Has($"randomfail:{FailureCode.NoMatchFound}"), "random join misses it");

        var friend = h.Connected("friend");
        friend.C.JoinByName("WRONG");
        h.Until(() => friend.Has($"namefail:{FailureCode.NoSuchRoom}"), "wrong name");
        // A failed join by name leaves the client connected and able to try again straight away.
        Assert.Equal(ClientState.ConnectedToMaster, friend.C.State);
        friend.C.JoinByName("K7QXM");
        h.Until(() => friend.C.InRoom && host.Has("entered:2"), "friend joins");
        Assert.Equal(3, friend.C.CurrentRoom!.Properties["Map"]);

        var third = h.Connected("third");
        third.C.JoinByName("K7QXM");
        h.Until(() => third.Has($"namefail:{FailureCode.RoomFull}"), "full");

        // the match starts: the room closes, and a join now hears that it is playing
        friend.C.LeaveRoom();
        // With the friend gone a seat is free, so the next failure must be for the closed room and
        // not for a full one.
        h.Until(() => host.Has("playerleft:2"), "friend leaves");
        host.C.CurrentRoom!.Joinable = false;
        h.Settle();
        third.C.JoinByName("K7QXM");
        h.Until(() => third.Has($"namefail:{FailureCode.RoomClosed}"), "closed");

        host.C.LeaveRoom();
        h.Until(() => !host.C.InRoom, "host leaves, the room ends");
        // A name that was once in use answers RoomEnded, unlike a name that never existed, which
        // answers NoSuchRoom.
        third.C.JoinByName("K7QXM");
        h.Until(() => third.Has($"namefail:{FailureCode.RoomEnded}"), "ended");
    }

    [Fact]
    public void Wrong_names_run_out_per_address_and_come_back_slowly()
    {
        // Three wrong names may be spent at once, and 6 a minute means one try returns every 60 /
        // 6 = 10 seconds.
        using var h = Harness.InMemory(s => { s.WrongNamesBurst = 3; s.WrongNamesPerMinute = 6; });
        var host = h.Connected("host");
        host.C.CreateRoom("RIGHT", Hidden());
        h.Until(() => host.C.InRoom, "host creates");
        var guesser = h.Connected("guesser");
        for (var i = 0; i < 3; i++)
        {
            guesser.C.JoinByName($"GUES{i}");
            // The same failure repeats, so the count must reach i + 1 to show that this guess, not
            // an earlier one, was answered.
            h.Until(() => guesser.Events.Count(e => e == $"namefail:{FailureCode.NoSuchRoom}") == i + 1, $"wrong name {i}");
        }
        // out of tries: even the right name is refused, and it costs nothing more
        guesser.C.JoinByName("RIGHT");
        h.Until(() => guesser.Has($"namefail:{FailureCode.TooManyWrongNames}"), "refused");
        Assert.False(guesser.C.InRoom);
        // Only the refused attempt counts as rejected; the three wrong guesses before it were
        // answered normally.
        Assert.Equal(1, h.Server.Stats.RejectedFor("wrong-names"));

        // another address is not held back by this one
        var other = h.Connected("other");
        other.C.JoinByName("NOPE1");
        h.Until(() => other.Has($"namefail:{FailureCode.NoSuchRoom}"), "other address guesses");

        // Half a second beyond the ten needed leaves a margin, and the single try regained is
        // enough for the right name.
        h.Settle(10_500); // one try earned back every ten seconds
        guesser.C.JoinByName("RIGHT");
        h.Until(() => guesser.C.InRoom, "the right name after the wait", 20_000);
    }
}
