/*
 * Plays the closing scene of a match, one class per map, as a chain of steps. Win0 starts the
 * chain; each step sets animator flags and camera weights, starts a tween or a wait, and hands the
 * next step to Then, so the later steps are not meant to be called out of order. They share the
 * referee, through which they reach killer, survivor, map and camera, and the fields Win0 fills.
 * Every chain that runs to its end finishes by setting "Fuhuo" on the killer.
 */
namespace Hideaway.Game.Match;

/// <summary>Shared moves of the closing acts: linear moves along x and the referee's scale timer.</summary>
public abstract class SonMapWinBase(GameControllBase referee)
{
    public GameControllBase MulGamecontroll = referee;

    /// <summary>
    /// Killer and Main are looked up through the referee at each use and not checked, so both must
    /// be set before a step that touches them runs.
    /// </summary>
    protected IKillerActor Killer => MulGamecontroll.KillerActor!;
    protected BaseMember Main => MulGamecontroll.MainMember!;

    /// <summary>
    /// Returns the tween so that callers can chain a step or choose another easing, as the last
    /// walk of map 4 does.
    /// </summary>
    protected static Tween MoveX(Placement t, float x, float seconds) => t.MoveAlongX(x, seconds).Easing(Ease.Linear);
    protected Tween Wait(float seconds, float scale) => MulGamecontroll.WaitScale(seconds, scale);

    protected Entity? Place(string path, Vector3 at)
    {
        // An unknown path gives null instead of an exception; each finale decides whether it can
        // go on without the figure.
        var template = MulGamecontroll.World.Templates.Load(path);
        return template == null ? null : MulGamecontroll.World.Spawn(template, at);
    }

    /// <summary>The survivor walks off to the left.</summary>
    protected Tween SurvivorLeaves()
    {
        Main.MemberAni.SetBool("Move", true);
        return MoveX(Main.Placement, -15f, 5f);
    }

    public abstract void Win0();
}

/// <summary>Map 0: the police arrive and arrest the killer.</summary>
public sealed class SonMapWin0(GameControllBase referee) : SonMapWinBase(referee)
{
    /// <summary>
    /// Win0 starts the chain only when both figures exist, which is why later steps use them
    /// without a check. Their animators may still be null, hence the conditional calls.
    /// </summary>
    public Entity? Cop0, Cop1;
    public FramePlayer? Cop0Ani, Cop1Ani;

    public override void Win0()
    {
        Cop0 = Place("WinObj/0/Cop0", new Vector3(-20, 0, 0));
        Cop1 = Place("WinObj/0/Cop1", new Vector3(-20, 0, 0));
        if (Cop0 == null || Cop1 == null) return;
        Cop0Ani = Cop0.Get<FramePlayer>();
        Cop1Ani = Cop1.Get<FramePlayer>();
        Cop0Ani?.SetBool("Move", true);
        Cop1Ani?.SetBool("Move", true);
        MulGamecontroll.CameraTarget.Targets[2].Target = Cop1.Placement;
        MulGamecontroll.CameraTarget.Targets[2].Weight = 1;
        Killer.Placement.LocalScale = new Vector3(-1.3f, 1, 1);
        // Both moves last 4 seconds, 20 units for Cop0 and 15 for Cop1, so they arrive together
        // and one Then is enough.
        MoveX(Cop0.Placement, 0f, 4f).Then(Win1);
        MoveX(Cop1.Placement, -5f, 4f);
    }

    public void Win1()
    {
        Cop0Ani?.SetBool("Kill", true);
        Cop1Ani?.SetBool("Kill", true);
        Cop0Ani?.SetBool("Move", false);
        Cop1Ani?.SetBool("Move", false);
        Killer.KillAnimator.SetBool("Stack", true);
        Killer.KillAnimator.SetBool("Die0", true);
        Wait(2f, 1f).Then(Win2);
    }

    public void Win2()
    {
        Cop0Ani?.SetBool("Kill", false);
        Cop1Ani?.SetBool("Kill", false);
        SurvivorLeaves().Then(Win3);
    }

    public void Win3()
    {
        Cop0Ani?.SetBool("Move", true);
        Cop1Ani?.SetBool("Move", true);
        MulGamecontroll.CameraTarget.Targets[0].Weight = 0;
        // Cop0 covers 15 units in 3 seconds and Cop1 10 units in 2, so both walk at 5 units a
        // second and keep their gap. Win4 hangs on Cop0 because it arrives last.
        MoveX(Cop0!.Placement, -15f, 3f).Then(Win4);
        MoveX(Cop1!.Placement, -15f, 2f);
    }

    public void Win4()
    {
        MulGamecontroll.SetWeights(1, 0, 0);
        Killer.KillAnimator.SetBool("Fuhuo", true);
    }
}

/// <summary>Map 1: the pillar comes down on the killer.</summary>
public sealed class SonMapWin1(GameControllBase referee) : SonMapWinBase(referee)
{
    public Entity? Zhu;

    public override void Win0()
    {
        // The pillar is the object built with the map, not a spawned one. Without it the chain
        // ends here and no flag or weight is touched.
        Zhu = MulGamecontroll.MyMap.WinObj;
        if (Zhu == null) return;
        Zhu.Placement.MoveAlongY(4f, 0.5f).Then(Win1);
    }

    public void Win1()
    {
        Zhu!.SetOn(false);
        Killer.KillAnimator.SetBool("Stack", true);
        Killer.KillAnimator.SetBool("Die1", true);
        Wait(2f, 3f).Then(Win2);
    }

    public void Win2()
    {
        MulGamecontroll.SetWeights(0, 1, 0);
        SurvivorLeaves().Then(Win3);
    }

    public void Win3()
    {
        MulGamecontroll.SetWeights(1, 0, 0);
        Killer.KillAnimator.SetBool("Fuhuo", true);
    }
}

/// <summary>Map 2: the wild man throws his stone.</summary>
public sealed class SonMapWin2(GameControllBase referee) : SonMapWinBase(referee)
{
    public Entity? ShiTou;
    public Entity? YeRen;
    private FramePlayer? _yeRenAni;

    public override void Win0()
    {
        // The stone may be missing and is then skipped, whereas the chain cannot start without
        // YeRen, whose arrival triggers Win1.
        ShiTou = MulGamecontroll.MyMap.WinObj;
        YeRen = Place("WinObj/2/YeRen", new Vector3(-20, 3.91f, 0));
        if (YeRen == null) return;
        _yeRenAni = YeRen.Get<FramePlayer>();
        MoveX(YeRen.Placement, 12f, 3f).Then(Win1);
    }

    public void Win1()
    {
        _yeRenAni?.SetBool("Die2", true);
        ShiTou?.SetOn(false);
        Killer.KillAnimator.SetBool("Stack", true);
        Killer.KillAnimator.SetBool("Die2", true);
        // Zero alpha makes the killer's own sprite invisible while the entity and its animator
        // stay active.
        Killer.KillSprite.Color = new Color(1, 1, 1, 0);
        Wait(2f, 1.3f).Then(Win2);
    }

    public void Win2()
    {
        ShiTou?.SetOn(true);
        MulGamecontroll.SetWeights(0, 1, 0);
        SurvivorLeaves().Then(Win3);
    }

    public void Win3()
    {
        MulGamecontroll.SetWeights(1, 0, 0);
        Killer.KillAnimator.SetBool("Die2", false);
        Killer.KillAnimator.SetBool("Fuhuo", true);
        Killer.KillAnimator.SetBool("Stack", false);
        _yeRenAni?.SetBool("Die2", false);
        _yeRenAni?.SetBool("Fuhuo", true);
    }
}

/// <summary>Map 3: the doctor takes the killer away.</summary>
public sealed class SonMapWin3(GameControllBase referee) : SonMapWinBase(referee)
{
    public Entity? Doctor;

    public override void Win0()
    {
        // The figure waits at x -20 until Win2. A missing template is not noticed before then, so
        // the killer's animation and the survivor's walk play either way.
        Doctor = Place("WinObj/3/Doctor", new Vector3(-20, -0.8f, 0));
        Killer.KillAnimator.SetBool("Stack", true);
        Killer.KillAnimator.SetBool("Die3", true);
        Wait(4f, 1.4f).Then(Win1);
    }

    public void Win1()
    {
        MulGamecontroll.SetWeights(0, 1, 0);
        SurvivorLeaves().Then(Win2);
    }

    public void Win2()
    {
        if (Doctor == null) return;
        // The third camera target must point at the doctor before it receives the full weight, or
        // the camera would turn to whatever it held before.
        MulGamecontroll.CameraTarget.Targets[2].Target = Doctor.Placement;
        MulGamecontroll.SetWeights(0, 0, 1);
        MoveX(Doctor.Placement, 12f, 2f).Then(Win3);
    }

    public void Win3()
    {
        Killer.KillAnimator.SetBool("Die3", false);
        MulGamecontroll.SetWeights(1, 0, 0);
        // The doctor's entity is hidden before "DoctorMove" starts, so the walk to x 17 is played
        // by the killer's animator and placement alone.
        Doctor?.SetOn(false);
        Wait(0.5f, 5f).Then(Win4);
    }

    public void Win4()
    {
        Killer.KillAnimator.SetBool("DoctorMove", true);
        MoveX(Killer.Placement, 17f, 2f).Then(Win5);
    }

    public void Win5()
    {
        Killer.KillAnimator.SetBool("DoctorMove", false);
        Killer.KillAnimator.SetBool("Fuhuo", true);
        Killer.KillAnimator.SetBool("Stack", false);
    }
}

/// <summary>Map 4: the picture frame falls on the killer.</summary>
public sealed class SonMapWin4(GameControllBase referee) : SonMapWinBase(referee)
{
    public Entity? XiangKuang;

    public override void Win0()
    {
        XiangKuang = MulGamecontroll.MyMap.WinObj;
        if (XiangKuang == null) return;
        XiangKuang.Placement.MoveAlongY(3.8f, 0.3f).Easing(Ease.Linear).Then(Win1);
    }

    public void Win1()
    {
        XiangKuang!.Placement.LocalRotation = 90f;
        // Nothing is chained to this short move; the wait below, started in the same step, leads
        // to Win2.
        XiangKuang.Placement.MoveTo(new Vector3(7f, -1.38f, 0f), 0.1f).Easing(Ease.Linear);
        Killer.KillAnimator.SetBool("Stack", true);
        Killer.KillAnimator.SetBool("Die4", true);
        Wait(4f, 1.55f).Then(Win2);
    }

    public void Win2()
    {
        MulGamecontroll.SetWeights(0, 1, 0);
        SurvivorLeaves().Then(Win3);
    }

    public void Win3()
    {
        MulGamecontroll.SetWeights(1, 0, 0);
        Killer.KillAnimator.SetBool("Die4", false);
        Wait(4f, 5f).Then(Win4);
    }

    public void Win4()
    {
        Killer.KillAnimator.SetBool("DaiMove", true);
        // Replaces the linear easing from MoveX, so the killer slows down on nearing x -2. Win5
        // clears "DaiMove" only once that walk has ended.
        MoveX(Killer.Placement, -2f, 4f).After(0.5f).Easing(Ease.OutQuad).Then(Win5);
    }

    public void Win5()
    {
        Killer.KillAnimator.SetBool("DaiMove", false);
        Killer.KillAnimator.SetBool("Fuhuo", true);
        Killer.KillAnimator.SetBool("Stack", false);
    }
}

/// <summary>The wild man of map 2's finale. Its animation may call <see cref="DieToMain"/>; that ends nothing.</summary>
public class YeRen : Component
{
    /// <summary>
    /// Empty because the chain of map 2 advances through its own tweens and waits, not through this
    /// call.
    /// </summary>
    public void DieToMain() { }
}
