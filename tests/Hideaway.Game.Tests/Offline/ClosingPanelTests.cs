/*
 * Ends one offline match in each of four ways and checks the two text lines of the closing panel.
 * The theory starts a fixture for a role and language, runs until the main civilian exists, and
 * hands the match to EndBy, which forces the chosen end and runs one frame. The panel's texts are
 * then compared with the expected ones, and the gold in the profile with the sum the referee
 * reports.
 */
using Hideaway.Engine;

namespace Hideaway.Game.Tests.Offline;

/// <summary>The closing panel's two lines: why the match ended, and which results row the award follows.</summary>
public class ClosingPanelTests
{
    public enum End { HidingTimeUp, HuntingTimeUp, MainCaughtFirst, Finale }

    private static void EndBy(MatchFixture m, End end)
    {
        var r = m.Ref;
        switch (end)
        {
            case End.HidingTimeUp:
                // The two timed ends only set the phase and a zero clock; the referee has to
                // notice them itself in the frame stepped below.
                r.gameType = GameType.玩家时间;
                r.Inttime = 0;
                break;
            case End.HuntingTimeUp:
                r.gameType = GameType.杀手时间;
                r.Inttime = 0;
                break;
            case End.MainCaughtFirst:
                // Reports the catch directly, with no strike played. MainMember must already
                // exist, so callers run the match until it does.
                r.KillMemberOk(r.MainMember!);
                break;
            case End.Finale:
                r.GameOver(); // what the finale's last step calls, the main civilian alive
                break;
        }
        // Without this frame a timed end would still be pending when the panel is read.
        m.World.Step(1.0 / 30);
    }

    // Awards: n = 9 at every end but the catch (n = 8). The award follows a row, though not always the player's.
    [Theory]
    [InlineData(MatchFixture.Civilian, End.HidingTimeUp, "English", "Time ran out before every civilian hid.", "+0 for your place")]
    [InlineData(MatchFixture.Killer, End.HidingTimeUp, "English", "Time ran out before every civilian hid.", "+20 for your place")]
    [InlineData(MatchFixture.Civilian, End.HuntingTimeUp, "English", "The butcher ran out of time.", "+0 for the butcher's place")]
    [InlineData(MatchFixture.Killer, End.HuntingTimeUp, "English", "The butcher ran out of time.", "+20 for the civilians' place")]
    [InlineData(MatchFixture.Civilian, End.MainCaughtFirst, "English", "You were caught.", "+1 for your side's place")]
    [InlineData(MatchFixture.Killer, End.MainCaughtFirst, "English", "You caught the main civilian.", "+20 for your place")]
    [InlineData(MatchFixture.Civilian, End.Finale, "English", "You were the last one hidden: the finale is yours.", "+0 for your place")]
    [InlineData(MatchFixture.Civilian, End.MainCaughtFirst, "Chinese", "你被抓到了。", "+1：你方的名次")]
    [InlineData(MatchFixture.Killer, End.HuntingTimeUp, "Chinese", "屠夫的时间用完了。", "+20：平民的名次")]
    public void The_panel_says_why_the_match_ended_and_what_the_award_follows(int role, End end, string language, string why, string award)
    {
        using var m = MatchFixture.Start(role, 0, language: language);
        Assert.True(m.RunUntil(() => m.Ref.MainMember != null, 5));
        EndBy(m, end);
        var panel = m.Ui.closeUi;
        Assert.True(panel.Entity.IsOnInTree);
        Assert.Equal(why, panel.EndText!.Text);
        Assert.Equal(award, panel.AwardText!.Text);
        // Each fixture has its own new store, so the purse holds this match's pay alone.
        Assert.Equal(m.Ref.GoldAwarded, m.Store.GetInt(Hideaway.Game.Profile.ProfileKeys.Gold));
    }
}
