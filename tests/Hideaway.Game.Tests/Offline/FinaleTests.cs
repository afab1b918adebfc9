/*
 * Plays whole matches with the bot as the killer and checks the finale that follows when the main
 * civilian is never caught. The first test measures the time from the victory phase to the
 * killer's Fuhuo flag on each map, then checks the results and that a second end changes nothing.
 * The second checks how the killer looks once the match on map 2 is over.
 */
using Hideaway.Game.Tests.Names;

namespace Hideaway.Game.Tests.Offline;

public class FinaleTests
{
    // Closing act length of each map, from Win0 to its last step.
    [Theory]
    [InlineData(0, 14.0)]
    [InlineData(1, 7.5)]
    [InlineData(2, 10.0)]
    [InlineData(3, 13.5)]
    [InlineData(4, 17.8)]
    public void The_finale_plays_its_prelude_and_closing_act_in_time_and_ends_the_match_once(int map, double act)
    {
        using var m = MatchFixture.Start(MatchFixture.Killer, map, seed: 30 + map, autoplay: true);
        // Matches the spot holding the OfflineMemberAi. The main civilian has to outlive the hunt,
        // since catching it ends the match with no finale.
        m.Bot!.Spare = s => s.MyHideMember is OfflineMemberAi;
        Assert.True(m.RunUntil(() => m.Ref.gameType == GameType.胜利时间, 600), "the finale should begin");

        var start = m.World.Time.Time;
        var main = m.Ref.Member!;
        // Must be read before the civilian moves: 0.2 seconds for each unit from x = 17, so a
        // start at x = 27 gives 2 seconds.
        var walk = 0.2 * Math.Abs(main.Placement.Position.X - 17);
        var kill = m.Ref.Kill!;
        Assert.False(m.Ui.killUi.Entity.IsOn);
        Assert.False(m.Ui.memberUi.Entity.IsOn);
        Assert.True(main.Entity.IsOn);

        Assert.True(m.RunUntil(() => kill.KillAnimator.GetBool("Fuhuo"), 60), "the closing act should end with Fuhuo");
        var elapsed = m.World.Time.Time - start;
        // With a 2 second walk on map 0 this is 2 + 8 + 14 = 24, and 23.95 to 24.5 passes.
        var expected = walk + 8 + act;
        Assert.InRange(elapsed, expected - 0.05, expected + 0.5); // each step may start up to a frame late

        Assert.True(m.RunToEnd(10));
        Assert.Equal(Act.藏匿者, m.Ref.Winner);
        var rows = m.Ref.itemDatas;
        Assert.Equal(1, rows.Single(d => d.H == 17).G);
        Assert.Equal(20, rows.Last().G);
        Assert.Equal(1, m.Ref.GoldAwarded); // the player killer is paid for one living civilian
        var gold = m.Store.GetInt(Hideaway.Game.Profile.ProfileKeys.Gold);
        kill.DieToMain(); // a second end is ignored
        Assert.Equal(10, rows.Count);
        Assert.Equal(gold, m.Store.GetInt(Hideaway.Game.Profile.ProfileKeys.Gold));
        Assert.Equal(-15, main.Placement.Position.X, 1);
    }

    [Fact]
    public void On_map_two_the_killer_is_made_invisible_and_stays_so()
    {
        using var m = MatchFixture.Start(MatchFixture.Killer, 2, seed: 40, autoplay: true);
        m.Bot!.Spare = s => s.MyHideMember is OfflineMemberAi;
        Assert.True(m.RunToEnd());
        Assert.Equal(0, m.Ref.Kill!.KillSprite.Color.A);
    }
}
