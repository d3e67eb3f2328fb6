using Stackfort.SaveSweep;

namespace Stackfort.Game.Tests.Persistence;

/// <summary>
/// A bounded run of the corruption sweep (tools/savesweep runs every cut and hundreds of flips): a real prefs.json
/// holding a saved match, cut short and with single bits flipped, each started as a player would. The game never
/// fails, keeps an unreadable file aside with a log line, and offers Continue only for a save that loads whole.
/// </summary>
public sealed class SaveCorruptionSweepTests : IDisposable
{
    private const int Cuts = 24;
    private const int Flips = 30;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "stackfort-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryDamagedCopyStartsAndOnlyAWholeSaveIsOffered(bool withBackup)
    {
        SavedMatchFixture fixture = SavedMatchFixture.Make(Path.Combine(_root, "fixture"));
        var sweep = new SweepCase(fixture, Path.Combine(_root, "case"));
        var random = new Random(withBackup ? 17 : 7);
        List<int> saveBytes = SweepCase.SaveEntryBytes(fixture.Prefs);

        SweepOutcome untouched = sweep.Run("untouched", fixture.Prefs, withBackup);
        Assert.True(untouched.Offered && untouched.LoadedWhole, untouched.Loaded);

        var outcomes = new List<SweepOutcome>();
        for (int i = 0; i < Cuts; i++)
        {
            int length = i * fixture.Prefs.Length / Cuts;
            outcomes.Add(sweep.Run($"cut at {length}", fixture.Prefs[..length], withBackup));
        }
        for (int i = 0; i < 2 * Flips; i++)
        {
            int at = i < Flips ? random.Next(fixture.Prefs.Length) : saveBytes[random.Next(saveBytes.Count)];
            byte[] flipped = (byte[])fixture.Prefs.Clone();
            flipped[at] ^= (byte)(1 << random.Next(8));
            outcomes.Add(sweep.Run($"flip at {at}", flipped, withBackup));
        }

        Assert.Empty(outcomes.Select(o => o.Failure(withBackup) is string f ? $"{o.Name}: {f}" : null).OfType<string>());
        Assert.Contains(outcomes, o => !o.Readable);
        Assert.Contains(outcomes, o => o.Readable && !o.Intact);
        if (withBackup) Assert.Contains(outcomes, o => o.FromBackup && o.Offered);
    }
}
