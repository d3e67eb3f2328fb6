/*
 * Pins down the cleared flag in the preferences: a stored 1 alone reads as cleared, and SetClear's
 * value outlives a restart.
 */
namespace Stackfort.Game.Tests.Persistence;

/// <summary>The saved match's "ended" flag.</summary>
public sealed class SaveManagerTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void TheMatchCountsAsEndedExactlyWhenTheFlagHoldsOne(int? stored, bool cleared)
    {
        using GameHarness h = GameHarness.Start();
        // For null the key stays unset, which covers reading a missing flag.
        if (stored.HasValue) h.World.Prefs.SetInt(SaveManager.IsClearKey, stored.Value);

        Assert.Equal(cleared, SaveManager.IsCleared(h.World));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void SetClearStoresOneOrZeroAndItLastsAcrossARestart(bool value, int stored)
    {
        GameHarness h = GameHarness.Start();
        try
        {
            // Storing the opposite first makes the next call overwrite an existing value instead
            // of filling an empty key.
            SaveManager.SetClear(h.World, !value);
            SaveManager.SetClear(h.World, value);
            Assert.Equal(stored, h.World.Prefs.GetInt(SaveManager.IsClearKey, -1));

            h = h.Restart();
            Assert.Equal(value, SaveManager.IsCleared(h.World));
        }
        finally
        {
            h.Dispose();
        }
    }
}
