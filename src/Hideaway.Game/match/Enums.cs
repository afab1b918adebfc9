namespace Hideaway.Game.Match;

/// <summary>The two roles.</summary>
public enum Act
{
    杀手 = 0,
    藏匿者 = 1,
}

/// <summary>Match phases: hiding, hunting, finale.</summary>
public enum GameType
{
    玩家时间 = 0,
    杀手时间 = 1,
    胜利时间 = 2,
}

public enum LifeType
{
    存活 = 0,
    死亡 = 1,
}

/// <summary>State of a hiding spot; wrecked is final.</summary>
public enum HideType
{
    没有人 = 0,
    有人 = 1,
    被损坏 = 2,
}

/// <summary>Which profile switch governs an audio player: "Volume" for music, "Sound" for effects.</summary>
public enum AudioType
{
    音乐 = 0,
    音效 = 1,
}
