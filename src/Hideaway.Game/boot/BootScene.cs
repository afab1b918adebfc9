using Hideaway.Game.Ads;

namespace Hideaway.Game.Boot;

/// <summary>Builds the boot scene "Load": the advert director (once per run), the title and the progress bar.</summary>
public static class BootScene
{
    public const string Name = "Load";

    /// <summary>The settings file's values (the program sets them before the boot scene loads).</summary>
    public static GameSettings Settings { get => GameServices.Current.Settings; set => GameServices.Current.Settings = value; }

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    private static void Build(World world, Scene scene)
    {
        if (!AdvertDirector._instance.Alive() || AdvertDirector._instance!.World != world) CreateAdvertDirector(world, Settings.Adverts);

        // "Language" is written when Load wakes, after this build: take the device's language directly.
        var zh = DeviceLanguage.IsChinese;
        var canvas = Ui.Canvas(world, "Load");
        var load = canvas.Attach<Load>();
        load.PromotionServer = Settings.PromotionServer;
        // Backdrop and logo take a while to draw: the first frame shows the night sky, the pictures follow when ready.
        var backdrop = Ui.Image(canvas, "backdrop", new UiRect(0, 0, 1024, 576), null, Color.FromRgb(0x1B2440));
        backdrop.PreserveAspect = false;
        backdrop.Entity.Attach<PictureWhenReady>().Drawing = world.Outside.Track(Task.Run(() => MenuArt.Backdrop), "the boot backdrop");
        var logo = Ui.Image(canvas, "logo", new UiRect(212, 150, 600, 120), null, new Color(1, 1, 1, 0));
        logo.Entity.Attach<PictureWhenReady>().Drawing = world.Outside.Track(Task.Run(() => MenuArt.Logo(zh)), "the boot logo");
        Ui.Panel(canvas, "track", new UiRect(262, 400, 500, 18), new Color(0, 0, 0, 0.5f), 9);
        load.ProgressBar = Ui.Image(canvas, "bar", new UiRect(264, 402, 496, 14), null, Color.FromRgb(0xFFB74D));
        load.ProgressBar.FillAmount = 0;
        Ui.Text(canvas, "loading", new UiRect(262, 424, 500, 30), zh ? "加载中…" : "Loading…", 18);
    }

    /// <summary>The director and the stand-in networks it shows adverts through; they survive every scene change.</summary>
    public static AdvertDirector CreateAdvertDirector(World world, AdSettings settings)
    {
        AdvertDirector director = null!;
        world.Build("AdvertDirector", o =>
        {
            o.Attach<UiRoot>().SortOrder = 1000;
            var runtime = o.Attach<AdRuntime>();
            runtime.Settings = settings;
            runtime.View = BuildView(o);
            director = o.Attach<AdvertDirector>();
            director.Settings = settings;
        });
        return director;
    }

    private static HouseAdView BuildView(Entity root)
    {
        var view = root.Attach<HouseAdView>();
        var screen = Ui.Panel(root, "advert", new UiRect(0, 0, 1024, 576), Color.FromRgb(0x101820), blocks: true);
        screen.Entity.Attach<ModalKeys>();
        var card = Ui.Panel(screen.Entity, "card", new UiRect(162, 90, 700, 380), Color.FromRgb(0x24445C), 24).Entity;
        view.Title = Ui.Text(screen.Entity, "title", new UiRect(20, 16, 400, 40), "", 22, TextAlign.Left, new Color(1, 1, 1, 0.7f));
        view.Logo = Ui.Image(card, "logo", new UiRect(150, 30, 400, 90));
        view.Pitch = Ui.Text(card, "pitch", new UiRect(20, 150, 660, 80), "", 30);
        view.Visit = Ui.Button(card, "visit", new UiRect(250, 270, 200, 60), "", Key.None, view.ClickAdvert, Color.FromRgb(0x2E7D32), fontSize: 24);
        view.Countdown = Ui.Text(screen.Entity, "countdown", new UiRect(600, 16, 220, 40), "", 22, TextAlign.Right, Color.FromRgb(0xFFD54F));
        view.CloseButton = Ui.Button(screen.Entity, "close", new UiRect(840, 12, 160, 48), Ui.L("Skip", "跳过"), Key.Escape, view.CloseAdvert, Color.FromRgb(0x455A64));
        view.Screen = screen.Entity;
        screen.Entity.SetOn(false);

        view.BannerStrip = Ui.Image(root, "banner", new UiRect(212, 0, 600, 50), null, Color.FromRgb(0x24445C));
        view.BannerText = Ui.Text(view.BannerStrip.Entity, "text", new UiRect(0, 0, 600, 50), "", 18);
        view.BannerStrip.Entity.SetOn(false);

        // Under the menu's gold count, which it explains.
        var paid = Ui.Panel(root, "paid", new UiRect(16, 66, 170, 44), new Color(0.25f, 0.18f, 0.05f, 0.9f), 22);
        Ui.Image(paid.Entity, "coin", new UiRect(12, 8, 28, 28), Content.GameArt.Ui.Gold);
        view.PaidText = Ui.Text(paid.Entity, "text", new UiRect(46, 0, 118, 44), "", 22, TextAlign.Left, Color.FromRgb(0xFFE082));
        view.PaidNote = paid.Entity;
        paid.Entity.SetOn(false);
        return view;
    }
}

/// <summary>Puts a picture drawn on another thread into its image once it is done.</summary>
public sealed class PictureWhenReady : Component
{
    public Task<Sprite>? Drawing;

    protected override void EachFrame()
    {
        if (Drawing is not { IsCompleted: true } done) return;
        Drawing = null;
        if (!done.IsCompletedSuccessfully) return;
        var image = Get<UiImage>()!;
        image.Sprite = done.Result;
        image.Color = Color.White;
    }
}
