using System.Collections;

namespace Hideaway.Game.Ads;

/// <summary>What the stand-in advert networks run on: timers on the game thread, the world's random
/// draws and the full-screen view. One per director; <see cref="Current"/> is the last made.</summary>
public sealed class AdRuntime : Component
{
    public static AdRuntime? Current { get => CurrentOfWorld.Value; set => CurrentOfWorld.Value = value; }
    private static readonly PerWorld<AdRuntime?> CurrentOfWorld = new();

    public AdSettings Settings = new();
    public HouseAdView View = null!;

    protected override void OnCreate() => Current = this;

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of real time.</summary>
    public void After(double seconds, Action action) => StartRoutine(Wait(seconds, action));

    private static IEnumerator Wait(double seconds, Action action)
    {
        if (seconds > 0) yield return new WaitRealSeconds((float)seconds);
        action();
    }

    /// <summary>Whether a load on a network with this behaviour fills.</summary>
    public bool Fills(AdNetworkBehaviour b) => World.Random.NextDouble() < b.FillRate;
}
