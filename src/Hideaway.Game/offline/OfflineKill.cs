namespace Hideaway.Game;

/// <summary>The player's killer in an offline match; also the base of the computer killer.</summary>
public class OfflineKill : Component, IKillerActor
{
    public Animator KillAnimator { get; set; } = null!;
    public Site? MySite;
    public BaseMember? Basemember;
    public SpriteRenderer MemberDie = null!;
    public List<ParticleEffect> particleSystems = new();
    public float FDirX { get; set; }
    public string KillName { get; set; } = "";

    /// <summary>The killer's own picture.</summary>
    public SpriteRenderer KillSprite { get; set; } = null!;

    public Site? StandingAt => MySite;

    protected OfflineGameControll Referee => OfflineGameControll.Instance!;
    protected bool PlayerIsKiller => Referee.MyAct == Act.杀手;

    /// <summary>Accepted strikes, for the match report.</summary>
    public int Strikes { get; protected set; }

    protected override void Awake()
    {
        KillAnimator ??= GetComponent<Animator>()!;
        KillSprite ??= GetComponent<SpriteRenderer>()!;
    }

    protected override void Start()
    {
        Referee.Kill = this;
        if (PlayerIsKiller) Referee.NoMulPlayer();
        KillName = PlayerPrefs.GetString(ProfileKeys.Name);
    }

    protected override void Update() => FDirX = Facing.Apply(Transform, FDirX);

    public virtual void KillCome()
    {
        if (!PlayerIsKiller) return;
        KillerSteps.WalkIn(Transform, KillAnimator, KillComeOk);
    }

    public virtual void KillComeOk()
    {
        KillAnimator.SetBool("Move", false);
        Referee.MatchUi.KillTime(true);
        Referee.MatchUi.BtnKillOff(true);
    }

    protected override void OnTriggerEnter2D(BoxCollider2D other)
    {
        if (!PlayerIsKiller) return;
        var site = other.GetComponent<Site>();
        if (site != null) MySite = site;
    }

    protected override void OnTriggerExit2D(BoxCollider2D other)
    {
        if (!PlayerIsKiller) return;
        MySite = null;
    }

    public virtual void KillBtnOn()
    {
        Referee.MatchUi.KillTime(false);
        RPCKillBtnOn(MySite!.SiteId);
    }

    public void RPCKillBtnOn(int id)
    {
        Strikes++;
        MySite = KillerSteps.Strike(Referee, KillAnimator, particleSystems, id);
        Basemember = MySite.MyHideMember;
        MemberDie.Sprite = Basemember?.DieSprite;
    }

    public virtual void KillOk()
    {
        KillerSteps.StrikeDone(KillAnimator, particleSystems);
        GoHome();
    }

    public virtual void GoHome() => CarryHome(requirePlayer: true);

    protected void CarryHome(bool requirePlayer)
    {
        KillerSteps.Wreck(MySite!);
        if (requirePlayer && !PlayerIsKiller) return;
        KillerSteps.Carry(KillAnimator, MemberDie, particleSystems);
        KillerSteps.WalkHome(Transform, RpcGoHome);
    }

    public void RpcGoHome() => KillerSteps.Home(Referee, KillAnimator, MemberDie, particleSystems, Basemember);

    public virtual void StackOk()
    {
        KillAnimator.SetBool("Stack", false);
        Referee.MulGameui.joystick.GameObject.SetActive(true);
    }

    public void DieToMain() => Referee.GameOver();

    public void RpcName(string Rpcname) => KillName = Rpcname;
}
