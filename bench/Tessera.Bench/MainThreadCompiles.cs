using System.Diagnostics.Tracing;
using System.Globalization;

namespace Tessera.Bench;

/// <summary>
/// The methods the runtime compiled on one thread (the frame loop's) from a moment on: what a frame waited
/// for the JIT over. The runtime hands its events over late, on a thread of its own; each keeps its time.
/// </summary>
internal sealed class MainThreadCompiles : EventListener
{
    private readonly List<(DateTime At, long Thread, string Name)> _compiled = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x10);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != "MethodJittingStarted_V1" && e.EventName != "MethodJittingStarted" || e.Payload == null) return;
        int ns = e.PayloadNames!.IndexOf("MethodNamespace"), name = e.PayloadNames.IndexOf("MethodName");
        if (ns < 0 || name < 0) return;
        lock (_compiled) _compiled.Add((e.TimeStamp, e.OSThreadId, e.Payload[ns] + "." + e.Payload[name]));
    }

    /// <summary>The most compiled names on <paramref name="thread"/> between two moments (UTC).</summary>
    public IEnumerable<string> Between(long thread, DateTime from, DateTime to, int top)
    {
        Thread.Sleep(1500);
        List<string> names;
        lock (_compiled) names = _compiled.Where(c => c.Thread == thread && c.At.ToUniversalTime() >= from && c.At.ToUniversalTime() < to).Select(c => c.Name).ToList();
        yield return string.Format(CultureInfo.InvariantCulture, "compiled on the main thread in play: {0} methods", names.Count);
        foreach (var g in names.GroupBy(n => n).OrderByDescending(g => g.Count()).ThenBy(g => g.Key, StringComparer.Ordinal).Take(top))
            yield return "  " + g.Key + (g.Count() > 1 ? " x" + g.Count().ToString(CultureInfo.InvariantCulture) : "");
    }
}
