namespace Hideaway.Game.Tests.Names;

/// <summary>Returns the queued values in order (checked against the asked range), then falls back to a seeded generator.</summary>
public sealed class ScriptedRandom : Random
{
    private readonly Queue<int> _next;
    private readonly Random _rest = new(1234);
    public List<(int Min, int Max)> Calls { get; } = new();

    public ScriptedRandom(params int[] values) => _next = new Queue<int>(values);

    public override int Next(int minValue, int maxValue)
    {
        Calls.Add((minValue, maxValue));
        if (_next.Count == 0) return _rest.Next(minValue, maxValue);
        var v = _next.Dequeue();
        if (v < minValue || (v >= maxValue && maxValue > minValue)) throw new InvalidOperationException($"{v} outside [{minValue}, {maxValue})");
        return v;
    }

    public override int Next(int maxValue) => Next(0, maxValue);
}
