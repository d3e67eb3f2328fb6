namespace Stackfort.Desktop.Tests;

/// <summary>
/// Replays in the real window: a match played with the mouse is recorded into the data folder's replays/, and
/// played back with --replay it draws the very same picture at the same frame.
/// </summary>
[Collection(RealWindow.Name)]
public sealed class ReplayWindowTests : IDisposable
{
    private const int Frames = 420;

    private readonly VirtualDisplay _display;
    private readonly TempFolder _temp = new();

    public ReplayWindowTests(VirtualDisplay display)
    {
        _display = display;
    }

    public void Dispose() => _temp.Dispose();

    [WindowFact]
    public void A_recorded_match_replays_to_the_same_picture_at_the_same_frame()
    {
        string data = Path.Combine(_temp.Path, "data");
        string original = Path.Combine(_temp.Path, "original.png");
        StackfortRun live = StackfortRun.Start(_display.Name, ["--data-dir", data, "--scene", "Game", "--seed", "4", "--frames", $"{Frames}", "--screenshot", original], whileRunning: game =>
        {
            game.WaitFor("Scene \"Game\" is running.", TimeSpan.FromSeconds(60));
            string window = XDoTool.FindWindow(_display.Name, "Stackfort");
            XDoTool.Focus(_display.Name, window);
            // The building button, the cannon in its panel, then two cells of the first floor.
            XDoTool.Press(_display.Name, window, 499, 900);
            Thread.Sleep(400);
            XDoTool.Press(_display.Name, window, 499, 611);
            XDoTool.Press(_display.Name, window, 215, 705);
            XDoTool.Press(_display.Name, window, 325, 705);
        });
        Assert.True(live.ExitCode == 0, live.ToString());
        string[] journals = Directory.GetFiles(Path.Combine(data, "replays"), "*.replay");
        Assert.Single(journals);
        Assert.Contains("Replays: the run is in", live.Error + live.Output);

        string replayed = Path.Combine(_temp.Path, "replayed.png");
        StackfortRun replay = StackfortRun.Start(_display.Name, ["--replay", journals[0], "--frames", $"{Frames}", "--screenshot", replayed]);
        Assert.True(replay.ExitCode == 0, replay.ToString());
        Assert.Contains($"Replay stopped after {Frames} recorded frames", replay.Error + replay.Output);

        PngImage a = PngImage.Load(original), b = PngImage.Load(replayed);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        Assert.Equal(0, a.PixelsDifferingFrom(b));
        // The replay wrote nothing into the player's folder.
        Assert.Single(Directory.GetFiles(Path.Combine(data, "replays")));

        // Cut short, as a crash leaves it: it plays to the cut, says so, and stops.
        string cut = Path.Combine(_temp.Path, "cut.replay");
        byte[] whole = File.ReadAllBytes(journals[0]);
        File.WriteAllBytes(cut, whole[..(whole.Length / 2)]);
        StackfortRun partial = StackfortRun.Start(_display.Name, ["--replay", cut, "--frames", $"{10 * Frames}"]);
        Assert.True(partial.ExitCode == 0, partial.ToString());
        Assert.Contains("the replay stops there", partial.Error);
        Assert.DoesNotContain($"after {10 * Frames} recorded frames", partial.Error);

        // Another version's journal is refused before any window opens: the reason, the usage, exit 2.
        string other = Path.Combine(_temp.Path, "other.replay");
        File.WriteAllBytes(other, WithVersion(whole, "9.9.9"));
        StackfortRun refused = StackfortRun.Start(_display.Name, ["--replay", other]);
        Assert.True(refused.ExitCode == 2, refused.ToString());
        Assert.Contains("recorded by Stackfort 9.9.9", refused.Error);
        Assert.Contains("Usage:", refused.Error);
    }

    /// <summary>The journal with its header's version text (the header's first field) replaced, checksum and all.</summary>
    private static byte[] WithVersion(byte[] journal, string version)
    {
        const int headerAt = 9; // magic, format byte, header length
        int length = BitConverter.ToInt32(journal, 5);
        int oldLength = journal[headerAt];
        byte[] text = System.Text.Encoding.UTF8.GetBytes(version);
        byte[] payload = [(byte)text.Length, .. text, .. journal[(headerAt + 1 + oldLength)..(headerAt + length)]];
        return
        [
            .. journal[..5], .. BitConverter.GetBytes(payload.Length), .. payload,
            .. BitConverter.GetBytes(System.IO.Hashing.Crc32.HashToUInt32(payload)), .. journal[(headerAt + length + 4)..],
        ];
    }
}
