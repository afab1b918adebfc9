namespace Hideaway.Game;

/// <summary>Shared walking and hiding of the computer civilians.</summary>
internal static class ComputerCivilian
{
    public static void Begin(OfflineBaseMember m, OfflineGameControll referee)
    {
        m.MemberAni.SetBool("Move", true);
        var chinese = PlayerPrefs.GetString(ProfileKeys.Language) == "Chinese";
        m.MemberName = referee.NameSystem?.GetName(chinese ? Names.NameLanguage.China : Names.NameLanguage.English) ?? "";
    }

    /// <summary>Draws among all nine spots until an empty one comes up.</summary>
    public static int PickEmpty(World world, Map map)
    {
        int id;
        do id = world.Random.Next(0, MatchConstants.SpotCount);
        while (map.sites[id].hideType != HideType.没有人);
        return id;
    }

    public static void Walk(OfflineBaseMember m, Site site, Action moveEnd)
    {
        m.MemberAni.SetBool("Move", true);
        m.Box.Enabled = false;
        var target = site.DirX();
        var x = m.Transform.Position.X;
        m.Transform.DOMoveX(target, MathF.Abs(x - target) * 0.1f).SetEase(Ease.Linear).OnComplete(moveEnd);
    }

    public static void Arrive(OfflineBaseMember m)
    {
        m.Box.Enabled = true;
        m.MemberAni.SetBool("Move", false);
    }

    /// <summary>Hides in the spot met on arrival, or draws again when it was taken meanwhile.</summary>
    public static void Meet(OfflineBaseMember m, BoxCollider2D other, Action rangeMove)
    {
        var site = other.GetComponent<Site>();
        if (site == null) return;
        m.Box.Enabled = false;
        if (site.MyHideMember != m && site.hideType == HideType.没有人) m.HideOn(site.SiteId);
        else rangeMove();
    }
}

/// <summary>A computer civilian of slots 0..7.</summary>
public class OfflineAi : OfflineBaseMember, IComputerCivilian
{
    private float FDirX;

    private OfflineGameControll Ref => OfflineGameControll.Instance!;

    protected override void Start()
    {
        ComputerCivilian.Begin(this, Ref);
        Invoke(nameof(RangeMove), 0.3f);
    }

    protected override void Update() => FDirX = Facing.Apply(Transform, FDirX);

    public void RangeMove() => DoMoveHide(ComputerCivilian.PickEmpty(World, Ref.MyMap));

    public void DoMoveHide(int HideId) => ComputerCivilian.Walk(this, Ref.MyMap.sites[HideId], MoveEnd);

    public void MoveEnd() => ComputerCivilian.Arrive(this);

    protected override void OnTriggerEnter2D(BoxCollider2D other) => ComputerCivilian.Meet(this, other, RangeMove);

    public override void HideOn(int site) => base.HideOn(site);

    public override void HideOk()
    {
        base.HideOk();
        var player = Ref.Member;
        if (Ref.MyAct == Act.藏匿者 && player != null && player.MySite == MySite) InFormMember();
    }

    public void InFormMember() => Ref.Member?.HideBtnSetActive(false);

    public void RpcName(string Rpcname) => MemberName = Rpcname;
}

/// <summary>The computer main civilian (slot 8) when the player is the killer.</summary>
public class OfflineMemberAi : OfflineMember, IComputerCivilian
{
    protected override void Start()
    {
        ComputerCivilian.Begin(this, Ref);
        Ref.Member = this;
        Invoke(nameof(RangeMove), 0.3f);
    }

    public void RangeMove() => DoMoveHide(ComputerCivilian.PickEmpty(World, Ref.MyMap));

    public void DoMoveHide(int HideId) => ComputerCivilian.Walk(this, Ref.MyMap.sites[HideId], MoveEnd);

    public void MoveEnd() => ComputerCivilian.Arrive(this);

    protected override void OnTriggerEnter2D(BoxCollider2D other) => ComputerCivilian.Meet(this, other, RangeMove);
}
