using Hideaway.Rooms;

namespace Hideaway.Game.Online;

/// <summary>
/// The match messages each view takes, who sends each, and when each makes sense; and the objects the other
/// device may create here. Everything the other device can make this one do passes through this class.
/// </summary>
public static class MessageRules
{
    /// <summary>Longest display name taken from the other device.</summary>
    public const int MaxNameChars = 40;

    private static bool Character(int id) => id >= 0 && id < MatchConstants.CharacterCount;
    private static bool Name(string s) => s.Length <= MaxNameChars;

    private static bool Spot(MulGameControll r, int id) => r.MyMap != null && id >= 0 && id < r.MyMap.sites.Length;

    /// <summary>A civilian that may start a walk or a hide now: alive, out in the open, in a hiding phase.</summary>
    private static bool MayMove(MulGameControll r, BaseMember m) =>
        !r.GameOverBl && r.gameType == GameType.玩家时间 && m.lifeType == LifeType.存活 && m.Entity.IsOn && !m.MemberAni.GetBool("Hide");

    private static bool MayHide(MulGameControll r, BaseMember m, int spot) =>
        MayMove(r, m) && Spot(r, spot) && r.MyMap.sites[spot].hideType == HideType.没有人;

    public static void BindReferee(RoomView v, MulGameControll r)
    {
        v.Take(MessageNames.InstanS, From.NotMaster, id => r.IsMaster && Character(id) && !r.CiviliansPlaced && !r.GameOverBl, r.InstanS)
            .Take(MessageNames.MemberListIma, From.Anyone, (slot, id) => !r.GameOverBl && Character(id)
                && (slot == MatchConstants.MainSlot ? Devices.IsCivilianDevice(Inbound.Sender)
                    : slot >= 0 && slot < MatchConstants.MainSlot && Devices.Sent(Inbound.Sender, From.Master)), r.MemberListIma)
            .Take(MessageNames.NoMulPlayer, From.Master, () => !r.Playing && !r.GameOverBl && r.MyMap != null && r.Kill != null && r.Member != null,
                r.NoMulPlayer)
            .Take(MessageNames.RpcTime, From.Master, i => r.Playing && !r.GameOverBl && i >= 0 && i <= MatchConstants.PhaseSeconds, r.RpcTime)
            // Believing it only ever lets this device win where it would have lost the service.
            .Take(MessageNames.RoomServerHost, From.Anyone, () => !r.GameOverBl && r.ServerHost == 0, () => r.RoomServerHost(Inbound.Sender));
    }

    public static void BindKiller(RoomView v, MulKill k)
    {
        var r = MulGameControll.Instance!;
        bool Mine() => ReferenceEquals(r.Kill, k) && !r.GameOverBl;
        // One strike at a time, at a spot someone alive hides in; the kill is counted once, for that victim.
        bool Striking() => k.Basemember != null && k.Basemember.lifeType == LifeType.存活;
        v.Take(MessageNames.RPCKillBtnOn, From.KillerDevice, id => Mine() && r.gameType != GameType.胜利时间 && !Striking() && Spot(r, id)
                && r.MyMap.sites[id].hideType == HideType.有人 && r.MyMap.sites[id].MyHideMember is { lifeType: LifeType.存活 }, k.RPCKillBtnOn)
            .Take(MessageNames.RpcGoHome, From.KillerDevice, () => Mine() && Striking(), k.RpcGoHome)
            .Take(MessageNames.RpcKillLaugh, From.KillerDevice, Mine, k.RpcKillLaugh)
            .Take(MessageNames.RpcName, From.KillerDevice, Name, k.RpcName);
    }

    public static void BindCivilian(RoomView v, MulMember m, Action<int, int> setUp)
    {
        var r = MulGameControll.Instance!;
        bool Mine() => ReferenceEquals(r.Member, m);
        v.Take(MessageNames.MemberID, From.CivilianDevice, (id, slot) => Mine() && !m.HasCharacter && Character(id) && slot == MatchConstants.MainSlot, setUp)
            .Take(MessageNames.HideOn, From.CivilianDevice, spot => Mine() && MayHide(r, m, spot), m.HideOn)
            .Take(MessageNames.RpcName, From.CivilianDevice, Name, m.RpcName);
    }

    public static void BindComputerCivilian(RoomView v, MulAi ai)
    {
        var r = MulGameControll.Instance!;
        bool Placed() => ai.HasCharacter && ReferenceEquals(r.mulBase[ai.InsId], ai);
        v.Take(MessageNames.MemberID, From.Master, (id, slot) => !ai.HasCharacter && Character(id)
                && slot >= 0 && slot < MatchConstants.MainSlot && r.mulBase[slot] == null, ai.MemberID)
            .Take(MessageNames.DoMoveHide, From.CivilianDevice, spot => Placed() && MayMove(r, ai) && Spot(r, spot), ai.DoMoveHide)
            .Take(MessageNames.HideOn, From.CivilianDevice, spot => Placed() && MayHide(r, ai, spot), ai.HideOn)
            .Take(MessageNames.RpcName, From.Master, Name, ai.RpcName);
    }

    public static void BindLauncher(RoomView v, Launcher launcher) =>
        v.Take(MessageNames.PlayGame, From.Anyone, () => RoomConnection.Instance is { LoadingMatch: false, InRoom: true }
            && launcher.World.Scenes.Current?.Name == MainScene.Name, launcher.PlayGame);

    /// <summary>
    /// Whether an object the other device created is built here: only a template the game itself creates in a
    /// match, from the device that creates it, and no more of them than the game makes.
    /// </summary>
    public static bool MayCreate(RoomView view, out string why)
    {
        why = "";
        var r = MulGameControll.Instance;
        if (view.CreatorNumber == Devices.Local) return true;
        if (!r.Alive() || r!.World.Scenes.Current?.Name != MulGameScene.Name) { why = "outside a match"; return false; }
        var path = view.TemplatePath ?? "";
        var byMaster = view.CreatorNumber == Devices.Master;
        var (allowed, most) = path switch
        {
            _ when path == MatchConstants.SitePath(UIContorll.ThisMapID) => (byMaster, 1),
            "Member/MulKill" => (Devices.LocalIsCivilian, 1),
            "Member/MulPlayer" => (!Devices.LocalIsCivilian, 1),
            "Member/MulAi" => (byMaster && r.InstanSSent > 0, MatchConstants.MainSlot),
            _ => (false, 0),
        };
        if (!allowed) { why = "not a template that device creates"; return false; }
        var made = r.PeerObjects.GetValueOrDefault(path);
        if (made >= most) { why = $"more than {most}"; return false; }
        r.PeerObjects[path] = made + 1;
        return true;
    }

    /// <summary>The one hand-over of the message set: a computer civilian to the civilian's device.</summary>
    public static bool MayHandOver(RoomView view, int to) =>
        view.TemplatePath == "Member/MulAi" && Devices.IsCivilianDevice(to);
}
