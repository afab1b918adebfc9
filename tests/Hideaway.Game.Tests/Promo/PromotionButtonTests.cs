/*
 * Covers the promotion button when its server behaves: storing the answer, drawing an entry by
 * weight, loading and caching pictures, playing GIFs and opening links. Most tests start a
 * PromoRig and call Build, which returns with the answer already in, then either run the virtual
 * clock or call the button's methods directly. Build uses up 0.1 s of virtual time, which counts
 * towards the waits that follow. Pictures are checked through the server's request counts, which
 * tell a download from a read of memory or of the cache file.
 */
using Hideaway.Engine;
using Hideaway.Game.Profile;
using Hideaway.Game.Promo;
using Hideaway.Game.Tests.Names;
using Hideaway.PromoServer;

namespace Hideaway.Game.Tests.Promo;

public sealed class PromotionButtonTests
{
    [Fact]
    public async Task Four_records_are_stored_with_the_advert_settings_and_the_first_picture_shows_a_second_later()
    {
        await using var rig = await PromoRig.Start();
        // A GamePanelCount of 1 makes the button show the last entry instead of drawing one, so
        // the picture and link expected below are known.
        var promo = rig.Build(gamePanelCount: 1);

        var list = rig.StoredList();
        Assert.Equal(4, list.Count);
        Assert.Equal(rig.Picture("street.png"), list[0].Pic);
        Assert.Equal("https://hideaway.example/maps/street", list[0].Link);
        Assert.Equal(new[] { 3, 2, 3, 2 }, list.Select(e => e.Pro));
        Assert.Equal(rig.Picture("butcher.png"), list[3].Pic);
        Assert.Equal("3", rig.Store.GetString(ProfileKeys.AdsCount));
        Assert.Equal("Admob", rig.Store.GetString(ProfileKeys.AdsType));
        // All the fields are joined by the same separator, so two entries read
        // pic;link;3;pic;link;2 with nothing else to mark where an entry ends.
        Assert.Equal(string.Join(";", list.Select(e => $"{e.Pic};{e.Link};{e.Pro}")), promo.tuiguangstrfinal);
        Assert.True(File.Exists(rig.AnswerFolder + "aa.json"));

        // With the 0.1 s spent in Build this stops at about 0.9 s, just before the picture is due.
        // The next 0.4 s goes past one second.
        rig.Seconds(0.8);
        Assert.Null(promo.buttonWebImage.Sprite);
        Assert.False(promo.button.Interactable);
        rig.Seconds(0.4);
        Assert.NotNull(promo.buttonWebImage.Sprite);
        Assert.True(promo.buttonWebImage.Visible);
        Assert.True(promo.button.Interactable && promo.buttonCloseWeb.Interactable);
        Assert.Equal("org.hideaway.butcher", promo.linkValue);
        var cached = rig.PictureFolder + PromoCache.HashName(rig.Picture("butcher.png"));
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(cached)[..4]);
        // Four pictures are listed but only the one shown is on disk, so the others were not
        // fetched ahead.
        Assert.Equal(new[] { "ImageCache/" + PromoCache.HashName(rig.Picture("butcher.png")), "ImageCacheJson/aa.json" }, rig.DataFiles());
    }

    /// <summary>
    /// Each index is repeated as often as its weight, in order, until ten are in the list. Weights
    /// 5, 5, 5 give five 0s and five 1s, which leaves the third entry out altogether. A weight of
    /// zero or below adds nothing, and with no positive weight the list is empty.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 0, 3 }, new[] { 0, 2, 2, 2 })]
    [InlineData(new[] { 5, 5, 5 }, new[] { 0, 0, 0, 0, 0, 1, 1, 1, 1, 1 })]
    [InlineData(new[] { 0, -2, 4 }, new[] { 2, 2, 2, 2 })]
    [InlineData(new[] { 0, 0 }, new int[0])]
    [InlineData(new[] { 12 }, new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void The_draw_list_repeats_each_entry_by_its_weight_up_to_ten(int[] weights, int[] expected) =>
        Assert.Equal(expected, ClickWebtoButton.DrawList(weights));

    [Fact]
    public async Task Weights_pick_the_entry_shown_and_GamePanelCount_1_always_shows_the_last()
    {
        await using var rig = await PromoRig.Start("1-street", "2-temple", "3-walk");
        var promo = rig.Build();
        promo.Pros.Clear();
        // These weights give the draw list 0, 2, 2, 2. Entry 1 must not turn up, and entry 2 is
        // due in three draws of four, 150 of the 200, with 30 either way allowed for chance.
        promo.Pros.AddRange([1, 0, 3]);
        var shown = new Dictionary<string, int>();
        for (var i = 0; i < 200; i++)
        {
            promo.OnShowWebButton();
            shown[promo.linkValue] = shown.GetValueOrDefault(promo.linkValue) + 1;
        }
        Assert.Equal(new[] { promo.Links[0], promo.Links[2] }.Order(), shown.Keys.Order());
        Assert.InRange(shown[promo.Links[2]], 120, 180);

        // With the weight below at 0 the draw list would hold entry 0 alone, so seeing Links[2]
        // proves that no draw took place.
        promo.GamePanelCount = 1;
        promo.Pros[2] = 0; // the last entry is shown even when it is never drawn
        for (var i = 0; i < 30; i++)
        {
            promo.OnShowWebButton();
            Assert.Equal(promo.Links[2], promo.linkValue);
        }
    }

    [Fact]
    public async Task A_second_still_picture_is_cached_under_its_own_hash_and_read_from_there()
    {
        await using var rig = await PromoRig.Start("1-street", "2-temple");
        var promo = rig.Build();
        foreach (var name in new[] { "street.png", "temple.png" })
        {
            promo.ASyncLoadImage(rig.Picture(name));
            rig.Frames(3);
            Assert.True(File.Exists(rig.PictureFolder + PromoCache.HashName(rig.Picture(name))));
            Assert.Equal(1, rig.Server.PictureRequests(name));
        }
        var first = promo.buttonWebImage.Sprite;
        promo.ASyncLoadImage(rig.Picture("temple.png"));
        rig.Frames(3);
        Assert.Equal(1, rig.Server.PictureRequests("temple.png"));
        // The very same sprite object comes back, so the repeated load neither asked the server
        // nor decoded the file again.
        Assert.Same(first, promo.buttonWebImage.Sprite);

        // A new run has no pictures in memory: it reads the cache file, not the server.
        var again = rig.Build();
        again.ASyncLoadImage(rig.Picture("street.png"));
        rig.Frames(3);
        Assert.Equal(1, rig.Server.PictureRequests("street.png"));
        Assert.Equal(384, again.buttonWebImage.Sprite!.Image.Width);
    }

    [Fact]
    public async Task An_animated_picture_plays_from_its_address_is_cached_and_plays_from_the_cache_next_time()
    {
        await using var rig = await PromoRig.Start("3-walk");
        var promo = rig.Build();
        var address = rig.Picture("walk.gif");
        promo.OnGetTitleSuccess_gif(address);
        rig.Frames(3);
        var player = promo.gifPlayer!;
        var file = rig.PictureFolder + PromoCache.HashName(address) + ".gif";
        Assert.Equal("web", player.LoadedFrom);
        Assert.True(promo.gifWindow.IsOnInTree);
        Assert.False(promo.button.Interactable);
        Assert.True(File.Exists(file));
        Assert.Equal("file:///" + file.TrimStart('/'), promo.desPath);
        Assert.True(player.Frames.Count >= 8);
        Assert.All(player.Delays, d => Assert.InRange(d, 0.06f, 0.2f));

        var first = player.Frame;
        // The wait is at most 0.25 s, while eight frames of at least 0.06 s last 0.48 s. The
        // player has moved on but cannot have come round to the same frame.
        rig.Seconds(player.Delays[0] + 0.05);
        Assert.NotEqual(first, player.Frame);
        Assert.Same(player.Frames[player.Frame], player.Target!.Sprite);

        promo.OnGetTitleSuccess_gif(address);
        rig.Frames(3);
        Assert.Equal("file", player.LoadedFrom);
        // This counts both plays together. LoadedFrom is what shows that the second one read the
        // cache file.
        Assert.Equal(2, rig.Server.PictureRequests("walk.gif"));
        Assert.True(player.IsPlaying);

        // Played again, the same frames come back without a new decode.
        var frames = player.Frames;
        promo.OnGetTitleSuccess_gif(address);
        // No frame is stepped after the call, so the frames must be back by the time it returns.
        Assert.Same(frames, player.Frames);
        Assert.True(player.IsPlaying);
    }

    /// <summary>
    /// The first flag tells whether the store address is tried, the second whether the link itself
    /// is opened. A bare package name and the javascript and file links get the store attempt only,
    /// and never reach OpenUrl.
    /// </summary>
    [Theory]
    [InlineData("https://store.example//details?id=org.x", false, true)]
    [InlineData("https://play.example.com/store/apps/details?id=org.x", true, true)]
    [InlineData("https://hideaway.example/maps", true, true)]
    [InlineData("http://hideaway.example/details", true, true)]
    [InlineData("org.hideaway.butcher", true, false)]
    [InlineData("javascript:alert(1)", true, false)]
    [InlineData("file:///etc/passwd", true, false)]
    public async Task A_click_opens_store_links_directly_and_tries_the_store_first_for_the_rest(string link, bool market, bool opened)
    {
        await using var rig = await PromoRig.Start("1-street");
        var promo = rig.Build();
        promo.linkValue = link;
        promo.OpenLinkUrl();
        Assert.Equal(market, rig.Log.Contains("market://details?id="));
        Assert.Equal(opened ? new[] { link } : Array.Empty<string>(), rig.Opened);
    }

    [Fact]
    public async Task The_picture_opens_its_link_only_on_a_click_and_the_close_button_hides_everything_until_the_next_draw()
    {
        await using var rig = await PromoRig.Start("1-street");
        var promo = rig.Build();
        // Enough for the picture to show and the button to become usable, and the link must still
        // not have been opened.
        rig.Seconds(1.2);
        Assert.Empty(rig.Opened);
        rig.World.Input.KeyDown(Key.P);
        // The key press takes effect when the world steps, so one frame has to pass before the
        // check.
        rig.Frames(1);
        Assert.Equal(new[] { "https://hideaway.example/maps/street" }, rig.Opened);
        Assert.True(rig.Log.Contains("promotion: opening https://hideaway.example/maps/street"));

        Assert.True(promo.buttonCloseWeb.Press());
        Assert.False(promo.buttonWebImage.Visible || promo.buttonCloseWeb.Visible || promo.gifWindow.IsOnInTree);
        // Nobody reopens the button: the next timed draw, within these 30 seconds, brings it back.
        rig.Seconds(30);
        Assert.True(promo.buttonWebImage.Visible && promo.buttonCloseWeb.Visible);
    }

    [Fact]
    public async Task The_button_animation_state_is_drawn_only_while_the_button_is_usable()
    {
        await using var rig = await PromoRig.Start("1-street");
        var promo = rig.Build();
        var animator = promo.buttonAnim!;
        rig.Seconds(1.2);
        var seen = new HashSet<int>();
        for (var i = 0; i < 60; i++)
        {
            promo.OnChangeBtnAnim();
            // The button's own status and the animator's parameter must agree after every call,
            // since the animation follows the parameter.
            Assert.Equal(promo.AnimationStatus, animator.GetInteger(ClickWebtoButton.AnimParameter));
            seen.Add(promo.AnimationStatus);
        }
        Assert.Equal(new[] { 0, 1, 2 }, seen.Order());

        promo.button.Interactable = false;
        var before = promo.AnimationStatus;
        // One call could land on the old value by chance, so twenty are made.
        for (var i = 0; i < 20; i++) promo.OnChangeBtnAnim();
        Assert.Equal(before, promo.AnimationStatus);
    }

    [Fact]
    public async Task OnGameEnd_reads_back_at_most_ten_entries_up_to_the_first_empty_picture()
    {
        await using var rig = await PromoRig.Start("1-street");
        var promo = rig.Build();
        promo.CancelCall();
        // The three lists are matched by index and have to be emptied together, or a link would go
        // with the wrong picture.
        promo.Pics.Clear(); promo.Links.Clear(); promo.Pros.Clear();
        for (var n = 0; n < 12; n++)
        {
            // The query makes each address different while the server still finds the same
            // picture. Each weight equals its index, so Pros shows which entries were read: 0 to 9
            // of the twelve.
            rig.Store.SetString(ProfileKeys.Pic(n), rig.Picture("street.png") + "?" + n);
            rig.Store.SetString(ProfileKeys.Link(n), "https://x.example/" + n);
            rig.Store.SetInt(ProfileKeys.Pro(n), n);
        }
        promo.OnGameEnd();
        Assert.Equal(10, promo.Pics.Count);
        Assert.Equal(Enumerable.Range(0, 10), promo.Pros);

        // A gap ends the reading: entries 0, 1 and 2 are taken, though 4 to 11 are still in the
        // store.
        rig.Store.SetString(ProfileKeys.Pic(3), "");
        promo.Pics.Clear(); promo.Links.Clear(); promo.Pros.Clear();
        promo.OnGameEnd();
        Assert.Equal(3, promo.Pics.Count);
        rig.Seconds(0.7);
        Assert.NotNull(promo.buttonWebImage.Sprite);
    }

    [Fact]
    public async Task The_results_panel_shows_the_stored_list_at_once_without_a_button_animation()
    {
        await using var rig = await PromoRig.Start("1-street");
        // With the switch off the answer does not replace the stored list, so the link shown below
        // can only come from the profile.
        rig.Options.Switch = "off";
        rig.Store.SetString(ProfileKeys.Pic(0), rig.Picture("street.png"));
        rig.Store.SetString(ProfileKeys.Link(0), "https://x.example/street");
        rig.Store.SetInt(ProfileKeys.Pro(0), 2);
        var promo = rig.Build(results: true);
        Assert.Null(promo.buttonAnim);
        // About 0.7 s after the start, counting Build, when the menu button would still be without
        // a picture.
        rig.Seconds(0.6);
        Assert.NotNull(promo.buttonWebImage.Sprite);
        Assert.Equal("https://x.example/street", promo.linkValue);
        // Without an animator there is no state to draw, so the status stays at 0.
        Assert.Equal(0, promo.AnimationStatus);
    }
}
