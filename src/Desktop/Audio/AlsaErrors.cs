using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Stackfort.Desktop;

/// <summary>
/// ALSA prints a screenful of its own errors to stderr when a machine has no sound card. While the audio device is
/// being opened they are swallowed, so the game's single warning is what the player reads.
/// </summary>
public static unsafe partial class AlsaErrors
{
    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    // ALSA's handler is variadic; a callee that takes only the fixed arguments is safe under the C calling convention.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
    }

    /// <summary>Swallows ALSA's error lines (true) or gives them back to ALSA's default printer (false).</summary>
    public static void Silence(bool quiet)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            SetHandler(quiet ? &Ignore : null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this machine: nothing to silence.
        }
    }
}
