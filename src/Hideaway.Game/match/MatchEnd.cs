using System.Globalization;

namespace Hideaway.Game.Match;

/// <summary>Why a match ended, as the closing panel tells it.</summary>
public enum MatchEnd
{
    /// <summary>The hiding phase ran out with a civilian still in the open: the butcher's side wins.</summary>
    HidingTimeUp,
    /// <summary>The hunting phase ran out: the civilians' side wins.</summary>
    HuntingTimeUp,
    /// <summary>The main civilian was carried off.</summary>
    MainCaught,
    /// <summary>One civilian was left and the finale played out.</summary>
    Finale,
    OtherLeft,
    ConnectionLost,
    /// <summary>The room service closed the room or took this device out of it.</summary>
    OutOfRoom,
    PeerMisbehaved,
    PeerNeverStarted,
}

/// <summary>Which results row the player's gold award matches.</summary>
public enum AwardReason { Other, OwnPlace, SidePlace, OtherSidePlace }

/// <summary>The closing panel's two short lines: why the match ended and what the purse gained, in the profile's language.</summary>
public static class ClosingLines
{
    public static string Why(MatchEnd end, Act mine, Act winner)
    {
        var won = mine == winner;
        var killer = mine == Act.杀手;
        return end switch
        {
            // Who won is the banner's to say (it follows the top row); these say only what happened.
            MatchEnd.HidingTimeUp => Ui.L("Time ran out before every civilian hid.", "躲藏时间到，还有平民没藏好。"),
            MatchEnd.HuntingTimeUp => Ui.L("The butcher ran out of time.", "屠夫的时间用完了。"),
            MatchEnd.MainCaught => killer
                ? Ui.L("You caught the main civilian.", "你抓到了主角平民。")
                : Ui.L("You were caught.", "你被抓到了。"),
            MatchEnd.Finale => killer
                ? Ui.L("One civilian was left: the finale went to them.", "只剩一名平民：终局由其获胜。")
                : Ui.L("You were the last one hidden: the finale is yours.", "你是最后藏着的人：终局由你获胜。"),
            MatchEnd.OtherLeft => Ui.L("The other player left: the match is yours.", "对方已离开：本局由你获胜。"),
            MatchEnd.ConnectionLost => Ui.L("The connection to the room service was lost.", "与房间服务的连接已断开。"),
            MatchEnd.OutOfRoom => Ui.L("The room service closed the room.", "房间服务关闭了房间。"),
            MatchEnd.PeerMisbehaved => Ui.L("The other player's game misbehaved: the match is yours.", "对方的游戏出现异常：本局由你获胜。"),
            MatchEnd.PeerNeverStarted => Ui.L("The other player's game never started the match: it is yours.", "对方的游戏没有开始对局：本局由你获胜。"),
            _ => won ? Ui.L("You win.", "你赢了。") : Ui.L("You lose.", "你输了。"),
        };
    }

    public static string Award(int gold, AwardReason reason, Act mine)
    {
        var g = "+" + gold.ToString(CultureInfo.InvariantCulture);
        return reason switch
        {
            AwardReason.OwnPlace => Ui.L(g + " for your place", g + "：你的名次"),
            AwardReason.SidePlace => Ui.L(g + " for your side's place", g + "：你方的名次"),
            AwardReason.OtherSidePlace => mine == Act.杀手
                ? Ui.L(g + " for the civilians' place", g + "：平民的名次")
                : Ui.L(g + " for the butcher's place", g + "：屠夫的名次"),
            _ => Ui.L(g + " gold", g + " 金币"),
        };
    }

    /// <summary>Names the row whose gold the award equals: the player's own, else their side's, else the other side's.</summary>
    public static AwardReason ReasonFor(int gold, int? own, int? side, int? other) =>
        gold == own ? AwardReason.OwnPlace
        : gold == side ? AwardReason.SidePlace
        : gold == other ? AwardReason.OtherSidePlace
        : AwardReason.Other;
}
