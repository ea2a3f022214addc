/*
 * Logs gen2 collection starts and large allocations reported by the runtime: one callback
 * subscribes to the runtime's event source when it appears, the other filters the events that then
 * arrive and writes PROF lines.
 */
using System.Diagnostics.Tracing;
using Kerbside.Engine.Core;

namespace Kerbside.Desktop.Hosting;

internal sealed class GcProbe : EventListener
{
    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // The names include the event's version, so an event raised under another version is
        // passed over silently.
        if (e.EventName == "GCStart_V2" && e.Payload is { } p && Convert.ToInt32(p[1]) == 2)
        {
            Log.Info($"PROF {Environment.TickCount64 % 1000000} gen2 start reason {p[2]} type {p[3]}");
        }
        if (e.EventName == "GCAllocationTick_V4" && e.Payload is { } q && Convert.ToInt32(q[1]) == 1)
        {
            Log.Info($"PROF {Environment.TickCount64 % 1000000} large alloc {q[5]} {q[3]}");
        }
    }
}
