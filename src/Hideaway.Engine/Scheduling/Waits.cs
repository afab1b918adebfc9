namespace Hideaway.Engine;

/// <summary>Yield from a sequence to wait this many seconds of game time (scaled).</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield to wait this many seconds of real time (unaffected by the time scale).</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield to wait until the condition holds (checked once per frame).</summary>
public sealed class WaitUntilTrue(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Yield to wait for the next physics step.</summary>
public sealed class WaitNextStep
{
    public static readonly WaitNextStep Instance = new();
}
