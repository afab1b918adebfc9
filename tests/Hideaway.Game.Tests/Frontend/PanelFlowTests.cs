/*
 * Walks through the menu's panels by button, key and game pad and checks which panels show and
 * which choices are handed to the match. The choices travel in the static fields ThisIdentityID,
 * ThisMemberID and ThisMapID of UIContorll, which the fixture sets to 0 and the match scene reads
 * after the menu is gone. Panel_flow runs the table in Flow: it brings a fresh menu to a start
 * from Starts, acts, and compares the result of Showing. The other tests follow longer paths, such
 * as into a match and back. Fades and countdowns run on the virtual clock, so a test must step
 * enough time before it looks for the next panel.
 */
using Hideaway.Engine;
using Hideaway.Game.Profile;
using Hideaway.Game.Tests.Names;

namespace Hideaway.Game.Tests.Frontend;

public class PanelFlowTests
{
    private const string Menu = "menu", Role = "role", Member = "member", Map = "map", Shop = "shop", GoldShop = "goldshop", Name = "name", Loging = "loging";

    /// <summary>
    /// Lists the visible panels in the fixed order of these checks. Expected lists are compared in
    /// sequence, so they must keep that order: Menu before Shop, and Loging last.
    /// </summary>
    private static string[] Showing(MenuFixture m)
    {
        var ui = m.Ui;
        var shown = new List<string>();
        if (m.Shows(ui.mainUi)) shown.Add(Menu);
        if (m.Shows(ui.IdentityUi)) shown.Add(Role);
        if (m.Shows(ui.MemberUi)) shown.Add(Member);
        if (m.Shows(ui.MapUi)) shown.Add(Map);
        if (m.Shows(ui.shopUi)) shown.Add(Shop);
        if (m.Shows(ui.GoldShopUi)) shown.Add(GoldShop);
        if (m.Shows(ui.nameUi)) shown.Add(Name);
        if (ui.mainUi.Loging.IsOnInTree) shown.Add(Loging);
        return shown.ToArray();
    }

    /// <summary>Where a case starts, from the main menu of a named player.</summary>
    private static readonly Dictionary<string, Action<MenuFixture>> Starts = new()
    {
        ["menu"] = _ => { },
        ["role"] = m => m.Press("OffTwoGame"),
        ["member"] = m => m.Press("OneGame"),
        ["map"] = m => { m.Press("OffTwoGame"); m.Press("killer"); },
        ["multiple"] = m => m.Main.SendGameMode("single,multiple"),
    };

    /// <summary>
    /// The columns are a description, a key of Starts, the action, the panels expected and the
    /// choices expected, where null leaves the choices unchecked. Panel_flow sets the character to
    /// 7 first, so a 7 in the last column means the action left it alone. Choosing a character
    /// shows the map only after the cross-fade, hence the second of waiting in those rows. Stepping
    /// back from map 0 wraps round to 4.
    /// </summary>
    public static TheoryData<string, string, Action<MenuFixture>, string[], (int Identity, int Member, int Map)?> Flow => new()
    {
        { "one-player button", "menu", m => m.Press("OneGame"), new[] { Member }, (1, 7, 0) },
        { "two-player button, single mode", "menu", m => m.Press("TwoGame"), new[] { Role }, null },
        { "two-player button, multiple mode, connecting", "multiple", m => m.Press("TwoGame"), new[] { Menu, Loging }, null },
        { "two-player button, multiple mode, connection times out", "multiple", m => { m.Press("TwoGame"); m.Seconds(2); }, new[] { Role }, null },
        { "offline two-player button", "menu", m => m.Press("OffTwoGame"), new[] { Role }, null },
        { "shop button", "menu", m => m.Press("Shop"), new[] { Menu, Shop }, null },
        { "gold shop button", "menu", m => m.Press("GoldShop"), new[] { Menu, GoldShop }, null },
        { "shop return", "menu", m => { m.Press("Shop"); m.Press("return"); }, new[] { Menu }, null },
        { "gold shop close (a binding)", "menu", m => { m.Press("GoldShop"); m.Press("close"); }, new[] { Menu }, null },
        { "killer button keeps the character", "role", m => m.Press("killer"), new[] { Map }, (0, 7, 0) },
        { "civilian button", "role", m => m.Press("civilian"), new[] { Member }, (1, 7, 0) },
        { "a character, before the dark", "member", m => m.Press("card4"), new[] { Member }, (1, 4, 0) },
        { "a character, after the cross-fade", "member", m => { m.Press("card4"); m.Seconds(1); }, new[] { Map }, (1, 4, 0) },
        { "a locked character", "member", m => { m.Press("card12"); m.Seconds(1); }, new[] { Member }, (1, 7, 0) },
        { "the bought character 12", "member", m => { m.Store.SetInt("Member12", 1); m.Press("card12"); m.Seconds(1); }, new[] { Map }, (1, 12, 0) },
        { "next map", "map", m => m.Press("next"), new[] { Map }, (0, 7, 1) },
        { "previous map from map 0 shows map 4", "map", m => m.Press("previous"), new[] { Map }, (0, 7, 4) },
        { "confirm a locked map", "map", m => { m.Press("next"); m.Press("play"); }, new[] { Map }, (0, 7, 1) },
        { "back from the role choice (a binding)", "role", m => m.Press("back"), new[] { Menu }, null },
        { "back from the map choice (a binding)", "map", m => m.Key(Key.Escape), new[] { Menu }, null },
    };

    [Theory, MemberData(nameof(Flow))]
    public void Panel_flow(string what, string start, Action<MenuFixture> act, string[] shown, (int Identity, int Member, int Map)? handOff)
    {
        using var m = new MenuFixture(s => s.SetString(ProfileKeys.Name, "Ann"));
        // Comes after the fixture, whose constructor sets the character to 0, and before the start
        // action, so that an unwanted reset on the way is noticed.
        UIContorll.ThisMemberID = 7;
        Starts[start](m);
        act(m);
        Assert.True(shown.SequenceEqual(Showing(m)), $"{what}: showing {string.Join(",", Showing(m))}");
        // The pattern does not match null, so rows without expected choices skip the comparison.
        if (handOff is var (identity, member, map))
            Assert.Equal((identity, member, map), (UIContorll.ThisIdentityID, UIContorll.ThisMemberID, UIContorll.ThisMapID));
    }

    [Fact]
    public void A_fresh_profile_opens_the_name_entry_over_the_menu_and_unlocks_map_0_only()
    {
        // No name is stored, which is what makes the name entry open.
        using var m = new MenuFixture();
        Assert.Equal(new[] { Menu, Name }, Showing(m));
        Assert.Equal(1, m.Store.GetInt("Map0"));
        Assert.Equal("0", m.Main.GoldText.Text);
        Assert.Equal(new[] { SendToAndroid.Instance.MenuScene, SendToAndroid.Instance.MenuScene }, m.Host.Codes);
    }

    [Fact]
    public void Confirming_map_0_without_a_connection_starts_the_offline_match_with_the_choices()
    {
        using var m = new MenuFixture(s => s.SetString(ProfileKeys.Name, "Ann"));
        m.Press("OneGame");
        m.Press("card9");
        // Lets the cross-fade finish; until then the map panel and its play button are not
        // showing.
        m.Seconds(1);
        m.Press("play");
        m.Frames(2);
        Assert.Equal(OfflineScene.Name, m.ActiveScene);
        Assert.Equal((1, 9, 0), (UIContorll.ThisIdentityID, UIContorll.ThisMemberID, UIContorll.ThisMapID));
        // Shows that the match itself took over the chosen character, not just that the static
        // field kept it.
        Assert.Equal(9, OfflineGameControll.Instance!.MemberID);
    }

    [Fact]
    public void The_keyboard_alone_reaches_a_match_and_the_cross_fade_ends_clear()
    {
        using var m = new MenuFixture(s => s.SetString(ProfileKeys.Name, "Ann"));
        m.Key(Key.Num1);
        // The character choice starts at 0, so two steps to the right select character 2.
        m.Key(Key.Right);
        m.Key(Key.Right);
        m.Key(Key.Enter);
        m.Seconds(1);
        Assert.True(m.Shows(m.Ui.MapUi));
        Assert.Equal(2, UIContorll.ThisMemberID);
        // Once the fade is over, one overlay is switched off and the other fully transparent, so
        // neither covers the map panel.
        Assert.False(m.Ui.Do1_0.Entity.IsOn);
        Assert.Equal(0, m.Ui.Do0_1.image.Color.A);
        // Right and then Left return to map 0, which a fresh profile has unlocked. Enter on a
        // locked map would stay on the panel.
        m.Key(Key.Right);
        m.Key(Key.Left);
        m.Key(Key.Enter);
        m.Frames(2);
        Assert.Equal(OfflineScene.Name, m.ActiveScene);
    }

    [Fact]
    public void A_game_pad_alone_reaches_a_match()
    {
        using var m = new MenuFixture(s => s.SetString(ProfileKeys.Name, "Ann"));
        // Holds the button for one frame and then sends a pad with nothing pressed, so that
        // pushing the same button again counts as a new press.
        void Push(PadButton b)
        {
            m.World.Input.Pad(new PadState { Connected = true }.With(b));
            m.Frames();
            m.World.Input.Pad(new PadState { Connected = true });
            m.Frames();
        }
        // Two steps down move from the first button to the third.
        Push(PadButton.DpadDown);
        Push(PadButton.DpadDown);
        Push(PadButton.South);            // the third button: choose a role
        Assert.True(m.Shows(m.Ui.IdentityUi));
        Push(PadButton.DpadRight);
        Push(PadButton.South);            // civilian
        Assert.True(m.Shows(m.Ui.MemberUi));
        Push(PadButton.DpadRight);
        Push(PadButton.South);            // character 1
        m.Seconds(1);
        Assert.True(m.Shows(m.Ui.MapUi));
        Assert.Equal((1, 1), (UIContorll.ThisIdentityID, UIContorll.ThisMemberID));
        Push(PadButton.South);            // Play
        m.Frames(2);
        Assert.Equal(OfflineScene.Name, m.ActiveScene);
    }

    [Fact]
    public void The_chosen_character_does_not_pop_up_while_the_screen_darkens()
    {
        using var m = new MenuFixture(s => s.SetString(ProfileKeys.Name, "Ann"));
        m.Key(Key.Num1);
        // Taken before the card is pressed, so the same preview can be watched during the whole
        // fade.
        var preview = m.Ui.MemberUi.Entity.GetInTree<MemberPreview>()!;
        m.Press("card4");
        var seen = false;
        // Do0_1 is the darkening half of the cross-fade. The loop samples each frame until it
        // stops and has no cap of its own, so it relies on the fade ending.
        while (m.Ui.Do0_1.IsPlaying)
        {
            seen |= preview.image.Enabled && m.Shows(m.Ui.MemberUi);
            m.Frames();
        }
        Assert.False(seen);
        // The panels change as soon as the darkening ends, without waiting for the screen to
        // clear.
        Assert.True(m.Shows(m.Ui.MapUi));
    }

    [Fact]
    public void The_random_button_picks_only_always_available_characters()
    {
        using var m = new MenuFixture(s =>
        {
            s.SetString(ProfileKeys.Name, "Ann");
            // Characters 11 to 16 are unlocked on purpose: if the random button leaves them out,
            // it is not because they are locked.
            for (var c = 11; c <= 16; c++) s.SetInt(ProfileKeys.Member(c), 1);
        });
        var picked = new HashSet<int>();
        for (var i = 0; i < 60; i++)
        {
            m.Ui.MemberUi.RangeMember();
            picked.Add(UIContorll.ThisMemberID);
        }
        Assert.All(picked, c => Assert.InRange(c, 0, 10));
        // With 60 draws from 11 characters, more than five different ones are expected, which
        // rules out a button that is stuck on a few.
        Assert.True(picked.Count > 5);
    }

    [Fact]
    public void Returning_from_a_match_reloads_the_menu_with_the_new_gold_and_the_last_choices()
    {
        using var m = new MenuFixture(s => s.SetString(ProfileKeys.Name, "Ann"));
        m.Press("OffTwoGame");
        m.Press("killer");
        m.Press("play");
        m.Frames(2);
        // The bot plays the match by itself. RunUntil gives up after 900 seconds and returns
        // false, which fails the assertion.
        m.World.CreateEntity("bot").Attach<Autoplay>();
        Assert.True(m.World.RunUntil(() => OfflineGameControll.Instance!.GameOverBl, 900));
        m.Seconds(1);
        var gold = m.Store.GetInt(ProfileKeys.Gold);
        Assert.True(gold > 0);
        // Locks map 0 again, so that finding it unlocked later proves the reloaded menu ran its
        // start-up.
        m.Store.SetInt("Map0", 0);
        OfflineGameControll.Instance!.MulGameui.closeUi.ReturnMenu();
        m.Frames(3);
        Assert.Equal(MainScene.Name, m.ActiveScene);
        Assert.Equal(1, m.Store.GetInt("Map0"));
        // The fixture looks up Main through UIContorll.Instance on each use, so this reads the
        // reloaded menu and not the one left behind.
        Assert.Equal(gold.ToString(System.Globalization.CultureInfo.InvariantCulture), m.Main.GoldText.Text);
        Assert.Equal(0, UIContorll.ThisIdentityID);
        Assert.False(m.Shows(m.Ui.nameUi));
    }

    [Fact]
    public void The_waiting_room_counts_down_in_real_time_and_falls_back_offline_at_1()
    {
        using var m = new MenuFixture(s => s.SetString(ProfileKeys.Name, "Ann"));
        UIContorll.ThisIdentityID = 0;
        var room = m.Ui.awaitUi;
        room.Entity.SetOn(true);
        m.Frames();
        Assert.Equal(MenuArt.Head(17), room.KillHead.Sprite);
        Assert.Equal(MenuArt.Head(18), room.MemberHead.Sprite);
        Assert.Contains(SendToAndroid.Instance.SelectLevelScene, m.Host.Codes);
        // At a tenth of the speed, 10.5 seconds would count as about one if the countdown followed
        // game time. The expected 20, from 30 less 10 whole seconds, shows that it ignores the
        // time scale.
        m.World.Time.TimeScale = 0.1f;
        m.Seconds(10.5);
        Assert.Equal(20, room.Time);
        Assert.Equal(MenuArt.Digit(2), room.Time0.Sprite);
        // Switching the room off resets the countdown to 30, so a second wait does not carry on
        // from 20.
        room.Entity.SetOn(false);
        Assert.Equal(30, room.Time);
        room.Entity.SetOn(true);
        // After 29 whole seconds the count is at 1, where the room gives up waiting and starts the
        // offline match. The frames that follow let the scene change.
        m.Seconds(29.5);
        m.Frames(3);
        Assert.Equal(OfflineScene.Name, m.ActiveScene);
    }

    [Fact]
    public void The_host_game_mode_reaches_every_menu_that_loads()
    {
        using var m = new MenuFixture(s => s.SetString(ProfileKeys.Name, "Ann"));
        Assert.Equal("single", m.Main.GameMode);
        HostGameMode.Create(m.World, "multiple");
        // The mode reaches the menu during a frame, not inside Create.
        m.Frames();
        Assert.Equal("multiple", m.Main.GameMode);
        m.World.Scenes.SwitchNow(MainScene.Name);
        m.Frames(2);
        Assert.Equal("multiple", MainUi._Instance!.GameMode);
        // One line for the menu that was already open and one for the menu loaded afterwards.
        Assert.Equal(2, m.Log.Lines.Count(l => l.Message == "host: game mode multiple"));
    }

    [Theory]
    [InlineData(0, false, true)]
    [InlineData(1, true, false)]
    [InlineData(5, true, false)]
    public void A_role_already_taken_greys_its_button(int id, bool killerOpen, bool civilianOpen)
    {
        using var m = new MenuFixture(s => s.SetString(ProfileKeys.Name, "Ann"));
        var roles = m.Ui.IdentityUi;
        // First takes the opposite role, so the other button is the grey one. The second call must
        // then open that button as well as close its own. For id 5, Math.Min gives 1, so role 0 is
        // taken first, and 5 is expected to act like 1.
        roles.IdentityBtnOn(1 - Math.Min(id, 1));
        roles.IdentityBtnOn(id);
        Assert.Equal((killerOpen, civilianOpen), (roles.IdentityBtnS[0].Interactable, roles.IdentityBtnS[1].Interactable));
    }
}
