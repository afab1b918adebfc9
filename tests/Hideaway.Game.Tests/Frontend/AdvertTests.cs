/*
 * Runs the menu with two simulated advert networks and checks which advert opens, when one must
 * wait and what it pays. Loaded is the usual start: a named player, no advert open and the loads
 * finished. Showing reduces the open advert to "network/kind" for the asserts. Tests move time
 * with m.Seconds and m.Frames; loads there take 2 seconds and an advert runs 3, so waits of 2.5
 * and 3.5 seconds pass those limits. Gold is read back from the profile store.
 */
using Hideaway.Engine;
using Hideaway.Game.Ads;
using Hideaway.Game.Profile;
using Hideaway.Game.Tests.Names;

namespace Hideaway.Game.Tests.Frontend;

public class AdvertTests
{
    /// <summary>A named player's menu with the director, every advert loaded.</summary>
    private static MenuFixture Loaded(string adsType = "", double fill = 1)
    {
        var m = new MenuFixture(s => { s.SetString(ProfileKeys.Name, "Ann"); s.SetString(ProfileKeys.AdsType, adsType); },
            adverts: MenuFixture.Adverts(fill: fill, delay: 2, show: 3));
        // An advert opened on entering the menu would hide what the test opens itself, so it is
        // closed before the loads are awaited.
        CloseAny(m);
        m.Seconds(2.5);
        return m;
    }

    private static void CloseAny(MenuFixture m)
    {
        if (m.AdView!.IsShowing) m.AdView.CloseAdvert();
        m.Frames();
    }

    /// <summary>
    /// Gives null when no advert is open, so a null result asserts that nothing shows.
    /// </summary>
    private static string? Showing(MenuFixture m) => m.AdView!.Current is { } s ? $"{s.Network}/{s.Kind}" : null;

    [Fact]
    public void Nothing_loaded_at_the_first_requests_so_nothing_shows()
    {
        using var m = new MenuFixture(s => s.SetString(ProfileKeys.Name, "Ann"), adverts: MenuFixture.Adverts(delay: 2));
        Assert.Null(Showing(m));
        // No time has passed since the requests, which need 2 seconds, so this call finds nothing
        // to open.
        AdvertDirector.showInterstitial();
        Assert.Null(Showing(m));
    }

    [Theory]
    [InlineData("", "second network/video")]
    [InlineData("Admob", "first network/interstitial")]
    [InlineData("Admob2", "first network/interstitial")]
    public void The_promotion_setting_picks_the_network_tried_first(string adsType, string shown)
    {
        using var m = Loaded(adsType);
        AdvertDirector.showInterstitial();
        Assert.Equal(shown, Showing(m));
    }

    [Fact]
    public void First_network_slots_go_2_then_0_and_a_shown_slot_is_requested_again()
    {
        using var m = Loaded("Admob");
        var d = m.Director!;
        // Slot 1 becomes an advert that never loads, so the second request cannot be met there and
        // must reach slot 0.
        d.interstitial_1 = new InterstitialAdvert("never loaded");
        var slot2 = d.interstitial_2;
        AdvertDirector.showInterstitial();
        // Showing slot 2 puts a new, still unloaded advert in its place, so the next call has to
        // pass over it.
        Assert.NotSame(slot2, d.interstitial_2);
        Assert.False(d.interstitial_2!.IsLoaded());
        m.AdView!.CloseAdvert();
        var slot0 = d.interstitial_0;
        AdvertDirector.showInterstitial();
        Assert.Equal("first network/interstitial", Showing(m));
        Assert.NotSame(slot0, d.interstitial_0);
        Assert.True(m.Log.Contains("HandleInterstitialOpened event received"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("2")]
    public void Screen_entry_adverts_are_suppressed_by_a_2(string adsType)
    {
        using var m = Loaded(adsType);
        var suppressed = adsType.Contains('2');
        m.Press("Shop");
        Assert.Equal(!suppressed, m.AdView!.IsShowing);
        CloseAny(m);
        // Gives the slot used by the shop advert time to load again before the share button asks
        // for one.
        m.Seconds(2.5);
        m.Main.ShareBtn();
        Assert.True(m.AdView.IsShowing); // share and the menu still show interstitials
        Assert.Equal(SendToAndroid.Instance.PauseScene, m.Host.Codes[^1]);
    }

    [Fact]
    public void A_rewarded_advert_reporting_50_pays_10_once_even_when_closed_and_reopened_at_once()
    {
        using var m = Loaded();
        // The network reports 50 while the game pays 10: the reported amount goes to the log only.
        m.Director!.rewardedAd!.Payout = new Reward("coins", 50);
        m.Press("GoldShop");
        m.Press("get");
        Assert.Equal("first network/rewarded", Showing(m));
        m.Seconds(3.5);
        // The gold is paid when the running time is up, before the advert is closed.
        Assert.Equal(10, m.Store.GetInt(ProfileKeys.Gold));
        Assert.True(m.Log.Contains("HandleRewardedAdRewarded event received for 50 coins"));
        Assert.Equal("10", m.Main.GoldText.Text);
        m.Seconds(HouseAdView.PaidNoteSeconds + 1);
        Assert.True(m.AdView!.PaidNote.IsOn); // paid while the advert showed: the note waits for its close
        // The second close finds the advert already closed and must neither pay again nor stop the
        // next one from opening.
        m.AdView!.CloseAdvert();
        m.AdView.CloseAdvert();
        m.Director.ShowRewardedAd();
        Assert.Equal("first network/rewarded", Showing(m)); // the next one loaded while the first ran
        m.AdView.CloseAdvert(); // skipped
        m.Director.ShowRewardedAd(); // that one's successor is still loading: the second network's placement
        Assert.Equal("second network/rewardedVideo", Showing(m));
        m.AdView.CloseAdvert();
        m.Seconds(5);
        // Both later adverts were closed before their 3 seconds ran out, so the total stays at 10.
        Assert.Equal(10, m.Store.GetInt(ProfileKeys.Gold));
        Assert.True(m.Log.Contains("Rewarded ad is not ready yet"));
    }

    [Theory]
    [InlineData(true, 10)]
    [InlineData(false, 0)]
    public void The_second_network_pays_for_any_placement_watched_to_its_end(bool watch, int gold)
    {
        using var m = Loaded();
        AdvertDirector.showInterstitial();
        Assert.Equal("second network/video", Showing(m));
        if (watch) m.Seconds(3.5);
        m.AdView!.CloseAdvert();
        Assert.Equal(gold, m.Store.GetInt(ProfileKeys.Gold));
        // The pay is said where the player looks next, and only when paid.
        m.Frames();
        Assert.Equal(watch, m.AdView.PaidNote.IsOn);
        if (watch) Assert.Equal("+10 gold", m.AdView.PaidText.Text);
        // With the advert closed the note's time runs, and half a second beyond its limit it must
        // be gone.
        m.Seconds(HouseAdView.PaidNoteSeconds + 0.5);
        Assert.False(m.AdView.PaidNote.IsOn);
    }

    [Fact]
    public void Failed_loads_are_not_requested_again_and_a_reward_without_a_menu_still_pays()
    {
        using var m = Loaded(fill: 0);
        // Twenty seconds is ten times the load delay, so a retry would push the counts above one
        // failure for each of the three interstitial slots and one for the rewarded advert.
        m.Seconds(20);
        Assert.Equal(3, m.Log.Lines.Count(l => l.Message.StartsWith("HandleInterstitialFailedToLoad event received with message: ", StringComparison.Ordinal)));
        Assert.Equal(1, m.Log.Lines.Count(l => l.Message.StartsWith("HandleRewardedAdFailedToLoad", StringComparison.Ordinal)));
        AdvertDirector.showInterstitial();
        Assert.Null(Showing(m));

        m.World.Scenes.SwitchNow(PreviewScene.Name);
        // The finish is reported directly with the preview scene active, so the pay must reach the
        // store without the menu's gold text.
        m.Director!.OnPlacementFinish("video", ShowResult.Finished);
        Assert.Equal(10, m.Store.GetInt(ProfileKeys.Gold));
        m.Director.OnPlacementFinish("video", ShowResult.Failed);
        Assert.Contains(m.Log.Lines, l => l.Level == LogLevel.Warning && l.Message == "");
    }

    [Fact]
    public void The_delayed_interstitial_waits_4_seconds_only_the_first_time()
    {
        using var m = Loaded();
        m.Director!.DelayShowInterstitial();
        // 3.8 seconds and then 0.4 more bracket the 4-second wait: nothing at 3.8, an advert by
        // 4.2.
        m.Seconds(3.8);
        Assert.Null(Showing(m));
        m.Seconds(0.4);
        Assert.NotNull(Showing(m));
        m.AdView!.CloseAdvert();
        m.Seconds(2.5);
        // No time passes between this call and the assert, so the second request must open at
        // once. adscount has then reached 2, one for each call.
        m.Director.DelayShowInterstitial();
        Assert.NotNull(Showing(m));
        Assert.Equal(2, m.Director.adscount);
    }

    [Fact]
    public void An_advert_holds_the_keys_of_the_panels_beneath_it()
    {
        using var m = Loaded();
        AdvertDirector.showInterstitial();
        m.Frames();
        // The key would open the member panel, but the advert on top takes it. Escape then closes
        // the advert alone, and the same key works again.
        m.Key(Key.Num1);
        Assert.True(m.Shows(m.Main));
        m.Key(Key.Escape);
        Assert.False(m.AdView!.IsShowing);
        m.Key(Key.Num1);
        Assert.True(m.Shows(m.Ui.MemberUi));
    }

    /// <summary>The waiting room of a civilian, whose own screen-entry advert would open now.</summary>
    private static void EnterWaitingRoom(MenuFixture m)
    {
        // The identity is static and is set before the room is switched on, so the room starts up
        // with it.
        UIContorll.ThisIdentityID = 1;
        m.Main.Entity.SetOn(false);
        m.Ui.awaitUi.Entity.SetOn(true);
        m.Frames();
    }

    [Fact]
    public void Interstitials_wait_through_the_waiting_room_and_the_online_match_for_its_closing_panel()
    {
        using var m = Loaded();
        EnterWaitingRoom(m);
        Assert.Null(Showing(m));
        m.Seconds(3);
        // Three seconds bring the clock to 27, a countdown from 30 at one a second, so no advert
        // may cover or stop it.
        Assert.Equal(27, m.Ui.awaitUi.Time); // the room's clock runs in sight

        m.World.Scenes.SwitchNow(MulGameScene.Name);
        m.Frames();
        var match = MulGameControll.Instance!;
        match.CancelCall(nameof(MulGameControll.PlayOffline)); // no room here: hold the match on
        AdvertDirector.showInterstitial();
        AdvertDirector.showControlAds();
        m.Seconds(1);
        Assert.Null(Showing(m));
        // The hold is logged once, although the room and both calls above asked for an advert.
        Assert.Equal(1, m.Log.Lines.Count(l => l.Message == "advert: interstitial held until the closing panel or the menu"));

        // Ending the match opens the held advert within this call, with no frame between it and
        // the assert.
        match.GameOver(Act.藏匿者);
        Assert.Equal("second network/video", Showing(m));
        m.AdView!.CloseAdvert();
        m.Seconds(2.5);
        AdvertDirector.showInterstitial(); // after the panel, adverts open as before
        Assert.NotNull(Showing(m));
        // Instance is static, so it is cleared to keep this match from being seen by later tests.
        MulGameControll.Instance = null;
    }

    [Fact]
    public void An_interstitial_held_in_the_waiting_room_opens_with_the_menu()
    {
        using var m = Loaded();
        EnterWaitingRoom(m);
        Assert.Null(Showing(m));
        // No new request is made from here on; the advert that opens is the one held since the
        // room was entered.
        m.Ui.awaitUi.Entity.SetOn(false);
        m.Main.Entity.SetOn(true);
        m.Frames();
        Assert.Equal("second network/video", Showing(m));
    }

    [Fact]
    public void The_older_manager_logs_its_slots_and_requests_them_again()
    {
        using var m = Loaded();
        var o = m.World.Build("ads", g => g.Attach<AdBehaviour>().adSystem = AdSystems.AdmobManager);
        // The banner is requested while the entity is being built, before any time passes.
        Assert.True(AdmobManager.isBannerRequested);
        m.Seconds(2.5);
        AdmobManager.ShowAdmobInterstitial();
        Assert.True(m.Log.Contains("2.IsLoaded()=True   1.IsLoaded()=True    0.IsLoaded()=True"));
        Assert.Equal("first network/interstitial", Showing(m));
        Assert.True(m.Log.Contains("HandleInterstitialLoaded event received."));
        Assert.True(o.IsAlive);
    }

    [Fact]
    public void An_advert_over_the_name_entry_takes_the_typing_and_gives_it_back()
    {
        // No name is set up, so the name entry opens with the focus. The shorter delay of 0.5 has
        // adverts loaded after one second.
        using var m = new MenuFixture(adverts: MenuFixture.Adverts(delay: 0.5));
        m.Seconds(1);
        Assert.Same(m.Ui.nameUi.inputField, m.World.Ui.Focused);
        AdvertDirector.showInterstitial();
        m.Frames();
        // Focus is taken from the entry while the advert is open, and the close has to return it
        // to the same input.
        Assert.Null(m.World.Ui.Focused);
        m.Key(Key.Escape);
        Assert.False(m.AdView!.IsShowing);
        Assert.Same(m.Ui.nameUi.inputField, m.World.Ui.Focused);
        // Enter must reach the entry again: it stores a name, though the test typed none, and
        // closes the panel.
        m.Key(Key.Enter);
        Assert.NotEqual("", m.Store.GetString(ProfileKeys.Name));
        Assert.False(m.Shows(m.Ui.nameUi));
    }
}
