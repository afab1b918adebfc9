namespace Hideaway.Game.Match;

/// <summary>
/// What the offline and the online killer share: the body, facing, the walk-in, the spot at hand, the strike
/// and the homecoming. The two differ in who may act and whether a press is played here or sent as a message.
/// </summary>
public abstract class KillerBase : Component, IKillerActor
{
    public FramePlayer KillAnimator { get; set; } = null!;
    public Site? MySite;
    public BaseMember? Basemember;
    public SpriteDrawer MemberDie = null!;
    public List<ParticleEffect> particleSystems = new();
    public float FDirX { get; set; }
    public string KillName { get; set; } = "";

    /// <summary>The killer's own picture.</summary>
    public SpriteDrawer KillSprite { get; set; } = null!;

    public Site? StandingAt => MySite;

    /// <summary>Accepted strikes, for the match report.</summary>
    public int Strikes { get; protected set; }

    protected abstract GameControllBase Ref { get; }

    /// <summary>This device's player plays the killer (offline: the player, not the computer).</summary>
    protected bool PlayerIsKiller => Ref.MyAct == Act.杀手;

    protected override void OnCreate()
    {
        KillAnimator ??= Get<FramePlayer>()!;
        KillSprite ??= Get<SpriteDrawer>()!;
    }

    protected override void EachFrame() => FDirX = Facing.Apply(Placement, FDirX);

    public virtual void KillCome()
    {
        if (!PlayerIsKiller) return;
        KillerSteps.WalkIn(Placement, KillAnimator, KillComeOk);
    }

    public virtual void KillComeOk()
    {
        KillAnimator.SetBool("Move", false);
        Ref.MatchUi.KillTime(true);
        Ref.MatchUi.BtnKillOff(true);
    }

    protected override void OnTouchBegin(HitBox other)
    {
        if (!PlayerIsKiller) return;
        var site = other.Get<Site>();
        if (site != null) MySite = site;
    }

    protected override void OnTouchEnd(HitBox other)
    {
        if (!PlayerIsKiller) return;
        MySite = null;
    }

    public abstract void KillBtnOn();

    public void RPCKillBtnOn(int id)
    {
        Strikes++;
        MySite = KillerSteps.Strike(Ref, KillAnimator, particleSystems, id);
        Basemember = MySite.MyHideMember;
        MemberDie.Sprite = Basemember?.DieSprite;
    }

    public virtual void KillOk()
    {
        KillerSteps.StrikeDone(KillAnimator, particleSystems);
        GoHome();
    }

    public abstract void GoHome();

    public void RpcGoHome() => KillerSteps.Home(Ref, KillAnimator, MemberDie, particleSystems, Basemember);

    public abstract void StackOk();

    public void DieToMain() => Ref.GameOver();

    public void RpcName(string Rpcname) => KillName = Rpcname;
}
