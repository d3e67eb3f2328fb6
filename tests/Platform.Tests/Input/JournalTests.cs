/*
 * Checks that a recorded run of input can be played back frame for frame. Record steps a world
 * through the script with a RecordingInput around it, Play feeds the resulting bytes to a second
 * world through ReplayInput, and both turn each frame into text with Describe, so comparing two
 * lists of strings compares the runs. The refusal and damage tests alter those bytes before
 * reading them. The folder tests go through ReplayRecording instead, and the cost tests drive
 * JournalWriter and RecordingInput directly. Everything is written below one temporary folder per
 * test.
 */
using System.Globalization;
using System.Text;

namespace Stackfort.Platform.Tests.Input;

/// <summary>The journal's round trip through the frame loop's input seam, its refusals, its damage, its folder and its cost.</summary>
public sealed class JournalTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the Guid gives each its own folder and
    /// tests running side by side cannot meet in it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stackfort-journal-tests", Guid.NewGuid().ToString("N"));

    public JournalTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // Several tests leave their world current, and a failed assertion can do so too. It is
        // shut down before the data folder it uses is deleted.
        if (World.HasCurrent) World.Current.Shutdown();
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// A power of two, so whole multiples such as 1092 * Tick are exact floats. 1f / 60f is about
    /// 1092.27 ticks, so the script holds both whole and broken tick counts, and both must come
    /// back exactly.
    /// </summary>
    private static readonly float Tick = 1f / 65536f;

    /// <summary>Frames that between them use every field the journal keeps, each in its awkward cases.</summary>
    private static readonly (float dt, bool focused, Action<ScriptedInput> act)[] Script =
    [
        (1f / 60f, true, i => { }),
        (1f / 60f, true, i => i.MoveTo(new Vec2(100.25f, 200.5f))),
        (1092 * Tick, true, i => i.Press(new Vec2(101f, -3.75f))),          // whole ticks, as the window's
        (1100 * Tick, true, i => i.MoveTo(new Vec2(1e-30f, 959.99f))),
        (1085 * Tick, true, i => i.Release()),
        (0f, true, i => { i.Press(new Vec2(5, 5)); i.Release(); }),          // down and up in one frame
        (0.1f, false, i => { i.ClickSecondary(); i.Scroll(-2.5f); }),
        (0.1f, false, i => { i.KeyDown(Key.A); i.KeyDown(Key.F12); i.KeyDown(Key.Plus); }),
        (0.033f, true, i => { i.KeyUp(Key.A); i.Type("é\U0001F600x"); }),
        (6553 * Tick, true, i => { i.KeyUp(Key.F12); i.KeyUp(Key.Plus); i.Scroll(1); i.Type(new string('q', 300)); }),
        (1f / 60f, true, i => { }),
    ];

    private static string Describe(World w)
    {
        InputState s = w.Input;
        var b = new StringBuilder();
        // The frame time is written as its raw bits and the floats with R, so a difference in the
        // last bit still makes the strings differ.
        b.Append(CultureInfo.InvariantCulture, $"dt {BitConverter.SingleToUInt32Bits(w.Time.UnscaledDeltaTime):x8} at {s.PointerPosition.X:R},{s.PointerPosition.Y:R} ");
        b.Append(CultureInfo.InvariantCulture, $"held {s.PointerHeld} down {s.PointerWentDown} up {s.PointerWentUp} right {s.SecondaryWentDown} wheel {s.WheelDelta:R} focus {w.App.IsFocused} keys");
        for (Key k = Key.None + 1; k < Key.Count; k++)
            if (s.GetKey(k)) b.Append(' ').Append(k);
        b.Append(" typed ").Append(s.TypedChars.ToArray());
        return b.ToString();
    }

    /// <summary>Runs the script in a world whose input is recorded; the journal's bytes and what each frame read.</summary>
    private (byte[] bytes, List<string> frames) Record(int repeat = 1)
    {
        World w = World.Create(new WorldOptions { DataFolder = _folder, EchoLog = false, LogToFile = false, Seed = 3 });
        var script = new ScriptedInput();
        w.InputSource = script;
        string path = Path.Combine(_folder, "run" + ReplayRecording.Extension);
        File.Delete(path);
        var header = new JournalHeader { GameVersion = w.App.Version, Seed = 3, StartScene = "Nowhere", Preferences = "{}"u8.ToArray() };
        JournalWriter writer = JournalWriter.Create(path, header, w.Log)!;
        // The recorder takes the script's place as the world's source and wraps it, so the world
        // gets its input through the recorder, which writes it to the journal.
        w.InputSource = new RecordingInput(script, w, writer);
        var frames = new List<string>();
        for (int r = 0; r < repeat; r++)
        {
            foreach ((float dt, bool focused, Action<ScriptedInput> act) in Script)
            {
                // The input is set before the step that reads it, but the focus only after the
                // frame is described. An entry's focused value therefore shows in the next entry's
                // text: the frame with the secondary click still reads as focused, the one after
                // it does not.
                act(script);
                w.Step(dt);
                frames.Add(Describe(w));
                w.App.IsFocused = focused; // as the window host does after each frame
            }
        }
        // The writer must finish before the file is read back, or the last frames could be missing
        // from the bytes.
        writer.Finish();
        w.Shutdown();
        return (File.ReadAllBytes(path), frames);
    }

    private List<string> Play(byte[] bytes, out JournalReader reader)
    {
        // A refused journal gives null and a reason. Throwing that reason makes the test fail with
        // it rather than with a null reference later.
        reader = JournalReader.Read(bytes, out string problem) ?? throw new InvalidOperationException(problem);
        // The replay world gets a data folder of its own, so it does not work on the recorded
        // world's data.
        World w = ReplayInput.CreateWorld(reader, Path.Combine(_folder, "replay"), echoLog: false);
        var input = (ReplayInput)w.InputSource;
        var frames = new List<string>();
        // Each advance hands out the recorded time of one frame and has to come before the step
        // that uses it. It returns false at the end of the journal or where damage stops the play.
        while (input.TryAdvance(out float dt))
        {
            w.Step(dt);
            frames.Add(Describe(w));
        }
        w.Shutdown();
        return frames;
    }

    [Fact]
    public void EveryFrameReadsBackExactlyAsRecordedAcrossManyBlocks()
    {
        (byte[] bytes, List<string> recorded) = Record(repeat: 80);
        List<string> played = Play(bytes, out JournalReader reader);
        Assert.True(reader.Complete, reader.Problem);
        Assert.Null(reader.Problem);
        // The script has 11 entries, so 80 rounds give 880 frames, well over the 600 asked for.
        Assert.True(recorded.Count > 2 * 300, "the script spans several blocks");
        Assert.Equal(recorded, played);
        Assert.Equal("Nowhere", reader.Header.StartScene);
        Assert.Equal("{}"u8.ToArray(), reader.Header.Preferences);
    }

    [Fact]
    public void AnIdleFrameAtASteadyRateTakesOneByte()
    {
        World w = World.Create(new WorldOptions { DataFolder = _folder, EchoLog = false, LogToFile = false });
        string path = Path.Combine(_folder, "idle.replay");
        JournalWriter writer = JournalWriter.Create(path, new JournalHeader { GameVersion = "v", Seed = 1, StartScene = "" }, w.Log)!;
        w.InputSource = new RecordingInput(new ScriptedInput(), w, writer);
        // The first frame sets the rate, and the 3000 after it repeat the same time with no input,
        // which is the case that should cost one byte each.
        w.Step(1092 * Tick);
        writer.Flush();
        long before = writer.Frames;
        for (int i = 0; i < 3000; i++) w.Step(1092 * Tick);
        writer.Finish();
        long size = new FileInfo(path).Length;
        Assert.Equal(3001, writer.Frames);
        Assert.InRange(size, 3000, 3000 + 200); // a byte a frame, plus the header and ten block frames
        Assert.Equal(1, before);
    }

    /// <summary>
    /// The first value picks how the test below builds its bytes, and a name its switch does not
    /// know throws. The second is only a part of the expected message.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "empty", "not a Stackfort replay" },
        { "text", "not a Stackfort replay" },
        { "magic only", "header is damaged" },
        { "format 9", "replay format 9" },
        { "header bit", "header is damaged" },
        { "header cut", "header is damaged" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void AFileThatIsNoJournalOrWhoseHeaderIsDamagedIsRefusedWithTheReason(string kind, string reason)
    {
        byte[] good = Record().bytes;
        // The format number is the byte at index 4, so "format 9" replaces that byte alone. The
        // two header cases start from a good journal and change one bit or keep only its first 20
        // bytes.
        byte[] bytes = kind switch
        {
            "empty" => [],
            "text" => "{\"prefs\": 1}"u8.ToArray(),
            "magic only" => "SFRJ\u0001"u8.ToArray(),
            "format 9" => [.. good[..4], 9, .. good[5..]],
            "header bit" => Flip(good, 12),
            "header cut" => good[..20],
            _ => throw new ArgumentException(kind),
        };
        Assert.Null(JournalReader.Read(bytes, out string problem));
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void AJournalOfAnotherVersionIsRefusedNamingBoth()
    {
        JournalReader reader = JournalReader.Read(Record().bytes, out _)!;
        // Null means the journal may be played: its own version must not be refused.
        Assert.Null(reader.RefusalFor(reader.Header.GameVersion));
        string? refusal = reader.RefusalFor("9.9.9");
        Assert.NotNull(refusal);
        Assert.Contains("9.9.9", refusal);
        Assert.Contains(reader.Header.GameVersion, refusal);
    }

    [Theory]
    [InlineData("flip", true)]
    [InlineData("cut", true)]
    [InlineData("garbage tail", false)]
    public void DamageInTheFramesStopsThePlayThereAndSaysSo(string kind, bool early)
    {
        (byte[] good, List<string> recorded) = Record(repeat: 80);
        // Two thirds of the way in lies past the header and the first block, so there are good
        // frames to play before the damage. The tail case leaves all recorded bytes as they were.
        byte[] bytes = kind switch
        {
            "flip" => Flip(good, good.Length * 2 / 3),
            "cut" => good[..(good.Length * 2 / 3)],
            _ => [.. good, 1, 2, 3],
        };
        List<string> played = Play(bytes, out JournalReader reader);
        Assert.False(reader.Complete);
        Assert.NotNull(reader.Problem);
        // With early damage at least 300 frames play but not all 880. With a garbage tail every
        // frame plays, and only Complete and Problem tell of the damage.
        if (early) Assert.InRange(played.Count, 300, recorded.Count - 1);
        else Assert.Equal(recorded.Count, played.Count);
        Assert.Equal(recorded.Take(played.Count), played);
    }

    [Fact]
    public void ARunWithAMatchKeepsItsJournalAndTheFolderKeepsTheNewestTwenty()
    {
        string replays = Path.Combine(_folder, ReplayRecording.FolderName);
        Directory.CreateDirectory(replays);
        // The names sort in the order of i, from 20200100-000000 to 20200102-000004.
        for (int i = 0; i < 25; i++) File.WriteAllText(Path.Combine(replays, $"2020010{i / 10}-0000{i % 10:00}{ReplayRecording.Extension}"), "old");
        File.WriteAllText(Path.Combine(replays, "notes.txt"), "not a journal");

        World w = World.Create(new WorldOptions { DataFolder = _folder, EchoLog = false, LogToFile = false });
        w.Scenes.Register("Menu", _ => { });
        w.Scenes.Register("Match", _ => { });
        ReplayRecording rec = ReplayRecording.Start(w, "Menu", dev: false, volumeOverride: null)!;
        w.Scenes.LoadNow("Menu");
        w.Step(0.016f);
        // Loading this scene is what makes Finish("Match") keep the journal.
        w.Scenes.LoadNow("Match");
        w.Step(0.016f);
        rec.Finish("Match");

        string[] left = Directory.GetFiles(replays, "*" + ReplayRecording.Extension).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
        // 25 old journals and the new one make 26, so six must go to leave 20, and the first name
        // left is that of i = 6.
        Assert.Equal(ReplayRecording.Kept, left.Length);
        Assert.Equal("20200100-000006.replay", left[0]); // the six oldest went
        Assert.Contains(Path.GetFileName(rec.Path), left);
        Assert.True(File.Exists(Path.Combine(replays, "notes.txt")));
        Assert.True(JournalReader.Open(rec.Path, out _)!.Header.StartScene == "Menu");
    }

    [Fact]
    public void ARunThatNeverReachesAMatchLeavesNoJournal()
    {
        World w = World.Create(new WorldOptions { DataFolder = _folder, EchoLog = false, LogToFile = false });
        w.Scenes.Register("Menu", _ => { });
        ReplayRecording rec = ReplayRecording.Start(w, "Menu", dev: false, volumeOverride: null)!;
        w.Scenes.LoadNow("Menu");
        w.Step(0.016f);
        // The run only loaded "Menu", so finishing it must remove the journal that was started.
        rec.Finish("Match");
        Assert.False(File.Exists(rec.Path));
    }

    [Fact]
    public void RecordingAllocatesNothingFrameByFrame()
    {
        World w = World.Create(new WorldOptions { DataFolder = _folder, EchoLog = false, LogToFile = false });
        var script = new ScriptedInput();
        JournalWriter writer = JournalWriter.Create(Path.Combine(_folder, "alloc.replay"), new JournalHeader { GameVersion = "v", Seed = 1, StartScene = "" }, w.Log)!;
        var rec = new RecordingInput(script, w, writer);
        // The recorder is polled straight into this state without stepping the world, so the
        // world's own allocations do not enter the count.
        var state = new InputState();
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                script.MoveTo(new Vec2(i % 540, i % 960));
                if (i % 7 == 0) script.Press(new Vec2(i, i));
                if (i % 7 == 3) script.Release();
                if (i % 11 == 0) script.KeyDown(Key.Space);
                if (i % 11 == 5) script.KeyUp(Key.Space);
                rec.Poll(state);
                // Blocks come every five seconds in a game; this loop makes them far faster than any disk.
                if (i % 300 == 299) writer.Drain();
            }
        }
        Frames(2000); // the block buffers grow to their size once
        // The counter covers the calling thread only. Finish comes after the second reading, so
        // what closing the journal allocates is not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(20_000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        writer.Finish();
        Assert.Equal(0, allocated);
    }

    private static byte[] Flip(byte[] b, int at)
    {
        byte[] c = (byte[])b.Clone();
        // Turns over a single bit in a copy, so the byte is sure to change (0x05 becomes 0x01) and
        // the caller's array stays whole.
        c[at] ^= 0x04;
        return c;
    }
}
