/*
 * Listens to the .NET runtime's event source while an instance lives and counts allocation ticks
 * per type name in a dictionary that its reader must lock too.
 */
using System.Diagnostics.Tracing;

namespace Soakworks.Bench.Game;

/// <summary>Samples the runtime's allocation ticks (one about every 100 KB) by type, to find what allocates.</summary>
internal sealed class AllocationSampler : EventListener
{
    public readonly Dictionary<string, int> byType = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != "GCAllocationTick_V4" || e.Payload == null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        var name = i >= 0 ? e.Payload[i] as string ?? "?" : "?";
        // Events can arrive on other threads than the reader's, hence the lock.
        lock (byType) byType[name] = byType.GetValueOrDefault(name) + 1;
    }
}
