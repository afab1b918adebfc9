using Hideaway.Rooms;

namespace Hideaway.Game.Online;

/// <summary>Carries a player-driven figure's position and its "Move" flag from the owner device to the other,
/// smoothed there. The facing rule then runs on each device from the positions it sees.</summary>
public sealed class SyncedMotion : Component
{
    private const int MoveBit = 0;

    public float SendsPerSecond = 15;
    private RoomView? _view;
    private FramePlayer? _animator;

    public void Attach(RoomView view, FramePlayer animator)
    {
        _view = view;
        _animator = animator;
        view.EnableSync(Read, SendsPerSecond);
    }

    private SyncState Read()
    {
        var p = Placement.Position;
        return new SyncState(p.X, p.Y, p.Z, _animator != null && _animator.GetBool("Move") ? 1 << MoveBit : 0);
    }

    protected override void EachFrame()
    {
        var view = _view;
        if (view == null || view.IsOurs || view.RemoteState == null) return;
        // The finale runs the same moves on each device; received positions would fight them.
        var referee = MulGameControll.Instance;
        if (referee.Alive() && (referee!.gameType == GameType.胜利时间 || referee.GameOverBl)) return;
        var s = view.Smoothed();
        Placement.Position = new Vector3(s.X, s.Y, s.Z);
        _animator?.SetBool("Move", s.Flag(MoveBit));
    }
}
