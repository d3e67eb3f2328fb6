using Raylib_cs;

namespace Stackfort.Desktop;

/// <summary>
/// raylib has its own F12 screenshot compiled in: it writes "screenshotNNN.png" of the whole window (bars and all)
/// into the folder the game was started from, restarting the count every run. The game's F12 saves the game area
/// into the data folder instead, so raylib's copy is turned off: raylib writes it under the path its
/// GetWorkingDirectory last returned, and that is pointed at a folder that is then removed, so its write fails.
/// </summary>
public static class RaylibScreenCapture
{
    public static unsafe void Disable()
    {
        string dead = Path.Combine(Path.GetTempPath(), $"stackfort-no-capture-{Environment.ProcessId}-{Guid.NewGuid():N}");
        string current = Environment.CurrentDirectory;
        try
        {
            Directory.CreateDirectory(dead);
            Environment.CurrentDirectory = dead;
            Raylib.GetWorkingDirectory();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        finally
        {
            Environment.CurrentDirectory = current;
        }
        RaylibLog.Ignore(dead);
        try
        {
            Directory.Delete(dead);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An empty folder left in the temp folder does no harm.
        }
    }
}
