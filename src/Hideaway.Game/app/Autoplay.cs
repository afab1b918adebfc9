namespace Hideaway.Game.App;

/// <summary>A simple bot on the player's side, working the real controls: as a civilian it walks to a
/// random empty spot and hides; as the killer it walks to an occupied spot and strikes.</summary>
public sealed class Autoplay : Component
{
    private Site? _goal;
    private float _thinkAt;

    /// <summary>As the killer, never strike a spot this says to spare (tests use it to reach the finale).</summary>
    public Func<Site, bool>? Spare { get; set; }

    private static GameControllBase? Ref =>
        MulGameControll.Instance.Alive() ? MulGameControll.Instance : OfflineGameControll.Instance.Alive() ? OfflineGameControll.Instance : null;

    protected override void EachFrame()
    {
        var r = Ref;
        if (r == null || r.GameOverBl || r.MyMap == null) return;
        if (Time.Time < _thinkAt) return;
        var ui = r.MatchUi;
        if (r.MyAct == Act.藏匿者) PlayCivilian(r, ui);
        else PlayKiller(r, ui);
    }

    private void PlayCivilian(GameControllBase r, IMatchUi ui)
    {
        var me = r.MainMember;
        if (me == null || !me.Entity.IsOnInTree || !ui.Joystick.Entity.IsOnInTree || r.gameType != GameType.玩家时间)
        {
            _goal = null;
            return;
        }
        if (_goal == null || _goal.hideType != HideType.没有人) _goal = Pick(r, HideType.没有人);
        if (_goal == null) return;
        if (WalkTo(ui.Joystick, me.Placement, _goal.DirX()) && me.MySite == _goal && ui.HideButton.Visible)
        {
            ui.HideButton.Press();
            _goal = null;
            _thinkAt = (float)Time.Time + 0.3f;
        }
    }

    private void PlayKiller(GameControllBase r, IMatchUi ui)
    {
        var kill = r.KillerActor;
        var button = ui.KillButton;
        if (kill == null || button == null || !button.Visible || !ui.Joystick.Entity.IsOnInTree)
        {
            _goal = null;
            return;
        }
        if (_goal == null || _goal.hideType != HideType.有人) _goal = Pick(r, HideType.有人, Spare);
        if (_goal == null) return;
        if (WalkTo(ui.Joystick, kill.Placement, _goal.DirX()) && kill.StandingAt == _goal)
        {
            button.Press();
            _goal = null;
        }
    }

    private Site? Pick(GameControllBase r, HideType state, Func<Site, bool>? spare = null)
    {
        var open = r.MyMap.sites.Where(s => s.hideType == state && (spare == null || !spare(s))).ToList();
        return open.Count == 0 ? null : open[World.Random.Next(open.Count)];
    }

    /// <summary>Pushes the stick towards x; true once standing there.</summary>
    private static bool WalkTo(Joystick stick, Placement who, float x)
    {
        var dx = x - who.Position.X;
        if (MathF.Abs(dx) < 0.35f)
        {
            if (stick.IsDragging) stick.Push(0);
            return true;
        }
        stick.Push(dx > 0 ? 1 : -1);
        return false;
    }
}
