namespace Hideaway.Game.App;

/// <summary>Real time run faster by a fixed factor: two headless devices that use the same factor stay in step.</summary>
public sealed class ScaledClock(IClock inner, double speed) : IClock
{
    public double Now => inner.Now * speed;
}
