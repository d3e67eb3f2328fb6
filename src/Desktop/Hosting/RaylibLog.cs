using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Stackfort.Platform;

namespace Stackfort.Desktop;

/// <summary>
/// Sends raylib's warnings and errors into the game's log (or stderr before a world exists), and drops its
/// chatty information lines. While the start runs work on two threads, the lines wait and are written in order
/// once it is one thread again (the log belongs to the main thread).
/// </summary>
public static class RaylibLog
{
    private static readonly List<(int level, string text)> Held = new();
    private static string? _ignored;
    private static bool _holding;

    [ThreadStatic]
    private static bool _muted;

    /// <summary>
    /// While set, raylib says nothing on this thread (used around calls whose failure the caller reports itself).
    /// </summary>
    public static bool Muted
    {
        get => _muted;
        set => _muted = value;
    }

    /// <summary>Keeps raylib's lines, from any thread, until <see cref="Release"/>.</summary>
    public static void Hold()
    {
        lock (Held) _holding = true;
    }

    /// <summary>Writes the lines kept since <see cref="Hold"/> and writes the next ones at once again.</summary>
    public static void Release()
    {
        (int level, string text)[] lines;
        lock (Held)
        {
            _holding = false;
            lines = Held.ToArray();
            Held.Clear();
        }
        foreach ((int level, string text) in lines) Write(level, text);
    }

    /// <summary>Drops raylib's lines that mention this text.</summary>
    public static void Ignore(string text) => _ignored = text;

    public static unsafe void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLine);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void OnLine(int level, sbyte* format, sbyte* args)
    {
        if (Muted || level < (int)TraceLogLevel.Warning) return;
        try
        {
            string message = Logging.GetLogMessage(new IntPtr(format), new IntPtr(args));
            if (_ignored != null && message.Contains(_ignored, StringComparison.Ordinal)) return;
            string text = "raylib: " + message;
            lock (Held)
            {
                if (_holding)
                {
                    Held.Add((level, text));
                    return;
                }
            }
            Write(level, text);
        }
        catch (Exception)
        {
            // A log line must never unwind into native code.
        }
    }

    private static void Write(int level, string text)
    {
        if (World.HasCurrent)
        {
            Log log = World.Current.Log;
            if (level >= (int)TraceLogLevel.Error) log.Error(text);
            else log.Warning(text);
        }
        else
        {
            Console.Error.WriteLine(text);
        }
    }
}
