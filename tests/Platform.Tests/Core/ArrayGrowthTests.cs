/*
 * Runs ArrayGrowth.Resize beside Array.Resize on equal input, then checks the cases of an
 * unchanged and a negative size.
 */
namespace Stackfort.Platform.Tests;

/// <summary>The engine's array growth keeps the elements as the framework's Array.Resize does.</summary>
public class ArrayGrowthTests
{
    /// <summary>
    /// A struct with a number and a reference, so both sorts of field must survive the copy.
    /// Equality compares the two fields.
    /// </summary>
    private struct Entry
    {
        public int Id;
        public string? Name;
    }

    [Theory]
    [InlineData(3, 8)]
    [InlineData(8, 3)]
    [InlineData(0, 4)]
    [InlineData(4, 0)]
    public void ItKeepsTheFirstElementsAndMatchesTheFrameworksResize(int from, int to)
    {
        Entry[] ours = Enumerable.Range(1, from).Select(i => new Entry { Id = i, Name = "e" + i }).ToArray();
        // The clone gives each resize its own array.
        Entry[] theirs = (Entry[])ours.Clone();

        ArrayGrowth.Resize(ref ours, to);
        Array.Resize(ref theirs, to);

        // Growing from 3 to 8 must leave five default entries at the end.
        Assert.Equal(theirs, ours);
    }

    [Fact]
    public void TheSameSizeKeepsTheArrayAndANegativeOneIsRefused()
    {
        int[] array = [1, 2, 3];
        int[] before = array;
        ArrayGrowth.Resize(ref array, 3);
        Assert.Same(before, array);
        Assert.Throws<ArgumentOutOfRangeException>(() => ArrayGrowth.Resize(ref array, -1));
        Assert.Same(before, array);
    }
}
