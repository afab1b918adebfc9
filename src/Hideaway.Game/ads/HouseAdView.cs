using System.Collections;

namespace Hideaway.Game.Ads;

/// <summary>Shows the stand-in networks' adverts: our own house adverts, full screen, with a countdown
/// and a close button, and a banner strip.</summary>
public sealed class HouseAdView : Component
{
    /// <summary>One advert on screen and whom to tell what happened.</summary>
    public sealed class Showing(string network, string kind, double seconds, bool rewarded,
        Action? onOpened, Action? onReachedEnd, Action<bool>? onClosed, Action? onLeftApplication)
    {
        public string Network { get; } = network;
        public string Kind { get; } = kind;
        public double Seconds { get; } = seconds;
        public bool Rewarded { get; } = rewarded;
        public bool ReachedEnd { get; private set; }
        public bool Closed { get; private set; }

        internal void Open() => onOpened?.Invoke();

        // Each report happens at most once per showing, whatever the player presses.
        internal void End()
        {
            if (ReachedEnd || Closed) return;
            ReachedEnd = true;
            onReachedEnd?.Invoke();
        }

        internal void Close()
        {
            if (Closed) return;
            Closed = true;
            onClosed?.Invoke(ReachedEnd);
        }

        internal void LeaveApplication() => onLeftApplication?.Invoke();
    }

    private static readonly (string En, string Zh)[] Pitches =
    {
        ("Play the butcher tonight!", "今晚来当屠夫吧！"),
        ("Nine spots. Nine civilians. One butcher.", "九个藏身处，九个平民，一个屠夫。"),
        ("Unlock the Manor in the shop!", "去商店解锁庄园地图！"),
    };

    public Entity Screen = null!;
    public UiText Title = null!;
    public UiText Pitch = null!;
    public UiText Countdown = null!;
    public UiButton CloseButton = null!;
    public UiImage BannerStrip = null!;
    public UiText BannerText = null!;
    public UiImage Logo = null!;
    public UiButton Visit = null!;
    /// <summary>Says what an advert paid, over whatever screen is beneath.</summary>
    public Entity PaidNote = null!;
    public UiText PaidText = null!;

    /// <summary>Real seconds the paid note stays once no advert covers it.</summary>
    public const double PaidNoteSeconds = 3;
    private double _paidUntil;

    public Showing? Current { get; private set; }
    private BannerAdvert? _banner;
    private UiTextInput? _typingBeneath;

    public bool IsShowing => Current != null;

    /// <summary>Puts an advert on screen; false when another one already shows.</summary>
    public bool Show(Showing showing)
    {
        if (Current != null) return false;
        Current = showing;
        var zh = Ui.Chinese;
        var pitch = Pitches[World.Random.Next(Pitches.Length)];
        Title.Text = zh ? (showing.Rewarded ? "奖励广告" : "广告") : (showing.Rewarded ? "Rewarded advert" : "Advert");
        Pitch.Text = zh ? pitch.Zh : pitch.En;
        Logo.Sprite = MenuArt.Logo(zh);
        Visit.Label = zh ? "立即游玩" : "Play now";
        // Typing would go on into a text entry beneath; take it back when the advert closes.
        _typingBeneath = World.Ui.Focused;
        _typingBeneath?.Submit();
        Screen.SetOn(true);
        showing.Open();
        StartRoutine("countdown", Run(showing));
        return true;
    }

    private IEnumerator Run(Showing showing)
    {
        var left = (int)Math.Ceiling(showing.Seconds);
        while (left > 0 && Current == showing)
        {
            Countdown.Text = Ui.L(showing.Rewarded ? $"Reward in {left}" : $"{left}", showing.Rewarded ? $"{left} 秒后获得奖励" : $"{left}");
            CloseButton.Label = Ui.L("Skip", "跳过");
            yield return new WaitRealSeconds(Math.Min(1, (float)showing.Seconds));
            left--;
        }
        if (Current != showing) yield break;
        showing.End();
        Countdown.Text = showing.Rewarded ? Ui.L("Reward earned", "已获得奖励") : "";
        CloseButton.Label = Ui.L("Close", "关闭");
    }

    /// <summary>The close button: ends the showing (skipped when before its end).</summary>
    public void CloseAdvert()
    {
        var showing = Current;
        if (showing == null) return;
        StopRoutine("countdown");
        Current = null;
        Screen.SetOn(false);
        if (_typingBeneath is { IsAlive: true, Visible: true }) _typingBeneath.Focus();
        _typingBeneath = null;
        showing.Close();
    }

    /// <summary>The advert's own link: leaves the game for the advertiser (here: does nothing else).</summary>
    public void ClickAdvert() => Current?.LeaveApplication();

    internal void SetBanner(BannerAdvert banner) => _banner = banner;

    /// <summary>Tells the player an advert paid <paramref name="gold"/>.</summary>
    public void ShowPaid(int gold)
    {
        PaidText.Text = Ui.L($"+{gold} gold", $"+{gold} 金币");
        PaidNote.SetOn(true);
        _paidUntil = Time.UnscaledTime + PaidNoteSeconds;
    }

    protected override void AfterFrame()
    {
        if (Current != null && World.Ui.Focused is { } typing)
        {
            _typingBeneath = typing;
            typing.Submit();
        }
        if (PaidNote.IsOn)
        {
            // Counted from the advert's close: a note the advert itself covered is not yet read.
            if (Current != null) _paidUntil = Time.UnscaledTime + PaidNoteSeconds;
            else if (Time.UnscaledTime >= _paidUntil) PaidNote.SetOn(false);
        }
        var show = _banner is { ShowsNow: true };
        if (show && BannerText.Text == "") BannerText.Text = Ui.L("Hideaway: hide, or hunt", "躲猫猫大作战：躲起来，或者去抓人");
        if (BannerStrip.Entity.IsOn != show) BannerStrip.Entity.SetOn(show);
    }

}
