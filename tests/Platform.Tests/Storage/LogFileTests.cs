/*
 * Checks how a Log copies its entries to an attached file: appending, two sessions on one file,
 * rotation by size, a file that cannot be opened, and allocation per line. Tests attach a quiet
 * log to a path in a temporary folder and mostly detach it before reading the file back.
 * ReadShared is for reading while the log is still attached. Where no file can be opened, the
 * log's History is the evidence instead.
 */
namespace Stackfort.Platform.Tests.Storage;

public sealed class LogFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void LinesReachTheLogFileAndASecondSessionAppendsWithoutWipingTheFirst()
    {
        string path = _folder.File("stackfort.log");
        var log = StoreTesting.QuietLog();
        log.AttachFile(path);
        log.Message("[Game] Not enough monies for next floor!");
        log.Warning("careful");
        string firstLines = "[Game] Not enough monies for next floor!" + Environment.NewLine + "Warning: careful" + Environment.NewLine;
        // Read before detaching, so each line must be in the file once its call returns and not
        // wait in a buffer for the close.
        Assert.Equal(firstLines, ReadShared(path));

        // A second session while the first still writes: both keep every line.
        var next = StoreTesting.QuietLog();
        next.AttachFile(path);
        next.Error("second session");
        // Must land after the second session's line: a writer that kept its own old position would
        // overwrite that line.
        log.Message("first again");
        next.DetachFile();
        log.DetachFile();
        log.Message("after detaching");

        Assert.Equal(firstLines + "Error: second session" + Environment.NewLine + "first again" + Environment.NewLine, File.ReadAllText(path));
        Assert.False(File.Exists(path + ".old"));
        Assert.DoesNotContain(log.History, e => e.Text.Contains("Cannot write"));
    }

    [Fact]
    public void ALogFileGrownPastTheLimitIsKeptAsOldAndANewOneBegun()
    {
        string path = _folder.File("stackfort.log");
        string longLine = new('x', 1000);
        // Length leaves out what the writer still buffers, so the finished file may pass the limit
        // by more than one line but cannot fall short of it.
        using (var writer = new StreamWriter(path))
            while (writer.BaseStream.Length <= Log.RotateBytes) writer.WriteLine(longLine);
        // Taken before attaching, because attaching moves this content to the .old name.
        long oldLength = new FileInfo(path).Length;

        var log = StoreTesting.QuietLog();
        log.AttachFile(path);
        log.Message("fresh");
        log.DetachFile();

        Assert.Equal("fresh" + Environment.NewLine, File.ReadAllText(path));
        Assert.Equal(oldLength, new FileInfo(path + ".old").Length);
    }

    [Theory]
    [InlineData("a folder stands on the log file's name")]
    [InlineData("the data folder is a file")]
    public void ALogFileThatCannotBeOpenedOnlyProducesAWarning(string obstacle)
    {
        string path;
        if (obstacle == "a folder stands on the log file's name")
        {
            path = _folder.File("stackfort.log");
            Directory.CreateDirectory(path);
        }
        else
        {
            File.WriteAllText(_folder.File("data"), "not a folder");
            // The log's parent is a regular file, so no folder or file can be created at this
            // path.
            path = Path.Combine(_folder.File("data"), "stackfort.log");
        }
        var log = StoreTesting.QuietLog();

        log.AttachFile(path);
        log.Message("still logging");

        LogEntry warning = Assert.Single(log.History, e => e.Type == LogType.Warning);
        Assert.Contains(path, warning.Text);
        // One warning and one message: writing after the failed attach must not warn again.
        Assert.Equal(2, log.History.Count);
        Assert.Equal("still logging", log.History[1].Text);
        // File.Exists is false for a directory as well, so this holds for both obstacles.
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void LinesToTheFileAllocateNothingOnceTheFirstIsWrittenAndReadAsFormatted()
    {
        string path = _folder.File("stackfort.log");
        var log = StoreTesting.QuietLog();
        log.AttachFile(path);
        var lines = new[] { new LogEntry(LogType.Message, "SUCC", ""), new LogEntry(LogType.Warning, "Adverts: none shown", ""), new LogEntry(LogType.Error, "broken", "at Somewhere()") };
        // A first line before the measurement keeps one-time allocations out of the count.
        log.Write(LogType.Message, "first", "");

        // The counter covers this thread only, so the figure says nothing about allocations made
        // on another one.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The entries were built beforehand, so the loop itself adds no allocation; it writes 100
        // lines of each type.
        for (int i = 0; i < 300; i++) log.Write(lines[i % 3].Type, lines[i % 3].Text, lines[i % 3].StackTrace);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        log.DetachFile();

        Assert.Equal(0L, bytes);
        string expected = "first" + Environment.NewLine + string.Concat(Enumerable.Range(0, 300).Select(i => Log.Format(lines[i % 3]) + Environment.NewLine));
        Assert.Equal(expected, File.ReadAllText(path));
        // The history keeps all 301 entries, so it too must take 300 of them without allocating on
        // this thread.
        Assert.Equal(301, log.History.Count);
    }

    /// <summary>Reads a file the log still holds open for writing.</summary>
    private static string ReadShared(string path)
    {
        // The reader must allow writing in its share mode, or the open conflicts with the log's
        // own write handle.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
