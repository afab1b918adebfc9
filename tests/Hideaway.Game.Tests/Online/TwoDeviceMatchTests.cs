using System.Text.RegularExpressions;
using Hideaway.Game.Profile;
using Device = Hideaway.Game.Tests.Online.TwoDevices.Device;

namespace Hideaway.Game.Tests.Online;

/// <summary>Two game devices and a room server in this process on one virtual clock, playing whole online matches.</summary>
public class TwoDeviceMatchTests
{
    private static string Other(string role) => role == "killer" ? "civilian" : "killer";

    private static string Clock(Device d) => string.Join("\n", d.Log.Lines.Select(l => l.Message).Where(m => m.Contains("RpcTime ")));

    [Theory]
    [InlineData("killer", 2, 4, 9, 1, false)]
    [InlineData("civilian", 2, 4, 9, 3, true)]
    [InlineData("killer", 0, 12, 0, 5, true)]
    [InlineData("civilian", 4, 16, 7, 8, false)]
    [InlineData("civilian", 1, 3, 3, 11, false)]
    public void Two_devices_play_a_whole_match_and_agree_on_every_row(string masterRole, int map, int masterCharacter, int otherCharacter, int seed, bool finale)
    {
        using var room = new TwoDevices();
        var (master, other) = room.Pair(() => room.Start(masterRole, map, masterCharacter, seed, toFinale: finale),
            () => room.Start(Other(masterRole), map, otherCharacter, seed + 100, toFinale: finale));
        room.UntilAllEnded();
        var both = master.Tail() + "\n----\n" + other.Tail();

        Assert.Equal(10, master.Rows.Length);
        Assert.True(master.Rows.SequenceEqual(other.Rows), master.Report + "\n----\n" + other.Report);
        foreach (var key in new[] { "winner", "living", "mode", "map" }) Assert.Equal(master.Field(key), other.Field(key));
        Assert.Equal("online", master.Field("mode"));
        Assert.Equal(map.ToString(), master.Field("map"));
        Assert.Equal(("true", "false"), (master.Field("master"), other.Field("master")));
        Assert.Equal((masterRole, Other(masterRole)), (master.Field("role"), other.Field("role")));
        if (finale) Assert.Equal(("civilians", "1"), (master.Field("winner"), master.Field("living")));

        // Each purse gained what its summary says; the butcher's device is paid the butcher's row.
        foreach (var d in new[] { master, other }) Assert.Equal(d.Field("goldAwarded"), d.Store.GetInt(ProfileKeys.Gold).ToString());
        var killer = masterRole == "killer" ? master : other;
        Assert.Equal(killer.Field("goldAwarded"), Regex.Match(master.Rows.Single(r => r.Contains("\"butcher\"")), "\"G\":(\\d+)").Groups[1].Value);

        // A fair match: nothing either device sent was dropped by the other.
        Assert.True(master.Count("peer: dropped") + other.Count("peer: dropped") == 0, both);

        // The set-up messages: "InstanS" once from the device that is not master, "NoMulPlayer" once from the master.
        Assert.Equal((0, 1), (master.Count("sent InstanS"), other.Count("sent InstanS")));
        Assert.Equal((1, 0), (master.Count("sent NoMulPlayer"), other.Count("sent NoMulPlayer")));

        // Both devices see the same civilians: slots 0..7 at x = 10..80, distinct characters, none the human civilian's,
        // all driven by the civilian's device (player 1 when it is the master, else player 2).
        var roster = Regex.Match(master.Text, "civilians (.*)").Groups[1].Value.Trim();
        Assert.Equal(roster, Regex.Match(other.Text, "civilians (.*)").Groups[1].Value.Trim());
        var civilianCharacter = masterRole == "civilian" ? masterCharacter : otherCharacter;
        var civilianPlayer = masterRole == "civilian" ? 1 : 2;
        var slots = roster.Split(' ').Select(s => Regex.Match(s, @"(\d+):(\d+)@(-?\d+)/(\d+)")).ToArray();
        Assert.Equal(9, slots.Length);
        var characters = new List<int>();
        for (var k = 0; k < 8; k++)
        {
            Assert.Equal((10 + 10 * k).ToString(), slots[k].Groups[3].Value);
            Assert.Equal(civilianPlayer.ToString(), slots[k].Groups[4].Value);
            characters.Add(int.Parse(slots[k].Groups[2].Value));
        }
        Assert.Equal(8, characters.Distinct().Count());
        Assert.DoesNotContain(civilianCharacter, characters);
        Assert.Equal($"8:{civilianCharacter}@0/{civilianPlayer}", slots[8].Value);

        // The clock: the first step shows 30, on both devices at the same messages.
        Assert.Contains("RpcTime 0 shows 30", Clock(master));
        Assert.Equal(Clock(master), Clock(other));

        // The return button took both back to the menu, out of the room service.
        Assert.True(master.Log.Contains("back in the menu, disconnected") && other.Log.Contains("back in the menu, disconnected"), both);
    }

    [Fact]
    public void The_same_choices_and_seeds_play_the_same_match_again()
    {
        string[] Play()
        {
            using var room = new TwoDevices();
            var (a, b) = room.Pair(() => room.Start("civilian", 3, 2, 21), () => room.Start("killer", 3, 5, 22));
            room.UntilAllEnded();
            return [a.Report!, b.Report!, Clock(a)];
        }
        Assert.Equal(Play(), Play());
    }

    [Fact]
    public void A_hiding_phase_that_runs_out_ends_the_match_on_both_devices_at_the_same_clock_message()
    {
        using var room = new TwoDevices();
        // The civilian never hides: both clocks show 30 at the first step and 0 at the last, and the butcher wins.
        var (civilian, killer) = room.Pair(() => room.Start("civilian", 2, 3, 1, autoplay: false), () => room.Start("killer", 2, 3, 2, autoplay: false));
        room.UntilAllEnded();
        Assert.Equal(civilian.Rows, killer.Rows);
        foreach (var d in new[] { civilian, killer })
        {
            Assert.Equal(("killer", "9"), (d.Field("winner"), d.Field("living")));
            Assert.Equal(1, d.Count("RpcTime 0 shows 30"));
            Assert.Equal(1, d.Count("RpcTime 30 shows 0"));
        }
    }

    /// <summary>How a device leaves mid-match: its process dies without a word, or it closes in order (its quit, a signal).</summary>
    public enum Leaving { Dies, Closes }

    [Theory]
    [InlineData("killer", Leaving.Dies)]
    [InlineData("civilian", Leaving.Dies)]
    [InlineData("killer", Leaving.Closes)]
    [InlineData("civilian", Leaving.Closes)]
    public void The_other_player_leaving_wins_the_match_for_the_one_who_stays(string stays, Leaving how)
    {
        using var room = new TwoDevices();
        var (staying, leaving) = room.Pair(() => room.Start(stays, 2, 1, 4), () => room.Start(Other(stays), 2, 2, 5));
        room.RunUntil(() => false, 3);
        if (how == Leaving.Dies) leaving.Crash();
        else leaving.Close();
        Assert.Null(leaving.Report);
        // A goodbye reaches the other device at once; silence only after the time-out.
        Assert.Equal(how == Leaving.Closes, room.RunUntil(() => staying.Log.Contains("the other player left"), 1));

        room.UntilAllEnded();
        Assert.True(staying.Log.Contains("the other player left"), staying.Tail());
        Assert.Equal(stays == "killer" ? "killer" : "civilians", staying.Field("winner"));
        Assert.Equal("online", staying.Field("mode"));
        Assert.Equal(10, staying.Rows.Length);
        Assert.True(staying.Log.Contains("back in the menu, disconnected"), staying.Tail());
        var serverLines = string.Join("\n", room.ServerLog);
        if (how == Leaving.Closes)
        {
            // The server heard the goodbye: no connection of this match ran out.
            Assert.Contains("disconnected: RemoteConnectionClose", serverLines);
            Assert.DoesNotContain("timed out", serverLines);
        }
        else Assert.Contains("timed out", serverLines);
    }

    [Fact]
    public void A_game_that_dies_with_the_room_server_it_ran_leaves_the_match_to_the_other_player()
    {
        // Nothing serves the port, so the first game runs the room server itself; the second finds it taken and joins.
        using var room = new TwoDevices(served: false);
        var (host, other) = room.Pair(() => room.Start("civilian", 2, 1, 6), () => room.Start("killer", 2, 2, 7));
        Assert.True(host.Log.Contains("this game runs a room server"), host.Tail());
        Assert.True(other.Log.Contains("is already served on this machine"), other.Tail());
        host.Crash();

        room.UntilAllEnded();
        Assert.True(other.Log.Contains("disconnected (ClientTimeout)") && other.Log.Contains("the other player left"), other.Tail());
        Assert.Equal("killer", other.Field("winner"));
    }

    [Fact]
    public void Losing_the_room_service_ends_the_match_for_the_other_side_on_each_device()
    {
        using var room = new TwoDevices();
        var (killer, civilian) = room.Pair(() => room.Start("killer", 2, 5, 8), () => room.Start("civilian", 2, 6, 9));
        room.LoseServer(); // each client times out

        room.UntilAllEnded();
        Assert.True(killer.Log.Contains("disconnected (ClientTimeout)") && civilian.Log.Contains("disconnected (ClientTimeout)"), killer.Tail() + civilian.Tail());
        Assert.Equal(("civilians", "killer"), (killer.Field("winner"), civilian.Field("winner")));
    }

    [Fact]
    public void A_third_device_finds_the_room_closed_opens_its_own_and_plays_offline_when_nobody_comes()
    {
        using var room = new TwoDevices();
        var (first, _) = room.Pair(() => room.Start("killer", 2, 7, 10), () => room.Start("civilian", 2, 8, 11));
        var third = room.Start("civilian", 2, 9, 12);

        room.UntilAllEnded();
        var firstRoom = Regex.Match(first.Text, "in room (\\S+)").Groups[1].Value;
        var thirdRoom = Regex.Match(third.Text, "in room (\\S+)").Groups[1].Value;
        Assert.NotEqual("", thirdRoom);
        Assert.NotEqual(firstRoom, thirdRoom);
        Assert.Contains("(master)", Regex.Match(third.Text, "in room .*").Value);
        Assert.Equal("offline", third.Field("mode"));
        Assert.True(third.Log.Contains("scene OfflineGame loaded"), third.Tail());
    }
}
