/*
 * Runs the program for 20 frames on a freshly written data folder and turns its exit code, log and
 * leftover files into a verdict.
 */
using System.Diagnostics;

namespace Stackfort.SaveSweep;

/// <summary>Starts the real program in its window on a damaged data folder and checks how it ended.</summary>
public static class ExeRun
{
    /// <summary>
    /// Returns null when every check passes, otherwise the text of the first that failed. The
    /// folder is deleted with all its contents first, so files from an earlier case cannot satisfy
    /// the checks.
    /// </summary>
    public static string? Check(string program, byte[] prefs, byte[]? backup, string folder, bool readable)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "prefs.json");
        File.WriteAllBytes(path, prefs);
        if (backup != null) File.WriteAllBytes(path + ".bak", backup);

        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in new[] { "exec", program, "--data-dir", folder, "--frames", "20" }) psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        // Both pipes are drained while waiting; a child filling an unread one would block and look
        // like a timeout.
        Task<string> err = p.StandardError.ReadToEndAsync();
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            return "did not end within 60 s";
        }
        p.WaitForExit();
        _ = output.Result;
        if (p.ExitCode != 0) return $"exit {p.ExitCode}: {err.Result}";
        string log = Path.Combine(folder, "stackfort.log");
        if (!File.Exists(log) || new FileInfo(log).Length == 0) return "no log";
        // Checked only when the caller expects the file to be unreadable.
        if (!readable && Directory.GetFileSystemEntries(folder, "prefs.json.corrupt-*").Length == 0) return "the unreadable file was not kept aside";
        return null;
    }
}
