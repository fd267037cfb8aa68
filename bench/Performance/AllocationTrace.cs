using System.Diagnostics.Tracing;

namespace CottonCandy.Bench;

/// <summary>
/// Which types the frame loop allocates, sampled by the runtime about every 100 KB
/// (CC_ALLOC_TRACE=1 prints them for each steady state of the journey).
/// </summary>
internal sealed class AllocationTrace : EventListener
{
    private readonly Dictionary<string, long> _bytes = new();
    public bool Recording;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);   // GC keyword: allocation ticks
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick") || e.PayloadNames is null) return;
        int t = e.PayloadNames.IndexOf("TypeName"), a = e.PayloadNames.IndexOf("AllocationAmount64");
        if (t < 0 || e.Payload is null) return;
        string name = e.Payload[t]?.ToString() ?? "?";
        long amount = a >= 0 && e.Payload[a] is ulong u ? (long)u : 100_000;
        lock (_bytes) _bytes[name] = _bytes.GetValueOrDefault(name) + amount;
    }

    public void Print(string segment)
    {
        lock (_bytes)
        {
            foreach (var (name, bytes) in _bytes.OrderByDescending(kv => kv.Value).Take(15))
                Console.WriteLine($"  alloc {segment}: {bytes / 1024,8} KB  {name}");
            _bytes.Clear();
        }
    }
}
