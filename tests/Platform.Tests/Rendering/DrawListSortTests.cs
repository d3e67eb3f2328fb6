namespace Stackfort.Platform.Tests;

public class DrawListSortTests
{
    /// <summary>
    /// World before overlay, then the canvas's order, then sorting order, then farther depth first, then the order
    /// of emission. With a spread, sorting and canvas orders are drawn from that many values each, so a frame can
    /// hold more (overlay, canvas, order) groups than the grouped sort takes and the full sort orders it.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 0)]
    [InlineData(2, 300, 0)]
    [InlineData(3, 1000, 0)]
    [InlineData(5, 400, 3)]
    [InlineData(6, 2000, 40)]
    public void CommandsComeOutBackToFrontAsTheRulesOrderThem(int seed, int count, int spread)
    {
        var random = new Random(seed);
        float[] depths = [-3.5f, -0f, 0f, 0.25f, 1e-7f, -1e-7f, 12f, float.MaxValue, float.MinValue];
        int[] orders = [int.MinValue, -100, -1, 0, 1, 5, int.MaxValue];
        var list = new DrawList();
        var made = new List<(bool Overlay, int Canvas, int Order, float Z, int Seq)>();
        for (int round = 0; round < 2; round++) // the second round reuses the grown arrays
        {
            list.Clear();
            made.Clear();
            for (int i = 0; i < count; i++)
            {
                var c = new DrawCommand
                {
                    Overlay = random.Next(4) == 0,
                    CanvasOrder = spread == 0 ? 0 : random.Next(-spread, spread),
                    Order = spread == 0 ? orders[random.Next(orders.Length)] : random.Next(-spread, spread),
                    Position = new Vec3(i, 0, depths[random.Next(depths.Length)]),
                };
                list.Add(c);
                made.Add((c.Overlay, c.CanvasOrder, c.Order, c.Position.Z, i));
            }
            list.Sort();

            var expected = made.OrderBy(m => m.Overlay).ThenBy(m => m.Canvas).ThenBy(m => m.Order).ThenByDescending(m => m.Z).ThenBy(m => m.Seq).Select(m => m.Seq);
            Assert.Equal(expected, list.Items.ToArray().Select(c => c.Sequence));
            Assert.All(list.Items.ToArray(), c => Assert.Equal(c.Sequence, (int)c.Position.X));
        }
    }

    /// <summary>
    /// Frame after frame the same commands, then one of them moved in depth or sorting order, or one fewer: each
    /// frame comes out in the rules' order, and only the frames whose order changed are sorted anew.
    /// </summary>
    [Theory]
    [InlineData("depth")]
    [InlineData("order")]
    [InlineData("fewer")]
    public void AFrameInTheLastFramesOrderKeepsItAndAChangedOneIsSortedAgain(string change)
    {
        var random = new Random(9);
        var made = new List<(int Order, float Z)>();
        for (int i = 0; i < 500; i++) made.Add((random.Next(-2, 3), random.Next(8) * 0.5f));
        var list = new DrawList();

        void Frame()
        {
            list.Clear();
            for (int i = 0; i < made.Count; i++) list.Add(new DrawCommand { Order = made[i].Order, Position = new Vec3(i, 0, made[i].Z) });
            list.Sort();
            var expected = made.Select((m, i) => (m, i)).OrderBy(x => x.m.Order).ThenByDescending(x => x.m.Z).ThenBy(x => x.i).Select(x => x.i);
            Assert.Equal(expected, list.Items.ToArray().Select(c => (int)c.Position.X));
            Assert.Equal(list.Count, list.Items.Length);
        }

        Frame();
        int sorts = list.SortsDone;
        Frame();
        Frame();
        Assert.Equal(sorts, list.SortsDone);

        // The first command (drawn somewhere in the middle) goes to the back or the front.
        switch (change)
        {
            case "depth": made[0] = (made[0].Order, 100f); break;
            case "order": made[0] = (10, made[0].Z); break;
            case "fewer": made.RemoveAt(made.Count / 2); break;
        }
        Frame();
        Assert.Equal(sorts + 1, list.SortsDone);
        Frame();
        Assert.Equal(sorts + 1, list.SortsDone);
    }

    [Fact]
    public void SortingAGrownListAllocatesNothing()
    {
        var list = new DrawList();
        var random = new Random(4);
        for (int round = 0; round < 4; round++)
        {
            // Filled outside the measurement: the fill loop's own compilation (the runtime replaces a long-running
            // loop's code as it runs) may allocate on this thread, and it is the sort that is under test here.
            list.Clear();
            for (int i = 0; i < 2000; i++) list.Add(new DrawCommand { Order = random.Next(-3, 3), Position = new Vec3(0, 0, random.Next(5)) });
            long before = GC.GetAllocatedBytesForCurrentThread();
            list.Sort();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (round > 0) Assert.Equal(0, allocated); // the first round grows the arrays
            Assert.True(list.SortsDone == round + 1, "every round's new order is sorted in full");
        }
    }

    /// <summary>
    /// A sprite is written into a slot of the reused arrays, where last frame's command (here clipped, on a raised
    /// canvas, a flashing text) still lies: what comes out is the sprite's own command and nothing of the old one.
    /// </summary>
    [Fact]
    public void ASpriteWrittenOverLastFramesCommandCarriesNothingOfIt()
    {
        var list = new DrawList();
        var sprite = new Sprite("Sprites/Test", 64, 32);
        var renderer = new SpriteRenderer();
        for (int i = 0; i < 3; i++)
        {
            list.Add(new DrawCommand
            {
                Kind = DrawKind.Text, Renderer = renderer, Sprite = sprite, Position = new Vec3(1, 2, 3), Rotation = 45f,
                Size = new Vec2(7, 8), Pivot = new Vec2(0.1f, 0.9f), Color = new Rgba(0.1f, 0.2f, 0.3f, 0.4f), WhiteFlash = true,
                Overlay = true, Order = 9, Clipped = true, Clip = new Vector4Rect(-1, -1, 1, 1),
            });
        }
        list.SetCanvasOrder(0, 5);
        list.Clear();
        for (int i = 0; i < 3; i++) list.AddSprite(renderer, sprite, new Vec3(i, 0, 0.5f), 10f * i, new Vec2(2, 1), new Vec2(0.5f, 0f), Rgba.White, false, false, -i);
        list.Sort();

        DrawCommand[] drawn = list.Items.ToArray();
        for (int i = 0; i < 3; i++)
        {
            int k = 2 - i; // the lower sorting orders first
            var expected = new DrawCommand
            {
                Kind = DrawKind.Sprite, Renderer = renderer, Sprite = sprite, Position = new Vec3(k, 0, 0.5f), Rotation = 10f * k,
                Size = new Vec2(2, 1), Pivot = new Vec2(0.5f, 0f), Color = Rgba.White, Order = -k, Sequence = k,
            };
            Assert.Equal(expected, drawn[i]);
        }
    }
}
