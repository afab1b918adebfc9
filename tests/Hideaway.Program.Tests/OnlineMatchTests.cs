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

    public OnlineDevice(int port, string role, int character, bool autoplay, params string[] extra)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameProcess.ProgramPath);
        foreach (var a in new[] { "--data-dir", DataDir, "--headless", "--online", "--room-server", $"127.0.0.1:{port}",
                     "--role", role, "--map", "2", "--character", character.ToString(), "--speed", "8", "--max-seconds", "3000" })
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

/// <summary>An in-process room server on a free loopback port for game processes.</summary>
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

    public static string Field(string summary, string key) => Regex.Match(summary, $"\"{key}\":\"?([^,\"}}]*)").Groups[1].Value;
}

/// <summary>
/// The end-to-end check of online play: two game processes over real sockets at real pace. Whole matches, their
/// ends and what each device checks of the other are played in the game tests, in one process on one virtual clock.
/// </summary>
public class OnlineMatchTests
{
    [Fact]
    public void Two_game_processes_play_a_whole_match_over_a_room_server_and_agree_on_every_row()
    {
        using var room = new OnlineRoom();
        // The civilians hide and the butcher never strikes: two phases, so the match takes as long on any machine.
        using var master = new OnlineDevice(room.Port, "killer", 4, autoplay: false, "--seed", "1");
        // Started once the first is searching: by the time it has booted and searched itself, the first waits in its
        // room (for 30 s of game time, near 4 s at this speed).
        Assert.True(master.WaitForLog("quick match: searching online", TimeSpan.FromSeconds(90)), master.Log);
        using var other = new OnlineDevice(room.Port, "civilian", 9, autoplay: true, "--seed", "2");

        var a = master.Finish(OnlineRoom.MatchLimit);
        var b = other.Finish(OnlineRoom.MatchLimit);
        Assert.True(a.Exit == 0 && b.Exit == 0, master.Log + "\n----\n" + other.Log);
        Assert.True(OnlineRoom.Field(a.Summary, "mode") == "online" && OnlineRoom.Field(b.Summary, "mode") == "online",
            "the second device did not reach the first's room in time:\n" + master.Log + "\n----\n" + other.Log);
        Assert.Equal(("true", "false"), (OnlineRoom.Field(a.Summary, "master"), OnlineRoom.Field(b.Summary, "master")));
        Assert.Equal(10, a.Rows.Length);
        Assert.True(a.Rows.SequenceEqual(b.Rows), string.Join("\n", a.Rows) + "\n----\n" + string.Join("\n", b.Rows));
        foreach (var s in new[] { a.Summary, b.Summary }) Assert.Equal(("civilians", "9"), (OnlineRoom.Field(s, "winner"), OnlineRoom.Field(s, "living")));

        // Nothing either device sent was dropped, and both saw the same roster and the same clock.
        Assert.Equal(0, master.Count("peer: dropped") + other.Count("peer: dropped"));
        Assert.Equal(Regex.Match(master.Log, "civilians (.*)").Groups[1].Value.Trim(), Regex.Match(other.Log, "civilians (.*)").Groups[1].Value.Trim());
        string Clock(OnlineDevice d) => string.Join("\n", Regex.Matches(d.Log, "RpcTime .*").Select(m => m.Value.Trim()));
        Assert.Equal(2, Regex.Matches(Clock(master), "RpcTime 0 shows 30").Count);
        Assert.Contains("RpcTime 30 shows 0", Clock(master));
        Assert.Equal(Clock(master), Clock(other));
        Assert.Contains("back in the menu, disconnected", master.Log);
        Assert.Contains("back in the menu, disconnected", other.Log);
    }

    [Fact]
    public void A_game_told_to_end_leaves_its_room_and_says_the_match_did_not_end()
    {
        // Alone online: it serves the room itself and waits in it when the signal comes.
        int port;
        using (var probe = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0)))
            port = ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
        using var game = new OnlineDevice(port, "civilian", 1, autoplay: true);
        Assert.True(game.WaitForLog("(master)", TimeSpan.FromSeconds(90)), game.Log);
        game.Terminate();

        Assert.Equal(1, game.ExitCode(TimeSpan.FromSeconds(30))); // its match did not end
        Assert.Contains("SIGTERM: quitting", game.Log);
        Assert.Contains("room service: the game is closing, leaving the room", game.Log);
        Assert.Contains("stopped by SIGTERM before the match ended", game.Log);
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
