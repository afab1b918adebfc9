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

    protected static Tween MoveX(Transform t, float x, float seconds) => t.DOMoveX(x, seconds).SetEase(Ease.Linear);

    public virtual void KillCome()
    {
        if (!PlayerIsKiller) return;
        KillAnimator.SetBool("Move", true);
        MoveX(Transform, 5f, 2f).OnComplete(KillComeOk);
    }

    public virtual void KillComeOk()
    {
        KillAnimator.SetBool("Move", false);
        Referee.MulGameui.killUi.KillTime(true);
        Referee.MulGameui.killUi.BtnKillOff(true);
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
        Referee.MulGameui.killUi.KillTime(false);
        RPCKillBtnOn(MySite!.SiteId);
    }

    public void RPCKillBtnOn(int id)
    {
        Strikes++;
        Referee.StopCoroutine("IeTime");
        MySite = Referee.MyMap.sites[id];
        KillAnimator.SetBool("Kill", true);
        if (particleSystems.Count > 0) { particleSystems[0].GameObject.SetActive(true); particleSystems[0].Play(); }
        Basemember = MySite.MyHideMember;
        MemberDie.Sprite = Basemember?.DieSprite;
    }

    public virtual void KillOk()
    {
        KillAnimator.SetBool("Kill", false);
        if (particleSystems.Count > 0) { particleSystems[0].Stop(); particleSystems[0].GameObject.SetActive(false); }
        GoHome();
    }

    public virtual void GoHome()
    {
        CarryHome(requirePlayer: true);
    }

    protected void CarryHome(bool requirePlayer)
    {
        var site = MySite!;
        site.hideType = HideType.被损坏;
        site.SiteSprUpdate();
        if (requirePlayer && !PlayerIsKiller) return;
        KillAnimator.SetBool("Move", true);
        MemberDie.GameObject.SetActive(true);
        if (particleSystems.Count > 1) particleSystems[1].Play();
        var x = Transform.Position.X;
        MoveX(Transform, MatchConstants.KillerHomeX, (x + 20f) * 0.1f).OnComplete(RpcGoHome);
    }

    public void RpcGoHome()
    {
        KillAnimator.SetBool("Move", false);
        if (particleSystems.Count > 1) particleSystems[1].Stop();
        MemberDie.GameObject.SetActive(false);
        if (Basemember != null) Referee.KillMemberOk(Basemember);
    }

    public virtual void StackOk()
    {
        KillAnimator.SetBool("Stack", false);
        Referee.MulGameui.joystick.GameObject.SetActive(true);
    }

    public void DieToMain() => Referee.GameOver();

    public void RpcName(string Rpcname) => KillName = Rpcname;
}
