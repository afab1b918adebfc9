using Hideaway.Game.Names;

namespace Hideaway.Game.Frontend;

/// <summary>Builds the menu scene "Main": the panel controller, the panels (one builder each), the
/// cross-fade, the menu music and a name library.</summary>
public static class MainScene
{
    public const string Name = "Main";

    // The shop's prices live in ShopCatalogue; these names stay for the code that reads them here.
    public static int[] MapPrices => ShopCatalogue.MapPrices;
    public static int[] MemberPrices => ShopCatalogue.MemberPrices;
    public static int[] GoldPacks => ShopCatalogue.GoldPacks;

    public static void Register(World world) => world.Scenes.Register(new SceneDefinition(Name, Build, Prepare));

    /// <summary>Background work of the load: the menu's pictures, drawn a few per frame.</summary>
    private static IEnumerable<float> Prepare(World world)
    {
        // not before the boot screen is up: its first frame has the cores to itself
        yield return 0f;
        Content.GameArt.PrepareMenus();
        var zh = Ui.Chinese;
        var steps = new List<Action>
        {
            () => _ = MenuArt.Backdrop, () => _ = MenuArt.Logo(zh), () => _ = MenuArt.Lock, () => _ = MenuArt.GoldIcon,
            () => NameLibraryFiles.Shipped(world.Log),
        };
        for (var m = 0; m < MatchConstants.MapCount; m++)
        {
            var map = m;
            steps.Add(() => { _ = MenuArt.MapPicture(map, true); _ = MenuArt.MapPicture(map, false); });
        }
        for (var c = 0; c < MatchConstants.CharacterCount; c++)
        {
            var ch = c;
            steps.Add(() => MenuArt.Character(ch).Draw());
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
        world.CreateEntity("NameLibrarySystem").Attach<NameLibrarySystem>().Use(NameLibraryFiles.Shipped(world.Log));

        var music = world.CreateEntity("MenuMusic");
        var musicSource = music.Attach<SoundPlayer>();
        music.Attach<MenuMusic>();
        var effects = world.CreateEntity("MenuSounds").Attach<SoundPlayer>();

        var canvas = Ui.Canvas(world, "UIContorll");
        Ui.Image(canvas, "backdrop", new UiRect(0, 0, 1024, 576), MenuArt.Backdrop).PreserveAspect = false;
        Ui.Panel(canvas, "dim", new UiRect(0, 0, 1024, 576), new Color(0.05f, 0.04f, 0.1f, 0.35f));
        var ui = canvas.Attach<UIContorll>();
        ui.launcher = canvas.Attach<Launcher>();

        ui.mainUi = MainMenuBuilder.Build(canvas, zh, musicSource, effects);
        ui.IdentityUi = RoleChoiceBuilder.Build(canvas, ui, zh);
        ui.MemberUi = CharacterChoiceBuilder.Build(canvas, ui, zh);
        ui.MapUi = MapChoiceBuilder.Build(canvas, ui, zh);
        ui.awaitUi = WaitingRoomBuilder.Build(canvas, zh);
        ui.shopUi = ShopBuilder.Build(canvas, zh);
        ui.GoldShopUi = GoldShopBuilder.Build(canvas, zh);
        ui.nameUi = NameEntryBuilder.Build(canvas, zh);
        MenuAudio.AddClicks(canvas, effects);

        var fades = Ui.Canvas(world, "Fades", order: 500);
        ui.Do0_1 = Fade(fades, "Do0_1", 0, 1, active: true, alpha: 0);
        ui.Do1_0 = Fade(fades, "Do1_0", 1, 0, active: false, alpha: 1);
        ui.Do1_0.Completed += ui.DoBgStart;
    }

    private static FadeAnimation Fade(Entity parent, string name, float from, float to, bool active, float alpha)
    {
        var image = Ui.Image(parent, name, new UiRect(0, 0, 1024, 576), MenuArt.Overlay, new Color(0, 0, 0, alpha));
        image.PreserveAspect = false;
        var fade = image.Entity.Attach<FadeAnimation>();
        fade.image = image;
        fade.From = from;
        fade.To = to;
        fade.Duration = 0.35f;
        image.Entity.SetOn(active);
        return fade;
    }
}
