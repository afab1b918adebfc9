/*
 * Builds a strip and a card on one canvas that is kept across scenes, both hidden at first, and
 * switches them on from what the SQLite store reports. Create is the way in: it sets the fields
 * the other members read, then ties the strip to the store's SavingStopped event and the card to
 * the scene switch. Nothing here hides the strip again once it shows, while the card closes with
 * its button. ShowStartProblem stands apart and needs only a world and a message. Wrap splits long
 * text for the card and for that message, one text element per line.
 */
namespace Hideaway.Game.Profile;

/// <summary>
/// What the player is told about the profile: a strip at the foot of every screen while progress is
/// not being saved, and once, in the main menu, where a damaged profile was moved.
/// </summary>
public sealed class ProfileNotices : Component
{
    private const int SortOrder = 900;
    private static readonly Color Card = new(0.97f, 0.95f, 0.9f);
    private static readonly Color Ink = Color.FromRgb(0x2B2B2B);

    private SqliteProfileStore _store = null!;
    private Entity _strip = null!;
    private UiText _stripText = null!;
    private Entity _movedAside = null!;
    private UiText _movedTitle = null!;
    private readonly List<UiText> _movedLines = new();
    private bool _movedAsideShown;

    public static ProfileNotices Create(World world, SqliteProfileStore store)
    {
        var canvas = Ui.Canvas(world, "ProfileNotices", SortOrder);
        world.Scenes.KeepAcrossScenes(canvas);
        var n = canvas.Attach<ProfileNotices>();
        n._store = store;

        var strip = Ui.Panel(canvas, "NotSaving", new UiRect(0, 548, 1024, 28), new Color(0.55f, 0.08f, 0.06f, 0.92f));
        n._strip = strip.Entity;
        n._stripText = Ui.Text(n._strip, "text", new UiRect(10, 3, 1004, 22), "", 15, TextAlign.Center, Color.White);
        n._strip.SetOn(false);
        // A store that fell back to memory in its constructor has set the reason without raising
        // SavingStopped, so the state is read here as well as listened for below.
        if (store.NotSavingReason != null) n.ShowNotSaving();
        store.SavingStopped += _ => n.ShowNotSaving();

        n._movedAside = n.BuildMovedAside(canvas);
        world.Scenes.Switched += n.OnSceneLoaded;
        return n;
    }

    /// <summary>The strip is showing (a test looks at it).</summary>
    public bool NotSavingShown => _strip.IsOn;

    /// <summary>The moved-aside notice is showing.</summary>
    public bool MovedAsideShown => _movedAside.IsOn;

    /// <summary>
    /// The strip leaves out the store's own reason, which goes to the log.
    /// </summary>
    private void ShowNotSaving()
    {
        _stripText.Text = Ui.L("Progress is not being saved: the profile cannot be written. Gold and unlocks last until the game is closed.",
                               "无法保存进度：存档无法写入。金币与解锁仅在本次游戏中有效。");
        _strip.SetOn(true);
    }

    private Entity BuildMovedAside(Entity canvas)
    {
        var shade = Ui.Panel(canvas, "MovedAside", new UiRect(0, 0, 1024, 576), new Color(0, 0, 0, 0.6f), blocks: true);
        shade.Entity.Attach<ModalKeys>();
        var card = Ui.Panel(shade.Entity, "card", new UiRect(142, 140, 740, 296), Card, 18).Entity;
        _movedTitle = Ui.Text(card, "title", new UiRect(0, 16, 740, 40), "", 26, TextAlign.Center, Ink);
        _movedTitle.Shadow = false;
        for (var i = 0; i < 5; i++)
        {
            // The fifth row starts at 64 + 4 * 28 = 176 and ends at 202, just above the button at
            // 222; another row would run into it.
            var line = Ui.Text(card, "line" + i, new UiRect(30, 64 + i * 28, 680, 26), "", 17, TextAlign.Center, Ink);
            line.Shadow = false;
            _movedLines.Add(line);
        }
        Ui.Button(card, "MovedAsideOk", new UiRect(290, 222, 160, 52), "OK", Key.Enter, () => shade.Entity.SetOn(false), Color.FromRgb(0x3F8F4A));
        shade.Entity.SetOn(false);
        return shade.Entity;
    }

    private void OnSceneLoaded(Scene scene)
    {
        // The shown flag is set only after these checks pass, so a switch to another scene leaves
        // the notice pending until the main scene arrives.
        if (!IsAlive || _movedAsideShown || scene.Name != MainScene.Name || _store.MovedAsidePath is not { } aside) return;
        _movedAsideShown = true;
        _movedTitle.Text = Ui.L("Your profile could not be read", "无法读取存档");
        var lines = new List<string> { Ui.L("It was kept and moved aside to:", "原存档已保留并移到：") };
        lines.AddRange(Wrap(aside, 64));
        lines.Add(Ui.L("A new profile has been started.", "已开始新的存档。"));
        // Rows without a line are blanked: a path wrapped into two lines gives four texts, and the
        // fifth row stays empty.
        for (var i = 0; i < _movedLines.Count; i++) _movedLines[i].Text = i < lines.Count ? lines[i] : "";
        _movedAside.SetOn(true);
        World.Log.Info($"the player was told that the damaged profile was moved to {aside}");
    }

    /// <summary>The full-screen message of a game that cannot start; the button ends the program.</summary>
    public static void ShowStartProblem(World world, string message)
    {
        var canvas = Ui.Canvas(world, "StartProblem");
        Ui.Panel(canvas, "back", new UiRect(0, 0, 1024, 576), Color.FromRgb(0x23262B));
        var card = Ui.Panel(canvas, "card", new UiRect(112, 120, 800, 336), Card, 18).Entity;
        Ui.Text(card, "title", new UiRect(0, 18, 800, 44), Ui.L("Hideaway cannot start", "游戏无法启动"), 28, TextAlign.Center, Ink).Shadow = false;
        var sentence = message.Length > 0 ? char.ToUpperInvariant(message[0]) + message[1..] : message;
        // Six rows are what fits: the last ends at 78 + 5 * 30 + 28 = 256, and the button starts
        // at 264.
        var lines = Wrap(sentence, 70).Take(6).ToList();
        for (var i = 0; i < lines.Count; i++)
            Ui.Text(card, "line" + i, new UiRect(30, 78 + i * 30, 740, 28), lines[i], 18, TextAlign.Center, Ink).Shadow = false;
        Ui.Button(card, "close", new UiRect(300, 264, 200, 52), Ui.L("Close", "关闭"), Key.Escape, world.Quit, Color.FromRgb(0x5A6472));
    }

    /// <summary>Breaks text into lines of at most <paramref name="width"/> characters, at spaces or path separators.</summary>
    internal static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        var rest = text.Trim();
        while (rest.Length > width)
        {
            // A space may sit at index width itself, since it is trimmed off, but a separator
            // stays at the end of its line and so must lie before width. With width 6,
            // "/home/ann/x" gives "/home/" and "ann/x".
            var cut = rest.LastIndexOf(' ', width);
            var sep = rest.LastIndexOfAny(new[] { '/', '\\' }, width - 1);
            if (sep + 1 > cut) cut = sep + 1;
            // With neither found, cut is 0 here; cutting at width keeps the loop moving through
            // one long word.
            if (cut <= 0) cut = width;
            lines.Add(rest[..cut].TrimEnd());
            rest = rest[cut..].TrimStart();
        }
        if (rest.Length > 0) lines.Add(rest);
        return lines;
    }
}
