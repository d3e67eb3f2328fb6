namespace Stackfort.Platform.Tests;

/// <summary>
/// The world's table of renderers that can draw is kept up to date as things change, and the draw list built from it
/// is the one a walk over every renderer builds.
/// </summary>
public class RendererTableTests
{
    private static readonly Sprite Dot = new("Sprites/Dot", 16, 16);
    private static readonly Mesh Triangle = new() { Vertices = [Vec3.Zero, Vec3.UnitX, Vec3.UnitY], Triangles = [0, 1, 2] };

    /// <summary>
    /// A random run of every kind of change (renderer on or off, object on or off, a new parent, a destroy, a sprite
    /// set or cleared, a canvas added, objects and renderers added, a scroll clip, particles played or cleared; their
    /// short puffs fill and empty as the frames go) with frames between. After each
    /// change the table holds every renderer in the order they joined the world and, of them, exactly the ones a
    /// brute-force check finds drawable; after each frame the draw list matches one built by walking them all.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheDrawableRenderersFollowEveryChangeAndTheDrawListIsTheFullWalks(int seed)
    {
        var random = new Random(seed);
        World w = TestWorld.Create(seed);
        var joined = new List<Renderer>(); // every renderer in the order it joined the world
        var objects = new List<SceneObject>();

        SceneObject NewTree(int depth)
        {
            var o = new SceneObject($"O{objects.Count}") { LocalPosition = new Vec3(random.Next(-5, 6), random.Next(-5, 6), random.Next(3)) };
            objects.Add(o);
            for (int c = random.Next(3); c > 0; c--) AddRenderer(o);
            if (random.Next(6) == 0) o.SetActive(false);
            for (int k = depth > 0 ? random.Next(3) : 0; k > 0; k--) NewTree(depth - 1).SetParentUnborn(o);
            return o;
        }

        Renderer AddRenderer(SceneObject o)
        {
            Renderer r = random.Next(5) switch
            {
                0 => new MeshRenderer { Mesh = Triangle },
                1 => new ParticleSystem { Loop = false, Duration = 0.05f, EmissionRate = 100f, StartLifetime = new(0.02f, 0.1f), PlayOnAwake = random.Next(2) == 0 },
                _ => new SpriteRenderer { Sprite = random.Next(5) == 0 ? null : Dot },
            };
            r.SortingOrder = random.Next(-1, 2);
            r.Enabled = random.Next(8) != 0;
            return o.AddComponent(r);
        }

        // Renderers join in birth order: each object's own, then its children's, depth first.
        void Joined(SceneObject o)
        {
            foreach (Component c in o.Components)
                if (c is Renderer r) joined.Add(r);
            foreach (SceneObject child in o.Children) Joined(child);
        }

        T Pick<T>(List<T> from) => from[random.Next(from.Count)];

        for (int i = 0; i < 30; i++)
        {
            SceneObject root = NewTree(3);
            w.Spawn(root);
            Joined(root);
        }

        for (int step = 0; step < 1500; step++)
        {
            objects.RemoveAll(o => o.IsDestroyed);
            List<Renderer> renderers = joined;
            SceneObject target = Pick(objects);
            switch (random.Next(11))
            {
                case 0: { Renderer r = Pick(renderers); r.Enabled = !r.Enabled; break; }
                case 1: target.SetActive(!target.ActiveSelf); break;
                case 2:
                {
                    SceneObject? parent = random.Next(4) == 0 ? null : Pick(objects);
                    bool cycle = false;
                    for (SceneObject? p = parent; p != null; p = p.Parent) cycle |= p == target;
                    if (!cycle) target.SetParent(parent, random.Next(2) == 0);
                    break;
                }
                case 3:
                    if (objects.Count < 40) break;
                    target.Destroy();
                    if (random.Next(2) == 0) break; // some wait for the next frame, drawn once more
                    w.Step(TestWorld.Dt);
                    joined.RemoveAll(r => r.IsDestroyed);
                    break;
                case 4:
                    if (renderers.OfType<SpriteRenderer>().ToList() is { Count: > 0 } sprites)
                    {
                        SpriteRenderer s = Pick(sprites);
                        s.Sprite = s.Sprite == null ? Dot : null;
                    }
                    break;
                case 5: if (target.GetComponent<Canvas>() == null && random.Next(3) == 0) target.AddComponent(new Canvas { SortingOrder = random.Next(-1, 2) }); break;
                case 6:
                {
                    SceneObject tree = NewTree(2);
                    if (random.Next(2) == 0) w.Spawn(tree);
                    else tree.SetParent(target);
                    Joined(tree);
                    break;
                }
                case 7: joined.Add(AddRenderer(target)); break;
                case 8: { Renderer r = Pick(renderers); r.ClippedAway = !r.ClippedAway; break; }
                case 10:
                    if (renderers.OfType<ParticleSystem>().ToList() is { Count: > 0 } puffs)
                    {
                        ParticleSystem p = Pick(puffs);
                        if (random.Next(3) == 0) p.Clear();
                        else p.Play();
                    }
                    break;
                case 9:
                    // A frame draws before its destroys go; the walk it is compared with comes after, so none may be waiting.
                    if (objects.Any(o => o.IsDestroyPending)) w.Step(TestWorld.Dt);
                    joined.RemoveAll(r => r.IsDestroyed);
                    w.Step(TestWorld.Dt);
                    AssertDrawListIsTheFullWalks(w, joined);
                    break;
            }

            var all = new List<Renderer>();
            w.Renderers.CopyAll(all);
            var drawable = new List<Renderer>();
            w.Renderers.CopyDrawable(drawable);
            Assert.Equal(joined.Where(r => !r.IsDestroyed), all);
            Assert.Equal(all.Where(r => r.IsVisibleNow && r is not SpriteRenderer { Sprite: null } && r is not ParticleSystem { ParticleCount: 0 }), drawable);
        }
        Assert.True(w.Renderers.Closings > 0, "the run should have filled the table and closed the holes in it");
    }

    /// <summary>
    /// A renderer that throws while it draws is logged and skipped, and the walk goes on: those after it (a thrower
    /// first, last and beside another included) are still drawn, every frame, in their order.
    /// </summary>
    [Theory]
    [InlineData("sts")]
    [InlineData("tss")]
    [InlineData("sst")]
    [InlineData("sttss")]
    [InlineData("tt")]
    public void ARendererThatThrowsIsLoggedAndTheRestAreStillDrawn(string layout)
    {
        World w = TestWorld.Create(1);
        var drawn = new List<Renderer>();
        for (int i = 0; i < layout.Length; i++)
        {
            var o = new SceneObject($"O{i}") { LocalPosition = new Vec3(i, 0, 0) };
            if (layout[i] == 't') o.AddComponent<ThrowingRenderer>();
            else drawn.Add(o.AddComponent(new SpriteRenderer { Sprite = Dot }));
            w.Spawn(o);
        }
        int throwers = layout.Count(c => c == 't');
        for (int frame = 1; frame <= 3; frame++)
        {
            w.Step(TestWorld.Dt);
            Assert.Equal(drawn, w.DrawList.Items.ToArray().Select(c => c.Renderer));
            Assert.Equal(throwers * frame, w.Log.History.Count(e => e.Type == LogType.Exception && e.Text.StartsWith("Drawing ")));
        }
    }

    private sealed class ThrowingRenderer : Renderer
    {
        internal override void Emit(DrawList list, bool overlay) => throw new InvalidOperationException("no picture");
    }

    // The draw list as a walk over every visible renderer in the given order makes it, emitted and sorted the same way.
    private static void AssertDrawListIsTheFullWalks(World w, List<Renderer> inOrder)
    {
        var expected = new DrawList { HasView = w.DrawList.HasView, View = w.DrawList.View };
        foreach (Renderer r in inOrder)
        {
            if (!r.IsVisibleNow) continue;
            Canvas? canvas = r.OverlayCanvas;
            int first = expected.Count;
            r.Emit(expected, canvas != null);
            if (canvas != null && canvas.SortingOrder != 0) expected.SetCanvasOrder(first, canvas.SortingOrder);
        }
        expected.Sort();
        DrawCommand[] want = expected.Items.ToArray(), got = w.DrawList.Items.ToArray();
        Assert.Equal(want.Length, got.Length);
        for (int i = 0; i < want.Length; i++)
        {
            Assert.Same(want[i].Renderer, got[i].Renderer);
            Assert.Equal((want[i].Sequence, want[i].Position, want[i].Overlay, want[i].CanvasOrder), (got[i].Sequence, got[i].Position, got[i].Overlay, got[i].CanvasOrder));
        }
    }
}
