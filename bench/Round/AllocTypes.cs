using System.Diagnostics.Tracing;

namespace Tiko.Bench;

/// <summary>
/// With TIKO_ALLOC_TYPES set, round-one lists the types its measured frames allocated (from the runtime's
/// allocation ticks, one per 100 KB or so): enough to see which kind of garbage a change removed.
/// </summary>
sealed class AllocTypes : EventListener
{
    readonly Dictionary<string, long> bytes = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != "GCAllocationTick_V4" || e.Payload == null || e.PayloadNames == null) return;
        var name = (string)e.Payload[e.PayloadNames.IndexOf("TypeName")]!;
        long amount = Convert.ToInt64(e.Payload[e.PayloadNames.IndexOf("AllocationAmount64")]);
        lock (bytes) bytes[name] = bytes.GetValueOrDefault(name) + amount;
    }

    public void Print()
    {
        lock (bytes)
            foreach (var (type, amount) in bytes.OrderByDescending(x => x.Value).Take(15))
                Console.WriteLine($"  allocated {amount / 1024,8} KB {type}");
    }
}
