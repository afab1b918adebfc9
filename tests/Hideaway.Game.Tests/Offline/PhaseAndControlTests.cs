/*
 * Checks the rules of the match clock, the movement limits, the hide and kill buttons and the
 * change from one phase to the next. Most tests start a fixture, run until the wanted state turns
 * up, then push a control or call the referee directly and compare positions, spots and counts.
 * MatchEndIsFinalTests covers reports that arrive after the end, and a hide button locked in an
 * earlier phase. An extension method at the end gives a short way to ask whether a UI entity is
 * showing.
 */
using System.Numerics;
using Hideaway.Engine;
using Hideaway.Game.Tests.Names;

namespace Hideaway.Game.Tests.Offline;

public class PhaseAndControlTests
{
    [Fact]
    public void The_clock_shows_thirty_at_the_start_and_times_out_at_zero_never_at_one()
    {
        using var m = MatchFixture.Start(MatchFixture.Civilian, 0);
        Assert.True(m.RunUntil(() => m.Ref.Inttime == 30 && m.Ref.Member != null, 5));
        var gameUi = m.Ui.gameUi;
        // The first image holds the tens and the second the ones, so 30 must show the sprites for
        // 3 and 0.
        Assert.Same(gameUi.TimeSprs[3], gameUi.TimeImas[0].Sprite);
        Assert.Same(gameUi.TimeSprs[0], gameUi.TimeImas[1].Sprite);
        // Taken as 30 first shows, so 1 is due 29 seconds later and the end 30 seconds later.
        var start = m.World.Time.UnscaledTime;

        Assert.True(m.RunUntil(() => m.Ref.Inttime == 1, 40));
        Assert.InRange(m.World.Time.UnscaledTime - start, 28.9, 29.1);
        Assert.False(m.Ref.GameOverBl);
        Assert.False(m.Ui.memberUi.HideBtn.Interactable, "no hiding in the last second");
        Assert.Same(gameUi.TimeSprs[1], gameUi.TimeImas[1].Sprite);

        Assert.True(m.RunUntil(() => m.Ref.GameOverBl, 2));
        Assert.InRange(m.World.Time.UnscaledTime - start, 29.9, 30.1);
    }

    [Fact]
    public void The_clock_counts_real_time_even_when_game_time_is_slowed()
    {
        using var m = MatchFixture.Start(MatchFixture.Civilian, 0);
        Assert.True(m.RunUntil(() => m.Ref.Inttime == 30 && m.Ref.Member != null, 5));
        m.World.Time.TimeScale = 0.25f;
        m.World.RunFor(10);
        // Ten real seconds take the clock from 30 to 20. Counted in slowed time only 2.5 seconds
        // would have passed, and it would still be above 27.
        Assert.Equal(20, m.Ref.Inttime);
    }

    [Fact]
    public void The_joystick_stops_the_walker_at_both_ends_and_pushing_back_frees_it()
    {
        using var m = MatchFixture.Start(MatchFixture.Civilian, 0);
        Assert.True(m.RunUntil(() => m.Ui.joystick.Target != null, 5));
        var me = m.Ref.Member!.Placement;
        var stick = m.Ui.joystick;

        // -5.6f widened to double lies just above -5.6, so the walker may take one more frame's step.
        me.Position = new Vector3(-5.6f, 0, 0);
        stick.Push(-1);
        m.World.RunFor(0.5);
        var stopped = me.Position.X;
        // The walker covers about 10 units a second, so one frame is about 0.33; the range allows
        // one such step past the limit.
        Assert.InRange(stopped, -5.6f - 0.34f, -5.6f);
        // The stick is still pushed left, so an unchanged position shows that the limit holds, not
        // that the push ended.
        m.World.RunFor(0.5);
        Assert.Equal(stopped, me.Position.X);
        stick.Push(1);
        m.World.RunFor(1);
        Assert.InRange(me.Position.X, stopped + 9.5f, stopped + 10.5f);

        // Placed at the right end with the stick still pushed right, so the limit has to hold it
        // there.
        me.Position = new Vector3(90.2f, 0, 0);
        m.World.RunFor(0.5);
        Assert.Equal(90.2f, me.Position.X, 3);
        stick.Push(0);
        Assert.False(m.Ref.Member.MemberAni.GetBool("Move"));
    }

    [Theory]
    [InlineData(-1, -5.4f)]
    [InlineData(1, 89.9f)]
    public void The_free_camera_anchor_stops_at_its_bounds(int dir, float startX)
    {
        using var m = MatchFixture.Start(MatchFixture.Civilian, 0);
        m.Ref.Placement.Position = new Vector3(startX, 0, 0);
        m.Ref.Camdir = dir;
        // Tracks the farthest point reached over two seconds. From -5.4, one 0.2 step gives -5.6,
        // past the bound of -5.5, and the next must not happen; 89.9 likewise ends at 90.1.
        var min = float.MaxValue;
        var max = float.MinValue;
        for (var i = 0; i < 60; i++)
        {
            m.World.Step(1 / 30.0);
            min = Math.Min(min, m.Ref.Placement.Position.X);
            max = Math.Max(max, m.Ref.Placement.Position.X);
        }
        // Bounds are tested before each 0.2-unit step, so one step may end just past them.
        if (dir < 0) Assert.InRange(min, -5.5f - 0.21f, -5.5f);
        else Assert.InRange(max, 90f, 90f + 0.21f);
        m.Ref.Camdir = 0;
        var at = m.Ref.Placement.Position.X;
        m.World.RunFor(1);
        Assert.Equal(at, m.Ref.Placement.Position.X);
    }

    [Fact]
    public void Every_third_accepted_kill_press_reports_to_the_host_and_refused_presses_do_not_count()
    {
        using var m = MatchFixture.Start(MatchFixture.Killer, 4, seed: 21, autoplay: true);
        m.Bot!.Spare = s => s.MyHideMember is OfflineMemberAi;
        Assert.True(m.RunUntil(() => m.Ref.gameType == GameType.杀手时间 && m.Ui.killUi.KillUIobj[0].activeSelfSafe(), 60));
        var kill = m.Ref.Kill!;
        // With no spot in reach the press must be refused, and the counter checked below must stay
        // at 0.
        kill.MySite = null;
        m.Ui.killUi.KillMember(); // refused: no spot
        Assert.Equal(0, m.Ui.killUi.killbtncount);

        Assert.True(m.RunToEnd());
        var presses = m.Ui.killUi.killbtncount;
        Assert.Equal(8, presses); // eight kills, then the finale
        // Whole-number division: 8 presses give 2 reports, for the third and the sixth.
        Assert.Equal(presses / 3, m.Host.Codes.Count(c => c == SendToAndroid.Instance.RankBtn));
    }

    [Fact]
    public void Reaching_an_occupied_spot_records_it_but_offers_no_hiding()
    {
        using var m = MatchFixture.Start(MatchFixture.Civilian, 0, seed: 5);
        // Wait until some computer civilian has hidden, then walk the player onto its spot.
        Assert.True(m.RunUntil(() => m.Ref.MyMap != null && m.Ref.MyMap.sites.Any(s => s.hideType == HideType.有人 && s.MyHideMember is OfflineAi), 20));
        var taken = m.Ref.MyMap.sites.First(s => s.hideType == HideType.有人);
        var me = m.Ref.Member!;
        me.Placement.Position = new Vector3(taken.DirX(), 0, 0);
        m.World.RunFor(0.1);
        Assert.Same(taken, me.MySite);
        // The button shown since the start of the phase stays, but pressing it does nothing.
        m.Ui.memberUi.HideBtn.Press();
        Assert.True(me.Entity.IsOn);
        Assert.False(me.MemberAni.GetBool("Hide"));
        // The hide is also asked for directly, to show that the refusal does not depend on the
        // button.
        Assert.False(me.HideBtnOn());
        Assert.NotSame(me, taken.MyHideMember);
    }

    [Fact]
    public void A_spot_being_entered_counts_as_occupied_but_shows_the_empty_picture_until_the_hide_ends()
    {
        using var m = MatchFixture.Start(MatchFixture.Civilian, 1, seed: 2);
        // Catches the short time in which a spot already has an occupant whose entity is still on.
        // While Member is null the comparison is false, so the wait simply goes on.
        Assert.True(m.RunUntil(() => m.Ref.Member?.MemberAni.GetBool("Hide") == false && m.Ref.MyMap != null
            && m.Ref.MyMap.sites.Any(s => s.hideType == HideType.有人 && s.MyHideMember!.Entity.IsOn), 20));
        var entering = m.Ref.MyMap.sites.First(s => s.hideType == HideType.有人 && s.MyHideMember!.Entity.IsOn);
        Assert.Same(entering.SiteSpr[0], entering.MySpRender.Sprite);
        Assert.True(m.RunUntil(() => !entering.MyHideMember!.Entity.IsOn, 3));
        // The picture changes only when the occupant's entity goes off, though hideType changed
        // earlier.
        Assert.Same(entering.SiteSpr[1], entering.MySpRender.Sprite);
    }

    [Fact]
    public void After_a_kill_the_survivors_step_out_and_the_clock_restarts()
    {
        using var m = MatchFixture.Start(MatchFixture.Killer, 0, seed: 9, autoplay: true);
        m.Bot!.Spare = s => s.MyHideMember is OfflineMemberAi;
        // Nine civilians start, so 8 means the first kill has just been counted.
        Assert.True(m.RunUntil(() => m.Ref.AllMemberCount == 8, 90));
        Assert.Equal(GameType.玩家时间, m.Ref.gameType);
        Assert.Equal(0, m.Ref.AtMemberCount);
        Assert.Equal(30, m.Ref.Inttime);
        var sites = m.Ref.MyMap.sites;
        // The struck spot stays damaged, while those the survivors left are no longer occupied.
        Assert.Single(sites, s => s.hideType == HideType.被损坏);
        Assert.DoesNotContain(sites, s => s.hideType == HideType.有人);
        Assert.Equal(8, m.Ref.mulBase.Count(b => b!.lifeType == LifeType.存活 && b.Entity.IsOn));
        var dead = m.Ref.mulBase.Single(b => b!.lifeType == LifeType.死亡)!;
        // InsId is also the index of the civilian's picture in the game UI, whose first child is
        // on once that civilian is dead.
        Assert.True(m.Ui.gameUi.MemberIma[dead.InsId].Placement.GetChild(0).Entity.IsOn);
    }

    [Fact]
    public void A_civilian_who_hides_again_in_the_frame_it_steps_out_still_finishes_the_hide()
    {
        using var m = MatchFixture.Start(MatchFixture.Civilian, 0, seed: 4, autoplay: true);
        Assert.True(m.RunUntil(() => m.Ref.gameType == GameType.杀手时间, 60));
        // The bot goes first, so that the hide below can come only from this test.
        m.World.Remove(m.Bot!.Entity);
        var me = m.Ref.Member!;
        Assert.False(me.Entity.IsOn);

        // The kill brings everybody out; the player presses hide before another frame runs.
        m.Ref.KillMemberOk(m.Ref.mulBase.First(b => b != me && b!.lifeType == LifeType.存活)!);
        // No frame has been stepped since the kill, so the survivors must step out within the
        // KillMemberOk call itself.
        Assert.True(me.Entity.IsOn);
        Assert.True(me.HideBtnOn());
        Assert.True(m.RunUntil(() => !me.Entity.IsOn, 3));
        // Only the player has finished hiding in the new phase, so the count has risen from 0 to
        // 1.
        Assert.Equal(1, m.Ref.AtMemberCount);
    }
}

public class MatchEndIsFinalTests
{
    [Fact]
    public void Hides_and_kills_finishing_after_the_end_start_no_phase_and_add_no_record()
    {
        using var m = MatchFixture.Start(MatchFixture.Killer, 0, seed: 3);
        Assert.True(m.RunUntil(() => m.Ui.joystick.Target != null && m.Ref.MyMap != null, 5));
        m.Ref.GameOver(Act.杀手); // the hiding phase timed out
        Assert.Equal(10, m.Ref.itemDatas.Count);

        // The hides that began in the last moments end behind the closing panel.
        for (var i = 0; i < MatchConstants.CivilianCount; i++) m.Ref.MemberHideOk();
        // During play, the last civilian's hide starts the hunt; after the end the same reports
        // must leave the phase alone.
        Assert.Equal(GameType.玩家时间, m.Ref.gameType);
        m.World.RunFor(3);
        // Three seconds is time for a hunt to show itself, yet the killer must still be at home.
        Assert.Equal(MatchConstants.KillerHomeX, m.Ref.Kill!.Placement.Position.X, 3);
        Assert.False(m.Ui.killUi.KillUIobj[0].IsOnInTree);

        // A late kill must neither add a results row nor mark the civilian dead.
        m.Ref.KillMemberOk(m.Ref.mulBase[0]!);
        Assert.Equal(10, m.Ref.itemDatas.Count);
        Assert.Equal(LifeType.存活, m.Ref.mulBase[0]!.lifeType);
    }

    [Fact]
    public void A_new_hiding_phase_gives_back_a_hide_button_locked_in_the_last_second_of_the_one_before()
    {
        using var m = MatchFixture.Start(MatchFixture.Civilian, 0, seed: 4);
        Assert.True(m.RunUntil(() => m.Ui.joystick.Target != null, 5));
        // Called directly to lock the button, without waiting for the clock to run down to its
        // last second.
        m.Ref.MinTimeout();
        Assert.False(m.Ui.memberUi.HideBtn.Interactable);
        m.Ref.HideTheTime(GameType.杀手时间);
        m.Ref.HideTheTime(GameType.玩家时间);
        Assert.True(m.Ui.memberUi.HideBtn.Interactable);
        Assert.True(m.Ui.memberUi.HideBtn.Entity.IsOn);
    }
}

internal static class GameObjectTestExtensions
{
    /// <summary>
    /// Answers with IsOnInTree, not with the entity's own IsOn.
    /// </summary>
    public static bool activeSelfSafe(this Entity o) => o.IsOnInTree;
}
