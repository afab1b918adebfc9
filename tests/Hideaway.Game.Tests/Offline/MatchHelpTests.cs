/*
 * Checks the help a player gets during a match: hints, banners, refusals, game pad prompts, the
 * question before leaving and the cues that lead to a free spot. Tests send input to the world,
 * step a frame or two, and read the result from the MatchHints and LeaveMatch components under the
 * match UI. MatchHelpTests sets up single situations, often by placing a character directly.
 * FindingASpotTests instead walks the civilian by the cues alone through a whole hiding phase,
 * then checks how the target spot is picked.
 */
using Hideaway.Engine;
using Hideaway.Game.Profile;

namespace Hideaway.Game.Tests.Offline;

public class MatchHelpTests
{
    private static MatchHints Hints(MatchFixture m) => m.Ui.Entity.GetInTree<MatchHints>(true)!;
    private static LeaveMatch Leave(MatchFixture m) => m.Ui.Entity.GetInTree<LeaveMatch>(true)!;

    /// <summary>
    /// Runs two frames after the tap, so that a reply shown one frame late is there when the caller
    /// looks.
    /// </summary>
    private static void Tap(MatchFixture m, Key k)
    {
        m.World.Input.Tap(k);
        m.World.Step(1.0 / 30);
        m.World.Step(1.0 / 30);
    }

    [Theory]
    [InlineData(MatchFixture.Civilian, "English", "press Space to hide")]
    [InlineData(MatchFixture.Civilian, "Chinese", "按 空格键 躲起来")]
    [InlineData(MatchFixture.Killer, "English", "The civilians are hiding")]
    public void The_first_matches_of_each_role_say_what_to_do_and_later_ones_do_not(int role, string language, string expected)
    {
        // Each Start makes a new profile, so this store carries the two match counters from one
        // match to the next.
        var store = new MemoryProfileStore();
        // Goes one match past the limit: if FirstMatches were 3, matches 1 to 3 must show hints
        // and match 4 must not.
        for (var match = 1; match <= MatchHints.FirstMatches + 1; match++)
        {
            using var m = MatchFixture.Start(role, 0, language: language);
            // Copied in before the first frame is stepped; the hint is read only later, when the
            // clock has reached 28.
            foreach (var key in new[] { MatchHints.CivilianMatchesKey, MatchHints.KillerMatchesKey }) m.Store.SetInt(key, store.GetInt(key));
            Assert.True(m.RunUntil(() => m.Ref.Inttime == 28, 10));
            var first = match <= MatchHints.FirstMatches;
            Assert.Equal(first, Hints(m).ShowsFirstMatchHints);
            if (first) Assert.Contains(expected, Hints(m).Hint);
            else Assert.Equal("", Hints(m).Hint);
            // Both counters are taken back, so a match that raised the wrong role's counter would
            // be caught after the loop.
            store.SetInt(MatchHints.CivilianMatchesKey, m.Store.GetInt(MatchHints.CivilianMatchesKey));
            store.SetInt(MatchHints.KillerMatchesKey, m.Store.GetInt(MatchHints.KillerMatchesKey));
        }
        var other = role == MatchFixture.Killer ? MatchHints.CivilianMatchesKey : MatchHints.KillerMatchesKey;
        Assert.Equal(0, store.GetInt(other)); // the other role still gets its own first matches
    }

    [Fact]
    public void Space_at_a_taken_spot_says_it_is_taken_and_the_hunt_is_announced()
    {
        using var m = MatchFixture.Start(MatchFixture.Civilian, 0);
        Assert.True(m.RunUntil(() => m.Ref.MyMap != null && m.Ref.MyMap.sites.Any(s => s.hideType == HideType.有人) && m.Ref.Member != null, 30));
        var taken = m.Ref.MyMap.sites.First(s => s.hideType == HideType.有人);
        // Placed on the spot instead of walked there; the two frames below let the civilian pick
        // it up as MySite.
        m.Ref.Member!.Placement.Position = new System.Numerics.Vector3(taken.DirX(), 0, 0);
        m.World.Step(1.0 / 30);
        m.World.Step(1.0 / 30);
        Assert.Same(taken, m.Ref.Member.MySite);
        Tap(m, Key.Space);
        Assert.Contains("Taken", Hints(m).Hint);
        // The refused press must leave the spot as it was.
        Assert.Equal(HideType.有人, taken.hideType);

        // Hide the player at an empty spot: the hunt begins, and says so.
        var empty = m.Ref.MyMap.sites.First(s => s.hideType == HideType.没有人);
        m.Ref.Member.Placement.Position = new System.Numerics.Vector3(empty.DirX(), 0, 0);
        m.World.Step(1.0 / 30);
        m.World.Step(1.0 / 30);
        Tap(m, Key.Space);
        Assert.True(m.RunUntil(() => m.Ref.gameType == GameType.杀手时间, 40));
        // One more frame lets the hints react to the phase that has just begun.
        m.World.Step(1.0 / 30);
        Assert.Equal("The butcher is coming!", Hints(m).Banner);
    }

    [Fact]
    public void A_strike_away_from_anyone_says_why()
    {
        using var m = MatchFixture.Start(MatchFixture.Killer, 0);
        Assert.True(m.RunUntil(() => m.Ref.gameType == GameType.杀手时间 && m.Ui.joystick.Entity.IsOn, 60));
        // Five units left of the leftmost spot puts the killer out of reach of them all: if that
        // spot is at x = 8, the killer stands at 3.
        var left = m.Ref.MyMap.sites.Min(s => s.Placement.Position.X);
        m.Ref.Kill!.Placement.Position = new System.Numerics.Vector3(left - 5, 0, 0);
        m.World.Step(1.0 / 30);
        m.World.Step(1.0 / 30);
        Assert.Null(m.Ref.Kill.MySite);
        Tap(m, Key.Space);
        Assert.Contains("No spot here", Hints(m).Hint);
        // A strike at nothing must not damage a spot somewhere else.
        Assert.All(m.Ref.MyMap.sites, s => Assert.NotEqual(HideType.被损坏, s.hideType));
    }

    [Fact]
    public void A_game_pad_walks_the_civilian_and_hides_it_and_the_hint_names_its_button()
    {
        using var m = MatchFixture.Start(MatchFixture.Civilian, 0);
        Assert.True(m.RunUntil(() => m.Ref.Inttime == 29 && m.Ref.Member != null, 10));
        var me = m.Ref.Member!;
        var from = me.Placement.Position.X;
        // Sets the pad's state and runs one frame with it; a connected pad with nothing pushed
        // serves as the release.
        void Frame(PadState pad) { m.World.Input.Pad(pad); m.World.Step(1.0 / 30); }
        // Ten frames are a third of a second. At about 10 units a second that is some 3.3 units,
        // well over the 2 required below.
        for (var i = 0; i < 10; i++) Frame(new PadState { Connected = true, LeftX = 1 });
        Frame(new PadState { Connected = true });
        Assert.True(me.Placement.Position.X > from + 2);
        Assert.Contains("press A to hide", Hints(m).Hint);

        var empty = m.Ref.MyMap.sites.Where(s => s.hideType == HideType.没有人).OrderBy(s => s.Placement.Position.X).Last();
        me.Placement.Position = new System.Numerics.Vector3(empty.DirX(), 0, 0);
        m.World.Step(1.0 / 30);
        m.World.Step(1.0 / 30);
        // South is down for one frame and up in the next, which makes a single press.
        Frame(new PadState { Connected = true }.With(PadButton.South));
        Frame(new PadState { Connected = true });
        // The spot records its occupant as soon as it is taken, so there is no need to wait for
        // the hide to finish.
        Assert.Same(me, empty.MyHideMember);
    }

    [Theory]
    [InlineData(MatchFixture.Civilian)]
    [InlineData(MatchFixture.Killer)]
    public void No_control_covers_the_play_area_above_the_pavement(int role)
    {
        using var m = MatchFixture.Start(role, 0);
        // Gathers the match's buttons and the joystick. Buttons of the closing panel and the
        // leaving question are left out, as those may cover the play area.
        var controls = new List<UiElement>();
        foreach (var b in m.Ui.Entity.GetComponentsInChildren<UiButton>(true))
            if (!IsUnder(b, m.Ui.closeUi.Entity) && !IsUnder(b, Leave(m).panel)) controls.Add(b);
        controls.Add(m.Ui.joystick);
        // Characters stand on y = 0, which shows at 460 of the 576 design rows; spots stand on it too.
        var ground = 288 - (0 - m.World.Camera.OffsetY) * (576 / (2 * m.World.Camera.OrthographicSize));
        // Design rows count downwards, so a control is clear when its top is at or below the
        // ground row. With a camera size of 5 and an offset of 3, that row is 288 + 3 * 57.6 =
        // 460.8.
        foreach (var c in controls) Assert.True(c.Rect.Y >= ground, $"{c.Entity.Name} reaches up to {c.Rect.Y}, above the ground line at {ground}");
    }

    /// <summary>
    /// Climbs from the component's own placement to the top of the tree, so a component on the root
    /// itself also counts as under it.
    /// </summary>
    private static bool IsUnder(Component c, Entity root)
    {
        for (var t = c.Placement; t != null; t = t.Parent) if (t.Entity == root) return true;
        return false;
    }

    [Fact]
    public void The_closing_panel_shows_the_gold_the_purse_gained()
    {
        using var m = MatchFixture.Start(MatchFixture.Civilian, 0, autoplay: true);
        Assert.True(m.RunToEnd());
        m.World.Step(1.0 / 30);
        // Rules out a match that paid nothing, where a panel showing +0 and an empty purse would
        // agree without proving anything.
        Assert.True(m.Ref.GoldAwarded > 0);
        // The text after the number matters: without it, an award of 2 would also match a panel
        // showing +20.
        Assert.StartsWith("+" + m.Ref.GoldAwarded + " for ", m.Ui.closeUi.AwardText!.Text);
        Assert.Equal(m.Ref.GoldAwarded, m.Store.GetInt(ProfileKeys.Gold));
    }

    [Fact]
    public void Esc_asks_before_leaving_Esc_again_stays_and_Enter_leaves_without_pay()
    {
        using var m = MatchFixture.Start(MatchFixture.Civilian, 0);
        Assert.True(m.RunUntil(() => m.Ref.Inttime == 28 && m.Ref.Member != null, 10));
        // Kept because m.Ref would return whatever Instance holds after the scene is left.
        var referee = m.Ref;
        Tap(m, Key.Escape);
        Assert.True(Leave(m).Asking);
        Tap(m, Key.Escape);
        Assert.False(Leave(m).Asking);
        Assert.Same(referee, OfflineGameControll.Instance);

        // The second Esc closed the question, so it has to be opened again for Enter to answer it.
        Tap(m, Key.Escape);
        Tap(m, Key.Enter);
        m.World.Step(1.0 / 30);
        Assert.NotSame(referee, OfflineGameControll.Instance); // the scene was left
        Assert.False(referee.GameOverBl);
        Assert.Equal(0, m.Store.GetInt(ProfileKeys.Gold));
    }
}

/// <summary>A new player who only follows the label and the arrow: no bot, the walking keys held as a player holds them.</summary>
public class FindingASpotTests
{
    private static MatchHints Hints(MatchFixture m) => m.Ui.Entity.GetInTree<MatchHints>(true)!;

    /// <summary>Where the player's civilian shows on screen, in design pixels.</summary>
    private static float ScreenX(MatchFixture m, float worldX)
    {
        var cam = m.World.Camera;
        // Distance from the camera times pixels per unit, plus half the screen width. With a
        // height of 576 and a camera size of 5, a civilian 2 units right of the camera is 115.2
        // pixels right of the centre.
        return (worldX - cam.Position.X) * UiSystem.DesignHeight / (2f * cam.OrthographicSize) + UiSystem.DesignWidth / 2f;
    }

    /// <summary>
    /// Sets both keys at each call, so a change of direction never leaves the opposite key down,
    /// and 0 lets go of both.
    /// </summary>
    private static void Hold(MatchFixture m, int dir)
    {
        var input = m.World.Input;
        if (dir < 0) input.KeyDown(Key.A); else input.KeyUp(Key.A);
        if (dir > 0) input.KeyDown(Key.D); else input.KeyUp(Key.D);
    }

    /// <summary>Plays the first hiding phase by the cues alone, as a new player does: a few seconds to take in
    /// the screen, then a look at the cues every third of a second; true when the civilian hid in it.</summary>
    private static bool HidesByTheCues(MatchFixture m, List<string> seen, double readingSeconds = 4)
    {
        Assert.True(m.RunUntil(() => m.Ref.Member != null && m.Ui.joystick.Entity.IsOn, 5));
        // The hiding clock runs on meanwhile, so reading costs the player 4 of its 30 seconds.
        m.World.RunFor(readingSeconds);
        var hints = Hints(m);
        var player = m.Ref.Member!;
        // At 30 frames a second this is 31 seconds, enough to outlast the 30 second phase; the
        // break below normally ends the loop sooner.
        for (var frame = 0; frame < 31 * 30; frame++)
        {
            // A civilian's entity goes off once it has hidden, so this stops on success as well as
            // when the phase or match ends.
            if (!player.Entity.IsOn || m.Ref.gameType != GameType.玩家时间 || m.Ref.GameOverBl) break;
            // Cues are read at frames 0, 10, 20 and so on; between them the keys stay as they
            // were, so the civilian may overshoot as a slow player would.
            if (frame % 10 != 0) { m.World.Step(1.0 / 30); continue; }
            if (hints.ArrowSide != 0) seen.Add("arrow");
            // The order matters: a prompt to press wins over the arrow, and the arrow over the
            // label, which is used only when no arrow shows.
            if (hints.Hint.StartsWith("Press"))
            {
                Hold(m, 0);
                m.World.Input.Tap(Key.Space);
            }
            else if (hints.ArrowSide != 0) Hold(m, hints.ArrowSide);
            else if (hints.spotCue.Entity.IsOn)
            {
                var label = hints.spotCue.Rect.Center.X;
                var me = ScreenX(m, player.Placement.Position.X);
                // Within 4 pixels counts as arrived, which avoids swinging to and fro: for a label
                // at 300, a civilian at 305 walks left and one at 303 stops.
                Hold(m, label < me - 4 ? -1 : label > me + 4 ? 1 : 0);
            }
            else Hold(m, 0);
            m.World.Step(1.0 / 30);
        }
        Hold(m, 0);
        // Judged by the spot's occupant, since the loop also ends when time runs out or another
        // phase starts.
        return m.Ref.MyMap.sites.Any(s => s.hideType == HideType.有人 && s.MyHideMember == player) && !m.Ref.GameOverBl;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_new_player_following_the_label_and_the_arrow_hides_in_the_first_phase(int map)
    {
        // Shared by the four seeds of one map, so the arrow has to appear in at least one of the
        // four walks, not in each.
        var seen = new List<string>();
        for (var seed = 1; seed <= 4; seed++)
        {
            using var m = MatchFixture.Start(MatchFixture.Civilian, map, seed: seed);
            Assert.True(HidesByTheCues(m, seen), $"map {map}, seed {seed}: not hidden when the first hiding phase ended (clock {m.Ref.Inttime}, {m.Ref.gameType}, x {m.Ref.Member!.Placement.Position.X:0.0}, {string.Join(" ", m.Ref.MyMap.sites.Select(s => $"{s.Placement.Position.X:0}:{(int)s.hideType}"))})");
        }
        Assert.Contains("arrow", seen); // some of these walks needed the arrow
    }

    [Fact]
    public void The_label_leaves_a_spot_the_moment_it_is_taken_and_the_arrow_says_how_far_the_next_one_is()
    {
        using var m = MatchFixture.Start(MatchFixture.Civilian, 0, seed: 2);
        Assert.True(m.RunUntil(() => m.Ref.Member != null && m.Ui.joystick.Entity.IsOn, 5));
        var hints = Hints(m);
        m.World.Step(1.0 / 30);
        var first = hints.Target!;
        Assert.NotNull(first);
        Assert.Equal(HideType.没有人, first.hideType);

        // Every spot but the farthest is taken at once: the cue moves there, off screen, with its distance.
        var sites = m.Ref.MyMap.sites;
        var far = sites.OrderBy(s => s.Placement.Position.X).Last();
        foreach (var s in sites) if (s != far) s.hideType = HideType.有人;
        m.World.Step(1.0 / 30);
        Assert.Same(far, hints.Target);
        Assert.Equal(1, hints.ArrowSide);
        Assert.False(hints.spotCue.Entity.IsOn);
        // Rounded to whole metres as the label shows them: 42.4 units to the right reads "42 m ▶".
        var metres = (int)MathF.Round(far.Placement.Position.X - m.Ref.Member!.Placement.Position.X);
        Assert.Contains($"{metres} m ▶", hints.arrow.Text);

        // Two free spots, and a computer civilian walking to the near one gets there first: the far one is the target.
        far.hideType = HideType.没有人;
        sites[0].hideType = HideType.没有人;
        var rival = m.Ref.mulBase.First(c => c != null && c != m.Ref.Member)!;
        // The rival is half a unit from the near spot and heading for it. PickTarget is then
        // called with no frame in between, so the rival cannot move or hide first.
        rival.WalkingTo = sites[0];
        rival.Placement.Position = new System.Numerics.Vector3(sites[0].Placement.Position.X + 0.5f, 0, 0);
        Assert.Same(far, MatchHints.PickTarget(m.Ref, sites, m.Ref.Member)); // the near one will be someone else's first
        far.hideType = HideType.有人;
        Assert.Same(sites[0], MatchHints.PickTarget(m.Ref, sites, m.Ref.Member)); // the only one left, raced or not

        m.Ref.Member!.Entity.SetOn(false); // hidden: nothing points anywhere
        m.World.Step(1.0 / 30);
        Assert.Null(hints.Target);
        Assert.False(hints.arrowPanel.Entity.IsOn);
    }
}
