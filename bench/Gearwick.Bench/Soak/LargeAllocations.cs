using System.Diagnostics.Tracing;

namespace Gearwick.Bench.Soak;

/// <summary>
/// Counts the runtime's allocation samples (one per 100 KB allocated) of the large-object heap by type
/// while <see cref="Counting"/> is set: what would drive full collections. In-process, through the
/// runtime's own event source.
/// </summary>
public sealed class LargeAllocations : EventListener
{
    const EventKeywords GcKeyword = (EventKeywords)0x1;
    readonly Dictionary<string, int> _byType = new();

    public volatile bool Counting;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Counting || !e.EventName!.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
        int kind = e.PayloadNames.IndexOf("AllocationKind"), type = e.PayloadNames.IndexOf("TypeName");
        if (kind < 0 || type < 0 || Convert.ToInt32(e.Payload![kind]) != 1) return;
        string name = e.Payload[type] as string ?? "?";
        lock (_byType) _byType[name] = _byType.GetValueOrDefault(name) + 1;
    }

    /// <summary>The types seen most, with their sample counts.</summary>
    public IReadOnlyList<(string Type, int Samples)> Top(int n)
    {
        lock (_byType) return _byType.OrderByDescending(kv => kv.Value).Take(n).Select(kv => (kv.Key, kv.Value)).ToList();
    }
}
