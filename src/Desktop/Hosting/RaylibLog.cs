using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Stackfort.Platform;

namespace Stackfort.Desktop;

/// <summary>
/// Sends raylib's warnings and errors into the game's log (or stderr before a world exists), and drops its
/// chatty information lines.
/// </summary>
public static class RaylibLog
{
    private static string? _ignored;

    /// <summary>While set, raylib says nothing (used around calls whose failure the caller reports itself).</summary>
    public static bool Muted { get; set; }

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
        catch (Exception)
        {
            // A log line must never unwind into native code.
        }
    }
}
