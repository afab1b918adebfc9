/*
 * Plays an online match between two game processes through a room server hosted in the test
 * itself. PlayEachOther starts the killer, waits for its log to show that it is searching, then
 * starts the civilian; both results are collected only after that. Each game has its own data
 * folder, and ReadShared lets the test follow the first one's log while the game is still running.
 */
using Hideaway.Rooms.Server;

namespace Hideaway.Window.Tests;

// Two windows and a server at once: alone, so the other window tests do not starve it of the display.
[CollectionDefinition(nameof(OnlineWindowTests), DisableParallelization = true)]
public sealed class TwoWindowsAlone;

[Collection(nameof(OnlineWindowTests))]
public class OnlineWindowTests
{
    [WindowFact]
    public void Two_game_windows_play_each_other_and_both_show_the_match()
    {
        // Port 0 lets the system pick a free port, so room.Port is read only after Start.
        var room = new RoomServer(new ServerSettings { BindAddress = "127.0.0.1", Port = 0, Shards = 1 }, _ => { });
        room.Start();
        try { PlayEachOther(room.Port); }
        finally { room.Stop(graceful: false); }
    }

    private static void PlayEachOther(int port)
    {
        var shots = new[] { Path.Combine(GameProcess.TempDir(), "killer.png"), Path.Combine(GameProcess.TempDir(), "civilian.png") };
        var roles = new[] { "killer", "civilian" };
        var runs = new Task<(int Exit, string Output)>[2];
        var dirs = new[] { GameProcess.TempDir(), GameProcess.TempDir() };
        for (var i = 0; i < 2; i++)
        {
            // The lambda needs its own copy: the loop has a single i, which may have moved on
            // before the task runs.
            var k = i;
            runs[k] = Task.Run(() => GameProcess.Run(TimeSpan.FromSeconds(150), "--data-dir", dirs[k], "--online",
                "--room-server", $"127.0.0.1:{port}", "--role", roles[k], "--map", "3", "--character", (4 + k).ToString(), "--autoplay",
                "--script", $"scene:MulGame,wait:90,shot:{shots[k]},quit"));
            // The second searches once the first has opened its room (its waiting room lasts 30 s).
            var log = Path.Combine(dirs[0], "hideaway.log");
            // A limit, not a check: after 90 s the second game is started anyway, and the
            // assertions below decide.
            var end = DateTime.UtcNow.AddSeconds(90);
            while (k == 0 && DateTime.UtcNow < end && !(File.Exists(log) && ReadShared(log).Contains("quick match: searching online"))) Thread.Sleep(100);
        }
        foreach (var r in runs)
        {
            var (exit, output) = r.Result;
            Assert.True(exit == 0, output);
            Assert.Contains("scene MulGame loaded", output);
        }
        foreach (var shot in shots) Assert.True(Pictures.DistinctColours(shot) > 20, shot);
    }

    private static string ReadShared(string path)
    {
        // The game may still have the log open for writing, so the share mode must allow writers.
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(f).ReadToEnd();
    }
}
