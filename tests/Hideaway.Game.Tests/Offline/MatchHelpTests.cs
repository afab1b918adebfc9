using Hideaway.Engine;
using Hideaway.Game.Profile;

namespace Hideaway.Game.Tests.Offline;

[Collection(StaticStateCollection.Name)]
public class MatchHelpTests
{
    private static MatchHints Hints(MatchFixture m) => m.Ui.GameObject.GetComponentInChildren<MatchHints>(true)!;
    private static LeaveMatch Leave(MatchFixture m) => m.Ui.GameObject.GetComponentInChildren<LeaveMatch>(true)!;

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
        var store = new MemoryProfileStore();
        for (var match = 1; match <= MatchHints.FirstMatches + 1; match++)
        {
            using var m = MatchFixture.Start(role, 0, language: language);
            foreach (var key in new[] { MatchHints.CivilianMatchesKey, MatchHints.KillerMatchesKey }) m.Store.SetInt(key, store.GetInt(key));
            Assert.True(m.RunUntil(() => m.Ref.Inttime == 28, 10));
            var first = match <= MatchHints.FirstMatches;
            Assert.Equal(first, Hints(m).ShowsFirstMatchHints);
            if (first) Assert.Contains(expected, Hints(m).Hint);
            else Assert.Equal("", Hints(m).Hint);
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
        m.Ref.Member!.Transform.Position = new System.Numerics.Vector3(taken.DirX(), 0, 0);
        m.World.Step(1.0 / 30);
        m.World.Step(1.0 / 30);
        Assert.Same(taken, m.Ref.Member.MySite);
        Tap(m, Key.Space);
        Assert.Contains("Taken", Hints(m).Hint);
        Assert.Equal(HideType.有人, taken.hideType);

        // Hide the player at an empty spot: the hunt begins, and says so.
        var empty = m.Ref.MyMap.sites.First(s => s.hideType == HideType.没有人);
        m.Ref.Member.Transform.Position = new System.Numerics.Vector3(empty.DirX(), 0, 0);
        m.World.Step(1.0 / 30);
        m.World.Step(1.0 / 30);
        Tap(m, Key.Space);
        Assert.True(m.RunUntil(() => m.Ref.gameType == GameType.杀手时间, 40));
        m.World.Step(1.0 / 30);
        Assert.Equal("The butcher is coming!", Hints(m).Banner);
    }

    [Fact]
    public void A_strike_away_from_anyone_says_why()
    {
        using var m = MatchFixture.Start(MatchFixture.Killer, 0);
        Assert.True(m.RunUntil(() => m.Ref.gameType == GameType.杀手时间 && m.Ui.joystick.GameObject.ActiveSelf, 60));
        var left = m.Ref.MyMap.sites.Min(s => s.Transform.Position.X);
        m.Ref.Kill!.Transform.Position = new System.Numerics.Vector3(left - 5, 0, 0);
        m.World.Step(1.0 / 30);
        m.World.Step(1.0 / 30);
        Assert.Null(m.Ref.Kill.MySite);
        Tap(m, Key.Space);
        Assert.Contains("No spot here", Hints(m).Hint);
        Assert.All(m.Ref.MyMap.sites, s => Assert.NotEqual(HideType.被损坏, s.hideType));
    }

    [Fact]
    public void A_game_pad_walks_the_civilian_and_hides_it_and_the_hint_names_its_button()
    {
        using var m = MatchFixture.Start(MatchFixture.Civilian, 0);
        Assert.True(m.RunUntil(() => m.Ref.Inttime == 29 && m.Ref.Member != null, 10));
        var me = m.Ref.Member!;
        var from = me.Transform.Position.X;
        void Frame(PadState pad) { m.World.Input.Pad(pad); m.World.Step(1.0 / 30); }
        for (var i = 0; i < 10; i++) Frame(new PadState { Connected = true, LeftX = 1 });
        Frame(new PadState { Connected = true });
        Assert.True(me.Transform.Position.X > from + 2);
        Assert.Contains("press A to hide", Hints(m).Hint);

        var empty = m.Ref.MyMap.sites.Where(s => s.hideType == HideType.没有人).OrderBy(s => s.Transform.Position.X).Last();
        me.Transform.Position = new System.Numerics.Vector3(empty.DirX(), 0, 0);
        m.World.Step(1.0 / 30);
        m.World.Step(1.0 / 30);
        Frame(new PadState { Connected = true }.With(PadButton.South));
        Frame(new PadState { Connected = true });
        Assert.Same(me, empty.MyHideMember);
    }

    [Theory]
    [InlineData(MatchFixture.Civilian)]
    [InlineData(MatchFixture.Killer)]
    public void No_control_covers_the_play_area_above_the_pavement(int role)
    {
        using var m = MatchFixture.Start(role, 0);
        var controls = new List<UiElement>();
        foreach (var b in m.Ui.GameObject.GetComponentsInChildren<UiButton>(true))
            if (!IsUnder(b, m.Ui.closeUi.GameObject) && !IsUnder(b, Leave(m).panel)) controls.Add(b);
        controls.Add(m.Ui.joystick);
        // Characters stand on y = 0, which shows at 460 of the 576 design rows; spots stand on it too.
        var ground = 288 - (0 - m.World.Camera.OffsetY) * (576 / (2 * m.World.Camera.OrthographicSize));
        foreach (var c in controls) Assert.True(c.Rect.Y >= ground, $"{c.GameObject.Name} reaches up to {c.Rect.Y}, above the ground line at {ground}");
    }

    private static bool IsUnder(Component c, GameObject root)
    {
        for (var t = c.Transform; t != null; t = t.Parent) if (t.GameObject == root) return true;
        return false;
    }

    [Fact]
    public void The_closing_panel_shows_the_gold_the_purse_gained()
    {
        using var m = MatchFixture.Start(MatchFixture.Civilian, 0, autoplay: true);
        Assert.True(m.RunToEnd());
        m.World.Step(1.0 / 30);
        Assert.True(m.Ref.GoldAwarded > 0);
        Assert.StartsWith("+" + m.Ref.GoldAwarded + " for ", m.Ui.closeUi.AwardText!.Text);
        Assert.Equal(m.Ref.GoldAwarded, m.Store.GetInt(ProfileKeys.Gold));
    }

    [Fact]
    public void Esc_asks_before_leaving_Esc_again_stays_and_Enter_leaves_without_pay()
    {
        using var m = MatchFixture.Start(MatchFixture.Civilian, 0);
        Assert.True(m.RunUntil(() => m.Ref.Inttime == 28 && m.Ref.Member != null, 10));
        var referee = m.Ref;
        Tap(m, Key.Escape);
        Assert.True(Leave(m).Asking);
        Tap(m, Key.Escape);
        Assert.False(Leave(m).Asking);
        Assert.Same(referee, OfflineGameControll.Instance);

        Tap(m, Key.Escape);
        Tap(m, Key.Enter);
        m.World.Step(1.0 / 30);
        Assert.NotSame(referee, OfflineGameControll.Instance); // the scene was left
        Assert.False(referee.GameOverBl);
        Assert.Equal(0, m.Store.GetInt(ProfileKeys.Gold));
    }
}
