/*
 * Starts two child processes that each save one preference file 400 times, and reads that file in
 * a loop until both have exited. Every read goes through Problem, which parses the bytes and then
 * loads a copy of them through a real store. What it finds is collected and asserted after the
 * children are done, so a bad read does not end the test while they still write. Exit codes,
 * output, backups and leftover files are checked last, when both writers are gone.
 */
using System.Diagnostics;
using Stackfort.PrefsCrashChild;

namespace Stackfort.Platform.Tests.Storage;

/// <summary>
/// Two processes save the same store file as fast as they can while this one reads it: every read finds one
/// whole record of one writer, neither writer's save ever fails, and nothing is left behind.
/// </summary>
public sealed class PreferenceTwoWriterTests : IDisposable
{
    private const int SavesEach = 400;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task TwoWritersOnOneFileNeverTearItNorFail()
    {
        string path = _folder.File("prefs.json");
        using Process first = CrashChild.Start(path, SavesEach.ToString());
        using Process second = CrashChild.Start(path, SavesEach.ToString());
        // All four pipes are drained from the start: a child that fills an unread pipe blocks on
        // its next write, and the loop below would then never end.
        Task<string> firstErr = first.StandardError.ReadToEndAsync();
        Task<string> secondErr = second.StandardError.ReadToEndAsync();
        Task<string> firstOut = first.StandardOutput.ReadToEndAsync();
        Task<string> secondOut = second.StandardOutput.ReadToEndAsync();

        int reads = 0;
        var torn = new List<string>();
        while (!(first.HasExited && second.HasExited))
        {
            // There is no file until the first save lands, and ReadAllBytes would throw; such
            // passes do not count as reads.
            if (!File.Exists(path)) continue;
            byte[] content = File.ReadAllBytes(path);
            string? problem = Problem(content);
            if (problem != null) torn.Add($"read {reads} ({content.Length} bytes): {problem}");
            reads++;
        }
        await first.WaitForExitAsync();
        await second.WaitForExitAsync();

        Assert.True(first.ExitCode == 0, "the first writer failed: " + await firstErr);
        Assert.True(second.ExitCode == 0, "the second writer failed: " + await secondErr);
        Assert.Equal(SavesEach, Lines(await firstOut));
        Assert.Equal(SavesEach, Lines(await secondOut));
        Assert.Empty(torn);
        // With hardly a read during the writes, an empty torn list would prove little.
        Assert.True(reads > 20, $"only {reads} reads happened while the writers ran");
        Assert.Null(Problem(File.ReadAllBytes(path)));
        foreach (string backup in new[] { path + ".bak", path + ".bak2" }) Assert.Null(Problem(File.ReadAllBytes(backup)));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*" + AtomicFile.TemporaryEnding));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*"));
    }

    /// <summary>
    /// Returns null for a good record, otherwise the reason. The store is opened on a copy with a
    /// name of its own, so the check never touches the file being written.
    /// </summary>
    private static string? Problem(byte[] content)
    {
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        if (!PreferenceFile.TryRead(content, values, out string reason)) return reason;
        string copy = Path.Combine(Path.GetTempPath(), "two-writers-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            File.WriteAllBytes(copy, content);
            return CrashRecord.Check(new PreferenceStore(copy, StoreTesting.QuietLog()));
        }
        finally
        {
            File.Delete(copy);
        }
    }

    private static int Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length;
}
