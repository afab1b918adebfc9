using Hideaway.Rooms;

namespace Hideaway.Game;

/// <summary>The killer of an online match, on both devices. The killer's device moves it and turns its
/// presses into messages; every device runs the strike, the carry and the laugh from those messages.</summary>
public class MulKill : Component, IKillerActor, INetworked
{
    public Animator KillAnimator { get; set; } = null!;
    public Site? MySite;
    public BaseMember? Basemember;
    public SpriteRenderer MemberDie = null!;
    public List<ParticleEffect> particleSystems = new();
    public float FDirX { get; set; }
    public string KillName { get; set; } = "";
    public NetworkView? netView;

    public SpriteRenderer KillSprite { get; set; } = null!;
    public Site? StandingAt => MySite;

    private static MulGameControll Referee => MulGameControll.Instance!;
    /// <summary>This device is the killer's.</summary>
    private static bool KillersDevice => Referee.MyAct == Act.杀手;

    protected override void Awake()
    {
        KillAnimator ??= GetComponent<Animator>()!;
        KillSprite ??= GetComponent<SpriteRenderer>()!;
    }

    public void NetworkCreated(NetworkView view)
    {
        netView = view;
        view.On<int>(MessageNames.RPCKillBtnOn, RPCKillBtnOn)
            .On(MessageNames.RpcGoHome, RpcGoHome)
            .On(MessageNames.RpcKillLaugh, RpcKillLaugh)
            .On<string>(MessageNames.RpcName, RpcName);
        GetComponent<SyncedMotion>()?.Attach(view, KillAnimator);
        Referee.Kill = this;
    }

    protected override void Start()
    {
        Referee.Kill = this;
        if (Referee.IsMaster && Referee.MyAct == Act.藏匿者) Referee.SendNoMulPlayer();
        if (netView != null && netView.IsMine) netView.Rpc(MessageNames.RpcName, RpcTarget.All, PlayerPrefs.GetString(ProfileKeys.Name));
    }

    protected override void Update() => FDirX = Facing.Apply(Transform, FDirX);

    public void KillCome()
    {
        if (!KillersDevice) return;
        KillerSteps.WalkIn(Transform, KillAnimator, KillComeOk);
    }

    public void KillComeOk()
    {
        KillAnimator.SetBool("Move", false);
        Referee.MatchUi.KillTime(true);
        Referee.MatchUi.BtnKillOff(true);
    }

    protected override void OnTriggerEnter2D(BoxCollider2D other)
    {
        if (!KillersDevice) return;
        var site = other.GetComponent<Site>();
        if (site != null) MySite = site;
    }

    protected override void OnTriggerExit2D(BoxCollider2D other)
    {
        if (!KillersDevice) return;
        MySite = null;
    }

    public void KillBtnOn()
    {
        Referee.MatchUi.KillTime(false);
        netView?.Rpc(MessageNames.RPCKillBtnOn, RpcTarget.All, MySite!.SiteId);
    }

    public void RPCKillBtnOn(int id)
    {
        MySite = KillerSteps.Strike(Referee, KillAnimator, particleSystems, id);
        Basemember = MySite.MyHideMember;
        MemberDie.Sprite = Basemember?.DieSprite;
    }

    public void KillOk()
    {
        KillerSteps.StrikeDone(KillAnimator, particleSystems);
        GoHome();
    }

    public void GoHome()
    {
        KillerSteps.Wreck(MySite!);
        KillerSteps.Carry(KillAnimator, MemberDie, particleSystems);
        if (KillersDevice) KillerSteps.WalkHome(Transform, SendGoHome);
    }

    private void SendGoHome() => netView?.Rpc(MessageNames.RpcGoHome, RpcTarget.All);

    public void RpcGoHome() => KillerSteps.Home(Referee, KillAnimator, MemberDie, particleSystems, Basemember);

    public void RpcKillLaugh()
    {
        KillAnimator.SetBool("Stack", true);
        if (KillersDevice) Referee.MatchUi.Joystick.GameObject.SetActive(false);
    }

    public void StackOk()
    {
        KillAnimator.SetBool("Stack", false);
        if (KillersDevice) Referee.MatchUi.Joystick.GameObject.SetActive(true);
    }

    public void DieToMain() => Referee.GameOver();

    public void RpcName(string Rpcname) => KillName = Rpcname;
}
