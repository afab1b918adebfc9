using System.Diagnostics;
using System.Text.RegularExpressions;
using Hideaway.Rooms.Server;

namespace Hideaway.Program.Tests;

/// <summary>One headless game process playing online, its output and its log.</summary>
internal sealed class OnlineDevice : IDisposable
{
    public readonly string DataDir = GameProcess.TempDir();
    private readonly Process _p;
    private readonly Task<string> _out;

    public OnlineDevice(int port, string role, int character, params string[] extra) : this(port, role, character, true, extra) { }

    public OnlineDevice(int port, string role, int character, bool autoplay, params string[] extra)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameProcess.ProgramPath);
        foreach (var a in new[] { "--data-dir", DataDir, "--headless", "--online", "--room-server", $"127.0.0.1:{port}",
                     "--role", role, "--map", "2", "--character", character.ToString(), "--speed", "4", "--max-seconds", "3000" })
            psi.ArgumentList.Add(a);
        if (autoplay) psi.ArgumentList.Add("--autoplay");
        foreach (var a in extra) psi.ArgumentList.Add(a);
        _p = Process.Start(psi)!;
        _out = _p.StandardOutput.ReadToEndAsync();
        _ = _p.StandardError.ReadToEndAsync();
    }

    public string Log => File.Exists(Path.Combine(DataDir, "hideaway.log")) ? ReadShared(Path.Combine(DataDir, "hideaway.log")) : "";

    private static string ReadShared(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(f).ReadToEnd();
    }

    public bool WaitForLog(string text, TimeSpan limit, string? unless = null)
    {
        var end = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < end)
        {
            var log = Log;
            if (log.Contains(text)) return true;
            if (unless != null && log.Contains(unless)) return false;
            if (_p.HasExited) return Log.Contains(text);
            Thread.Sleep(100);
        }
        return false;
    }

    /// <summary>Waits for the end; the results rows and the summary line.</summary>
    public (int Exit, string[] Rows, string Summary) Finish(TimeSpan limit)
    {
        if (!_p.WaitForExit(limit))
        {
            _p.Kill(entireProcessTree: true);
            throw new TimeoutException($"no end within {limit}:\n{Log}");
        }
        var lines = _out.Result.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith('{')).ToArray();
        var summary = lines.LastOrDefault(l => l.Contains("\"winner\"")) ?? "";
        return (_p.ExitCode, lines.Where(l => !l.Contains("\"winner\"")).ToArray(), summary);
    }

    public void Kill() => _p.Kill(entireProcessTree: true);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    /// <summary>Asks the game to end as a desktop or a terminal does (SIGTERM).</summary>
    public void Terminate() => Assert.Equal(0, SendSignal(_p.Id, 15));

    public int ExitCode(TimeSpan limit)
    {
        Assert.True(_p.WaitForExit(limit), "no end within " + limit + ":\n" + Log);
        return _p.ExitCode;
    }

    public int Count(string text) => Regex.Matches(Log, Regex.Escape(text)).Count;

    public void Dispose()
    {
        if (!_p.HasExited) _p.Kill(entireProcessTree: true);
        _p.Dispose();
    }
}

/// <summary>An in-process room server for two or three game processes.</summary>
internal sealed class OnlineRoom : IDisposable
{
    public readonly RoomServer Server;
    public int Port => Server.Port;

    /// <summary>The server's log lines.</summary>
    public readonly System.Collections.Concurrent.ConcurrentQueue<string> Log = new();

    public OnlineRoom()
    {
        Server = new RoomServer(new ServerSettings { BindAddress = "127.0.0.1", Port = 0, Shards = 1, DisconnectTimeoutMs = 4000 }, Log.Enqueue);
        Server.Start();
    }

    public void Dispose() => Server.Stop(graceful: false);

    public static readonly TimeSpan MatchLimit = TimeSpan.FromMinutes(6);

    /// <summary>The online tests run one after another: each keeps two or three game processes busy at real pace, and
    /// more at once starve the machine.</summary>
    public const string Collection = "online processes";

    /// <summary>
    /// Two devices in one match. The second starts once the first is searching, so its own search comes seconds
    /// later, into the first's room. Two searches a few milliseconds apart both fail and each device opens its own
    /// room (the matchmaking allows that race), and a second device that starts too slowly on a loaded machine
    /// misses the first's waiting room (7.5 s at --speed 4): then both play offline, and the pair is tried again.
    /// </summary>
    public static (OnlineDevice First, OnlineDevice Second) Pair(Func<OnlineDevice> first, Func<OnlineDevice> second)
    {
        for (var attempt = 1; ; attempt++)
        {
            var a = first();
            Assert.True(a.WaitForLog("quick match: searching online", TimeSpan.FromSeconds(90)), a.Log);
            var b = second();
            if (a.WaitForLog(Began, TimeSpan.FromSeconds(90), unless: "scene OfflineGame loaded")
                && b.WaitForLog(Began, TimeSpan.FromSeconds(30), unless: "scene OfflineGame loaded"))
                return (a, b);
            if (attempt == 3) Assert.Fail("no match in three attempts:\n" + a.Log + "\n----\n" + b.Log);
            a.Dispose();
            b.Dispose();
        }
    }
    public const string Began = "the first hiding phase begins";

    public static string Field(string summary, string key) => Regex.Match(summary, $"\"{key}\":\"?([^,\"}}]*)").Groups[1].Value;
}

[Collection(OnlineRoom.Collection)]
public class OnlineMatchTests
{
    [Theory]
    [InlineData("killer", false)]
    [InlineData("civilian", true)]
    public void Two_devices_play_a_whole_match_and_agree_on_every_row(string masterRole, bool finale)
    {
        using var room = new OnlineRoom();
        var firstRole = masterRole;
        var otherRole = masterRole == "killer" ? "civilian" : "killer";
        var extra = finale ? new[] { "--to-finale" } : Array.Empty<string>();
        var (first, second) = OnlineRoom.Pair(() => new OnlineDevice(room.Port, masterRole, 4, extra), () => new OnlineDevice(room.Port, otherRole, 9, extra));
        using var _1 = first;
        using var _2 = second;

        var r1 = first.Finish(OnlineRoom.MatchLimit);
        var r2 = second.Finish(OnlineRoom.MatchLimit);
        Assert.True(r1.Exit == 0 && r2.Exit == 0, first.Log + "\n----\n" + second.Log);
        // The device that searched first opened the room and is its master; almost always the one started first.
        var firstIsMaster = OnlineRoom.Field(r1.Summary, "master") == "true";
        var (master, other, a, b) = firstIsMaster ? (first, second, r1, r2) : (second, first, r2, r1);
        if (!firstIsMaster) masterRole = otherRole;
        Assert.True(a.Exit == 0 && b.Exit == 0, master.Log + "\n----\n" + other.Log);
        Assert.Equal(10, a.Rows.Length);
        Assert.True(a.Rows.SequenceEqual(b.Rows), string.Join("\n", a.Rows) + "\n----\n" + string.Join("\n", b.Rows) + "\n" + master.Log + "\n----\n" + other.Log);
        foreach (var key in new[] { "winner", "living", "mode" }) Assert.Equal(OnlineRoom.Field(a.Summary, key), OnlineRoom.Field(b.Summary, key));
        Assert.Equal("online", OnlineRoom.Field(a.Summary, "mode"));
        Assert.Equal("true", OnlineRoom.Field(a.Summary, "master"));
        Assert.Equal("false", OnlineRoom.Field(b.Summary, "master"));
        if (finale)
        {
            Assert.Equal("civilians", OnlineRoom.Field(a.Summary, "winner"));
            Assert.Equal("1", OnlineRoom.Field(a.Summary, "living"));
        }

        // A fair match: nothing either device sent was dropped by the other.
        Assert.Equal(0, master.Count("peer: dropped") + other.Count("peer: dropped"));

        // The set-up messages: "InstanS" once from the device that is not master, "NoMulPlayer" once from the master.
        Assert.Equal(0, master.Count("sent InstanS"));
        Assert.Equal(1, other.Count("sent InstanS"));
        Assert.Equal(1, master.Count("sent NoMulPlayer"));
        Assert.Equal(0, other.Count("sent NoMulPlayer"));

        // Both devices see the same civilians: slots 0..7 at x = 10..80, distinct characters, none the human civilian's,
        // all driven by the civilian's device (player 1 when it is the master, else player 2).
        var roster = Regex.Match(master.Log, "civilians (.*)").Groups[1].Value.Trim();
        Assert.Equal(roster, Regex.Match(other.Log, "civilians (.*)").Groups[1].Value.Trim());
        var civilianCharacter = firstRole == "civilian" ? 4 : 9;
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

        // The clock: the first step shows 30 and the last shows 0, on both devices at the same messages.
        string Clock(OnlineDevice d) => string.Join("\n", Regex.Matches(d.Log, "RpcTime .*").Select(m => m.Value.Trim()));
        Assert.Contains("RpcTime 0 shows 30", Clock(master));
        Assert.Equal(Clock(master), Clock(other));

        // The return button took both back to the menu, out of the room service.
        Assert.Contains("back in the menu, disconnected", master.Log);
        Assert.Contains("back in the menu, disconnected", other.Log);
    }
}

[Collection(OnlineRoom.Collection)]
public class OnlineEndTests
{
    [Fact]
    public void A_hiding_phase_that_runs_out_ends_the_match_on_both_devices_at_the_same_clock_message()
    {
        using var room = new OnlineRoom();
        // The civilian never hides: both clocks show 30 at the first step and 0 at the last, and the killer wins.
        var (civilian, killer) = OnlineRoom.Pair(() => new OnlineDevice(room.Port, "civilian", 3, autoplay: false), () => new OnlineDevice(room.Port, "killer", 3, autoplay: false));
        using var _1 = civilian;
        using var _2 = killer;
        var a = civilian.Finish(OnlineRoom.MatchLimit);
        var b = killer.Finish(OnlineRoom.MatchLimit);
        Assert.True(a.Exit == 0 && b.Exit == 0, civilian.Log + "\n----\n" + killer.Log);
        Assert.Equal(a.Rows, b.Rows);
        Assert.Equal("killer", OnlineRoom.Field(a.Summary, "winner"));
        Assert.Equal("killer", OnlineRoom.Field(b.Summary, "winner"));
        Assert.Equal("9", OnlineRoom.Field(a.Summary, "living"));
        foreach (var d in new[] { civilian, killer })
        {
            Assert.Equal(1, d.Count("RpcTime 0 shows 30"));
            Assert.Equal(1, d.Count("RpcTime 30 shows 0"));
        }
    }

    [Theory]
    [InlineData("killer")]
    [InlineData("civilian")]
    public void The_other_player_leaving_wins_the_match_for_the_one_who_stays(string stays)
    {
        using var room = new OnlineRoom();
        var leaves = stays == "killer" ? "civilian" : "killer";
        var (staying, leaving) = OnlineRoom.Pair(() => new OnlineDevice(room.Port, stays, 1), () => new OnlineDevice(room.Port, leaves, 2));
        using var _1 = staying;
        using var _2 = leaving;
        leaving.Kill(); // gone without a word: the server notices after its time-out

        var r = staying.Finish(OnlineRoom.MatchLimit);
        Assert.True(r.Exit == 0, staying.Log);
        Assert.Contains("the other player left", staying.Log);
        Assert.Equal(stays == "killer" ? "killer" : "civilians", OnlineRoom.Field(r.Summary, "winner"));
        Assert.Equal("online", OnlineRoom.Field(r.Summary, "mode"));
        Assert.Equal(10, r.Rows.Length);
        // Its return button still leaves and disconnects, with the other player gone.
        Assert.Contains("back in the menu, disconnected", staying.Log);
    }

    [Fact]
    public void A_game_told_to_end_leaves_the_room_first_so_the_other_is_told_without_waiting_for_the_time_out()
    {
        using var room = new OnlineRoom();
        var (staying, leaving) = OnlineRoom.Pair(() => new OnlineDevice(room.Port, "civilian", 1), () => new OnlineDevice(room.Port, "killer", 2));
        using var _1 = staying;
        using var _2 = leaving;
        leaving.Terminate();

        Assert.Equal(1, leaving.ExitCode(TimeSpan.FromSeconds(30))); // its match did not end
        Assert.Contains("stopped by SIGTERM before the match ended", leaving.Log);
        var r = staying.Finish(OnlineRoom.MatchLimit);
        Assert.True(r.Exit == 0, staying.Log);
        Assert.Contains("the other player left", staying.Log);
        Assert.Equal("civilians", OnlineRoom.Field(r.Summary, "winner"));
        // The server heard the goodbye: no connection of this match ran out.
        var lines = string.Join("\n", room.Log);
        Assert.Contains("disconnected: RemoteConnectionClose", lines);
        Assert.DoesNotContain("disconnected: Timeout", lines);
    }

    [Fact]
    public void A_game_that_dies_with_the_room_server_it_ran_leaves_the_match_to_the_other_player()
    {
        // Nothing serves the port, so the first game runs the room server itself.
        int port;
        using (var probe = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0)))
            port = ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
        var (host, other) = OnlineRoom.Pair(() => new OnlineDevice(port, "civilian", 1), () => new OnlineDevice(port, "killer", 2));
        using var _1 = host;
        using var _2 = other;
        Assert.Contains("this game runs a room server", host.Log);
        host.Kill();

        var r = other.Finish(OnlineRoom.MatchLimit);
        Assert.True(r.Exit == 0, other.Log);
        Assert.Contains("disconnected (ClientTimeout)", other.Log);
        Assert.Contains("the other player left", other.Log);
        Assert.Equal("killer", OnlineRoom.Field(r.Summary, "winner"));
    }

    [Fact]
    public void Losing_the_room_service_ends_the_match_for_the_other_side_on_each_device()
    {
        var room = new OnlineRoom();
        var (killer, civilian) = OnlineRoom.Pair(() => new OnlineDevice(room.Port, "killer", 5), () => new OnlineDevice(room.Port, "civilian", 6));
        using var _1 = killer;
        using var _2 = civilian;
        room.Dispose(); // the server vanishes: each client times out

        var k = killer.Finish(OnlineRoom.MatchLimit);
        var c = civilian.Finish(OnlineRoom.MatchLimit);
        Assert.True(k.Exit == 0 && c.Exit == 0, killer.Log + "\n----\n" + civilian.Log);
        Assert.Contains("disconnected (ClientTimeout)", killer.Log);
        Assert.Equal("civilians", OnlineRoom.Field(k.Summary, "winner"));
        Assert.Equal("killer", OnlineRoom.Field(c.Summary, "winner"));
    }

    [Fact]
    public void A_third_device_finds_the_room_closed_opens_its_own_and_plays_offline_when_nobody_comes()
    {
        using var room = new OnlineRoom();
        var (first, second) = OnlineRoom.Pair(() => new OnlineDevice(room.Port, "killer", 7), () => new OnlineDevice(room.Port, "civilian", 8));
        using var _1 = first;
        using var _2 = second;
        using var third = new OnlineDevice(room.Port, "civilian", 9);

        var r = third.Finish(OnlineRoom.MatchLimit);
        Assert.True(r.Exit == 0, third.Log);
        var firstRoom = Regex.Match(first.Log, "in room (\\S+)").Groups[1].Value;
        var thirdRoom = Regex.Match(third.Log, "in room (\\S+)").Groups[1].Value;
        Assert.NotEqual("", thirdRoom);
        Assert.NotEqual(firstRoom, thirdRoom);
        Assert.Contains("(master)", Regex.Match(third.Log, "in room .*").Value);
        Assert.Equal("offline", OnlineRoom.Field(r.Summary, "mode"));
        Assert.Contains("scene OfflineGame loaded", third.Log);
    }
}

public class OfflineQuickMatchTests
{
    [Fact]
    public void An_offline_headless_quick_match_plays_on_the_virtual_clock_and_keeps_its_summary()
    {
        var (exit, output) = GameProcess.Run(TimeSpan.FromSeconds(120), "--data-dir", GameProcess.TempDir(), "--headless", "--role", "killer", "--map", "2", "--seed", "3", "--autoplay");
        Assert.True(exit == 0, output);
        var summary = output.Split('\n').Single(l => l.Contains("\"winner\""));
        Assert.DoesNotContain("\"mode\"", summary);
        Assert.Equal(10, output.Split('\n').Count(l => l.StartsWith("{\"H\":")));
        Assert.DoesNotContain("scene Load loaded", output);
    }
}
