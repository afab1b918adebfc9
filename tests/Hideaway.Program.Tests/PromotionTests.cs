/*
 * Plays a scripted headless run twice, first with a live local promotion server and then with
 * none. Both must exit cleanly and print no error or mention of promotions. The server's request
 * count, read after both runs, must still be zero.
 */
using Hideaway.PromoServer;

namespace Hideaway.Program.Tests;

public class PromotionTests
{
    [Fact]
    public async Task A_headless_run_asks_no_promotion_server_and_without_one_nothing_is_an_error()
    {
        var dir = GameProcess.TempDir();
        var entries = Path.Combine(dir, "entries");
        SampleEntries.Write(entries);
        await using var server = await PromoHost.StartAsync(new PromoServerOptions { EntriesFolder = entries, Quiet = true });
        // Through the menu, a match and its results: every place a promotion button sits.
        const string run = "scene:Main,Enter,1,Enter,wait:30,Enter,show:OfflineCloseUi,wait:3,Escape,Enter,scene:Main,wait:3,quit";
        foreach (var promo in new[] { server.BaseAddress, null })
        {
            // Each pass has its own data folder, "served" or "none", so nothing stored by the
            // first run can affect the second.
            var args = new List<string> { "--data-dir", Path.Combine(dir, promo == null ? "none" : "served"), "--headless", "--autoplay", "--seed", "3", "--script", run };
            if (promo != null) args.AddRange(["--promo-server", promo]);
            var (exit, output) = GameProcess.Run(TimeSpan.FromSeconds(120), args.ToArray());
            Assert.True(exit == 0, output);
            Assert.Contains("scene OfflineGame loaded", output);
            Assert.DoesNotContain(" ERROR ", output);
            Assert.DoesNotContain("promotion", output);
        }
        // Checked while the server is still up, since it is disposed only when the method ends.
        Assert.Equal(0, server.AnswerRequests);
    }
}
