using System.Diagnostics.Tracing;

namespace Hexfill.Benchmarks;

/// <summary>
/// Listens to the runtime's allocation ticks (one about every 100 kB allocated) and counts them by type,
/// so a frame that allocates points at what it allocates. The ticks come from every thread, the
/// runtime's own included, so a few stray ones next to a zero-byte frame are not the frame's.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, int> ticks = [];
    private bool on;

    public void Start()
    {
        lock (ticks)
        {
            ticks.Clear();
            on = true;
        }
    }

    /// <summary>The types seen since <see cref="Start"/>, most ticks first.</summary>
    public string Stop()
    {
        lock (ticks)
        {
            on = false;
            return string.Join(", ", ticks.OrderByDescending(p => p.Value).Take(6).Select(p => $"{p.Key} x{p.Value}"));
        }
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(eventSource, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (eventData.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true || eventData.PayloadNames is null)
        {
            return;
        }

        var i = eventData.PayloadNames.IndexOf("TypeName");
        if (i < 0 || eventData.Payload?[i] is not string type)
        {
            return;
        }

        lock (ticks)
        {
            if (on)
            {
                ticks[type] = ticks.GetValueOrDefault(type) + 1;
            }
        }
    }
}
