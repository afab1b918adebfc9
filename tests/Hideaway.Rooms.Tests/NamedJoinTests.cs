using Hideaway.Rooms;

namespace Hideaway.Rooms.Tests;

public class NamedJoinTests
{
    private static RoomOptions Hidden() => new()
    {
        MaxPlayers = 2,
        IsVisible = false,
        CustomRoomProperties = { ["Member"] = 0, ["Map"] = 3 },
        CustomRoomPropertiesForLobby = ["Member", "Map"],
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
        var shown = new RoomOptions { MaxPlayers = 2 };
        var other = h.Connected("other");
        other.C.CreateRoom("SHOWN", shown);
        h.Until(() => watcher.C.RoomList.Any(r => r.Name == "SHOWN"), "a listed room is listed");
        // the lobby never hears the hidden room's name, not even as a room leaving the listing
        Assert.DoesNotContain(watcher.RoomLists.SelectMany(l => l), r => r.Name == "K7QXM");

        watcher.C.JoinRandomRoom(new Dictionary<string, int> { ["Member"] = 0, ["Map"] = 3 }, 2);
        h.Until(() => watcher.Has($"randomfail:{ErrorCode.NoMatchFound}"), "random join misses it");

        var friend = h.Connected("friend");
        friend.C.JoinByName("WRONG");
        h.Until(() => friend.Has($"namefail:{ErrorCode.NoSuchRoom}"), "wrong name");
        Assert.Equal(ClientState.ConnectedToMaster, friend.C.State);
        friend.C.JoinByName("K7QXM");
        h.Until(() => friend.C.InRoom && host.Has("entered:2"), "friend joins");
        Assert.Equal(3, friend.C.CurrentRoom!.CustomProperties["Map"]);

        var third = h.Connected("third");
        third.C.JoinByName("K7QXM");
        h.Until(() => third.Has($"namefail:{ErrorCode.GameFull}"), "full");

        // the match starts: the room closes, and a join now hears that it is playing
        friend.C.LeaveRoom();
        h.Until(() => host.Has("playerleft:2"), "friend leaves");
        host.C.CurrentRoom!.IsOpen = false;
        h.Settle();
        third.C.JoinByName("K7QXM");
        h.Until(() => third.Has($"namefail:{ErrorCode.GameClosed}"), "closed");

        host.C.LeaveRoom();
        h.Until(() => !host.C.InRoom, "host leaves, the room ends");
        third.C.JoinByName("K7QXM");
        h.Until(() => third.Has($"namefail:{ErrorCode.RoomEnded}"), "ended");
    }

    [Fact]
    public void Wrong_names_run_out_per_address_and_come_back_slowly()
    {
        using var h = Harness.InMemory(s => { s.WrongNamesBurst = 3; s.WrongNamesPerMinute = 6; });
        var host = h.Connected("host");
        host.C.CreateRoom("RIGHT", Hidden());
        h.Until(() => host.C.InRoom, "host creates");
        var guesser = h.Connected("guesser");
        for (var i = 0; i < 3; i++)
        {
            guesser.C.JoinByName($"GUES{i}");
            h.Until(() => guesser.Events.Count(e => e == $"namefail:{ErrorCode.NoSuchRoom}") == i + 1, $"wrong name {i}");
        }
        // out of tries: even the right name is refused, and it costs nothing more
        guesser.C.JoinByName("RIGHT");
        h.Until(() => guesser.Has($"namefail:{ErrorCode.TooManyWrongNames}"), "refused");
        Assert.False(guesser.C.InRoom);
        Assert.Equal(1, h.Server.Stats.RejectedFor("wrong-names"));

        // another address is not held back by this one
        var other = h.Connected("other");
        other.C.JoinByName("NOPE1");
        h.Until(() => other.Has($"namefail:{ErrorCode.NoSuchRoom}"), "other address guesses");

        h.Settle(10_500); // one try earned back every ten seconds
        guesser.C.JoinByName("RIGHT");
        h.Until(() => guesser.C.InRoom, "the right name after the wait", 20_000);
    }
}
