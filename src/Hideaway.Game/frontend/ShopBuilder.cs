/*
 * Builds the shop once, hidden: a modal card with two tabs, a list of four maps and a list of six
 * characters. Each entry gets its buy button and small widgets that reread the profile every
 * frame, so ownership and affordability follow a purchase without a rebuild. The presses go to the
 * ShopUi on the shade, which also receives the entries, pictures and lists made here. The pad
 * cursor comes last because it gathers the finished buttons.
 */
using System.Globalization;
using static Hideaway.Game.Frontend.MenuPanels;

namespace Hideaway.Game.Frontend;

/// <summary>The shop: a map tab and a character tab over one card; the top bar stays uncovered, so the
/// menu's gold shows the effect of a purchase.</summary>
internal static class ShopBuilder
{
    public static ShopUi Build(Entity canvas, bool zh)
    {
        var (shade, card) = Modal(canvas, "ShopUi", new UiRect(0, 68, 1024, 508), 0.6f, new UiRect(92, 8, 840, 484));
        var shop = shade.Attach<ShopUi>();

        shop.MapImage = Tab(card, "mapTab", 40, zh ? "地图" : "Maps", Key.M, shop.OnMapObj);
        shop.MenberImage = Tab(card, "memberTab", 220, zh ? "角色" : "Characters", Key.C, shop.OnMenberObj);
        Ui.Button(card, "return", new UiRect(690, 14, 130, 46), zh ? "返回" : "Back", Key.Escape, shop.ShopReturn, Slate);

        var maps = Ui.Panel(card, "MapListObj", new UiRect(20, 84, 800, 380)).Entity;
        // Maps sold here are numbered from 1 while the lists and prices count from 0: i = 0 is map
        // 1 at MapPrices[0]. Map 0 has no entry.
        for (var i = 0; i < 4; i++)
        {
            shop.MapYes.Add(MenuArt.MapPicture(i + 1, true));
            shop.MapNo.Add(MenuArt.MapPicture(i + 1, false));
            var entry = Ui.Panel(maps, "map" + (i + 1), new UiRect(i * 200, 0, 188, 370), new Color(1, 1, 1, 0.6f), 12).Entity;
            var item = new MapItme { Gold = ShopCatalogue.MapPrices[i] };
            item.MapBg = Ui.Image(entry, "MapBg", new UiRect(8, 10, 172, 97));
            item.MapBg.PreserveAspect = false;
            var suo = Ui.Panel(entry, "Suo", new UiRect(12, 14, 84, 26), new Color(0, 0, 0, 0.65f), 13);
            Ui.Text(suo.Entity, "text", new UiRect(0, 0, 84, 26), zh ? "未解锁" : "Locked", 15, TextAlign.Center, Color.FromRgb(0xFFD54F));
            item.Suo = suo.Entity;
            Ui.Text(entry, "name", new UiRect(0, 116, 188, 34), MenuArt.MapName(i + 1, zh), 22, TextAlign.Center, Ink).Shadow = false;
            Ui.Image(entry, "coin", new UiRect(50, 160, 28, 28), MenuArt.GoldIcon);
            item.Text = Ui.Text(entry, "Text", new UiRect(84, 156, 90, 36), "", 24, TextAlign.Left, PriceInk);
            item.Text.Shadow = false;
            // A copy for the lambdas, which run after the loop. Reading i + 1 there would give 5
            // for every button, since the loop leaves i at 4.
            var id = i + 1;
            // Takes Num1 to Num4. The character buttons start at Num1 again, so showing both lists
            // together would give one key two buttons.
            item.button = Ui.Button(entry, "buy", new UiRect(24, 300, 140, 52), zh ? "购买" : "Buy", Key.Num1 + i, () => shop.BuyMapOn(id), Green, fontSize: 22);
            var price = item.Gold;
            var dim = entry.Attach<LooksDisabledWhen>();
            dim.button = item.button;
            // Grey only while the map is unowned and the gold is short: with a price of 100, 99
            // gold dims it and 100 does not. The press still reaches BuyMapOn.
            dim.Condition = () => ProfileValues.GetInt(ProfileKeys.Map(id)) == 0 && ProfileValues.GetInt(ProfileKeys.Gold) < price;
            var label = entry.Attach<BuyLabel>();
            label.button = item.button;
            label.Buy = zh ? "购买" : "Buy";
            label.Owned = zh ? "已拥有" : "Owned";
            shop.mapItme.Add(item);
        }
        shop.MapListObj = maps;

        var members = Ui.Panel(card, "MenberListObj", new UiRect(20, 84, 800, 380)).Entity;
        for (var i = 0; i < 6; i++)
        {
            // The character number runs on from the first lockable one, while prices and keys use
            // i: i = 2 is FirstLockableMember + 2 at MemberPrices[2].
            var c = i + ProfileKeys.FirstLockableMember;
            var entry = Ui.Panel(members, "member" + c, new UiRect(i * 134, 0, 124, 370), new Color(1, 1, 1, 0.6f), 12).Entity;
            var item = new MemberItme { Gold = ShopCatalogue.MemberPrices[i] };
            item.button = Ui.Button(entry, "buy", new UiRect(10, 10, 104, 130), "", Key.Num1 + i, () => shop.BuyMemberOn(c), sprite: MenuArt.CardBack);
            Ui.Image(item.button.Entity, "picture", new UiRect(10, 8, 84, 114), MenuArt.Character(c));
            var suo = Ui.Image(entry, "Suo", new UiRect(10, 10, 104, 130), MenuArt.Lock);
            suo.PreserveAspect = false;
            item.Suo = suo.Entity;
            var coin = Ui.Image(entry, "coin", new UiRect(22, 174, 28, 28), MenuArt.GoldIcon);
            item.Text = Ui.Text(entry, "Text", new UiRect(54, 170, 70, 36), ShopCatalogue.MemberPrices[i].ToString(CultureInfo.InvariantCulture), 24, TextAlign.Left, PriceInk);
            item.Text.Shadow = false;
            var how = Ui.Text(entry, "how", new UiRect(0, 300, 124, 52), zh ? "点击角色购买" : "Click to buy", 15, TextAlign.Center, Ink);
            how.Shadow = false;
            var owned = entry.Attach<OwnedEntry>();
            owned.member = c;
            owned.how = how;
            // OwnedEntry rewrites this text every frame, so it needs the wording to return to
            // while the character is unowned.
            owned.Buy = how.Text;
            owned.Owned = zh ? "已拥有" : "Owned";
            // The coin and the price are switched off together once the character is owned.
            owned.price.Add(coin.Entity);
            owned.price.Add(item.Text.Entity);
            var memberPrice = item.Gold;
            var dim = entry.Attach<LooksDisabledWhen>();
            dim.button = item.button;
            dim.Condition = () => !owned.IsOwned && ProfileValues.GetInt(ProfileKeys.Gold) < memberPrice;
            shop.members.Add(item);
        }
        shop.MenberListObj = members;
        // The pad walks maps, characters, then the tabs and Back. The filter goes by entity name:
        // tab buttons are called "button", while buy buttons are called "buy" and so are not added
        // twice. PadCursor skips whatever is not visible or not interactable at the moment.
        PadCursor(shade, shop.mapItme.Select(e => e.button).Concat(shop.members.Select(e => e.button))
            .Concat(card.GetComponentsInChildren<UiButton>().Where(b => b.Entity.Name is "button" or "return")));
        shade.SetOn(false);
        return shop;
    }

    /// <summary>
    /// Returns the picture, which ShopUi keeps, not the button. The button covers it at the same
    /// size with a clear sprite, so the picture shows through and takes the clicks' place on
    /// screen.
    /// </summary>
    private static UiImage Tab(Entity card, string name, float x, string label, Key key, Action onClick)
    {
        var picture = Ui.Image(card, name, new UiRect(x, 14, 170, 52), MenuArt.TabPicture);
        picture.PreserveAspect = false;
        var b = Ui.Button(picture.Entity, "button", new UiRect(0, 0, 170, 52), label, key, onClick, sprite: MenuArt.Clear, fontSize: 22);
        b.LabelColor = Ink;
        return picture;
    }
}
