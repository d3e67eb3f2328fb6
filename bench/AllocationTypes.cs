using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Stackfort.Bench;

/// <summary>
/// Samples which types the measured run allocates, from the runtime's allocation ticks (one event per ~100 KB
/// allocated), so a benchmark can name what is left to pool. Only the thread that started it counts, and frames
/// set apart (those that save) are left out, so what remains is the steady state. Listening costs time: only runs
/// asked for it use it.
/// </summary>
public sealed class AllocationTypes : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly List<(DateTime At, string Type, long Bytes)> _samples = new();
    private readonly List<(DateTime From, DateTime To)> _leftOut = new();
    private long _thread = -1;
    private bool _recording;
    private DateTime _from = DateTime.MaxValue;
    private DateTime _to = DateTime.MaxValue;

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetTid();

    public void Start()
    {
        _thread = OperatingSystem.IsLinux() ? GetTid() : -1;
        _recording = true;
        _from = DateTime.UtcNow;
    }

    /// <summary>Ends the stretch sampled; the events of its last moments arrive a little later.</summary>
    public void Stop()
    {
        _to = DateTime.UtcNow;
        Thread.Sleep(500);
    }

    /// <summary>Leaves out what the calling thread allocated between the two times (UTC), e.g. a frame that saved.</summary>
    public void LeaveOut(DateTime from, DateTime to) => _leftOut.Add((from, to));

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_recording || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        if (_thread >= 0 && e.OSThreadId != _thread) return;
        int nameAt = e.PayloadNames!.IndexOf("TypeName");
        int amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
        if (nameAt < 0) return;
        string type = e.Payload[nameAt] as string ?? "?";
        long amount = amountAt >= 0 ? Convert.ToInt64(e.Payload[amountAt]) : 100_000;
        lock (_samples) _samples.Add((e.TimeStamp.ToUniversalTime(), type, amount));
    }

    /// <summary>The sampled types by bytes, most first, without the left-out stretches.</summary>
    public IEnumerable<(string Type, long Bytes)> Top(int n)
    {
        lock (_samples)
        {
            return _samples.Where(s => s.At >= _from && s.At <= _to && !_leftOut.Any(o => s.At >= o.From && s.At <= o.To))
                .GroupBy(s => s.Type).Select(g => (g.Key, g.Sum(s => s.Bytes)))
                .OrderByDescending(p => p.Item2).Take(n).ToList();
        }
    }
}
