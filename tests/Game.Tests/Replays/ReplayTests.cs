/*
 * Plays a recorded journal into a new world and compares the outcome with what RecordedMatch noted
 * while recording. The class fixture records the match once and the tests share it, so the damage
 * helpers work on copies and leave its bytes whole. Play drives the world from the journal and
 * returns the end state, the statistic changes and the reader. For a cut between blocks,
 * BlockStartAfter walks the journal's records with ReadVar to find a boundary.
 */
namespace Stackfort.Game.Tests.Replays;

/// <summary>A recorded match played back through the journal: the same match frame for frame, or as far as the journal is whole.</summary>
public sealed class ReplayTests(RecordedMatch match) : IClassFixture<RecordedMatch>
{
    /// <summary>Plays journal bytes the way the bench and the window do; the end state, the statistic changes and the reader.</summary>
    private static (string end, List<string> changes, JournalReader reader) Play(byte[] bytes)
    {
        JournalReader reader = JournalReader.Read(bytes, out string problem) ?? throw new InvalidOperationException(problem);
        string folder = Path.Combine(Path.GetTempPath(), "stackfort-tests", Guid.NewGuid().ToString("N"));
        // Wave, coins and modules live in static members, so without this reset the replay would
        // start from what an earlier match left behind.
        StaticState.ResetAll();
        GameContent.DevMode = reader.Header.Dev;
        World w = ReplayInput.CreateWorld(reader, folder, echoLog: false);
        Assert.Null(reader.RefusalFor(w.App.Version));
        try
        {
            GameContent.Register(w);
            w.Scenes.LoadNow(reader.Header.StartScene);
            var input = (ReplayInput)w.InputSource;
            var changes = new StatisticChanges();
            // Each recorded frame brings its own time step, and the loop ends when the journal has
            // no more. Looking after each step matches the recording, so the frame numbers in the
            // two lists can be compared.
            while (input.TryAdvance(out float dt))
            {
                w.Step(dt);
                changes.Look(w);
            }
            // An exception in a behaviour is logged and the world runs on, so the log has to be
            // searched for it.
            Assert.DoesNotContain(w.Log.History, e => e.Type == LogType.Exception);
            return (RecordedMatch.Describe(w), changes.List, reader);
        }
        finally
        {
            w.Shutdown();
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void TheReplayEndsAsTheMatchDidWithTheSameStatisticChangesFrameByFrame()
    {
        (string end, List<string> changes, JournalReader reader) = Play(match.Bytes);
        Assert.True(reader.Complete, reader.Problem);
        Assert.Equal(match.Frames, reader.FramesRead);
        Assert.Equal(match.EndState, end);
        Assert.Equal(match.Changes, changes);
        // Two empty lists would also be equal; this shows that the match had something to compare.
        Assert.Contains(match.Changes, c => c.Contains("modulesBuilt") || c.Contains("enemiesKilled"));
    }

    public static TheoryData<string> Damages => new() { "cut in a block", "cut between blocks", "bit flipped in a block", "block bytes zeroed", "end record lost" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedJournalPlaysTheMatchUpToTheDamageAndSaysWhere(string damage)
    {
        byte[] bytes = Damage(match.Bytes, damage);
        (_, List<string> changes, JournalReader reader) = Play(bytes);
        Assert.False(reader.Complete);
        Assert.NotNull(reader.Problem);
        // At least one frame must play. Damage inside the frames must cost at least one, but with
        // only the end record lost all of them can still be read.
        Assert.InRange(reader.FramesRead, 1, match.Frames - 1 + (damage == "end record lost" ? 1 : 0));
        Assert.Contains(reader.FramesRead.ToString(System.Globalization.CultureInfo.InvariantCulture), reader.Problem);
        // Everything played is the match itself, up to where the journal stopped.
        Assert.Equal(match.Changes.Take(changes.Count), changes);
    }

    private static byte[] Damage(byte[] whole, string damage)
    {
        // Every case but the last strikes at or just after the middle, so there are good frames
        // ahead of the damage.
        int middle = whole.Length / 2;
        return damage switch
        {
            "cut in a block" => whole[..middle],
            "cut between blocks" => whole[..BlockStartAfter(whole, middle)],
            "bit flipped in a block" => Flip(whole, middle),
            "block bytes zeroed" => Zero(whole, middle, 40),
            "end record lost" => whole[..^6],
            _ => throw new ArgumentException(damage),
        };
    }

    private static byte[] Flip(byte[] whole, int at)
    {
        byte[] b = (byte[])whole.Clone();
        b[at] ^= 0x10;
        return b;
    }

    private static byte[] Zero(byte[] whole, int at, int count)
    {
        byte[] b = (byte[])whole.Clone();
        Array.Clear(b, at, count);
        return b;
    }

    /// <summary>Where the first frame block at or after an offset begins, found by walking the records.</summary>
    private static int BlockStartAfter(byte[] b, int offset)
    {
        int pos = 5;
        // The header is a four-byte length, that many bytes and four more. With a length of 100,
        // the first record starts at 5 + 4 + 100 + 4 = 113.
        pos += 4 + (int)BitConverter.ToUInt32(b, pos) + 4;
        while (pos < offset)
        {
            // A record is one byte, three variable-length numbers, the payload and four closing
            // bytes. The first two numbers are read only to move p on to the third, the payload
            // length.
            int p = pos + 1;
            ReadVar(b, ref p);
            ReadVar(b, ref p);
            int length = (int)ReadVar(b, ref p);
            pos = p + length + 4;
        }
        return pos;
    }

    /// <summary>
    /// Reads seven bits per byte, lowest first, while the high bit is set, and leaves p after the
    /// number. The bytes AC 02 give 44 + (2 &lt;&lt; 7) = 300.
    /// </summary>
    private static ulong ReadVar(byte[] b, ref int p)
    {
        ulong v = 0;
        for (int shift = 0; ; shift += 7)
        {
            byte x = b[p++];
            v |= (ulong)(x & 0x7F) << shift;
            if (x < 0x80) return v;
        }
    }
}
