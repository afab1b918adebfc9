/*
 * Checks how the promotion server's address travels from the command line or settings file to the
 * menu button. LaunchOptions validates it, PromoConfig.Apply writes it over the loaded settings,
 * and PromoMenu.Add gives the button that address and its cache folders. Settings and data
 * directory are static, so they must be set before the button is built.
 */
using Hideaway.Game.Promo;
using Hideaway.Game.Tests.Names;
using Hideaway.Game.Tests.Profile;

namespace Hideaway.Game.Tests.Promo;

[Collection(StaticStateCollection.Name)]
public sealed class PromoOptionsTests
{
    /// <summary>
    /// A bare host without a scheme is refused, as is a trailing newline. Assert.Throws accepts
    /// exactly ArgumentException, not a derived type.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8090", true)]
    [InlineData("https://promo.example", true)]
    [InlineData("ftp://promo.example", false)]
    [InlineData("promo.example", false)]
    [InlineData("http://promo.example/\n", false)]
    public void Promo_server_takes_only_an_http_or_https_address(string url, bool ok)
    {
        if (ok) Assert.Equal(url, LaunchOptions.Parse(["--promo-server", url]).PromoServer);
        else Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(["--promo-server", url]));
    }

    [Fact]
    public void Promo_server_overrides_the_settings_file_and_the_menu_button_asks_it()
    {
        // Both values are static and outlive the test, so they are saved here and restored in the
        // finally block even when an assertion fails.
        var previous = (BootScene.Settings, PromoConfig.DataDirectory);
        using var dir = new TempDir();
        try
        {
            File.WriteAllText(dir.File(GameSettings.FileName), """{ "promotionServer": "https://from-file.example" }""");
            BootScene.Settings = GameSettings.Load(dir.Path, Hideaway.Engine.NullLog.Instance);
            // A null override keeps the address from the file; the second call, with an address,
            // replaces it.
            PromoConfig.Apply(dir.Path, null);
            Assert.Equal("https://from-file.example", BootScene.Settings.PromotionServer);
            PromoConfig.Apply(dir.Path, "http://127.0.0.1:9");
            Assert.Equal("http://127.0.0.1:9", BootScene.Settings.PromotionServer);
            Assert.Equal(dir.Path, PromoConfig.DataDirectory);

            var world = new Hideaway.Engine.World(new Hideaway.Engine.VirtualClock());
            ClickWebtoButton promo = null!;
            world.Build("menu", o => promo = PromoMenu.Add(o));
            Assert.Equal("http://127.0.0.1:9", promo.ServerBase);
            // The trailing slash matters, because file names are appended to these folders by
            // plain concatenation.
            Assert.Equal(dir.Path + "/ImageCache/", promo.path);
            Assert.Equal(dir.Path + "/ImageCacheJson/", promo.savePath);
        }
        finally
        {
            (BootScene.Settings, PromoConfig.DataDirectory) = previous;
        }
    }
}
