using Hideaway.Rooms;

namespace Hideaway.Game.Online;

/// <summary>Which side of a game between friends this device is on: the one who got the code, or the one who typed it in.</summary>
public enum FriendSide { None, Host, Guest }

/// <summary>
/// Playing with a friend by code: this device's side, the code, and the one line that says why a code led nowhere.
/// The host's room is private (never listed, never joined at random) and named by the code.
/// </summary>
public sealed class FriendPlay
{
    public static FriendPlay Current => Of.Value;
    private static readonly PerWorld<FriendPlay> Of = new(() => new FriendPlay());

    public FriendSide Side { get; private set; }
    public string? Code { get; private set; }
    /// <summary>Why the code led nowhere, in one line; null while nothing went wrong.</summary>
    public string? Problem { get; private set; }

    /// <summary>The host's room exists: the code can be given out.</summary>
    public event Action<string>? CodeReady;
    /// <summary>A code led nowhere, with the line saying why.</summary>
    public event Action<string>? Failed;

    public void Begin(FriendSide side, string? code = null)
    {
        Side = side;
        Code = code;
        Problem = null;
    }

    /// <summary>Back to matchmaking by role and map.</summary>
    public void End() => Begin(FriendSide.None);

    /// <summary>A new code for the host's next try (the first, or after a clash with a room of the same name).</summary>
    public string NewCode() => Code = FriendCode.New();

    internal void RoomReady()
    {
        Problem = null;
        if (Code != null) CodeReady?.Invoke(Code);
    }

    internal void Fail(string line)
    {
        Problem = line;
        Failed?.Invoke(line);
    }

    /// <summary>How the room service answered a join by this code, as the player reads it.</summary>
    public static string JoinProblem(short error, string code) => error switch
    {
        FailureCode.NoSuchRoom => Ui.L($"No game has the code {code}. Check it with your friend.", $"没有代码为 {code} 的游戏，请和好友核对。"),
        FailureCode.RoomEnded => Ui.L($"The game with the code {code} has ended. Ask your friend for a new code.", $"代码为 {code} 的游戏已经结束，请向好友要新的代码。"),
        FailureCode.RoomFull => Ui.L($"The game with the code {code} already has two players.", $"代码为 {code} 的游戏已经有两名玩家。"),
        FailureCode.RoomClosed => Ui.L($"The game with the code {code} is already being played.", $"代码为 {code} 的游戏已经开始了。"),
        FailureCode.TooManyWrongNames => Ui.L("Too many wrong codes from this network. Wait a minute, then try again.", "来自这个网络的错误代码太多，请等一分钟再试。"),
        _ => Ui.L("The room service could not look the code up. Try again.", "房间服务无法查找这个代码，请再试一次。"),
    };

    public static string NotACode() => Ui.L("That is not a code: a code has 5 letters and digits, like K7QXM.", "这不是有效的代码：代码由 5 个字母和数字组成，例如 K7QXM。");

    public static string NoService() => Ui.L("No room service answered, and no game was found on this network. Is your friend's game still waiting?",
        "房间服务没有应答，本地网络上也没有找到游戏。好友的游戏还在等待吗？");

    public static string Offline() => Ui.L("Online play is off on this device.", "这台设备未开启联机游戏。");
}
