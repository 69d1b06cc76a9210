/*
 * Sums the bytes of the runtime's GCAllocationTick events by type name. Creating an instance
 * starts the sampling, because the runtime's event source is enabled as soon as it is announced.
 * Events can arrive on any allocating thread, so the totals are guarded by a lock until Print ends
 * the sampling and writes the shares.
 */
using System.Globalization;

namespace Tessera.Bench;

/// <summary>The runtime's allocation samples (one about every 100 KB) by type: where the bytes go.</summary>
internal sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
{
    /// <summary>
    /// Must stay a field initialiser: these run before the base constructor, which can already call
    /// the overrides.
    /// </summary>
    private readonly Dictionary<string, long> _bytes = new();
    private bool _on = true;

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (!_on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null)
            return;
        int name = e.PayloadNames!.IndexOf("TypeName"), amount = e.PayloadNames.IndexOf("AllocationAmount64");
        if (name < 0 || amount < 0)
            return;
        var type = e.Payload[name] as string ?? "?";
        long bytes = Convert.ToInt64(e.Payload[amount], CultureInfo.InvariantCulture);
        lock (_bytes)
            _bytes[type] = _bytes.GetValueOrDefault(type) + bytes;
    }

    public void Print(int top)
    {
        _on = false;
        lock (_bytes)
        {
            // With no samples total is 0, but the loop below then has no entry to divide.
            long total = _bytes.Values.Sum();
            Console.WriteLine("allocation samples by type:");
            foreach (var (type, bytes) in _bytes.OrderByDescending(p => p.Value).Take(top))
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,6:0.0} %  {1}", 100.0 * bytes / total, type));
        }
    }
}

