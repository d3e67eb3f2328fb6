using System.Diagnostics;
using Stackfort.PrefsCrashChild;

namespace Stackfort.Platform.Tests.Storage;

/// <summary>
/// A child process saves a growing counter in a loop and acknowledges every value once Save has returned; it is
/// killed at random moments. After every kill the file must load cleanly and hold a whole record at least as new
/// as the last acknowledged one, and the backup must hold a whole record too.
/// </summary>
public sealed class PreferenceCrashTests : IDisposable
{
    private const int Kills = 30;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task KillingTheWriterAtRandomMomentsNeverLosesAnAcknowledgedSave()
    {
        string path = _folder.File("prefs.json");
        var random = new Random(20240611);
        int floor = 0; // the highest counter known to be saved so far
        int killedMidRun = 0; // kills after at least one acknowledgement

        for (int round = 0; round < Kills; round++)
        {
            bool waitForAck = random.Next(5) != 0;
            int delayMs = waitForAck ? random.Next(0, 60) : random.Next(0, 400);
            (int? lastAck, bool exitedByItself, string stderr) = await RunAndKill(path, waitForAck, delayMs);
            Assert.False(exitedByItself, $"round {round}: the child stopped by itself: {stderr}");
            if (lastAck != null)
            {
                Assert.True(lastAck >= floor, $"round {round}: acknowledged {lastAck} after {floor}");
                floor = lastAck.Value;
                killedMidRun++;
            }

            var log = StoreTesting.QuietLog();
            var store = new PreferenceStore(path, log);
            Assert.Empty(StoreTesting.Warnings(log));
            Assert.Null(CrashRecord.Check(store));
            int counter = store.GetInt(CrashRecord.CounterKey);
            // At least the last acknowledged value; at most one more, saved but killed before it was printed.
            Assert.InRange(counter, floor, lastAck == null ? floor + 1 : lastAck.Value + 1);
            floor = counter;

            // The backup is whole too: the file before the last save, or, killed between the two renames, the last one.
            if (counter >= 2)
            {
                string copy = _folder.File("backup-copy.json");
                File.Copy(path + ".bak", copy, overwrite: true);
                var backupLog = StoreTesting.QuietLog();
                var backup = new PreferenceStore(copy, backupLog);
                Assert.Empty(StoreTesting.Warnings(backupLog));
                Assert.Null(CrashRecord.Check(backup));
                Assert.InRange(backup.GetInt(CrashRecord.CounterKey), counter - 1, counter);
            }
        }

        Assert.True(floor > Kills, $"the counter only reached {floor}");
        Assert.True(killedMidRun >= Kills / 2, $"only {killedMidRun} kills came after the child had saved");
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*"));
    }

    /// <summary>
    /// Starts the child and kills it after a delay, counted from its first acknowledgement or, when
    /// <paramref name="waitForAck"/> is false, from its start (so some kills land while it loads).
    /// </summary>
    private static async Task<(int? LastAck, bool ExitedByItself, string Stderr)> RunAndKill(string path, bool waitForAck, int delayMs)
    {
        using Process child = CrashChild.Start(path);
        try
        {
            Task<string> stderr = child.StandardError.ReadToEndAsync();
            string? first = null;
            if (waitForAck)
            {
                using var timeout = new CancellationTokenSource(StartTimeout);
                first = await child.StandardOutput.ReadLineAsync(timeout.Token);
                if (first == null) return (null, true, await stderr);
            }
            await Task.Delay(delayMs);
            bool exitedByItself = child.HasExited;
            child.Kill();
            string rest = await child.StandardOutput.ReadToEndAsync();
            await child.WaitForExitAsync();

            // Only whole lines count: a line cut off by the kill was never fully acknowledged.
            int? lastAck = first == null ? null : int.Parse(first);
            string[] lines = rest.Split('\n');
            for (int i = 0; i < lines.Length - 1; i++) lastAck = int.Parse(lines[i].TrimEnd('\r'));
            return (lastAck, exitedByItself, await stderr);
        }
        finally
        {
            if (!child.HasExited) child.Kill();
        }
    }
}
