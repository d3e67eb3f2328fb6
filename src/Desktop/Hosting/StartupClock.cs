using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Stackfort.Desktop;

/// <summary>
/// How long the start took, step by step, from the process's start to the first frame on screen; the host logs it
/// once so that a slow start shows where its time went.
/// </summary>
public sealed class StartupClock
{
    private readonly List<(string Step, double Ms)> _steps = new();
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private readonly double _beforeMain;
    private double _last;

    public StartupClock()
    {
        // The runtime's own start, before any of the game's code ran.
        try
        {
            _beforeMain = Math.Max(0, (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            _beforeMain = 0;
        }
    }

    /// <summary>Milliseconds from the process's start until now.</summary>
    public double SinceProcessStart => _beforeMain + _watch.Elapsed.TotalMilliseconds;

    /// <summary>Ends a step, named for what it did since the previous one.</summary>
    public void Mark(string step)
    {
        double now = _watch.Elapsed.TotalMilliseconds;
        _steps.Add((step, now - _last));
        _last = now;
    }

    /// <summary>"Started in 412 ms to the first frame (runtime 80, audio 12, ...)."</summary>
    public string Describe()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"Started in {SinceProcessStart:0} ms to the first frame (runtime {_beforeMain:0}");
        foreach ((string step, double ms) in _steps) text.Append(CultureInfo.InvariantCulture, $", {step} {ms:0}");
        return text.Append(" ms).").ToString();
    }
}
