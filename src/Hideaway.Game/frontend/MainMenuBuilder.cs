/*
 * Builds the main menu panel and attaches the MainUi whose methods answer most of its buttons.
 * MainScene calls it once for the scene and keeps the result as UIContorll.mainUi. The two sound
 * players come from the caller, so the toggles act on the same players as the menu music and the
 * button clicks. Unlike the modal panels, this one is not switched off at the end.
 */
using static Hideaway.Game.Frontend.MenuPanels;

namespace Hideaway.Game.Frontend;

/// <summary>The main menu: gold and name in the top bar, the logo, the sound toggles and the buttons.</summary>
internal static class MainMenuBuilder
{
    public static MainUi Build(Entity canvas, bool zh, SoundPlayer music, SoundPlayer effects)
    {
        var panel = Ui.Panel(canvas, "MainUi", new UiRect(0, 0, 1024, 576));
        // Attached before the rest because the buttons below take its methods as handlers;
        // GoldText and Loging are filled in further down.
        var main = panel.Entity.Attach<MainUi>();

        Ui.Text(panel.Entity, "Version", new UiRect(864, 554, 150, 18), "v" + GameVersion.Current, 13, TextAlign.Right, new Color(1, 1, 1, 0.7f));

        var goldBadge = Ui.Panel(panel.Entity, "gold", new UiRect(16, 12, 190, 48), new Color(0, 0, 0, 0.45f), 24);
        Ui.Image(goldBadge.Entity, "icon", new UiRect(8, 8, 32, 32), MenuArt.GoldIcon);
        main.GoldText = Ui.Text(goldBadge.Entity, "GoldText", new UiRect(48, 0, 130, 48), "0", 26, TextAlign.Left, Color.FromRgb(0xFFE082));

        var nameBadge = Ui.Panel(panel.Entity, "player", new UiRect(214, 12, 300, 48), new Color(0, 0, 0, 0.3f), 24);
        var nameText = nameBadge.Entity.Attach<PlayerNameText>();
        nameText.text = Ui.Text(nameBadge.Entity, "name", new UiRect(18, 0, 232, 48), "", 22, TextAlign.Left);
        // The name is a button: it opens the name entry with the current name in it.
        Ui.Button(nameBadge.Entity, "rename", new UiRect(0, 0, 300, 48), "", Key.F2, main.RenameBtn, sprite: MenuArt.Clear);
        Ui.Text(nameBadge.Entity, "pencil", new UiRect(236, 0, 30, 48), "✎", 22, TextAlign.Center, new Color(1, 1, 1, 0.8f));

        var logo = Ui.Image(panel.Entity, "logo", new UiRect(212, 64, 600, 120), MenuArt.Logo(zh));
        var logoWidget = logo.Entity.Attach<Language>();
        logoWidget.languageType = LanguageType.Image;
        // Language picks by index, 0 Chinese and 1 English, so this order must stay. On its first
        // frame it replaces the logo chosen by zh with the one for the stored language.
        logoWidget.sprites.Add(MenuArt.Logo(true));
        logoWidget.sprites.Add(MenuArt.Logo(false));

        Toggle(panel.Entity, "music", new UiRect(896, 12, 52, 52), AudioType.音乐, Key.M, music);
        Toggle(panel.Entity, "sound", new UiRect(956, 12, 52, 52), AudioType.音效, Key.N, effects);

        // A column 300 wide is centred on the 1024 screen at 362. Full rows are 56 high at a step
        // of 64; half buttons are 146 wide with a gap of 8, so the right one starts at x + 154.
        const float x = 362, w = 300;
        Ui.Panel(panel.Entity, "buttons", new UiRect(x - 16, 194, w + 32, 324), new Color(0, 0, 0, 0.4f), 18);
        var menu = new List<UiButton>();
        menu.Add(Ui.Button(panel.Entity, "OneGame", new UiRect(x, 206, w, 56), zh ? "单人游戏" : "One player", Key.Num1, main.OneGameBtnOn, Green, fontSize: 24));
        menu.Add(Ui.Button(panel.Entity, "TwoGame", new UiRect(x, 270, w, 56), zh ? "双人游戏" : "Two players", Key.Num2, main.TwoGameBtnOn, Blue, fontSize: 24));
        // Goes straight to the role choice whatever the game mode, while TwoGame may connect
        // first.
        menu.Add(Ui.Button(panel.Entity, "OffTwoGame", new UiRect(x, 334, w, 56), zh ? "选择身份" : "Choose a role", Key.Num3, main.OffTwoGameBtnOn, Blue, fontSize: 24));
        menu.Add(Ui.Button(panel.Entity, "Shop", new UiRect(x, 398, 146, 52), zh ? "商店" : "Shop", Key.S, main.ShopBtnOn, Gold, fontSize: 22));
        menu.Add(Ui.Button(panel.Entity, "GoldShop", new UiRect(x + 154, 398, 146, 52), zh ? "金币" : "Gold", Key.G, main.GoldShopBtnOn, Gold, fontSize: 22));
        menu.Add(Ui.Button(panel.Entity, "Share", new UiRect(x, 458, 146, 48), zh ? "分享" : "Share", Key.H, main.ShareBtn, Slate, fontSize: 20));
        menu.Add(Ui.Button(panel.Entity, "Quit", new UiRect(x + 154, 458, 146, 48), zh ? "退出" : "Quit", Key.Q, () => panel.World.Quit(), Slate, fontSize: 20));

        // The list holds the column's buttons in reading order; the rename button and the sound
        // toggles are not in it.
        PadCursor(panel.Entity, menu, ModalShows);

        var loging = Ui.Panel(panel.Entity, "Loging", new UiRect(362, 520, 300, 40), new Color(0, 0, 0, 0.6f), 12);
        Ui.Text(loging.Entity, "text", new UiRect(0, 0, 300, 40), zh ? "正在连接…" : "Connecting…", 20);
        // Hidden until a connection is started from TwoGameBtnOn or the friend panel; Launcher
        // hides it again once connected.
        loging.Entity.SetOn(false);
        main.Loging = loging.Entity;
        Promo.PromoMenu.Add(panel.Entity);
        return main;
    }

    /// <summary>
    /// Puts the VolumeBtnUi on a holder entity and the button beneath it, so that the button can
    /// take the component's Press as its handler.
    /// </summary>
    private static void Toggle(Entity parent, string name, UiRect rect, AudioType type, Key key, SoundPlayer source)
    {
        var music = type == AudioType.音乐;
        var holder = parent.CreateChild(name);
        var toggle = holder.Attach<VolumeBtnUi>();
        toggle.audioType = type;
        toggle.AudioSe = source;
        toggle.sprites.Add(MenuArt.Toggle(music, false));
        toggle.sprites.Add(MenuArt.Toggle(music, true));
        // Both pictures must already be in the list, off at 0 and on at 1, since the button starts
        // with the on picture.
        toggle.image = Ui.Button(holder, "button", rect, "", key, toggle.Press, sprite: toggle.sprites[1]);
    }
}
