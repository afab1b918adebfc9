/*
 * Boots the game and its menu on a virtual clock and checks what ends up in the profile store, the
 * host, the screen settings and the audio device. A test builds a MenuFixture, which resets the
 * static menu state and writes a language to the store. The boot tests pass load: false and then
 * enter the boot scene through Boot or through a further switch it leads to, while the toggle and
 * name tests let the fixture load the menu. Input goes in as keys or box text and takes effect
 * when a frame is stepped, so assertions follow a call that steps the world. BusyThreadPool slows
 * the thread pool for the one boot case that asks for it.
 */
using Hideaway.Engine;
using Hideaway.Game.Profile;
using Hideaway.Game.Tests.Names;

namespace Hideaway.Game.Tests.Frontend;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with each other. That matters here
/// because Load.SupportsInstancing, Load.MaximumShaderLod and the menu singletons are static.
/// </summary>
[Collection(StaticStateCollection.Name)]
public class BootAndSettingsTests
{
    /// <summary>Boots on a monitor of w × h; returns the render size and the boot component.</summary>
    private static (int W, int H, Load Load) Boot(MenuFixture m, int w, int h, bool instancing)
    {
        // Set before the scene switch, because the boot chooses its render size and shader level
        // by it. The finally block puts true back even when the boot throws, so later tests do not
        // inherit false.
        Load.SupportsInstancing = instancing;
        try
        {
            // The monitor size has to be in place before the boot scene loads, since the expected
            // render size is derived from it.
            m.World.Screen.MonitorWidth = w;
            m.World.Screen.MonitorHeight = h;
            m.World.Scenes.SwitchNow(BootScene.Name);
            // Root objects without a Load component give null and are skipped. First throws if the
            // boot scene has no Load at all.
            var load = m.World.Scenes.Current!.RootObjects.Select(o => o.Get<Load>()).First(l => l != null)!;
            m.Frames(1);
            return (m.World.Screen.RenderWidth, m.World.Screen.RenderHeight, load);
        }
        finally { Load.SupportsInstancing = true; }
    }

    /// <summary>
    /// The columns are monitor size, instancing, then expected render size. The width is not the
    /// bare aspect ratio: for 1920 × 1080, 576 × 1920 / 1080 is 1024 but 1025 is expected, and for
    /// 2340 × 1080 it is 1248 against 1249. Instancing matters on the small monitors: 1280 × 720
    /// keeps 1024 × 576 with it and drops to 855 × 480 without it.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, true, 1025, 576)]
    [InlineData(1920, 1080, false, 1025, 576)]
    [InlineData(2340, 1080, true, 1249, 576)]
    [InlineData(1280, 720, true, 1024, 576)] // untouched: the engine's default render size stays
    [InlineData(1280, 720, false, 855, 480)]
    [InlineData(800, 480, false, 1024, 576)] // design height 512, but 854 / 800 >= 1: untouched
    [InlineData(1280, 800, true, 1024, 576)] // exactly 1,024,000 pixels counts as small
    [InlineData(1280, 800, false, 855, 533)]
    public void Render_resolution_follows_the_design_scale(int w, int h, bool instancing, int renderW, int renderH)
    {
        using var m = new MenuFixture(load: false);
        var (rw, rh, load) = Boot(m, w, h, instancing);
        Assert.Equal((renderW, renderH), (rw, rh));
        Assert.Equal(30, m.World.Screen.TargetFrameRate);
        // Boot has already set SupportsInstancing back to true here, so 250 can only come from a
        // value stored during the boot.
        Assert.Equal(instancing ? 300 : 250, Load.MaximumShaderLod);
        // A width of 1024 marks the rows where the default size stays, and there scaleWidth and
        // scaleHeight are not compared.
        if (rw != 1024) Assert.Equal((rw, rh), (load.scaleWidth, load.scaleHeight));
    }

    [Theory]
    [InlineData(false, "https://promo.example")]
    [InlineData(true, "https://promo.example")] // the menu's pictures are drawn on a starved thread pool: game time must wait for them
    [InlineData(false, "")] // no promotion server: no address to report
    public void Boot_reports_the_promotion_address_then_loads_Main_behind_a_filling_bar(bool busyPool, string server)
    {
        // A using on null does nothing. When the pool is busy, it is released after the fixture is
        // disposed, because usings end in reverse order.
        using var busy = busyPool ? new BusyThreadPool() : null;
        using var m = new MenuFixture(load: false, adverts: MenuFixture.Adverts(),
            services: new GameServices { Settings = new GameSettings { PromotionServer = server } });
        // Written after the fixture's constructor, which stores a language itself. The device is
        // en-US, so finding English later proves that the boot replaced this value.
        m.Store.SetString(ProfileKeys.Language, "Chinese");
        var (_, _, load) = Boot(m, 1280, 720, true);
        Assert.Equal("English", m.Store.GetString(ProfileKeys.Language));
        Assert.Equal(server.Length > 0 ? new[] { server + "/uppic//Home/Index/index/sid/4" } : [], m.Host.Texts);
        var fills = new List<float>();
        // The cap of 200 frames, about 6.7 seconds of game time, turns a boot that does not finish
        // into a failed assertion instead of an endless loop.
        while (m.ActiveScene == BootScene.Name && fills.Count < 200)
        {
            // Read before the step, while the boot scene is still the active one.
            fills.Add(load.ProgressBar!.FillAmount);
            m.Frames();
        }
        Assert.Equal(MainScene.Name, m.ActiveScene);
        Assert.NotEmpty(fills); // activation waits for the boot to allow it
        // Comparing the list with its sorted self allows equal neighbours: 0, 0.5, 0.5, 1 passes
        // and 0.5, 0.4 fails.
        Assert.Equal(fills.OrderBy(f => f), fills); // the bar only grows
        Assert.Equal(1f, load.targetValue);
        Assert.True(AdvertDirector._instance.Alive());
    }

    /// <summary>
    /// The columns are LC_ALL, LC_MESSAGES, LANG, the option, the expected language and LANGUAGE.
    /// The option beats everything, then the first locale set in that order counts. LANGUAGE
    /// overrides that locale by its first entry, so en_US with "zh_CN:en" gives Chinese, but it is
    /// ignored when the locale is C.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", null, null, null, "Chinese")]
    [InlineData(null, "zh_TW.UTF-8", "en_US.UTF-8", null, "Chinese")]
    [InlineData(null, null, "zh_HK", null, "Chinese")]
    [InlineData("en_GB.UTF-8", null, "zh_CN.UTF-8", null, "English")]
    [InlineData("en_US.UTF-8", null, null, "zh-Hant", "Chinese")]
    [InlineData(null, null, "C.UTF-8", null, "English")]
    [InlineData(null, null, "ja_JP.UTF-8", null, "English")]
    [InlineData(null, null, "cmn_TW.UTF-8", null, "Chinese")]
    [InlineData(null, null, "yue_HK", null, "Chinese")]
    [InlineData(null, null, "nan_TW@latin", null, "Chinese")]
    [InlineData(null, null, "en_US.UTF-8", null, "Chinese", "zh_CN:en")]
    [InlineData(null, null, "zh_CN.UTF-8", null, "English", "en_GB:zh_CN")]
    [InlineData(null, null, "C", null, "English", "zh_CN")]
    [InlineData(null, null, "en_US.UTF-8", "en", "English", "yue_HK")]
    public void Language_comes_from_the_option_then_the_locale_variables(string? all, string? messages, string? lang, string? option, string expected, string? language = null)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang, ["LANGUAGE"] = language };
        // The lookup is passed in, so the real environment of the machine running the tests has no
        // influence. A name missing from the dictionary reads as null.
        var code = DeviceLanguage.Detect(option, n => env.GetValueOrDefault(n));
        using var m = new MenuFixture(load: false, device: code);
        // Stores the opposite of what is expected, so the test fails unless the boot writes the
        // language.
        m.Store.SetString(ProfileKeys.Language, expected == "Chinese" ? "English" : "Chinese");
        Boot(m, 1280, 720, true);
        Assert.Equal(expected, m.Store.GetString(ProfileKeys.Language));
    }

    [Fact]
    public void Toggles_start_on_flip_the_store_and_drive_their_sources()
    {
        using var m = new MenuFixture(s => s.SetString(ProfileKeys.Name, "Ann"));
        var toggles = m.Main.Entity.GetComponentsInChildren<VolumeBtnUi>();
        var music = toggles.Single(t => t.audioType == AudioType.音乐);
        var sound = toggles.Single(t => t.audioType == AudioType.音效);
        Assert.Same(music.sprites[1], music.image.Sprite);
        Assert.Same(sound.sprites[1], sound.image.Sprite);
        Assert.Equal(1, music.AudioSe!.Volume);
        Assert.Same(MenuAudio.Theme, music.AudioSe.Playing);

        m.Key(Key.M);
        // The default of 1 makes a missing key fail here: 0 has to have been written.
        Assert.Equal(0, m.Store.GetInt(ProfileKeys.Volume, 1));
        Assert.Same(music.sprites[0], music.image.Sprite);
        Assert.Equal(0, music.AudioSe.Volume);
        var device = (NullAudioDevice)m.World.Audio;
        // Counted after the music went off, so the two further plays belong to the second press
        // alone.
        var plays = device.Played.Count;
        m.Key(Key.M);
        Assert.Equal(1, m.Store.GetInt(ProfileKeys.Volume, 1));
        Assert.Equal(1, music.AudioSe.Volume);
        Assert.Equal(MenuAudio.Theme, device.Played.Last(p => p.Clip != MenuAudio.Click).Clip);
        Assert.Equal(plays + 2, device.Played.Count); // restarted from its beginning, and the button's tick

        m.Key(Key.N);
        Assert.Equal(0, m.Store.GetInt(ProfileKeys.Sound, 1));
        Assert.Equal(0, sound.AudioSe!.Volume);
        Assert.Null(sound.AudioSe.Playing); // the sound toggle does not start its source
        m.Key(Key.H);
        Assert.Equal((MenuAudio.Click, 0f), device.Played[^1]); // button ticks follow the sound switch
    }

    [Fact]
    public void Menu_music_starts_muted_when_the_music_is_off()
    {
        // The volume is written in the prepare callback, which runs before the menu loads. The
        // toggle therefore has to pick it up at start, with no key pressed.
        using var m = new MenuFixture(s => { s.SetString(ProfileKeys.Name, "Ann"); s.SetInt(ProfileKeys.Volume, 0); });
        var music = m.Main.Entity.GetComponentsInChildren<VolumeBtnUi>().Single(t => t.audioType == AudioType.音乐);
        Assert.Equal(0, music.AudioSe!.Volume);
        Assert.Same(music.sprites[0], music.image.Sprite);
    }

    /// <summary>
    /// Only the empty text keeps the panel open. A single space counts as a name and is stored
    /// untrimmed.
    /// </summary>
    [Theory]
    [InlineData("", true, null)]
    [InlineData(" ", false, " ")]
    [InlineData("Zoë 佐伊", false, "Zoë 佐伊")]
    public void The_name_entry_closes_only_with_a_name(string typed, bool staysOpen, string? stored)
    {
        using var m = new MenuFixture();
        var nameUi = m.Ui.nameUi;
        Assert.NotEqual("", nameUi.inputField.Text);
        nameUi.inputField.Text = typed;
        m.Key(Key.Enter);
        Assert.Equal(staysOpen, m.Shows(nameUi));
        Assert.Equal(stored ?? "", m.Store.GetString(ProfileKeys.Name));
    }

    [Fact]
    public void The_longest_name_the_library_gives_can_be_edited_back_to_itself()
    {
        using var m = new MenuFixture();
        // Trimming the carriage return keeps Windows line ends from adding to a name's length.
        var longest = Hideaway.Game.Names.NameLibraryFiles.LoadShipped().English.Split('\n')
            .Select(n => n.TrimEnd('\r')).MaxBy(n => n.Length)!;
        // Guards the premise: with shorter names the test would say little about the box's length
        // limit.
        Assert.True(longest.Length >= 18, longest);
        var box = m.Ui.nameUi.inputField;
        box.Text = longest;
        m.Key(Key.Backspace);
        Assert.Equal(longest[..^1], box.Text);
        m.World.Input.Type(longest[^1..] + "x");
        m.Frames();
        // Compares just the first characters, so the test holds whether or not the extra "x" still
        // fits.
        Assert.Equal(longest, box.Text[..longest.Length]);
        m.Key(Key.Enter);
        Assert.StartsWith(longest, m.Store.GetString(ProfileKeys.Name));
    }

    [Theory]
    [InlineData("zh-TW", true)]
    [InlineData("zh_CN.UTF-8", true)]
    [InlineData("en-US", false)]
    public void The_name_entry_is_prefilled_from_the_device_language_list_and_the_widgets_follow(string device, bool chinese)
    {
        using var m = new MenuFixture(device: device);
        var name = m.Ui.nameUi.inputField.Text;
        var china = Hideaway.Game.Names.NameLibraryFiles.LoadShipped().China.Split('\n');
        Assert.Equal(chinese, china.Contains(name));
        Assert.Equal(chinese ? "躲猫猫大作战" : "Hideaway", m.Main.Entity.GetComponentsInChildren<Language>()
            .Select(l => l.Get<UiImage>()!.Sprite!.Caption!.Text).Single());
        // Index 0 holds the Chinese text and index 1 the English one.
        Assert.Equal(chinese ? "选择你的身份" : "Choose your role", m.Ui.IdentityUi.Entity.GetInTree<Language>(true)!.strings[chinese ? 0 : 1]);
    }
}

/// <summary>Occupies every thread-pool thread (and the ones the pool adds) for up to two seconds, so
/// work queued meanwhile starts late, as it does on a loaded machine.</summary>
internal sealed class BusyThreadPool : IDisposable
{
    private readonly ManualResetEventSlim _release = new();

    public BusyThreadPool()
    {
        // Queues more blocking items than there are processors, for example 32 on 8, so threads
        // the pool adds are caught as well.
        for (var i = 0; i < Environment.ProcessorCount * 4; i++)
            ThreadPool.UnsafeQueueUserWorkItem(static r => r.Wait(TimeSpan.FromSeconds(2)), _release, preferLocal: false);
    }

    /// <summary>
    /// The event is set but not disposed, because items still queued will call Wait on it later. On
    /// a set event they return at once; on a disposed one they would throw on a pool thread.
    /// </summary>
    public void Dispose() => _release.Set();
}
