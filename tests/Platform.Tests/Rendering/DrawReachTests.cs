namespace Stackfort.Platform.Tests;

/// <summary>
/// Sprites under an object with a draw reach are left out, unplaced, while its square is out of view: frame after
/// frame the draw list is the one a full walk without that culling builds, as the roots teleport, scale and turn,
/// the camera moves, subtrees change hands and reaches are given, taken back and nested.
/// </summary>
public class DrawReachTests
{
    // Half a unit square: a quad reach (width plus height) of 1 at scale 1.
    private static readonly Sprite Dot = new("Sprites/Dot", 64, 64);

    // Offsets up to half a unit a side, two levels below a root: 2 x 0.71 + the quad's 1 stays under 2.5 at any
    // turn, and the root's scale grows both alike.
    private const float Reach = 2.5f;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheDrawListIsTheFullWalksWhileReachesCullTheirSprites(int seed)
    {
        var random = new Random(seed);
        World w = TestWorld.Create(seed);
        var eye = new SceneObject("Camera");
        eye.AddComponent<Camera>().OrthographicSize = 10f;
        w.Spawn(eye);

        var joined = new List<Renderer>();
        var roots = new List<SceneObject>();
        var parts = new List<SceneObject>();

        float Offset() => (float)random.NextDouble() - 0.5f;
        Vec3 Anywhere() => new(random.Next(-30, 31), random.Next(-30, 31), random.Next(3));

        SceneObject Part(int depth)
        {
            var o = new SceneObject($"P{parts.Count}") { LocalPosition = new Vec3(Offset(), Offset(), 0f), LocalRotation = random.Next(360) };
            parts.Add(o);
            joined.Add(o.AddComponent(new SpriteRenderer { Sprite = Dot, SortingOrder = random.Next(-1, 2) }));
            for (int k = depth > 0 ? random.Next(3) : 0; k > 0; k--) Part(depth - 1).SetParentUnborn(o);
            return o;
        }

        for (int i = 0; i < 40; i++)
        {
            var root = new SceneObject($"R{i}") { LocalPosition = Anywhere(), DrawReach = random.Next(5) == 0 ? 0f : Reach };
            roots.Add(root);
            for (int k = random.Next(1, 4); k > 0; k--) Part(1).SetParentUnborn(root);
            w.Spawn(root);
        }

        int culled = 0, shown = 0;
        for (int frame = 0; frame < 400; frame++)
        {
            for (int change = random.Next(1, 6); change > 0; change--)
            {
                SceneObject root = roots[random.Next(roots.Count)];
                SceneObject part = parts[random.Next(parts.Count)];
                switch (random.Next(7))
                {
                    case 0: root.LocalPosition = Anywhere(); break;
                    case 1:
                        float s = (random.Next(2) == 0 ? -1f : 1f) * (0.25f + random.Next(8) * 0.25f);
                        root.LocalScale = new Vec3(s, s, 1f);
                        break;
                    case 2: root.LocalRotation = random.Next(360); break;
                    case 3: part.LocalRotation = random.Next(360); break;
                    // A part of the first level changes hands with its subtree, keeping its offset.
                    case 4:
                        if (part.Parent != null && roots.Contains(part.Parent)) part.SetParent(root);
                        break;
                    case 5: root.DrawReach = root.DrawReach > 0f ? 0f : Reach; break;
                    // A part with its own promise, for itself and what hangs below it; taken back the next time.
                    case 6: part.DrawReach = part.DrawReach > 0f ? 0f : Reach; break;
                }
            }
            eye.LocalPosition = new Vec3(random.Next(-20, 21), random.Next(-20, 21), -10f);
            w.Step(TestWorld.Dt);
            AssertDrawListIsTheFullWalks(w, joined);
            shown += w.DrawList.Count;
            culled += roots.Count(r => r.DrawReach > 0f && r.ReachOutOfView && r.ReachPass != 0);
        }
        Assert.True(culled > 1000, $"reaches were out of view only {culled} times; the run should cull often");
        Assert.True(shown > 1000, $"only {shown} sprites were drawn; the run should show many");
    }

    // The draw list as a walk over every renderer in the order they joined builds it, every sprite placed and culled on its own.
    private static void AssertDrawListIsTheFullWalks(World w, List<Renderer> inOrder)
    {
        var expected = new DrawList { HasView = w.DrawList.HasView, View = w.DrawList.View, CullsByReach = false };
        foreach (Renderer r in inOrder)
            if (r.IsVisibleNow) r.Emit(expected, false);
        expected.Sort();
        DrawCommand[] want = expected.Items.ToArray(), got = w.DrawList.Items.ToArray();
        Assert.Equal(want.Length, got.Length);
        for (int i = 0; i < want.Length; i++)
        {
            Assert.Same(want[i].Renderer, got[i].Renderer);
            Assert.Equal((want[i].Sequence, want[i].Position, want[i].Rotation, want[i].Size), (got[i].Sequence, got[i].Position, got[i].Rotation, got[i].Size));
        }
    }
}
