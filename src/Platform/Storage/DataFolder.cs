namespace Stackfort.Platform;

/// <summary>The per-user folder for the preference store, the log and screenshots.</summary>
public static class DataFolder
{
    /// <summary>$XDG_DATA_HOME/stackfort (or ~/.local/share/stackfort) on Linux, the usual per-user folder elsewhere.</summary>
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Stackfort");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Application Support", "Stackfort");
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(baseDir, "stackfort");
    }
}
