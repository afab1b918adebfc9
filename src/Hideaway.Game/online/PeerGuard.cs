using Hideaway.Rooms;

namespace Hideaway.Game.Online;

/// <summary>
/// Counts and logs what the other device sent that the game will not act on. The log stays short whatever
/// arrives: the first few drops in full, then a line at each power of ten. Past <see cref="Limit"/> the
/// peer is left, as if it had gone.
/// </summary>
public sealed class PeerGuard
{
    /// <summary>Drops a peer may cause before it is left; a fair match causes none.</summary>
    public const int Limit = 40;

    private const int LoggedInFull = 8;
    private const int LineChars = 160;

    private readonly ILog _log;
    private int _warnings;

    public PeerGuard(ILog log) => _log = log;

    public int Dropped { get; private set; }
    public bool LimitPassed { get; private set; }

    /// <summary>Raised once when the drops pass the limit.</summary>
    public event Action? PeerRejected;

    /// <summary>A new room, a new peer: nothing counted against it.</summary>
    public void Reset()
    {
        Dropped = 0;
        _warnings = 0;
        LimitPassed = false;
    }

    /// <summary>Counts <paramref name="what"/>; <paramref name="weight"/> at the limit leaves the peer at once.</summary>
    public void Drop(string what, int weight = 1)
    {
        var before = Dropped;
        Dropped += weight;
        if (before < LoggedInFull) _log.Warn("peer: dropped " + Clip(what));
        else if (CrossesPowerOfTen(before, Dropped)) _log.Warn($"peer: {Dropped} messages dropped so far, the last {Clip(what)}");
        if (LimitPassed || Dropped <= Limit) return;
        LimitPassed = true;
        _log.Warn($"peer: {Dropped} dropped, past the limit of {Limit}: leaving the other player");
        PeerRejected?.Invoke();
    }

    /// <summary>A warning of the room client, in the same bounded form (they follow what the peer sent).</summary>
    public void Warning(string text)
    {
        _warnings++;
        if (_warnings <= LoggedInFull) _log.Warn("room service: " + Clip(text));
        else if (CrossesPowerOfTen(_warnings - 1, _warnings)) _log.Warn($"room service: {_warnings} warnings so far, the last {Clip(text)}");
    }

    private static bool CrossesPowerOfTen(int before, int after)
    {
        for (var p = 10; p > 0 && p <= after; p = p > int.MaxValue / 10 ? -1 : p * 10)
            if (before < p) return true;
        return false;
    }

    /// <summary>The first line, cut short: a peer's text and stack traces do not fill the log.</summary>
    internal static string Clip(string s)
    {
        var end = s.IndexOfAny(['\r', '\n']);
        if (end >= 0) s = s[..end];
        if (s.Length > LineChars) s = s[..LineChars] + "…";
        return s;
    }
}

/// <summary>Which device may send a message through a view.</summary>
public enum From
{
    /// <summary>The room's master device.</summary>
    Master,
    /// <summary>The device that is not the master.</summary>
    NotMaster,
    /// <summary>The device playing the killer.</summary>
    KillerDevice,
    /// <summary>The device playing the civilian (it drives every civilian).</summary>
    CivilianDevice,
    /// <summary>Either device.</summary>
    Anyone,
}

/// <summary>
/// Registers the handlers of incoming match messages so that each acts only when it has the arguments its
/// message has, comes from the device that sends it and passes its own test of range and phase.
/// </summary>
public static class Inbound
{
    private enum Arg : byte { Int, Text }

    /// <summary>The sender of the message being checked, for tests that depend on it.</summary>
    public static int Sender { get => SenderOfWorld.Value; private set => SenderOfWorld.Value = value; }
    private static readonly PerWorld<int> SenderOfWorld = new();

    public static RoomView Take(this RoomView view, string name, From from, Func<bool> when, Action run) =>
        view.OnMessage(name, (in RpcMessage m) => { if (Admit(m, from, [])) { if (when()) run(); else Refuse(m, "out of turn"); } });

    public static RoomView Take(this RoomView view, string name, From from, Func<int, bool> when, Action<int> run) =>
        view.OnMessage(name, (in RpcMessage m) =>
        {
            if (!Admit(m, from, [Arg.Int])) return;
            var a = m.GetInt(0);
            if (when(a)) run(a); else Refuse(m, $"({a}) out of range or turn");
        });

    public static RoomView Take(this RoomView view, string name, From from, Func<int, int, bool> when, Action<int, int> run) =>
        view.OnMessage(name, (in RpcMessage m) =>
        {
            if (!Admit(m, from, [Arg.Int, Arg.Int])) return;
            int a = m.GetInt(0), b = m.GetInt(1);
            if (when(a, b)) run(a, b); else Refuse(m, $"({a}, {b}) out of range or turn");
        });

    public static RoomView Take(this RoomView view, string name, From from, Func<string, bool> when, Action<string> run) =>
        view.OnMessage(name, (in RpcMessage m) =>
        {
            if (!Admit(m, from, [Arg.Text])) return;
            var a = m.GetString(0);
            if (when(a)) run(a); else Refuse(m, $"(text of {a.Length}) out of range or turn");
        });

    private static bool Admit(in RpcMessage m, From from, ReadOnlySpan<Arg> shape)
    {
        Sender = m.Sender;
        var fits = m.Count == shape.Length;
        for (var i = 0; fits && i < shape.Length; i++) fits = m.IsString(i) == (shape[i] == Arg.Text);
        if (!fits) { Refuse(m, $"{m.Count} arguments of the wrong kind"); return false; }
        if (!Devices.Sent(m.Sender, from)) { Refuse(m, "from a device that does not send it"); return false; }
        return true;
    }

    private static void Refuse(in RpcMessage m, string why) =>
        RoomConnection.Instance?.Guard.Drop($"\"{m.Name}\" on view {m.View.ViewId} from player {m.Sender}: {why}");
}

/// <summary>The two devices of the room as the message set names them.</summary>
public static class Devices
{
    private static RoomClient? Client => RoomConnection.Instance.Alive() ? RoomConnection.Instance!.Client : null;

    public static int Local => Client?.Self?.Number ?? 0;
    public static int Master => Client?.CurrentRoom?.MasterNumber ?? 0;

    /// <summary>The role this device plays, from the hand-off (the referee reads the same value at set-up).</summary>
    public static bool LocalIsCivilian => UIContorll.ThisIdentityID != 0;

    public static bool IsCivilianDevice(int player) => LocalIsCivilian ? player == Local : player != Local;
    public static bool IsKillerDevice(int player) => LocalIsCivilian ? player != Local : player == Local;

    public static bool Sent(int player, From from) => player != 0 && from switch
    {
        From.Master => player == Master,
        From.NotMaster => player != Master,
        From.KillerDevice => IsKillerDevice(player),
        From.CivilianDevice => IsCivilianDevice(player),
        _ => true,
    };
}
