using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Hideaway.Bench.Rooms;

/// <summary>
/// What a server process allocates, by type: the runtime reports a sample about every 100 KB allocated. For finding
/// what is left of the allocations; it allocates a little itself, so the bench's byte counts are read without it.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly ConcurrentDictionary<string, long> _bytes = new();
    private EventSource? _runtime;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") _runtime = source;
    }

    public void Start()
    {
        _bytes.Clear();
        if (_runtime != null) EnableEvents(_runtime, EventLevel.Verbose, (EventKeywords)0x1); // GC
    }

    public IEnumerable<(string Type, long Bytes)> Stop()
    {
        if (_runtime != null) DisableEvents(_runtime);
        return _bytes.OrderByDescending(kv => kv.Value).Select(kv => (kv.Key, kv.Value));
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
        var type = e.Payload![e.PayloadNames.IndexOf("TypeName")] as string ?? "?";
        var i = e.PayloadNames.IndexOf("AllocationAmount64");
        var amount = i >= 0 ? Convert.ToInt64(e.Payload[i], System.Globalization.CultureInfo.InvariantCulture) : 100_000;
        _bytes.AddOrUpdate(type, amount, (_, n) => n + amount);
    }
}
