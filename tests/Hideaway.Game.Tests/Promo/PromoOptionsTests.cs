/*
 * Checks which server address the promotion button ends up with, from the command line or the
 * settings file, and that a button without one stays idle. The address is followed from
 * LaunchOptions and GameSettings through GameBoot.Equip to the button PromoMenu adds. The last
 * test uses a PromoRig whose server is running, so that its request counts can show that nobody
 * asked.
 */
using Hideaway.Game.Promo;
using Hideaway.Game.Tests.Names;
using Hideaway.Game.Profile;
using Hideaway.Game.Tests.Profile;

namespace Hideaway.Game.Tests.Promo;

public sealed class PromoOptionsTests
{
    [Theory]
    [InlineData("http://127.0.0.1:8090", true)]
    [InlineData("https://promo.example", true)]
    [InlineData("ftp://promo.example", false)]
    [InlineData("promo.example", false)]
    [InlineData("http://promo.example/\n", false)]
    public void Promo_server_takes_only_an_http_or_https_address(string url, bool ok)
    {
        // An accepted address must come back unchanged. The last row has a valid scheme and is
        // refused for its trailing line break.
        if (ok) Assert.Equal(url, LaunchOptions.Parse(["--promo-server", url]).PromoServer);
        else Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(["--promo-server", url]));
    }

    [Fact]
    public void Promo_server_overrides_the_settings_file_and_the_menu_button_asks_it()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(GameSettings.FileName), """{ "promotionServer": "https://from-file.example" }""");
        // Each call makes new services current on top of the same settings file, and a button
        // added afterwards takes its address from the latest call. The order of the calls below
        // therefore matters.
        GameServices Equipped(params string[] args)
        {
            var s = GameServices.UseHere(new GameServices());
            GameBoot.Equip(s, LaunchOptions.Parse(args), GameSettings.Load(dir.Path, Hideaway.Engine.NullLog.Instance), dir.Path, new RecordingHost(), _ => null);
            return s;
        }
        Assert.Equal("https://from-file.example", Equipped().Settings.PromotionServer);
        Assert.Equal("http://127.0.0.1:9", Equipped("--promo-server", "http://127.0.0.1:9").Settings.PromotionServer);
        Assert.Equal(dir.Path, PromoConfig.DataDirectory);

        var world = new Hideaway.Engine.World(new Hideaway.Engine.VirtualClock());
        ClickWebtoButton promo = null!;
        world.Build("menu", o => promo = PromoMenu.Add(o));
        Assert.Equal("http://127.0.0.1:9", promo.ServerBase);
        Assert.Equal(dir.Path + "/ImageCache/", promo.path);
        Assert.Equal(dir.Path + "/ImageCacheJson/", promo.savePath);

        // A run that shows nothing asks nothing, whatever is configured.
        Equipped("--promo-server", "http://127.0.0.1:9", "--headless");
        world.Build("headless", o => promo = PromoMenu.Add(o));
        Assert.Equal("", promo.ServerBase);
    }

    [Theory]
    [InlineData("{ }")]
    [InlineData("""{ "promotionServer": "https://promo.hideaway.example" }""")] // the placeholder earlier versions wrote
    [InlineData("""{ "promotionServer": null }""")]
    public void Settings_without_a_real_promotion_server_name_none(string file)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(GameSettings.FileName), file);
        // A missing key, an explicit null and the placeholder must all load as the same value, and
        // never as null.
        Assert.Equal("", GameSettings.Load(dir.Path, Hideaway.Engine.NullLog.Instance).PromotionServer);
    }

    [Fact]
    public async Task Without_a_server_the_button_asks_nothing_stays_hidden_and_logs_nothing()
    {
        await using var rig = await PromoRig.Start();
        // A list kept from a server configured before.
        rig.Store.SetString(ProfileKeys.Pic(0), rig.Picture("street.png"));
        rig.Store.SetString(ProfileKeys.Link(0), "https://hideaway.example/");
        rig.Store.SetInt(ProfileKeys.Pro(0), 1);
        // Both kinds of button are tried, since the one on the results panel would otherwise show
        // the stored list straight away.
        foreach (var results in new[] { false, true })
        {
            var promo = rig.Build(server: "", results: results);
            // Longer than the 30 seconds within which a closed button is drawn again, so repeated
            // draws are covered as well.
            rig.Seconds(40);
            Assert.False(promo.buttonWebImage.Entity.IsOn);
            Assert.False(promo.gifWindow.IsOn);
        }
        // The server is shared by both passes, so these counts cover the two buttons together.
        Assert.Equal(0, rig.Server.AnswerRequests);
        Assert.Equal(0, rig.Server.PictureRequests("street.png"));
        Assert.DoesNotContain(rig.Log.Lines, l => l.Level != Hideaway.Engine.LogLevel.Info);
    }
}
