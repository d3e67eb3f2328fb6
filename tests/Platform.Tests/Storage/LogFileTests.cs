namespace Stackfort.Platform.Tests.Storage;

public sealed class LogFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void LinesReachTheLogFileAndThePreviousSessionIsKeptAsOld()
    {
        string path = _folder.File("stackfort.log");
        var log = StoreTesting.QuietLog();
        log.AttachFile(path);
        log.Message("[Game] Not enough monies for next floor!");
        log.Warning("careful");
        Assert.Equal("[Game] Not enough monies for next floor!" + Environment.NewLine + "Warning: careful" + Environment.NewLine, ReadShared(path));

        log.DetachFile();
        log.Message("after detaching");
        var next = StoreTesting.QuietLog();
        next.AttachFile(path);
        next.Error("second session");
        next.DetachFile();

        Assert.Equal("Error: second session" + Environment.NewLine, File.ReadAllText(path));
        Assert.Equal("[Game] Not enough monies for next floor!" + Environment.NewLine + "Warning: careful" + Environment.NewLine, File.ReadAllText(path + ".old"));
        Assert.DoesNotContain(log.History, e => e.Text.Contains("Cannot write"));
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
            path = Path.Combine(_folder.File("data"), "stackfort.log");
        }
        var log = StoreTesting.QuietLog();

        log.AttachFile(path);
        log.Message("still logging");

        LogEntry warning = Assert.Single(log.History, e => e.Type == LogType.Warning);
        Assert.Contains(path, warning.Text);
        Assert.Equal(2, log.History.Count);
        Assert.Equal("still logging", log.History[1].Text);
        Assert.False(File.Exists(path));
    }

    /// <summary>Reads a file the log still holds open for writing.</summary>
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
