namespace Stackfort.Platform.Tests;

/// <summary>Last step's pairs listed by first entry find exactly the listed pairs again, each at its place.</summary>
public class PairIndexTests
{
    [Theory]
    [InlineData(1, 0, 40)] // nothing listed
    [InlineData(2, 1, 40)]
    [InlineData(3, 300, 40)] // many pairs per first entry
    [InlineData(4, 300, 700)] // most entries with no pair at all
    public void FindsEveryListedPairAtItsPlaceAndNoOther(int seed, int pairs, int entries)
    {
        var rng = new Random(seed);
        var index = new PairIndex();
        for (int round = 0; round < 3; round++) // built again over other pairs, it forgets the last ones
        {
            var buffer = new PairBuffer();
            var places = new Dictionary<(int, int), int>();
            while (buffer.Count < pairs)
            {
                // First entries drawn from a few, so runs are long and some entries have none.
                int first = rng.Next(entries / 4) * 4 % entries, second = rng.Next(entries);
                if (first == second || !places.TryAdd((first, second), buffer.Count)) continue;
                buffer.Add(first, second, TriggerPair.KeyOf(first + 1, second + 1));
            }
            index.Build(buffer, entries);

            foreach (((int first, int second), int place) in places) Assert.Equal(place, index.Find(first, second));
            for (int k = 0; k < 500; k++)
            {
                int first = rng.Next(entries), second = rng.Next(entries);
                if (!places.ContainsKey((first, second))) Assert.Equal(-1, index.Find(first, second));
            }
            Assert.Equal(-1, index.Find(entries, 0)); // an entry handed out after the build
        }
    }

    [Fact]
    public void RoomMadeForMoreEntriesOrPairsListsNothingUntilBuiltAgain()
    {
        var index = new PairIndex();
        var buffer = new PairBuffer();
        buffer.Add(3, 5, TriggerPair.KeyOf(4, 6));
        index.Build(buffer, 8);
        Assert.Equal(0, index.Find(3, 5));

        index.ReserveEntries(10_000);
        Assert.Equal(-1, index.Find(3, 5));
        index.Build(buffer, 9_000);
        Assert.Equal(0, index.Find(3, 5));

        // Built again without it after room for more pairs: its old chain is not read again.
        index.ReservePairs(5_000);
        Assert.Equal(-1, index.Find(3, 5));
        var other = new PairBuffer();
        other.Add(7, 2, TriggerPair.KeyOf(8, 3));
        index.Build(other, 9_000);
        Assert.Equal(-1, index.Find(3, 5));
        Assert.Equal(0, index.Find(7, 2));
    }
}
