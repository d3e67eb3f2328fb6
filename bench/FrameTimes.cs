using System.Diagnostics;

namespace Stackfort.Bench;

/// <summary>
/// Per-frame wall time and managed bytes of a measured run: mean, percentiles, the worst frame, and how many frames
/// allocated at all. Recording a frame allocates nothing; the arrays are sized up front.
/// </summary>
public sealed class FrameTimes
{
    private readonly double[] _ms;
    private readonly long[] _bytes;
    private int _count;
    private long _start;
    private long _startBytes;

    public FrameTimes(int capacity)
    {
        _ms = new double[capacity];
        _bytes = new long[capacity];
    }

    public int Count => _count;

    public void Begin()
    {
        _startBytes = GC.GetAllocatedBytesForCurrentThread();
        _start = Stopwatch.GetTimestamp();
    }

    public void End()
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _startBytes;
        if (_count == _ms.Length) return;
        _ms[_count] = Stopwatch.GetElapsedTime(_start, now).TotalMilliseconds;
        _bytes[_count] = bytes;
        _count++;
    }

    /// <summary>The frame recorded last.</summary>
    public (int Frame, double Ms, long Bytes) Last => (_count - 1, _ms[_count - 1], _bytes[_count - 1]);

    /// <summary>Times one call as one frame.</summary>
    public void Measure(Action frame)
    {
        Begin();
        frame();
        End();
    }

    public double Mean => _count == 0 ? 0 : _ms.AsSpan(0, _count).ToArray().Average();

    public double Max => _count == 0 ? 0 : _ms.AsSpan(0, _count).ToArray().Max();

    public double Percentile(double p)
    {
        if (_count == 0) return 0;
        double[] sorted = _ms.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(_count - 1, (int)Math.Ceiling(p / 100.0 * _count) - 1)];
    }

    public long TotalBytes => _bytes.AsSpan(0, _count).ToArray().Sum();

    public double BytesPerFrame => _count == 0 ? 0 : TotalBytes / (double)_count;

    public int AllocatingFrames => _bytes.AsSpan(0, _count).ToArray().Count(b => b > 0);

    public int FramesOver(double ms) => _ms.AsSpan(0, _count).ToArray().Count(t => t > ms);

    /// <summary>One line: "mean 0.123 ms, p95 ..., p99 ..., max ...".</summary>
    public string TimeLine() => $"mean {Mean:0.000} ms, p95 {Percentile(95):0.000}, p99 {Percentile(99):0.000}, max {Max:0.000} ms";

    public string AllocationLine() => $"{BytesPerFrame:0.0} B per frame, {AllocatingFrames} of {_count} frames allocate";

    /// <summary>The slowest frames with their index and bytes, worst first.</summary>
    public IEnumerable<(int Frame, double Ms, long Bytes)> Worst(int n)
        => Enumerable.Range(0, _count).OrderByDescending(i => _ms[i]).Take(n).Select(i => (i, _ms[i], _bytes[i]));
}
