/*
 * Builds the gold shop as a row of pack panels, one for each entry of ShopCatalogue.GoldPacks, and
 * returns it switched off. Amounts are only stored here; GoldShopUi writes them into the texts
 * when it is switched on. A pack's index links its place, number key, list entry and GoldBuy
 * argument.
 */
using static Hideaway.Game.Frontend.MenuPanels;

namespace Hideaway.Game.Frontend;

/// <summary>The gold shop: four packs, the first paid by watching an advert.</summary>
internal static class GoldShopBuilder
{
    public static GoldShopUi Build(Entity canvas, bool zh)
    {
        var (shade, card) = Modal(canvas, "GoldShopUi", new UiRect(0, 68, 1024, 508), 0.6f, new UiRect(162, 40, 700, 400));
        var goldShop = shade.Attach<GoldShopUi>();
        Ui.Text(card, "title", new UiRect(0, 14, 700, 50), zh ? "金币" : "Gold", 32, TextAlign.Center, Ink).Shadow = false;
        Ui.Button(card, "close", new UiRect(556, 14, 130, 46), zh ? "关闭" : "Close", Key.Escape, () => shade.SetOn(false), Slate);
        var packs = ShopCatalogue.GoldPacks;
        for (var i = 0; i < packs.Length; i++)
        {
            // Panels are 154 wide at a step of 166, which leaves gaps of 12. The fourth starts at
            // 522 and ends at 676, so a fifth would run past the card's 700.
            var pack = Ui.Panel(card, "pack" + i, new UiRect(24 + i * 166, 84, 154, 290), new Color(1, 1, 1, 0.6f), 12).Entity;
            Ui.Image(pack, "coin", new UiRect(47, 16, 60, 60), MenuArt.GoldIcon);
            var text = Ui.Text(pack, "value", new UiRect(0, 86, 154, 44), "", 30, TextAlign.Center, PriceInk);
            text.Shadow = false;
            goldShop.goldDatas.Add(new GoldData { Text = text, value = packs[i] });
            // The click handler runs after the loop and would see the final value of i, so each
            // pass keeps its own copy.
            var id = i;
            var free = i == 0;
            Ui.Text(pack, "how", new UiRect(6, 140, 142, 60), free ? (zh ? "看广告领取" : "Watch an advert") : (zh ? "暂未开放" : "Not on sale"), 17, TextAlign.Center, Ink).Shadow = false;
            Ui.Button(pack, "get", new UiRect(17, 220, 120, 50), free ? (zh ? "领取" : "Get") : (zh ? "购买" : "Buy"), Key.Num1 + i, () => goldShop.GoldBuy(id), free ? Green : Slate);
        }
        PadCursor(shade, card.GetComponentsInChildren<UiButton>());
        shade.SetOn(false);
        return goldShop;
    }
}
