using System.Runtime.InteropServices;

namespace Stackfort.Desktop;

/// <summary>
/// Asks Mesa's GL for threaded dispatch (mesa_glthread) before the GL context is made. A software GL (llvmpipe)
/// transforms and bins each draw call's vertices on the calling thread, about 0.8 ms of the game thread's frame at
/// 2,000 sprites; with threaded dispatch the call only queues, and Mesa's own thread (named "&lt;program&gt;:gl0")
/// does that work while the game goes on. Nothing in the frame reads from the GL, so nothing waits for that thread
/// before the buffer swap. A value already in the environment is kept, so mesa_glthread=false turns it off to rule
/// it out when a driver misbehaves: that is Mesa's own switch, and the game adds none. GLs other than Mesa ignore
/// the variable.
/// </summary>
public static partial class MesaThreadedDispatch
{
    public const string Variable = "mesa_glthread";

    private static bool _asked;

    // Mesa reads its options with getenv, which Environment.SetEnvironmentVariable does not reach on Linux.
    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint GetEnv(string name);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>
    /// Sets mesa_glthread=true unless the environment has it. Call before the window opens and before other threads
    /// start (setenv is not safe while another thread reads the environment); later calls do nothing.
    /// </summary>
    public static void Request()
    {
        if (_asked || !OperatingSystem.IsLinux()) return;
        _asked = true;
        if (GetEnv(Variable) != 0) return;
        SetEnv(Variable, "true", 0);
        // Mesa tells a player who set one of its options "ATTENTION: default value of option mesa_glthread
        // overridden by environment" on stderr, and the player set nothing. In a release Mesa, whose warnings are
        // off anyway, MESA_DEBUG=silent quiets only those lines.
        SetEnv("MESA_DEBUG", "silent", 0);
    }
}
