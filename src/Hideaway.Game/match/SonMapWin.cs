namespace Hideaway.Game;

/// <summary>Shared moves of the closing acts: linear moves along x and the referee's scale timer.</summary>
public abstract class SonMapWinBase(GameControllBase referee)
{
    public GameControllBase MulGamecontroll = referee;

    protected IKillerActor Killer => MulGamecontroll.KillerActor!;
    protected BaseMember Main => MulGamecontroll.MainMember!;

    protected static Tween MoveX(Transform t, float x, float seconds) => t.MoveAlongX(x, seconds).SetEase(Ease.Linear);
    protected Tween Wait(float seconds, float scale) => MulGamecontroll.WaitScale(seconds, scale);

    protected GameObject? Place(string path, Vector3 at)
    {
        var template = MulGamecontroll.World.Templates.Load(path);
        return template == null ? null : MulGamecontroll.World.Spawn(template, at);
    }

    /// <summary>The survivor walks off to the left.</summary>
    protected Tween SurvivorLeaves()
    {
        Main.MemberAni.SetBool("Move", true);
        return MoveX(Main.Transform, -15f, 5f);
    }

    public abstract void Win0();
}

/// <summary>Map 0: the police arrive and arrest the killer.</summary>
public sealed class SonMapWin0(GameControllBase referee) : SonMapWinBase(referee)
{
    public GameObject? Cop0, Cop1;
    public Animator? Cop0Ani, Cop1Ani;

    public override void Win0()
    {
        Cop0 = Place("WinObj/0/Cop0", new Vector3(-20, 0, 0));
        Cop1 = Place("WinObj/0/Cop1", new Vector3(-20, 0, 0));
        if (Cop0 == null || Cop1 == null) return;
        Cop0Ani = Cop0.GetComponent<Animator>();
        Cop1Ani = Cop1.GetComponent<Animator>();
        Cop0Ani?.SetBool("Move", true);
        Cop1Ani?.SetBool("Move", true);
        MulGamecontroll.CameraTarget.Targets[2].Target = Cop1.Transform;
        MulGamecontroll.CameraTarget.Targets[2].Weight = 1;
        Killer.Transform.LocalScale = new Vector3(-1.3f, 1, 1);
        MoveX(Cop0.Transform, 0f, 4f).OnComplete(Win1);
        MoveX(Cop1.Transform, -5f, 4f);
    }

    public void Win1()
    {
        Cop0Ani?.SetBool("Kill", true);
        Cop1Ani?.SetBool("Kill", true);
        Cop0Ani?.SetBool("Move", false);
        Cop1Ani?.SetBool("Move", false);
        Killer.KillAnimator.SetBool("Stack", true);
        Killer.KillAnimator.SetBool("Die0", true);
        Wait(2f, 1f).OnComplete(Win2);
    }

    public void Win2()
    {
        Cop0Ani?.SetBool("Kill", false);
        Cop1Ani?.SetBool("Kill", false);
        SurvivorLeaves().OnComplete(Win3);
    }

    public void Win3()
    {
        Cop0Ani?.SetBool("Move", true);
        Cop1Ani?.SetBool("Move", true);
        MulGamecontroll.CameraTarget.Targets[0].Weight = 0;
        MoveX(Cop0!.Transform, -15f, 3f).OnComplete(Win4);
        MoveX(Cop1!.Transform, -15f, 2f);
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
    public GameObject? Zhu;

    public override void Win0()
    {
        Zhu = MulGamecontroll.MyMap.WinObj;
        if (Zhu == null) return;
        Zhu.Transform.MoveAlongY(4f, 0.5f).OnComplete(Win1);
    }

    public void Win1()
    {
        Zhu!.SetActive(false);
        Killer.KillAnimator.SetBool("Stack", true);
        Killer.KillAnimator.SetBool("Die1", true);
        Wait(2f, 3f).OnComplete(Win2);
    }

    public void Win2()
    {
        MulGamecontroll.SetWeights(0, 1, 0);
        SurvivorLeaves().OnComplete(Win3);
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
    public GameObject? ShiTou;
    public GameObject? YeRen;
    private Animator? _yeRenAni;

    public override void Win0()
    {
        ShiTou = MulGamecontroll.MyMap.WinObj;
        YeRen = Place("WinObj/2/YeRen", new Vector3(-20, 3.91f, 0));
        if (YeRen == null) return;
        _yeRenAni = YeRen.GetComponent<Animator>();
        MoveX(YeRen.Transform, 12f, 3f).OnComplete(Win1);
    }

    public void Win1()
    {
        _yeRenAni?.SetBool("Die2", true);
        ShiTou?.SetActive(false);
        Killer.KillAnimator.SetBool("Stack", true);
        Killer.KillAnimator.SetBool("Die2", true);
        Killer.KillSprite.Color = new Color(1, 1, 1, 0);
        Wait(2f, 1.3f).OnComplete(Win2);
    }

    public void Win2()
    {
        ShiTou?.SetActive(true);
        MulGamecontroll.SetWeights(0, 1, 0);
        SurvivorLeaves().OnComplete(Win3);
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
    public GameObject? Doctor;

    public override void Win0()
    {
        Doctor = Place("WinObj/3/Doctor", new Vector3(-20, -0.8f, 0));
        Killer.KillAnimator.SetBool("Stack", true);
        Killer.KillAnimator.SetBool("Die3", true);
        Wait(4f, 1.4f).OnComplete(Win1);
    }

    public void Win1()
    {
        MulGamecontroll.SetWeights(0, 1, 0);
        SurvivorLeaves().OnComplete(Win2);
    }

    public void Win2()
    {
        if (Doctor == null) return;
        MulGamecontroll.CameraTarget.Targets[2].Target = Doctor.Transform;
        MulGamecontroll.SetWeights(0, 0, 1);
        MoveX(Doctor.Transform, 12f, 2f).OnComplete(Win3);
    }

    public void Win3()
    {
        Killer.KillAnimator.SetBool("Die3", false);
        MulGamecontroll.SetWeights(1, 0, 0);
        Doctor?.SetActive(false);
        Wait(0.5f, 5f).OnComplete(Win4);
    }

    public void Win4()
    {
        Killer.KillAnimator.SetBool("DoctorMove", true);
        MoveX(Killer.Transform, 17f, 2f).OnComplete(Win5);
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
    public GameObject? XiangKuang;

    public override void Win0()
    {
        XiangKuang = MulGamecontroll.MyMap.WinObj;
        if (XiangKuang == null) return;
        XiangKuang.Transform.MoveAlongY(3.8f, 0.3f).SetEase(Ease.Linear).OnComplete(Win1);
    }

    public void Win1()
    {
        XiangKuang!.Transform.LocalRotation = 90f;
        XiangKuang.Transform.MoveTo(new Vector3(7f, -1.38f, 0f), 0.1f).SetEase(Ease.Linear);
        Killer.KillAnimator.SetBool("Stack", true);
        Killer.KillAnimator.SetBool("Die4", true);
        Wait(4f, 1.55f).OnComplete(Win2);
    }

    public void Win2()
    {
        MulGamecontroll.SetWeights(0, 1, 0);
        SurvivorLeaves().OnComplete(Win3);
    }

    public void Win3()
    {
        MulGamecontroll.SetWeights(1, 0, 0);
        Killer.KillAnimator.SetBool("Die4", false);
        Wait(4f, 5f).OnComplete(Win4);
    }

    public void Win4()
    {
        Killer.KillAnimator.SetBool("DaiMove", true);
        MoveX(Killer.Transform, -2f, 4f).SetDelay(0.5f).SetEase(Ease.OutQuad).OnComplete(Win5);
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
    public void DieToMain() { }
}
