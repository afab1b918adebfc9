/*
 * Joins an unlisted room by name through the node that does not host it, covering a wrong name, a
 * successful join and a full room.
 */
using Hideaway.Rooms;

namespace Hideaway.Rooms.Tests;

public class ClusterNamedJoinTests
{
    [Fact]
    public void A_hidden_room_is_found_by_its_name_through_any_node()
    {
        using var c = new ClusterHarness(2);
        var host = c.Connected("host", 0);
        host.C.CreateRoom("M4RKS", new RoomSetup { Seats = 2, Listed = false, Properties = { ["Member"] = 1, ["Map"] = 0 } });
        c.Until(() => host.C.InRoom, "host creates");
        c.Settle(1500); // the node reports its rooms

        // With two nodes, 1 minus the host's index gives the other one: host 0 gives 1. HostOf
        // returns -1 if it times out, which would give index 2 and fail.
        var friend = c.Connected("friend", 1 - c.HostOf("M4RKS"));
        friend.C.JoinByName("NOTIT");
        c.Until(() => friend.Has($"namefail:{FailureCode.NoSuchRoom}"), "a wrong name");
        friend.C.JoinByName("M4RKS");
        c.Until(() => friend.C.InRoom && host.Has("entered:2"), "the friend joins through the other node");
        Assert.Equal(1, friend.C.NodeSwitches);

        // Both seats are now taken, so this third client must be refused.
        var late = c.Connected("late", 1 - c.HostOf("M4RKS"));
        c.Settle(1500);
        late.C.JoinByName("M4RKS");
        c.Until(() => late.Has($"namefail:{FailureCode.RoomFull}"), "full, told through the other node");
    }
}
