/*
 * Turns the runtime's allocation tick events into a tally by type name, kept only while Listening
 * is set; callers lock Samples to read it.
 */
using System.Diagnostics.Tracing;

namespace SunnyParcels.Bench;

/// <summary>Counts the runtime's allocation samples (one per ~100 KB) by type while it listens.</summary>
public sealed class AllocationSampler : EventListener
{
    public readonly Dictionary<string, int> Samples = new();
    public bool Listening;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Listening || e.EventName != "GCAllocationTick_V4" || e.Payload == null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        string name = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
        // Events can arrive on whichever thread allocated, so the read and the write-back share
        // one lock.
        lock (Samples) Samples[name] = Samples.GetValueOrDefault(name) + 1;
    }
}
