/*
 * Runs a promotion server in the test and lets the game fetch a picture from it, show it in the
 * menu and open its link on a key press. The game's output proves the link, the files under its
 * data folder prove the caching, and two screenshots prove the display.
 */
using Hideaway.Game.Promo;
using Hideaway.PromoServer;

namespace Hideaway.Window.Tests;

public class PromotionWindowTests
{
    [WindowFact]
    public async Task The_menu_shows_the_servers_picture_caches_it_and_a_key_press_opens_its_link()
    {
        var dir = GameProcess.TempDir();
        var entries = Path.Combine(dir, "entries");
        SampleEntries.Write(entries);
        foreach (var other in new[] { "2-temple.json", "3-walk.json", "4-butcher.json" }) File.Delete(Path.Combine(entries, other));
        // The fillers share the street picture but have weight 0 and another link, so the test
        // fails if a filler's link is opened instead of the expected one.
        for (var k = 0; k < 3; k++)
            File.WriteAllText(Path.Combine(entries, $"9-filler-{k}.json"), """{ "picture": "street.png", "link": "https://filler.example/", "weight": 0 }""");
        await using var server = await PromoHost.StartAsync(new PromoServerOptions { EntriesFolder = entries, Quiet = true });

        var data = Path.Combine(dir, "data");
        // Taken before the script shows the button, so the comparison at the end measures what the
        // promotion adds.
        var before = Path.Combine(dir, "before.png");
        var shown = Path.Combine(dir, "shown.png");
        var (exit, output) = GameProcess.Run(TimeSpan.FromSeconds(120), "--data-dir", data, "--fast", "--promo-server", server.BaseAddress,
            "--script", $"scene:Main,Enter,wait:2,shot:{before},show:buttonWebImage,wait:10,shot:{shown},P,wait:2,quit");
        Assert.True(exit == 0, output);
        Assert.Contains("promotion: opening https://hideaway.example/maps/street", output);
        var street = server.BaseAddress + "/pictures/street.png";
        Assert.True(File.Exists(Path.Combine(data, "ImageCache", PromoCache.HashName(street))), output);
        Assert.True(File.Exists(Path.Combine(data, "ImageCacheJson", "aa.json")), output);
        Assert.True(Pictures.Difference(before, shown) > 0.02, "the menu looks the same with the promotion on it");
    }
}
