/*
 * Plays friend matches between separate game processes that meet through an in-process OnlineRoom.
 * The host prints a code, the test reads it and hands it to the guest, and the results of both are
 * compared once they exit. A second test sends a code to a server that holds no games.
 */
using System.Diagnostics;

namespace Hideaway.Program.Tests;

public class FriendMatchTests
{
    /// <summary>
    /// Each process gets a new data folder, so host and guest share nothing but the server's port.
    /// </summary>
    private static Process Start(int port, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameProcess.ProgramPath);
        foreach (var a in new[] { "--data-dir", GameProcess.TempDir(), "--headless", "--speed", "8", "--room-server", $"127.0.0.1:{port}" }.Concat(args))
            psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    [Fact]
    public async Task The_host_prints_its_code_at_once_and_the_friend_who_types_it_plays_the_other_role_on_the_hosts_map()
    {
        using var room = new OnlineRoom();
        // the civilian hides by itself and the butcher, played by nobody, never strikes: a match of two phases
        using var host = Start(room.Port, "--autoplay", "--host-friend", "--role", "civilian", "--map", "3", "--character", "5");
        // Reading starts at once because a child blocks when a redirected pipe fills up.
        var hostErr = host.StandardError.ReadToEndAsync();
        // the first line on stdout, before any match: nothing but the code
        var first = await host.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
        // The pattern excludes 0, 1, I, L and O. Without a match the group is an empty string, so
        // the length check fails and shows the line.
        var code = System.Text.RegularExpressions.Regex.Match(first ?? "", "^\\{\"friendCode\":\"([2-9A-HJKMNP-Z]{5})\"\\}$").Groups[1].Value;
        Assert.True(code.Length == 5, $"not a code line: {first}");
        // Started only after the first line has arrived, since a StreamReader allows one
        // asynchronous read at a time; the code line is therefore not in this text.
        var hostRest = host.StandardOutput.ReadToEndAsync();

        // Lower case on purpose: a typed code must work whatever its case.
        using var guest = Start(room.Port, "--friend-code", code.ToLowerInvariant(), "--role", "civilian", "--character", "7");
        var guestOut = guest.StandardOutput.ReadToEndAsync();
        _ = guest.StandardError.ReadToEndAsync();
        await guest.WaitForExitAsync().WaitAsync(OnlineRoom.MatchLimit);
        await host.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        _ = hostErr;
        Assert.Equal((0, 0), (host.ExitCode, guest.ExitCode));

        static string[] Rows(string output) => output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("{\"H\"")).ToArray();
        var h = await hostRest;
        var g = await guestOut;
        // Two empty lists would be equal, so rows must exist before they are compared.
        Assert.NotEmpty(Rows(h));
        Assert.Equal(Rows(h), Rows(g));
        var hostSummary = h.Split('\n').Single(l => l.Contains("\"winner\""));
        var guestSummary = g.Split('\n').Single(l => l.Contains("\"winner\""));
        Assert.Equal(("online", "civilian", "3"), (OnlineRoom.Field(hostSummary, "mode"), OnlineRoom.Field(hostSummary, "role"), OnlineRoom.Field(hostSummary, "map")));
        // the guest's --role gives way to the role the host left
        Assert.Equal(("online", "killer", "3"), (OnlineRoom.Field(guestSummary, "mode"), OnlineRoom.Field(guestSummary, "role"), OnlineRoom.Field(guestSummary, "map")));
        Assert.Contains(room.Log, l => l.Contains($"room {code} created") && l.Contains("hidden"));
    }

    [Fact]
    public async Task A_code_nobody_has_ends_the_guest_with_one_line_and_no_results()
    {
        using var room = new OnlineRoom();
        // Has the form of a real code, but the new server has no rooms.
        using var guest = Start(room.Port, "--friend-code", "K7QXM");
        var output = guest.StandardOutput.ReadToEndAsync();
        var errors = guest.StandardError.ReadToEndAsync();
        await guest.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(1, guest.ExitCode);
        Assert.Equal("", (await output).Trim());
        Assert.Contains("ERROR No game has the code K7QXM. Check it with your friend.", await errors);
    }
}
