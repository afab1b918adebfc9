namespace Hideaway.Game.Match;

/// <summary>The match interface as a referee drives it, offline or online.</summary>
public interface IMatchUi
{
    Joystick Joystick { get; }
    /// <summary>The hide button, for the bot and the checks of the referee.</summary>
    UiButton HideButton { get; }
    /// <summary>The kill button, for the bot.</summary>
    UiButton? KillButton { get; }
    void TimeOn(int time);
    void MemberImaOn(int i, int id);
    /// <summary>Shows the dead mark over the participant picture of a slot.</summary>
    void MarkDead(int slot);
    /// <summary>Shows the civilian's or the killer's controls.</summary>
    void ShowRoleControls(Act act);
    /// <summary>Hides both players' controls (the finale runs without them).</summary>
    void HideRoleControls();
    void HideBtnOff(bool bl);
    void HideBtnSetActive(bool bl);
    void MemberTime(int TimeiD);
    void KillTime(bool bl);
    void BtnKillOff(bool bl);
    void GameOverUi();
}
