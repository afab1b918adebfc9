namespace Hideaway.Game.Match;

/// <summary>
/// What a player needs to read during a match, around the rules and never changing them: a line
/// saying what to do in the first matches of each role, a cue over the empty spots near the player's
/// civilian, a word when Space finds no empty spot, and the announcement of each hunt.
/// </summary>
public class MatchHints : Component
{
    /// <summary>Profile counters of the matches begun in each role; hints show while they are below <see cref="FirstMatches"/>.</summary>
    public const string CivilianMatchesKey = "HintsCivilian", KillerMatchesKey = "HintsKiller";
    public const int FirstMatches = 3;
    private const float CueRange = 10f;

    public UiText hint = null!;
    public UiPanel hintPanel = null!;
    public UiText banner = null!;
    public UiPanel bannerPanel = null!;
    public UiText spotCue = null!;
    public UiText arrow = null!;
    public UiPanel arrowPanel = null!;
    /// <summary>The "you are hidden" band of the free camera, which shares the line's place.</summary>
    public Entity? hiddenLine;

    public bool ShowsFirstMatchHints { get; private set; }
    public string Hint => hintPanel.Entity.IsOn ? hint.Text : "";
    public string Banner => bannerPanel.Entity.IsOn ? banner.Text : "";
    /// <summary>The notice on the line now, or null.</summary>
    public string? CurrentNotice => _notice;

    private readonly Queue<(string Text, float Seconds)> _notices = new();
    private string? _notice;
    private double _noticeUntil = double.NaN;

    private bool _begun;
    private GameType _phase;
    private double _bannerUntil;
    private string? _flash;
    private double _flashUntil;
    private Site? _flashSite;
    private readonly HashSet<Site> _tinted = new();

    /// <summary>The match read; the offline referee unless the scene says otherwise.</summary>
    public Func<GameControllBase?> Referee = () => OfflineGameControll.Instance;

    /// <summary>Shows a notice on the line, after the one showing now; the same text twice in a row shows once.</summary>
    public void Notice(string text, float seconds = 6f)
    {
        if (text == _notice || _notices.Any(n => n.Text == text)) return;
        _notices.Enqueue((text, seconds));
        if (_notice == null) NextNotice(World.Time.UnscaledTime);
    }

    private void NextNotice(double now)
    {
        if (_notices.TryDequeue(out var n)) { _notice = n.Text; _noticeUntil = now + n.Seconds; }
        else { _notice = null; _noticeUntil = double.NaN; }
        ShowLine(_notice);
    }

    private void ShowLine(string? line)
    {
        hintPanel.Entity.SetOn(line != null);
        if (line != null) hint.Text = line;
        hiddenLine?.SetOn(line == null);
    }

    protected override void EachFrame()
    {
        if (_notice != null && World.Time.UnscaledTime >= _noticeUntil) NextNotice(World.Time.UnscaledTime);
        var referee = Referee();
        if (referee == null || !referee.IsAlive) return;
        if (!_begun)
        {
            _begun = true;
            var key = referee.MyAct == Act.杀手 ? KillerMatchesKey : CivilianMatchesKey;
            var played = ProfileValues.GetInt(key);
            ShowsFirstMatchHints = played < FirstMatches;
            ProfileValues.SetInt(key, played + 1);
            _phase = referee.gameType;
        }
        if (!World.Presenting) return; // the rest is only read on screen
        var now = World.Time.UnscaledTime;
        if (referee.gameType != _phase)
        {
            if (referee.gameType == GameType.杀手时间 && !referee.GameOverBl)
                Announce(referee.MyAct == Act.杀手 ? Ui.L("The hunt begins: find them!", "狩猎开始：找出他们！") : Ui.L("The butcher is coming!", "屠夫来了！"), now);
            _phase = referee.gameType;
        }
        if (World.Input.WasPressed(Key.Space))
        {
            if (referee.MyAct == Act.藏匿者) TakenFeedback(referee, now);
            else StrikeFeedback(referee, now);
        }
        var standing = referee.MyAct == Act.藏匿者 ? referee.MainMember?.MySite : referee.KillerActor?.StandingAt;
        if (now < _flashUntil && standing != _flashSite) _flashUntil = 0; // it spoke of where the player was

        bannerPanel.Entity.SetOn(now < _bannerUntil && !referee.GameOverBl);
        // One line, one thing at a time: the answer to a press, else a notice, else the first-match help.
        var line = now < _flashUntil && !referee.GameOverBl ? _flash
            : _notice ?? (referee.GameOverBl ? null : ShowsFirstMatchHints ? FirstMatchHint(referee) : null);
        ShowLine(line);
        CueSpots(referee);
    }

    private void Announce(string text, double now)
    {
        banner.Text = text;
        _bannerUntil = now + 2.5;
    }

    private void TakenFeedback(GameControllBase referee, double now)
    {
        var member = referee.MainMember;
        if (member == null || !member.Entity.IsOn || referee.gameType != GameType.玩家时间) return;
        if (!referee.MatchUi.Joystick.Entity.IsOn) return; // hiding already
        var site = member.MySite;
        _flash = site == null ? Ui.L("No spot here: walk to one that glows", "这里没有藏身处：走到发光的地方")
            : site.hideType == HideType.有人 ? Ui.L("Taken: someone hides here. Find an empty spot", "已有人藏在这里，换一个空位")
            : site.hideType == HideType.被损坏 ? Ui.L("Wrecked: nobody can hide here any more", "已被破坏，不能再藏")
            : null;
        if (_flash != null) { _flashUntil = now + 2; _flashSite = site; }
    }

    /// <summary>A strike that cannot land (no spot, or nobody in it) says why instead of doing nothing silently.</summary>
    private void StrikeFeedback(GameControllBase referee, double now)
    {
        var kill = referee.KillerActor;
        if (kill == null || referee.gameType != GameType.杀手时间 || !referee.MatchUi.Joystick.Entity.IsOn) return;
        var site = kill.StandingAt;
        _flash = site == null ? Ui.L("No spot here: walk up to one", "这里没有藏身处：走到藏身处旁边")
            : site.hideType == HideType.没有人 ? Ui.L("Nobody hides here: try another spot", "这里没人，换一个藏身处")
            : site.hideType == HideType.被损坏 ? Ui.L("Already wrecked: try another spot", "已经砸开了，换一个")
            : null;
        if (_flash != null) { _flashUntil = now + 2; _flashSite = site; }
    }

    private string? FirstMatchHint(GameControllBase referee)
    {
        var space = ButtonGlyphs.Main(World.Input);
        var walk = ButtonGlyphs.Walk(World.Input);
        if (referee.MyAct == Act.藏匿者)
        {
            var member = referee.MainMember;
            if (member == null || referee.gameType != GameType.玩家时间) return referee.gameType == GameType.杀手时间 ? Ui.L("Stay hidden: the butcher strikes one spot", "别出声：屠夫会砸开一个藏身处") : null;
            if (!member.Entity.IsOn) return null; // hidden: the free-camera line says so
            if (!referee.MatchUi.Joystick.Entity.IsOn) return null;
            if (member.MySite is { hideType: HideType.没有人 }) return Ui.L($"Press {space} to hide here", $"按 {space} 躲进去");
            return ArrowSide != 0
                ? Ui.L($"Follow the arrow ({walk}) to a free spot, then press {space} to hide", $"跟着箭头（{walk}）走到空位，按 {space} 躲起来")
                : Ui.L($"Walk ({walk}) to an empty spot (they glow), then press {space} to hide", $"移动（{walk}）到空的藏身处（会发光），按 {space} 躲起来");
        }
        if (referee.gameType == GameType.玩家时间) return Ui.L("The civilians are hiding. The hunt starts once all have hidden", "平民正在躲藏，全部藏好后开始狩猎");
        if (referee.gameType != GameType.杀手时间 || !referee.MatchUi.Joystick.Entity.IsOn) return null;
        return Ui.L($"Walk to a spot someone hides in and press {space} to strike", $"走到有人的藏身处，按 {space} 砸开");
    }

    /// <summary>The free spot the label or the arrow points the player to, while the civilian walks.</summary>
    public Site? Target { get; private set; }
    /// <summary>-1 or 1 while the arrow at the screen's edge shows (the target is off screen to that side), else 0.</summary>
    public int ArrowSide { get; private set; }

    /// <summary>
    /// Empty spots near the player's walking civilian glow softly. The nearest free spot that no computer
    /// civilian will reach first is labelled where it shows, or pointed at with its distance from the
    /// screen's edge when it does not; both move on at once when the spot is taken.
    /// </summary>
    private void CueSpots(GameControllBase referee)
    {
        var member = referee.MainMember;
        var walking = referee.MyAct == Act.藏匿者 && member != null && member.Entity.IsOn && !referee.GameOverBl
            && referee.gameType == GameType.玩家时间 && referee.MatchUi.Joystick.Entity.IsOn;
        var pulse = 0.5f + 0.5f * MathF.Sin((float)World.Time.UnscaledTime * 6f);
        var sites = referee.MyMap != null ? referee.MyMap.sites : Array.Empty<Site>();
        var x = walking ? member!.Placement.Position.X : 0f;
        foreach (var site in sites)
        {
            if (site == null || site.MySpRender == null) continue;
            var dx = walking ? MathF.Abs(site.Placement.Position.X - x) : float.MaxValue;
            if (site.hideType == HideType.没有人 && dx < CueRange)
            {
                site.MySpRender.Color = new Color(1f, 1f, 1f - 0.45f * pulse, 1f);
                _tinted.Add(site);
            }
            else if (_tinted.Remove(site)) site.MySpRender.Color = Color.White;
        }
        Target = walking ? PickTarget(referee, sites, member!) : null;
        var side = Target == null ? 0 : OffScreenSide(Target);
        ArrowSide = side;
        spotCue.Entity.SetOn(Target != null && side == 0);
        arrowPanel.Entity.SetOn(side != 0);
        if (Target == null) return;
        if (side == 0)
        {
            var at = DesignPoint(Target);
            spotCue.Rect = new UiRect(at.X - 70, at.Y - 40 - 6 * pulse, 140, 34);
            return;
        }
        var metres = (int)MathF.Round(MathF.Abs(Target.Placement.Position.X - x));
        // the text changes with the whole metre, not every frame
        if (side * 100_000 + metres != _arrowShown)
        {
            _arrowShown = side * 100_000 + metres;
            arrow.Text = side < 0 ? Ui.L($"◀ free spot {metres} m", $"◀ 空位 {metres} 米") : Ui.L($"free spot {metres} m ▶", $"空位 {metres} 米 ▶");
        }
        var nudge = 6 * pulse;
        arrowPanel.Rect = side < 0 ? new UiRect(8 + nudge, ArrowY, ArrowWidth, 40) : new UiRect(UiSystem.DesignWidth - ArrowWidth - 8 - nudge, ArrowY, ArrowWidth, 40);
    }

    private const float ArrowWidth = 210, ArrowY = 250;
    private int _arrowShown;

    /// <summary>The nearest empty spot the player can reach before any computer civilian walking to it; the nearest empty one when there is none.</summary>
    public static Site? PickTarget(GameControllBase referee, IReadOnlyList<Site> sites, BaseMember player)
    {
        var x = player.Placement.Position.X;
        Site? free = null, uncontested = null;
        foreach (var site in sites)
        {
            if (site == null || site.hideType != HideType.没有人) continue;
            var d = MathF.Abs(site.Placement.Position.X - x);
            if (free == null || d < MathF.Abs(free.Placement.Position.X - x)) free = site;
            if (BeatenTo(referee, site, player, d)) continue;
            if (uncontested == null || d < MathF.Abs(uncontested.Placement.Position.X - x)) uncontested = site;
        }
        return uncontested ?? free;
    }

    private static bool BeatenTo(GameControllBase referee, Site site, BaseMember player, float playerDistance)
    {
        foreach (var other in referee.mulBase)
            if (other != null && other != player && other.WalkingTo == site && other.lifeType == LifeType.存活
                && MathF.Abs(other.Placement.Position.X - site.Placement.Position.X) <= playerDistance) return true;
        return false;
    }

    /// <summary>0 when the spot shows on screen, else the side it lies beyond.</summary>
    private int OffScreenSide(Site site)
    {
        var cam = World.Camera;
        var half = cam.OrthographicSize * UiSystem.DesignWidth / UiSystem.DesignHeight - 0.6f;
        var dx = site.Placement.Position.X - cam.Position.X;
        return dx < -half ? -1 : dx > half ? 1 : 0;
    }

    /// <summary>Where the top of a spot's picture shows, in the interface's design space.</summary>
    private Vector2 DesignPoint(Site site)
    {
        var cam = World.Camera;
        var ppu = UiSystem.DesignHeight / (2f * cam.OrthographicSize);
        var p = site.Placement.Position;
        var s = site.MySpRender.Sprite;
        var top = p.Y + (s == null ? 2f : (1 - s.Pivot.Y) * s.WorldSize.Y * MathF.Abs(site.Placement.WorldScale.Y));
        return new Vector2((p.X - cam.Position.X) * ppu + UiSystem.DesignWidth / 2f, UiSystem.DesignHeight / 2f - (top - cam.Position.Y) * ppu);
    }

    /// <summary>The hint line, the banner and the spot label under the match interface, all hidden at first.</summary>
    public static MatchHints Build(Entity canvas)
    {
        var hints = canvas.CreateChild("MatchHints").Attach<MatchHints>();
        hints.hintPanel = Ui.Panel(hints.Entity, "hint", new UiRect(112, 80, 800, 42), new Color(0, 0, 0, 0.7f), 21);
        hints.hint = Ui.Text(hints.hintPanel.Entity, "text", new UiRect(0, 0, 800, 42), "", 22, TextAlign.Center, Color.FromRgb(0xFFF3C4));
        hints.hintPanel.Entity.SetOn(false);
        hints.bannerPanel = Ui.Panel(hints.Entity, "banner", new UiRect(262, 140, 500, 72), new Color(0.45f, 0.05f, 0.05f, 0.85f), 24);
        hints.banner = Ui.Text(hints.bannerPanel.Entity, "text", new UiRect(0, 0, 500, 72), "", 36);
        hints.bannerPanel.Entity.SetOn(false);
        hints.spotCue = Ui.Text(hints.Entity, "spotCue", new UiRect(0, 0, 140, 34), Ui.L("Hide here ▼", "藏这里 ▼"), 20, TextAlign.Center, Color.FromRgb(0xFFE082));
        hints.spotCue.Entity.SetOn(false);
        hints.arrowPanel = Ui.Panel(hints.Entity, "spotArrow", new UiRect(8, ArrowY, ArrowWidth, 40), new Color(0, 0, 0, 0.65f), 20);
        hints.arrow = Ui.Text(hints.arrowPanel.Entity, "text", new UiRect(0, 0, ArrowWidth, 40), "", 20, TextAlign.Center, Color.FromRgb(0xFFE082));
        hints.arrowPanel.Entity.SetOn(false);
        hints.hiddenLine = canvas.GetComponentsInChildren<UiPanel>(true).FirstOrDefault(p => p.Entity.Name == "hidden")?.Entity;
        return hints;
    }
}

/// <summary>The names of the main action's button and the walking controls, as the player last used them.</summary>
public static class ButtonGlyphs
{
    public static string Main(InputState input) => input.PadUsedLast ? "A" : Ui.L("Space", "空格键");
    public static string Walk(InputState input) => input.PadUsedLast ? Ui.L("stick", "摇杆") : "A / D";
    public static string Look(InputState input) => input.PadUsedLast ? "LB / RB" : "Q / E";
}

/// <summary>With the free camera on, a pad's shoulders pan it while held; letting go stops it.</summary>
public class PadPans : Component
{
    /// <summary>Pans the free camera: -1 left, 0 stop, 1 right.</summary>
    public Action<int> Pan = _ => { };

    protected override void EachFrame()
    {
        var input = World.Input;
        if (input.WasPressed(Key.PadLeftShoulder)) Pan(-1);
        else if (input.WasPressed(Key.PadRightShoulder)) Pan(1);
        else if ((input.WasReleased(Key.PadLeftShoulder) || input.WasReleased(Key.PadRightShoulder))
            && !input.IsHeld(Key.PadLeftShoulder) && !input.IsHeld(Key.PadRightShoulder)) Pan(0);
    }
}

/// <summary>A line that names the keys or the pad's buttons, whichever the player used last.</summary>
public class PadAwareText : Component
{
    public UiText text = null!;
    public Func<bool, string> Line = _ => "";

    protected override void AfterFrame() => text.Text = Line(World.Input.PadUsedLast);
}
