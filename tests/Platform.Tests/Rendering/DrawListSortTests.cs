namespace Stackfort.Platform.Tests;

public class DrawListSortTests
{
    /// <summary>World before overlay, then sorting order, then farther depth first, then the order of emission.</summary>
    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 300)]
    [InlineData(3, 1000)]
    public void CommandsComeOutBackToFrontAsTheRulesOrderThem(int seed, int count)
    {
        var random = new Random(seed);
        float[] depths = [-3.5f, -0f, 0f, 0.25f, 1e-7f, -1e-7f, 12f, float.MaxValue, float.MinValue];
        int[] orders = [int.MinValue, -100, -1, 0, 1, 5, int.MaxValue];
        var list = new DrawList();
        var made = new List<(bool Overlay, int Order, float Z, int Seq)>();
        for (int round = 0; round < 2; round++) // the second round reuses the grown arrays
        {
            list.Clear();
            made.Clear();
            for (int i = 0; i < count; i++)
            {
                var c = new DrawCommand
                {
                    Overlay = random.Next(4) == 0,
                    Order = orders[random.Next(orders.Length)],
                    Position = new Vec3(i, 0, depths[random.Next(depths.Length)]),
                };
                list.Add(c);
                made.Add((c.Overlay, c.Order, c.Position.Z, i));
            }
            list.Sort();

            var expected = made.OrderBy(m => m.Overlay).ThenBy(m => m.Order).ThenByDescending(m => m.Z).ThenBy(m => m.Seq).Select(m => m.Seq);
            Assert.Equal(expected, list.Items.ToArray().Select(c => c.Sequence));
            Assert.All(list.Items.ToArray(), c => Assert.Equal(c.Sequence, (int)c.Position.X));
        }
    }

    [Fact]
    public void SortingAGrownListAllocatesNothing()
    {
        var list = new DrawList();
        var random = new Random(4);
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            list.Clear();
            for (int i = 0; i < 2000; i++) list.Add(new DrawCommand { Order = random.Next(-3, 3), Position = new Vec3(0, 0, random.Next(5)) });
            list.Sort();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (round > 0) Assert.Equal(0, allocated); // the first round grows the arrays
        }
    }
}
