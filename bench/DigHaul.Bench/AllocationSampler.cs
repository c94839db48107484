/*
 * Listens to the runtime's event source from construction on, but adds ticks to the totals per
 * type only between Start and Stop. Events can come from other threads, so the totals are written
 * and printed under a lock on the dictionary. Nothing clears them: a second Start adds to the
 * first, and Print's frame count must cover both.
 */
using System.Diagnostics.Tracing;

namespace DigHaul.Bench;

/// <summary>
/// Samples what the process allocates: the runtime reports a type about every 100 KB allocated.
/// For finding where per-frame garbage comes from (the level suite's --alloc).
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, long> bytes = new();
    private bool on;

    public void Start() => on = true;

    public void Stop() => on = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // Allocation ticks are verbose events under the runtime's GC keyword, 0x1.
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null)
            return;
        var type = e.PayloadNames!.IndexOf("TypeName") is var t and >= 0 ? e.Payload[t] as string ?? "?" : "?";
        // A tick without the 64-bit amount counts as one sampling step.
        var amount = e.PayloadNames.IndexOf("AllocationAmount64") is var a and >= 0 ? Convert.ToInt64(e.Payload[a], System.Globalization.CultureInfo.InvariantCulture) : 100_000;
        lock (bytes)
            bytes[type] = bytes.GetValueOrDefault(type) + amount;
    }

    public void Print(int frames)
    {
        lock (bytes)
        {
            foreach (var (type, total) in bytes.OrderByDescending(p => p.Value).Take(15))
                Console.WriteLine(FormattableString.Invariant($"# allocated {type}: about {total / (double)frames:0} bytes a frame"));
        }
    }
}
