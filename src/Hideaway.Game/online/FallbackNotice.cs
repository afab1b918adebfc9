namespace Hideaway.Game.Online;

/// <summary>Why an online attempt became an offline match; the offline match shows it once.</summary>
public static class FallbackNotice
{
    public static string? Reason { get => ReasonOfWorld.Value; private set => ReasonOfWorld.Value = value; }
    private static readonly PerWorld<string?> ReasonOfWorld = new();

    public static void NoService() => Reason = Ui.L("No room service could be reached: playing offline.", "连接不到房间服务：进行单机游戏。");
    public static void NobodyCame() => Reason = Ui.L("Nobody came to play: playing offline.", "没有玩家加入：进行单机游戏。");
    public static void NoOpponent() => Reason = Ui.L("The online match found nobody to play against: playing offline.", "联机对局没有对手：进行单机游戏。");
    public static void Refused() => Reason = Ui.L("The room service turned the connection away: playing offline.", "房间服务拒绝了连接：进行单机游戏。");
    public static void OtherLeft() => Reason = Ui.L("The other player left: playing offline.", "对方已离开：进行单机游戏。");

    /// <summary>The reason, once; null when the match was chosen offline.</summary>
    public static string? Take()
    {
        var r = Reason;
        Reason = null;
        return r;
    }
}
