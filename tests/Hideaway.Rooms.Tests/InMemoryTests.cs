using Hideaway.Rooms;

namespace Hideaway.Rooms.Tests;

/// <summary>A server and clients in one process on one virtual clock.</summary>
public class InMemoryTests
{
    /// <summary>
    /// Two devices meet, talk, move, and one of them dies: every callback of both, with the virtual time it came at,
    /// and every server log line. Room names carry a random prefix of the server, so they are left out.
    /// </summary>
    private static List<string> Session()
    {
        using var h = Harness.InMemory();
        var trace = new List<string>();
        var (a, b) = h.Pair();
        var room = a.C.CurrentRoom!.Name;
        var got = new List<string>();
        foreach (var t in new[] { a, b })
            t.C.RegisterSceneView(1).On("Say", (int n, string s) => got.Add($"{t.Name}:{n}{s}@{h.Now:F3}"));
        a.C.GetView(1)!.Rpc("Say", Recipients.All, 1, "hello"); // the sender runs it at once, the other on arrival
        b.C.GetView(1)!.Rpc("Say", Recipients.All, 2, "back");
        var v = a.C.Spawn("Member/MulPlayer", 0, 0, 0);
        h.Until(() => b.C.GetView(v.ViewId) != null && got.Count == 4, "b has a's player and the messages");
        var x = 0f;
        v.EnableSync(() => new SyncState(x, 0, 0, 0), 10);
        var seen = new List<string>();
        b.C.GetView(v.ViewId)!.SyncReceived += (_, s) => seen.Add($"{s.X:F2}@{h.Now:F3}");
        for (int i = 0; i < 100; i++) { x += 0.1f; h.PollAll(); h.Pass(); }
        var died = h.Now;
        b.C.Abandon();
        h.Until(() => a.Has("playerleft:2"), "a hears b is gone", timeoutMs: 3000);
        trace.Add($"b's leave seen after {h.Now - died:F3}s");
        trace.AddRange(got);
        trace.AddRange(seen);
        trace.AddRange(a.Events.Concat(b.Events));
        trace.AddRange(h.ServerLog.Select(l => l.Replace(room, "ROOM")));
        return trace;
    }

    [Fact]
    public void A_session_goes_the_same_way_every_time_and_a_silent_client_times_out_on_the_virtual_clock()
    {
        var first = Session();
        Assert.Equal(first, Session());
        // the server's time-out (1 s) after the last word from b, give or take a step
        Assert.Matches(@"^b's leave seen after 1\.0[01]\ds$", first[0]);
        Assert.Contains(first, l => l.StartsWith("b:1hello@"));
        Assert.Contains(first, l => l.StartsWith("a:2back@"));
        Assert.Contains(first, l => l.Contains("disconnected: timed out"));
        Assert.InRange(first.Count(l => l.Contains('@') && char.IsDigit(l[0])), 5, 12); // positions a few times a second
    }

    [Fact]
    public void A_client_that_stops_polling_keeps_its_messages_until_it_polls_again()
    {
        using var h = Harness.InMemory();
        var (a, b) = h.Pair();
        var got = new List<int>();
        a.C.RegisterSceneView(1);
        b.C.RegisterSceneView(1).On("N", (int n) => got.Add(n));
        for (int i = 0; i < 5; i++) a.C.GetView(1)!.Rpc("N", Recipients.All, i);
        a.C.Poll();
        h.Network!.Advance(10); // far past every time-out: an open link in memory never goes silent
        Assert.Empty(got);
        b.C.Poll();
        Assert.Equal([0, 1, 2, 3, 4], got);
        Assert.True(b.C.InRoom);
    }
}
