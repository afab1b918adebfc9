/*
 * Drives the main menu, shop, character choice, map choice and name entry through a headless
 * MenuFixture, and checks the panels on show together with the values left in the profile store. A
 * test seeds the store before the menu starts, presses buttons or keys or calls a panel's handler,
 * and then reads both sides. Looks that depend on the profile are refreshed by running frames, so
 * Frames or Seconds stands between many actions and their checks. Shop entries count from 0 while
 * stored keys count from 1 for maps and from 11 for characters: mapItme[1] belongs to Map2,
 * members[2] to Member13.
 */
using Hideaway.Engine;
using Hideaway.Game.Profile;
using Hideaway.Game.Tests.Names;

namespace Hideaway.Game.Tests.Frontend;

public class ShopAndProfileTests
{
    /// <summary>
    /// Seeds the name and gold, lets the caller add or override values because its callback runs
    /// last, and returns with the shop already open. The caller owns the fixture and must dispose
    /// it.
    /// </summary>
    private static MenuFixture Shop(int gold, Action<MemoryProfileStore>? more = null)
    {
        var m = new MenuFixture(s =>
        {
            s.SetString(ProfileKeys.Name, "Ann");
            s.SetInt(ProfileKeys.Gold, gold);
            more?.Invoke(s);
        });
        m.Press("Shop");
        return m;
    }

    [Fact]
    public void A_price_equal_to_the_gold_buys_the_map_and_the_menu_beneath_shows_0_at_once()
    {
        // The gold equals the price exactly, so this pins the boundary: the comparison must let
        // equal through, and the balance ends at 0.
        using var m = Shop(MainScene.MapPrices[0]);
        var entry = m.Ui.shopUi.mapItme[0];
        Assert.True(entry.button.Interactable);
        Assert.True(entry.Suo.IsOn);
        // The search for the button is confined to the map list, and the flag checked below shows
        // that it is the entry for Map1.
        m.Press("buy", m.Ui.shopUi.MapListObj.Get<UiPanel>());
        Assert.Equal(0, m.Store.GetInt(ProfileKeys.Gold));
        Assert.Equal(1, m.Store.GetInt("Map1"));
        Assert.Equal("0", m.Main.GoldText.Text);
        Assert.True(m.Shows(m.Main));
        Assert.False(entry.button.Interactable);
        Assert.False(entry.Suo.IsOn);
        Assert.Same(m.Ui.shopUi.MapYes[0], entry.MapBg.Sprite);
    }

    [Fact]
    public void A_bought_character_says_owned_and_purchases_the_gold_cannot_cover_look_it()
    {
        // BuyMemberOn and MemberPrice take the character's own number, 11, while the members array
        // holds the same character at index 0.
        var price = ShopCatalogue.MemberPrice(11);
        using var m = Shop(price);
        var shop = m.Ui.shopUi;
        shop.OnMenberObj();
        m.Frames();
        // The entry is looked up once and read again after the purchase, so the text has to change
        // on the existing entry rather than on a rebuilt list.
        var entries = shop.MenberListObj.GetComponentsInChildren<OwnedEntry>();
        var first = entries.Single(e => e.member == 11);
        Assert.Equal("Click to buy", first.how.Text);
        Assert.False(shop.members[0].button.LooksDisabled);      // exactly enough
        Assert.True(shop.members[5].button.LooksDisabled);       // 50 gold: too dear
        Assert.True(shop.members[5].button.Interactable);        // yet the press still reaches the rule
        shop.BuyMemberOn(11);
        m.Frames();
        Assert.Equal("Owned", first.how.Text);
        Assert.False(shop.members[0].Text.Entity.IsOn);
        Assert.True(shop.members[1].button.LooksDisabled);       // now 0 gold
        // The price check spans both tabs: gold spent on a character must also dim the maps once
        // their tab is shown.
        shop.OnMapObj();
        m.Frames();
        Assert.All(shop.mapItme, e => Assert.True(e.button.LooksDisabled));
    }

    [Fact]
    public void Play_looks_disabled_on_a_locked_map()
    {
        using var m = new MenuFixture(s => s.SetString(ProfileKeys.Name, "Ann"));
        // The panels are switched by hand, so the map choice opens on its first map without the
        // steps that normally lead there.
        m.Ui.mainUi.Entity.SetOn(false);
        m.Ui.MapUi.Entity.SetOn(true);
        m.Frames();
        var play = m.Ui.MapUi.Entity.GetComponentsInChildren<UiButton>().Single(b => b.Entity.Name == "play");
        Assert.False(play.LooksDisabled);
        // The argument is a step, not a map number: from map 0, which needs no purchase, it moves
        // to map 1, whose key is not set in this store.
        m.Ui.MapUi.SelectMapOn(1);
        m.Frames();
        Assert.True(play.LooksDisabled);
    }

    [Fact]
    public void The_name_in_the_menu_bar_opens_the_name_entry_with_the_current_name()
    {
        using var m = new MenuFixture(s => s.SetString(ProfileKeys.Name, "Ann"));
        Assert.False(m.Shows(m.Ui.nameUi));
        m.Press("rename");
        Assert.True(m.Shows(m.Ui.nameUi));
        Assert.Equal("Ann", m.Ui.nameUi.inputField.Text);
        m.Key(Key.Escape); // one Esc calls the rename off, though the box has the typing
        Assert.False(m.Shows(m.Ui.nameUi));
        Assert.True(m.Shows(m.Main)); // and goes no further back
        Assert.Equal("Ann", m.Store.GetString(ProfileKeys.Name));

        m.Key(Key.F2);
        Assert.True(m.Ui.nameUi.inputField.IsFocused);
        // Text typed but not confirmed must not reach the store, nor reappear on the next opening,
        // which reads the stored name again.
        m.Ui.nameUi.inputField.Text = "Zed";
        m.Key(Key.Escape);
        Assert.False(m.Shows(m.Ui.nameUi));
        Assert.Equal("Ann", m.Store.GetString(ProfileKeys.Name));

        m.Key(Key.F2);
        Assert.Equal("Ann", m.Ui.nameUi.inputField.Text);
        Assert.True(m.Shows(m.Ui.nameUi));
        m.Ui.nameUi.inputField.Text = "Bob";
        m.Key(Key.Enter);
        Assert.False(m.Shows(m.Ui.nameUi));
        Assert.Equal("Bob", m.Store.GetString(ProfileKeys.Name));
    }

    [Fact]
    public void Too_little_gold_buys_nothing_and_maps_sell_in_any_order()
    {
        // The gold covers the third price exactly. Map 4 is refused without touching the balance,
        // then map 3 sells although map 2 is still unowned.
        using var m = Shop(MainScene.MapPrices[2]);
        m.Ui.shopUi.BuyMapOn(4);
        Assert.Equal(0, m.Store.GetInt("Map4"));
        Assert.Equal(MainScene.MapPrices[2], m.Store.GetInt(ProfileKeys.Gold));
        m.Ui.shopUi.BuyMapOn(3);
        Assert.Equal(1, m.Store.GetInt("Map3"));
        Assert.Equal(0, m.Store.GetInt("Map2"));
        Assert.Equal(0, m.Store.GetInt(ProfileKeys.Gold));
    }

    [Fact]
    public void Characters_sell_behind_their_tab_and_show_as_silhouettes_until_bought()
    {
        using var m = Shop(1000);
        var shop = m.Ui.shopUi;
        m.Key(Engine.Key.C);
        Assert.True(shop.MenberListObj.IsOn);
        Assert.False(shop.MapListObj.IsOn);
        // The map tab's picture turns half grey while the character tab is in front.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), shop.MapImage.Color);
        var entry = shop.members[2];
        var picture = entry.button.Placement.Children[0].Entity.Get<UiImage>()!;
        // Black at 0.6 alpha hides the picture's colours, and buying resets the tint to white on
        // the same image.
        Assert.Equal(new Color(0, 0, 0, 0.6f), picture.Color);
        // With the character tab open, number key 3 buys the third entry, which is character 13 at
        // MemberPrices[2].
        m.Key(Engine.Key.Num3);
        Assert.Equal(1, m.Store.GetInt("Member13"));
        Assert.Equal(1000 - MainScene.MemberPrices[2], m.Store.GetInt(ProfileKeys.Gold));
        Assert.Equal(Color.White, picture.Color);
        Assert.False(entry.button.Interactable);
        Assert.Equal(0, m.Store.GetInt("Member5"));
        // the main menu's keys are held while the shop shows: 1 did not start a game beneath it
        m.Key(Engine.Key.Num1);
        Assert.True(m.Shows(m.Main));
    }

    [Fact]
    public void The_shop_reports_to_the_host_on_opening_and_closing()
    {
        using var m = Shop(0);
        m.Press("return");
        // The first two codes were sent before the shop opened. The rest must match in full, so an
        // extra or repeated report fails here as well.
        Assert.Equal(new[] { SendToAndroid.Instance.ShopScene, SendToAndroid.Instance.MenuScene }, m.Host.Codes.Skip(2));
    }

    [Fact]
    public void Values_the_game_never_writes_show_what_their_reading_gives()
    {
        // Three kinds of odd value are seeded: a negative balance, owned flags other than 0 or 1,
        // and text where a number is read. The menu has to start and work with them all.
        using var m = new MenuFixture(s =>
        {
            s.SetString(ProfileKeys.Name, "Ann");
            s.SetInt(ProfileKeys.Gold, -40);
            s.SetInt("Map2", 7);
            s.SetInt("Member12", 7);
            s.SetString("Member14", "yes");
            s.SetInt(ProfileKeys.Volume, 7);
            s.SetString(ProfileKeys.Sound, "loud");
        });
        Assert.Equal("-40", m.Main.GoldText.Text);
        var music = m.Main.Entity.GetComponentsInChildren<VolumeBtnUi>();
        Assert.All(music, t => Assert.Equal(1, t.Volume));

        m.Press("Shop");
        var shop = m.Ui.shopUi;
        Assert.False(shop.mapItme[1].button.Interactable); // 7 is not 0: owned
        // This asks for map 1, which is unowned, and a balance of -40 covers no price, so nothing
        // is deducted.
        shop.BuyMapOn(1);
        Assert.Equal(-40, m.Store.GetInt(ProfileKeys.Gold));
        shop.OnMenberObj();
        Assert.False(shop.members[1].button.Interactable);
        Assert.True(shop.members[3].button.Interactable); // "yes" reads as 0
        m.Press("return");

        m.Press("OneGame");
        var member = m.Ui.MemberUi;
        Assert.True(member.images[12].Placement.Children[0].Entity.IsOn); // overlay unless exactly 1
        // The overlay is only a look: character 12 holds 7, so it is drawn as locked yet accepted
        // as the choice.
        member.SelectMemberYes(12);
        Assert.Equal(12, UIContorll.ThisMemberID);
        m.Seconds(1);

        var map = m.Ui.MapUi;
        map.SelectMapOn(1);
        // Two steps of 1 lead from map 0 to map 2, the one stored as 7.
        map.SelectMapOn(1);
        Assert.Same(map.MapSpritesNo[2], map.imageMap.Sprite); // the open picture only for exactly 1
        map.SelectMapYes();
        m.Frames(2);
        Assert.Equal(OfflineScene.Name, m.ActiveScene); // but any value other than 0 may start
    }

    [Fact]
    public void Gold_pack_0_reports_to_the_host_and_pays_nothing_without_an_advert()
    {
        // With a fill of 0 no rewarded advert becomes ready, so pack 0 can report the press but
        // has nothing to pay out for.
        using var m = new MenuFixture(s => s.SetString(ProfileKeys.Name, "Ann"), adverts: MenuFixture.Adverts(fill: 0));
        m.Press("GoldShop");
        Assert.Equal(new[] { "10", "100", "300", "1000" }, m.Ui.GoldShopUi.goldDatas.Select(d => d.Text.Text));
        m.Ui.GoldShopUi.GoldBuy(1);
        m.Ui.GoldShopUi.GoldBuy(0);
        Assert.Equal(SendToAndroid.Instance.DoubleCoinBtn, m.Host.Codes[^1]);
        // Pack 1 was pressed first, so a single code in the list proves that only pack 0 sends it.
        Assert.Single(m.Host.Codes, SendToAndroid.Instance.DoubleCoinBtn);
        Assert.True(m.Log.Contains("Rewarded ad is not ready yet"));
        // The wait would expose a payment that arrives late.
        m.Seconds(10);
        Assert.Equal(0, m.Store.GetInt(ProfileKeys.Gold));
    }
}
