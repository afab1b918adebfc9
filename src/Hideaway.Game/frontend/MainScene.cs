using System.Globalization;
using Hideaway.Game.Names;

namespace Hideaway.Game;

/// <summary>Builds the menu scene "Main": the panel controller, every panel, the cross-fade, the menu
/// music and a name library.</summary>
public static class MainScene
{
    public const string Name = "Main";

    /// <summary>Map prices in the shop (maps 1 to 4) and character prices (characters 11 to 16).</summary>
    public static readonly int[] MapPrices = { 20, 40, 60, 100 };
    public static readonly int[] MemberPrices = { 15, 20, 25, 30, 40, 50 };
    public static readonly int[] GoldPacks = { 10, 100, 300, 1000 };

    private static NameLibraryFiles? _names;

    private static readonly Color Ink = MenuArt.Ink;
    private static readonly Color Blue = Color.FromRgb(0x3A6EA5);
    private static readonly Color Green = Color.FromRgb(0x2E7D32);
    private static readonly Color Red = Color.FromRgb(0xA8322D);
    private static readonly Color Slate = Color.FromRgb(0x455A64);
    private static readonly Color Gold = Color.FromRgb(0xC28A12);

    public static void Register(World world) => world.Scenes.Register(new SceneDefinition(Name, Build, Prepare));

    /// <summary>Background work of the load: the menu's pictures, drawn a few per frame.</summary>
    private static IEnumerable<float> Prepare(World world)
    {
        var zh = Ui.Chinese;
        var steps = new List<Action>
        {
            () => _ = MenuArt.Backdrop, () => _ = MenuArt.Logo(zh), () => _ = MenuArt.Lock, () => _ = MenuArt.GoldIcon,
            () => _names ??= NameLibraryFiles.LoadShipped(world.Log),
        };
        for (var m = 0; m < MatchConstants.MapCount; m++)
        {
            var map = m;
            steps.Add(() => { _ = MenuArt.MapPicture(map, true); _ = MenuArt.MapPicture(map, false); });
        }
        for (var c = 0; c < MatchConstants.CharacterCount; c++)
        {
            var ch = c;
            steps.Add(() => _ = MenuArt.Character(ch));
        }
        // Drawn on the thread pool, so every frame of the boot screen stays quick and its bar moves.
        var done = 0;
        var work = world.Outside.Track(Task.Run(() => Parallel.ForEach(steps, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) },
            step => { step(); Interlocked.Increment(ref done); })), "the menu's pictures");
        while (!work.IsCompleted) yield return Volatile.Read(ref done) / (float)steps.Count;
        work.GetAwaiter().GetResult(); // a drawing that failed fails the load, as it would have on this thread
        yield return 1f;
    }

    private static void Build(World world, Scene scene)
    {
        var zh = Ui.Chinese;
        var names = world.CreateObject("NameLibrarySystem").AddComponent<NameLibrarySystem>();
        _names ??= NameLibraryFiles.LoadShipped(world.Log);
        names.chinaNameLibrary = _names.China;
        names.englishNameLibrary = _names.English;
        names.koreaNameLibrary = _names.Korea;
        names.jaPanNameLibrary = _names.Japan;

        var music = world.CreateObject("MenuMusic");
        var musicSource = music.AddComponent<AudioSource>();
        music.AddComponent<MenuMusic>();
        var effects = world.CreateObject("MenuSounds").AddComponent<AudioSource>();

        var canvas = Ui.Canvas(world, "UIContorll");
        Ui.Image(canvas, "backdrop", new UiRect(0, 0, 1024, 576), MenuArt.Backdrop).PreserveAspect = false;
        Ui.Panel(canvas, "dim", new UiRect(0, 0, 1024, 576), new Color(0.05f, 0.04f, 0.1f, 0.35f));
        var ui = canvas.AddComponent<UIContorll>();
        ui.launcher = canvas.AddComponent<Launcher>();

        ui.mainUi = BuildMainMenu(canvas, zh, musicSource, effects);
        ui.IdentityUi = BuildRoleChoice(canvas, ui, zh);
        ui.MemberUi = BuildCharacterChoice(canvas, ui, zh);
        ui.MapUi = BuildMapChoice(canvas, ui, zh);
        ui.awaitUi = BuildWaitingRoom(canvas, zh);
        ui.shopUi = BuildShop(canvas, zh);
        ui.GoldShopUi = BuildGoldShop(canvas, zh);
        ui.nameUi = BuildNameEntry(canvas, zh);
        MenuAudio.AddClicks(canvas, effects);

        var fades = Ui.Canvas(world, "Fades", order: 500);
        ui.Do0_1 = Fade(fades, "Do0_1", 0, 1, active: true, alpha: 0);
        ui.Do1_0 = Fade(fades, "Do1_0", 1, 0, active: false, alpha: 1);
        ui.Do1_0.Completed += ui.DoBgStart;
    }

    private static FadeAnimation Fade(GameObject parent, string name, float from, float to, bool active, float alpha)
    {
        var image = Ui.Image(parent, name, new UiRect(0, 0, 1024, 576), MenuArt.Overlay, new Color(0, 0, 0, alpha));
        image.PreserveAspect = false;
        var fade = image.GameObject.AddComponent<FadeAnimation>();
        fade.image = image;
        fade.From = from;
        fade.To = to;
        fade.Duration = 0.35f;
        image.GameObject.SetActive(active);
        return fade;
    }

    private static UiText Title(GameObject parent, string en, string zh, float y = 24)
    {
        var t = Ui.Text(parent, "title", new UiRect(162, y, 700, 56), "", 36);
        var widget = t.GameObject.AddComponent<Language>();
        widget.languageType = LanguageType.Text;
        widget.strings.Add(zh);
        widget.strings.Add(en);
        t.Text = Ui.L(en, zh);
        return t;
    }

    private static void Back(GameObject panel, bool zh, Action onBack) =>
        Ui.Button(panel, "back", new UiRect(24, 506, 150, 50), zh ? "返回" : "Back", Key.Escape, onBack, Slate);

    // ---- main menu ----

    private static MainUi BuildMainMenu(GameObject canvas, bool zh, AudioSource music, AudioSource effects)
    {
        var panel = Ui.Panel(canvas, "MainUi", new UiRect(0, 0, 1024, 576));
        var main = panel.GameObject.AddComponent<MainUi>();

        var goldBadge = Ui.Panel(panel.GameObject, "gold", new UiRect(16, 12, 190, 48), new Color(0, 0, 0, 0.45f), 24);
        Ui.Image(goldBadge.GameObject, "icon", new UiRect(8, 8, 32, 32), MenuArt.GoldIcon);
        main.GoldText = Ui.Text(goldBadge.GameObject, "GoldText", new UiRect(48, 0, 130, 48), "0", 26, TextAlign.Left, Color.FromRgb(0xFFE082));

        var nameBadge = Ui.Panel(panel.GameObject, "player", new UiRect(214, 12, 300, 48), new Color(0, 0, 0, 0.3f), 24);
        var nameText = nameBadge.GameObject.AddComponent<PlayerNameText>();
        nameText.text = Ui.Text(nameBadge.GameObject, "name", new UiRect(18, 0, 270, 48), "", 22, TextAlign.Left);

        var logo = Ui.Image(panel.GameObject, "logo", new UiRect(212, 64, 600, 120), MenuArt.Logo(zh));
        var logoWidget = logo.GameObject.AddComponent<Language>();
        logoWidget.languageType = LanguageType.Image;
        logoWidget.sprites.Add(MenuArt.Logo(true));
        logoWidget.sprites.Add(MenuArt.Logo(false));

        Toggle(panel.GameObject, "music", new UiRect(896, 12, 52, 52), AudioType.音乐, Key.M, music);
        Toggle(panel.GameObject, "sound", new UiRect(956, 12, 52, 52), AudioType.音效, Key.N, effects);

        const float x = 362, w = 300;
        Ui.Panel(panel.GameObject, "buttons", new UiRect(x - 16, 194, w + 32, 324), new Color(0, 0, 0, 0.4f), 18);
        Ui.Button(panel.GameObject, "OneGame", new UiRect(x, 206, w, 56), zh ? "单人游戏" : "One player", Key.Num1, main.OneGameBtnOn, Green, fontSize: 24);
        Ui.Button(panel.GameObject, "TwoGame", new UiRect(x, 270, w, 56), zh ? "双人游戏" : "Two players", Key.Num2, main.TwoGameBtnOn, Blue, fontSize: 24);
        Ui.Button(panel.GameObject, "OffTwoGame", new UiRect(x, 334, w, 56), zh ? "选择身份" : "Choose a role", Key.Num3, main.OffTwoGameBtnOn, Blue, fontSize: 24);
        Ui.Button(panel.GameObject, "Shop", new UiRect(x, 398, 146, 52), zh ? "商店" : "Shop", Key.S, main.ShopBtnOn, Gold, fontSize: 22);
        Ui.Button(panel.GameObject, "GoldShop", new UiRect(x + 154, 398, 146, 52), zh ? "金币" : "Gold", Key.G, main.GoldShopBtnOn, Gold, fontSize: 22);
        Ui.Button(panel.GameObject, "Share", new UiRect(x, 458, 146, 48), zh ? "分享" : "Share", Key.H, main.ShareBtn, Slate, fontSize: 20);
        Ui.Button(panel.GameObject, "Quit", new UiRect(x + 154, 458, 146, 48), zh ? "退出" : "Quit", Key.Q, () => panel.World.Quit(), Slate, fontSize: 20);

        var loging = Ui.Panel(panel.GameObject, "Loging", new UiRect(362, 520, 300, 40), new Color(0, 0, 0, 0.6f), 12);
        Ui.Text(loging.GameObject, "text", new UiRect(0, 0, 300, 40), zh ? "正在连接…" : "Connecting…", 20);
        loging.GameObject.SetActive(false);
        main.Loging = loging.GameObject;
        Promo.PromoMenu.Add(panel.GameObject);
        return main;
    }

    private static void Toggle(GameObject parent, string name, UiRect rect, AudioType type, Key key, AudioSource source)
    {
        var music = type == AudioType.音乐;
        var holder = parent.CreateChild(name);
        var toggle = holder.AddComponent<VolumeBtnUi>();
        toggle.audioType = type;
        toggle.AudioSe = source;
        toggle.sprites.Add(MenuArt.Toggle(music, false));
        toggle.sprites.Add(MenuArt.Toggle(music, true));
        toggle.image = Ui.Button(holder, "button", rect, "", key, toggle.Press, sprite: toggle.sprites[1]);
    }

    // ---- role choice ----

    private static SelectIdentityUi BuildRoleChoice(GameObject canvas, UIContorll ui, bool zh)
    {
        var panel = Ui.Panel(canvas, "SelectIdentityUi", new UiRect(0, 0, 1024, 576));
        var roles = panel.GameObject.AddComponent<SelectIdentityUi>();
        Title(panel.GameObject, "Choose your role", "选择你的身份");
        var killer = RoleCard(panel.GameObject, "killer", 222, true, zh ? "屠夫" : "Butcher", zh ? "找出并抓走平民" : "Find the civilians\nand carry them off", Key.K, () => roles.IdentityYes(0));
        var civilian = RoleCard(panel.GameObject, "civilian", 542, false, zh ? "平民" : "Civilian", zh ? "躲起来，活到最后" : "Hide, and survive\nto the end", Key.C, () => roles.IdentityYes(1));
        roles.IdentityBtnS.Add(killer);
        roles.IdentityBtnS.Add(civilian);
        Back(panel.GameObject, zh, () => ShowMenu(ui, panel.GameObject));
        panel.GameObject.SetActive(false);
        return roles;
    }

    private static UiButton RoleCard(GameObject parent, string name, float x, bool killer, string label, string line, Key key, Action onClick)
    {
        var b = Ui.Button(parent, name, new UiRect(x, 100, 260, 360), "", key, onClick, sprite: MenuArt.RoleCard(killer));
        Ui.Image(b.GameObject, "figure", new UiRect(70, 30, 120, 200), killer ? MenuArt.ButcherFigure : MenuArt.Character(0));
        Ui.Text(b.GameObject, "name", new UiRect(0, 240, 260, 44), label, 32);
        Ui.Text(b.GameObject, "line", new UiRect(10, 286, 240, 40), line, 16, TextAlign.Center, new Color(1, 1, 1, 0.85f));
        return b;
    }

    private static void ShowMenu(UIContorll ui, GameObject from)
    {
        from.SetActive(false);
        ui.mainUi.Loging.SetActive(false);
        ui.mainUi.GameObject.SetActive(true);
    }

    // ---- character choice ----

    private static SelectMember BuildCharacterChoice(GameObject canvas, UIContorll ui, bool zh)
    {
        var panel = Ui.Panel(canvas, "SelectMember", new UiRect(0, 0, 1024, 576));
        var choice = panel.GameObject.AddComponent<SelectMember>();
        Title(panel.GameObject, "Choose your character", "选择你的角色", 16);

        var cursor = panel.GameObject.AddComponent<GridCursor>();
        cursor.highlight = Ui.Image(panel.GameObject, "cursor", new UiRect(0, 0, 10, 10), MenuArt.Cursor);
        cursor.highlight.PreserveAspect = false;
        cursor.Columns = 9;

        const float cw = 80, chh = 104, gap = 10;
        for (var i = 0; i < MatchConstants.CharacterCount; i++)
        {
            var row = i / 9;
            var col = i % 9;
            var rowCount = row == 0 ? 9 : 8;
            var x = (1024 - (rowCount * cw + (rowCount - 1) * gap)) / 2 + col * (cw + gap);
            var y = 92 + row * (chh + 18);
            var id = i;
            var card = Ui.Button(panel.GameObject, "card" + i, new UiRect(x, y, cw, chh), "", Key.None, () => choice.SelectMemberYes(id), sprite: MenuArt.Card(i));
            var selection = Ui.Image(panel.GameObject, "select" + i, new UiRect(x - 3, y - 3, cw + 6, chh + 6), MenuArt.Selection);
            selection.PreserveAspect = false;
            selection.Enabled = false;
            var lockImage = Ui.Image(selection.GameObject, "lock", new UiRect(3, 3, cw, chh), MenuArt.Lock);
            lockImage.PreserveAspect = false;
            lockImage.GameObject.SetActive(false);
            choice.images.Add(selection);
            cursor.buttons.Add(card);
        }

        var hint = Ui.Text(panel.GameObject, "hint", new UiRect(212, 336, 600, 30), zh ? "未解锁：去商店购买" : "Locked: buy it in the shop", 18, TextAlign.Center, Color.FromRgb(0xFFCC80));
        var lockedHint = panel.GameObject.AddComponent<ShowWhen>();
        lockedHint.target = hint;
        lockedHint.Condition = () => cursor.Index >= ProfileKeys.FirstLockableMember && PlayerPrefs.GetInt(ProfileKeys.Member(cursor.Index)) == 0;
        Ui.Text(panel.GameObject, "keys", new UiRect(212, 540, 600, 28), zh ? "方向键选择，Enter 确认" : "Arrows choose, Enter confirms", 16, TextAlign.Center, new Color(1, 1, 1, 0.7f));

        var preview = Ui.Image(panel.GameObject, "preview", new UiRect(452, 372, 120, 150));
        var previewObj = preview.GameObject;
        var renderer = previewObj.AddComponent<SpriteRenderer>();
        renderer.Color = Color.Clear;
        var animator = previewObj.AddComponent<Animator>();
        animator.Target = renderer;
        animator.Controller = MenuArt.Preview;
        var previewWidget = previewObj.AddComponent<MemberPreview>();
        previewWidget.image = preview;
        previewWidget.animator = animator;
        previewWidget.source = renderer;
        choice.animator = animator;

        Ui.Button(panel.GameObject, "random", new UiRect(850, 506, 150, 50), zh ? "随机" : "Random", Key.R, choice.RangeMember, Blue);
        Back(panel.GameObject, zh, () => ShowMenu(ui, panel.GameObject));
        panel.GameObject.SetActive(false);
        return choice;
    }

    // ---- map choice ----

    private static SelectMap BuildMapChoice(GameObject canvas, UIContorll ui, bool zh)
    {
        var panel = Ui.Panel(canvas, "SelectMap", new UiRect(0, 0, 1024, 576));
        var map = panel.GameObject.AddComponent<SelectMap>();
        Title(panel.GameObject, "Choose a map", "选择地图", 16);
        for (var m = 0; m < MatchConstants.MapCount; m++)
        {
            map.MapSprites.Add(MenuArt.MapPicture(m, true));
            map.MapSpritesNo.Add(MenuArt.MapPicture(m, false));
            map.MapNameSpr.Add(MenuArt.MapTitle(m, zh));
        }
        map.imageMap = Ui.Image(panel.GameObject, "imageMap", new UiRect(232, 84, 560, 315));
        map.imageMap.PreserveAspect = false;
        var strip = 315 * MenuArt.MapNameStrip;
        map.imageMapName = Ui.Image(map.imageMap.GameObject, "imageMapName", new UiRect(150, 315 - strip + 4, 260, strip - 8));
        map.imageMapName.PreserveAspect = false;

        var hint = Ui.Text(panel.GameObject, "locked", new UiRect(232, 404, 560, 30), zh ? "未解锁：去商店购买" : "Locked: buy it in the shop", 18, TextAlign.Center, Color.FromRgb(0xFFCC80));
        var lockedHint = panel.GameObject.AddComponent<ShowWhen>();
        lockedHint.target = hint;
        lockedHint.Condition = () => PlayerPrefs.GetInt(ProfileKeys.Map(map.MapId)) == 0;

        Ui.Button(panel.GameObject, "previous", new UiRect(140, 206, 72, 72), "◀", Key.Left, () => map.SelectMapOn(-1), Slate, fontSize: 30);
        Ui.Button(panel.GameObject, "next", new UiRect(812, 206, 72, 72), "▶", Key.Right, () => map.SelectMapOn(1), Slate, fontSize: 30);
        var dots = Ui.Text(panel.GameObject, "dots", new UiRect(412, 436, 200, 24), "", 18);
        var dotWidget = panel.GameObject.AddComponent<MapDots>();
        dotWidget.map = map;
        dotWidget.text = dots;
        Ui.Button(panel.GameObject, "play", new UiRect(412, 470, 200, 60), zh ? "开始" : "Play", Key.Enter, map.SelectMapYes, Green, fontSize: 26);
        Back(panel.GameObject, zh, () => ShowMenu(ui, panel.GameObject));
        panel.GameObject.SetActive(false);
        return map;
    }

    // ---- waiting room ----

    private static AwaitUi BuildWaitingRoom(GameObject canvas, bool zh)
    {
        var panel = Ui.Panel(canvas, "AwaitUi", new UiRect(0, 0, 1024, 576));
        var room = panel.GameObject.AddComponent<AwaitUi>();
        Title(panel.GameObject, "Waiting for an opponent", "等待对手加入");
        for (var d = 0; d < 10; d++) room.TimeSprites.Add(MenuArt.Digit(d));
        for (var h = 0; h <= 18; h++) room.MemberHeadSprList.Add(MenuArt.Head(h));
        room.KillHead = Ui.Image(panel.GameObject, "KillHead", new UiRect(232, 150, 180, 180));
        Ui.Text(panel.GameObject, "vs", new UiRect(412, 200, 200, 80), "VS", 54, TextAlign.Center, Color.FromRgb(0xFFD54F));
        room.MemberHead = Ui.Image(panel.GameObject, "MemberHead", new UiRect(612, 150, 180, 180));
        room.Time0 = Ui.Image(panel.GameObject, "Time0", new UiRect(462, 380, 50, 70));
        room.Time1 = Ui.Image(panel.GameObject, "Time1", new UiRect(512, 380, 50, 70));
        panel.GameObject.SetActive(false);
        return room;
    }

    // ---- shop ----

    private static ShopUi BuildShop(GameObject canvas, bool zh)
    {
        // The top bar stays uncovered, so the menu's gold shows the effect of a purchase.
        var shade = Ui.Panel(canvas, "ShopUi", new UiRect(0, 68, 1024, 508), new Color(0, 0, 0, 0.6f), blocks: true);
        shade.GameObject.AddComponent<ModalKeys>();
        var shop = shade.GameObject.AddComponent<ShopUi>();
        var card = Ui.Panel(shade.GameObject, "card", new UiRect(92, 8, 840, 484), MenuArt.Paper, 18).GameObject;

        shop.MapImage = Tab(card, "mapTab", 40, zh ? "地图" : "Maps", Key.M, shop.OnMapObj);
        shop.MenberImage = Tab(card, "memberTab", 220, zh ? "角色" : "Characters", Key.C, shop.OnMenberObj);
        Ui.Button(card, "return", new UiRect(690, 14, 130, 46), zh ? "返回" : "Back", Key.Escape, shop.ShopReturn, Slate);

        var maps = Ui.Panel(card, "MapListObj", new UiRect(20, 84, 800, 380)).GameObject;
        for (var i = 0; i < 4; i++)
        {
            shop.MapYes.Add(MenuArt.MapPicture(i + 1, true));
            shop.MapNo.Add(MenuArt.MapPicture(i + 1, false));
            var entry = Ui.Panel(maps, "map" + (i + 1), new UiRect(i * 200, 0, 188, 370), new Color(1, 1, 1, 0.6f), 12).GameObject;
            var item = new MapItme { Gold = MapPrices[i] };
            item.MapBg = Ui.Image(entry, "MapBg", new UiRect(8, 10, 172, 97));
            item.MapBg.PreserveAspect = false;
            var suo = Ui.Panel(entry, "Suo", new UiRect(12, 14, 84, 26), new Color(0, 0, 0, 0.65f), 13);
            Ui.Text(suo.GameObject, "text", new UiRect(0, 0, 84, 26), zh ? "未解锁" : "Locked", 15, TextAlign.Center, Color.FromRgb(0xFFD54F));
            item.Suo = suo.GameObject;
            Ui.Text(entry, "name", new UiRect(0, 116, 188, 34), MenuArt.MapName(i + 1, zh), 22, TextAlign.Center, Ink).Shadow = false;
            Ui.Image(entry, "coin", new UiRect(50, 160, 28, 28), MenuArt.GoldIcon);
            item.Text = Ui.Text(entry, "Text", new UiRect(84, 156, 90, 36), "", 24, TextAlign.Left, Color.FromRgb(0x8D5B00));
            item.Text.Shadow = false;
            var id = i + 1;
            item.button = Ui.Button(entry, "buy", new UiRect(24, 300, 140, 52), zh ? "购买" : "Buy", Key.Num1 + i, () => shop.BuyMapOn(id), Green, fontSize: 22);
            var label = entry.AddComponent<BuyLabel>();
            label.button = item.button;
            label.Buy = zh ? "购买" : "Buy";
            label.Owned = zh ? "已拥有" : "Owned";
            shop.mapItme.Add(item);
        }
        shop.MapListObj = maps;

        var members = Ui.Panel(card, "MenberListObj", new UiRect(20, 84, 800, 380)).GameObject;
        for (var i = 0; i < 6; i++)
        {
            var c = i + ProfileKeys.FirstLockableMember;
            var entry = Ui.Panel(members, "member" + c, new UiRect(i * 134, 0, 124, 370), new Color(1, 1, 1, 0.6f), 12).GameObject;
            var item = new MemberItme { Gold = MemberPrices[i] };
            item.button = Ui.Button(entry, "buy", new UiRect(10, 10, 104, 130), "", Key.Num1 + i, () => shop.BuyMemberOn(c), sprite: MenuArt.CardBack);
            Ui.Image(item.button.GameObject, "picture", new UiRect(10, 8, 84, 114), MenuArt.Character(c));
            var suo = Ui.Image(entry, "Suo", new UiRect(10, 10, 104, 130), MenuArt.Lock);
            suo.PreserveAspect = false;
            item.Suo = suo.GameObject;
            Ui.Image(entry, "coin", new UiRect(22, 174, 28, 28), MenuArt.GoldIcon);
            item.Text = Ui.Text(entry, "Text", new UiRect(54, 170, 70, 36), MemberPrices[i].ToString(CultureInfo.InvariantCulture), 24, TextAlign.Left, Color.FromRgb(0x8D5B00));
            item.Text.Shadow = false;
            Ui.Text(entry, "how", new UiRect(0, 300, 124, 52), zh ? "点击角色购买" : "Click to buy", 15, TextAlign.Center, Ink).Shadow = false;
            shop.members.Add(item);
        }
        shop.MenberListObj = members;
        shade.GameObject.SetActive(false);
        return shop;
    }

    private static UiImage Tab(GameObject card, string name, float x, string label, Key key, Action onClick)
    {
        var picture = Ui.Image(card, name, new UiRect(x, 14, 170, 52), MenuArt.TabPicture);
        picture.PreserveAspect = false;
        var b = Ui.Button(picture.GameObject, "button", new UiRect(0, 0, 170, 52), label, key, onClick, sprite: MenuArt.Clear, fontSize: 22);
        b.LabelColor = Ink;
        return picture;
    }

    // ---- gold shop ----

    private static GoldShopUi BuildGoldShop(GameObject canvas, bool zh)
    {
        var shade = Ui.Panel(canvas, "GoldShopUi", new UiRect(0, 68, 1024, 508), new Color(0, 0, 0, 0.6f), blocks: true);
        shade.GameObject.AddComponent<ModalKeys>();
        var goldShop = shade.GameObject.AddComponent<GoldShopUi>();
        var card = Ui.Panel(shade.GameObject, "card", new UiRect(162, 40, 700, 400), MenuArt.Paper, 18).GameObject;
        Ui.Text(card, "title", new UiRect(0, 14, 700, 50), zh ? "金币" : "Gold", 32, TextAlign.Center, Ink).Shadow = false;
        Ui.Button(card, "close", new UiRect(556, 14, 130, 46), zh ? "关闭" : "Close", Key.Escape, () => shade.GameObject.SetActive(false), Slate);
        for (var i = 0; i < GoldPacks.Length; i++)
        {
            var pack = Ui.Panel(card, "pack" + i, new UiRect(24 + i * 166, 84, 154, 290), new Color(1, 1, 1, 0.6f), 12).GameObject;
            Ui.Image(pack, "coin", new UiRect(47, 16, 60, 60), MenuArt.GoldIcon);
            var text = Ui.Text(pack, "value", new UiRect(0, 86, 154, 44), "", 30, TextAlign.Center, Color.FromRgb(0x8D5B00));
            text.Shadow = false;
            goldShop.goldDatas.Add(new GoldData { Text = text, value = GoldPacks[i] });
            var id = i;
            var free = i == 0;
            Ui.Text(pack, "how", new UiRect(6, 140, 142, 60), free ? (zh ? "看广告领取" : "Watch an advert") : (zh ? "暂未开放" : "Not on sale"), 17, TextAlign.Center, Ink).Shadow = false;
            Ui.Button(pack, "get", new UiRect(17, 220, 120, 50), free ? (zh ? "领取" : "Get") : (zh ? "购买" : "Buy"), Key.Num1 + i, () => goldShop.GoldBuy(id), free ? Green : Slate);
        }
        shade.GameObject.SetActive(false);
        return goldShop;
    }

    // ---- name entry ----

    private static NameUi BuildNameEntry(GameObject canvas, bool zh)
    {
        var shade = Ui.Panel(canvas, "NameUi", new UiRect(0, 0, 1024, 576), new Color(0, 0, 0, 0.65f), blocks: true);
        shade.GameObject.AddComponent<ModalKeys>();
        var nameUi = shade.GameObject.AddComponent<NameUi>();
        var card = Ui.Panel(shade.GameObject, "card", new UiRect(252, 150, 520, 270), MenuArt.Paper, 18).GameObject;
        Ui.Text(card, "title", new UiRect(0, 18, 520, 48), zh ? "你叫什么名字？" : "What is your name?", 30, TextAlign.Center, Ink).Shadow = false;
        var input = card.CreateChild("inputField").AddComponent<UiTextInput>();
        input.Rect = new UiRect(60, 86, 400, 56);
        input.FontSize = 26;
        input.MaxLength = 12;
        input.Placeholder = zh ? "输入名字" : "Type a name";
        nameUi.inputField = input;
        Ui.Text(card, "hint", new UiRect(20, 148, 480, 30), zh ? "点击文本框可修改" : "Click the box to change it", 16, TextAlign.Center, new Color(0.3f, 0.3f, 0.3f)).Shadow = false;
        Ui.Button(card, "ok", new UiRect(180, 192, 160, 56), zh ? "确定" : "OK", Key.Enter, nameUi.NameBtn, Green, fontSize: 24);
        shade.GameObject.SetActive(false);
        return nameUi;
    }
}

/// <summary>Five dots under the map picture, the shown map's dot filled.</summary>
public class MapDots : Component
{
    public SelectMap map = null!;
    public UiText text = null!;

    protected override void LateUpdate()
    {
        var s = "";
        for (var m = 0; m < MatchConstants.MapCount; m++) s += m == map.MapId ? "●" : "○";
        text.Text = s;
    }
}
