namespace Hideaway.Game.Host;

/// <summary>What the host program receives from the game.</summary>
public interface IHostProgram
{
    void ItemInfo(int code);
    void StringInfo(string text);
}

/// <summary>The desktop host: writes each code (with its name) and text to the log.</summary>
public sealed class LoggingHost(ILog log) : IHostProgram
{
    public void ItemInfo(int code) => log.Info($"host: code {code} ({SendToAndroid.NameOf(code)})");
    public void StringInfo(string text) => log.Info($"host: text {text}");
}

/// <summary>Keeps what the host was sent (tests).</summary>
public sealed class RecordingHost : IHostProgram
{
    public readonly List<int> Codes = new();
    public readonly List<string> Texts = new();
    public void ItemInfo(int code) => Codes.Add(code);
    public void StringInfo(string text) => Texts.Add(text);
}

/// <summary>The one object through which screens and button presses are reported to the host.</summary>
public sealed class SendToAndroid
{
    private static SendToAndroid? _instance;
    public static SendToAndroid Instance => _instance ??= new SendToAndroid();

    public int MenuScene = 0, OptionScene = 1, ShopScene = 2, UpgradeScene = 3, SelectLevelScene = 4, GameScene = 5,
        PauseScene = 6, MissionFailScene = 7, MissionCompleteScene = 8, BattleModeBtn = 9, MissionModeBtn = 10,
        ParchuteView = 11, PauseBtn = 12, ResumeBtn = 13, BackBtn = 14, RestartBtn = 15, RankBtn = 20,
        FreeCoinBtn = 21, DoubleCoinBtn = 22, ExitBtn = 23;

    /// <summary>The host program receiving the reports; none until the program sets one.</summary>
    public static IHostProgram? Host { get => GameServices.Current.Host; set => GameServices.Current.Host = value; }

    public void SendToAndroidWithItemInfo(int item) => Host?.ItemInfo(item);
    public void SendToAndroidWithStringInfo(string urlstr) => Host?.StringInfo(urlstr);

    public static string NameOf(int code) => code switch
    {
        0 => "MenuScene", 1 => "OptionScene", 2 => "ShopScene", 3 => "UpgradeScene", 4 => "SelectLevelScene",
        5 => "GameScene", 6 => "PauseScene", 7 => "MissionFailScene", 8 => "MissionCompleteScene",
        9 => "BattleModeBtn", 10 => "MissionModeBtn", 11 => "ParchuteView", 12 => "PauseBtn", 13 => "ResumeBtn",
        14 => "BackBtn", 15 => "RestartBtn", 20 => "RankBtn", 21 => "FreeCoinBtn", 22 => "DoubleCoinBtn", 23 => "ExitBtn",
        _ => "unknown",
    };
}
