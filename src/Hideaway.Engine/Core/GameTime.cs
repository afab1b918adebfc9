namespace Hideaway.Engine;

/// <summary>Game time (scaled, capped per frame) and real time (unscaled) of one world.</summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step in game seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>A frame longer than this counts as this long in game time, so a stall does not teleport actors.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale { get; set; } = 1f;
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>Game time at the start of the physics step being run (or of the last one).</summary>
    public double FixedTime { get; internal set; }

    internal void BeginFrame(double realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        UnscaledDeltaTime = (float)realDelta;
        UnscaledTime += realDelta;
        var capped = Math.Min(realDelta, MaximumDeltaTime);
        DeltaTime = (float)(capped * TimeScale);
        Time += capped * TimeScale;
        FrameCount++;
    }
}
