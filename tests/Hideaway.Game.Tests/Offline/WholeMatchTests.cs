/*
 * Plays whole offline matches through MatchFixture and checks how they end. The theory autoplays
 * both roles on five maps, while the facts steer a match to one particular ending by leaving the
 * player idle or limiting whom the bot strikes. All but the language test pass the finished match
 * to AssertResultsFollowTheRules, which works out the award and compares it with the referee and
 * the stored purse, then checks the closing panel against the records.
 */
using Hideaway.Game.Profile;
using Hideaway.Game.Tests.Names;

namespace Hideaway.Game.Tests.Offline;

public class WholeMatchTests
{
    /// <summary>
    /// Award by index, from 0 to 9. The last two entries are equal, so the killer gets 20 at a
    /// count of 8 as well as 9.
    /// </summary>
    private static readonly int[] Gold = { 0, 1, 1, 2, 4, 7, 11, 15, 20, 20 };

    /// <summary>Checks a finished match against the results rules, not against numbers from a run.</summary>
    private static void AssertResultsFollowTheRules(MatchFixture m)
    {
        var r = m.Ref;
        Assert.True(r.GameOverBl);
        var rows = r.itemDatas;
        Assert.Equal(10, rows.Count);
        Assert.All(rows, d => Assert.Equal(3 * d.G, d.F));
        Assert.Single(rows, d => d.H == MatchConstants.KillerHead);
        Assert.All(rows.Where(d => d.H != MatchConstants.KillerHead), d => Assert.InRange(d.H, 0, 16));
        // One killer head and nine different heads in 0 to 16: no character appears twice.
        Assert.Equal(10, rows.Select(d => d.H).Distinct().Count());
        // Ties are allowed. The panel checks below rely on this order, as the panel lists the
        // records in reverse: rows[9] is shown in items[0] and rows[0] in items[9].
        for (var k = 1; k < rows.Count; k++) Assert.True(rows[k - 1].G <= rows[k].G, "records sorted by gold");

        var n = r.AllMemberCount;
        var civilian = r.MyAct == Act.藏匿者;
        // The two sides read the table from opposite ends. With n = 9 a civilian gets Gold[0] = 0
        // and the killer Gold[8] = 20; with n = 0 a civilian gets Gold[9] = 20 and the killer
        // Gold[0] = 0.
        var expectedAward = civilian ? Gold[9 - n] : Gold[n == 9 ? 8 : n];
        Assert.Equal(expectedAward, r.GoldAwarded);
        Assert.Equal(expectedAward, m.Store.GetInt(ProfileKeys.Gold));

        // The closing panel: top row shows the most gold; the banner follows the last record.
        var close = r.MulGameui.closeUi;
        Assert.True(close.Entity.IsOnInTree);
        Assert.Equal(rows[9].G.ToString(), close.items[0].Gold.Text);
        Assert.Equal(rows[0].N, close.items[9].Name.Text);
        var banner = rows[9].H == MatchConstants.KillerHead ? 0 : 1;
        Assert.Same(close.EnglishLogo[banner], close.OverLogo.Sprite);
        Assert.Contains(m.Host.Codes, c => c == SendToAndroid.Instance.MissionCompleteScene);
    }

    public static IEnumerable<object[]> RolesAndMaps() =>
        from role in new[] { MatchFixture.Killer, MatchFixture.Civilian }
        from map in Enumerable.Range(0, 5)
        select new object[] { role, map };

    [Theory]
    [MemberData(nameof(RolesAndMaps))]
    public void An_autoplayed_match_ends_by_the_rules(int role, int map)
    {
        // Characters run 0, 3, 6, 9, 12 over the maps, so they stay within the civilian heads, and
        // each map has its own seed, 11 to 15.
        using var m = MatchFixture.Start(role, map, character: map * 3, seed: 11 + map, autoplay: true);
        Assert.True(m.RunToEnd(), "the match should end");
        AssertResultsFollowTheRules(m);
        Assert.DoesNotContain(m.Log.Lines, l => l.Level == Hideaway.Engine.LogLevel.Error);

        // Exactly one row stands out, and it is the player's own.
        var playerHead = role == MatchFixture.Killer ? 17 : map * 3;
        var rows = m.Ui.closeUi.items;
        // The highlighted row is told from the others by its fill colour alone: its green part is
        // below 0.9. A change of the panel's colours can break this check.
        var marked = rows.Where(r => r.Get<Hideaway.Engine.UiPanel>()!.Fill.G < 0.9f).ToList();
        Assert.Single(marked);
        Assert.Same(m.Ref.MemberHeadSprList[playerHead], marked[0].HeadID.Sprite);
    }

    [Fact]
    public void A_hiding_phase_that_runs_out_goes_to_the_killer()
    {
        using var m = MatchFixture.Start(MatchFixture.Civilian, 0);
        Assert.True(m.RunToEnd(40)); // the player never hides
        Assert.Equal(Act.杀手, m.Ref.Winner);
        Assert.Equal(9, m.Ref.AllMemberCount);
        var killer = m.Ref.itemDatas.Single(d => d.H == 17);
        Assert.Equal(20, killer.G);
        Assert.All(m.Ref.itemDatas.Where(d => d.H != 17), d => Assert.Equal(0, d.G));
        AssertResultsFollowTheRules(m);
    }

    [Fact]
    public void A_hunting_phase_that_runs_out_goes_to_the_civilians()
    {
        using var m = MatchFixture.Start(MatchFixture.Killer, 1, seed: 4);
        Assert.True(m.RunUntil(() => m.Ref.gameType == GameType.杀手时间, 60));
        // RunUntil returns once hunting has begun, so this time marks the start of the phase that
        // is measured below.
        var huntStart = m.World.Time.UnscaledTime;
        Assert.True(m.RunToEnd(40)); // the killer never strikes
        Assert.Equal(Act.藏匿者, m.Ref.Winner);
        Assert.InRange(m.World.Time.UnscaledTime - huntStart, 29.9, 30.3);
        Assert.Equal(0, m.Ref.itemDatas.Single(d => d.H == 17).G);
        AssertResultsFollowTheRules(m);
    }

    [Fact]
    public void Killing_the_main_civilian_ends_the_match_at_once()
    {
        using var m = MatchFixture.Start(MatchFixture.Killer, 2, seed: 8, autoplay: true);
        // Bot is there because the match autoplays. Sparing every computer civilian leaves the
        // main one as the only target, and the killer must still win, with a count of 8 that pays
        // Gold[8] = 20.
        m.Bot!.Spare = s => s.MyHideMember is not OfflineMemberAi; // strike only the main civilian
        Assert.True(m.RunToEnd());
        Assert.Equal(8, m.Ref.AllMemberCount);
        Assert.Equal(Act.杀手, m.Ref.Winner);
        Assert.Equal(GameType.杀手时间, m.Ref.gameType);
        AssertResultsFollowTheRules(m);
    }

    [Fact]
    public void Results_use_the_chinese_words_and_banners_when_the_language_is_chinese()
    {
        using var m = MatchFixture.Start(MatchFixture.Civilian, 3, language: "Chinese");
        Assert.True(m.RunToEnd(40));
        Assert.Equal("屠夫", m.Ref.itemDatas.Single(d => d.H == 17).S);
        Assert.All(m.Ref.itemDatas.Where(d => d.H != 17), d => Assert.Equal("平民", d.S));
        // Banner 0 is the killer's. The idle civilian never hides, so the killer wins and his
        // record comes last.
        Assert.Same(m.Ref.MulGameui.closeUi.ChineseLogo[0], m.Ref.MulGameui.closeUi.OverLogo.Sprite);
    }
}
