/*
 * Checks how scene objects work out world placement from their parents, when the version numbers
 * that guard noted placements change, and how objects are reparented and found. The move tests run
 * a root, middle and leaf chain through rows of three moves, read at different moments, since a
 * placement worked out earlier must not outlive a change above it. The last class compares
 * Mathx.Rotate at zero degrees with the full formula, bit by bit.
 */
namespace Stackfort.Platform.Tests;

public class TransformTests
{
    /// <summary>
    /// Turned positions carry float rounding, so a distance under 0.0001 counts as equal.
    /// </summary>
    private static void Near(Vec3 expected, Vec3 actual) => Assert.True(Vec3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildFollowsParentPositionRotationAndScale()
    {
        TestWorld.Create();
        var parent = new SceneObject("p") { LocalPosition = new Vec3(10, 0, -1), LocalRotation = 90, LocalScale = new Vec3(2, 2, 1) };
        var child = new SceneObject("c") { LocalPosition = new Vec3(1, 0, 0.5f) };
        child.SetParent(parent);
        // Scale first, then turn, then shift: (1, 0) doubles to (2, 0), turns by 90 degrees to (0,
        // 2) and lands at (10, 2). Depth is not turned: -1 + 0.5 gives -0.5.
        Near(new Vec3(10, 2, -0.5f), child.Position);
        Assert.Equal(90, child.Rotation, 3);
        Near(new Vec3(0, 1, 0), child.Right);
        Near(new Vec3(-1, 0, 0), child.Up);
        // The child has been read by now, so this fails if the earlier result is handed out again.
        parent.LocalPosition = new Vec3(0, 0, 0);
        Near(new Vec3(0, 2, 0.5f), child.Position);
    }

    // Three moves of a three-level chain (see Chain.Move).
    public static TheoryData<string, string, string> Moves => new()
    {
        { "root", "mid", "root" },
        { "mid", "mid", "root" },
        { "leaf", "root", "mid" },
        { "root", "reparent", "root" },
        { "mid", "leaf", "reparent" },
    };

    /// <summary>Moves of a three-level chain, each followed (or not) by a read of the leaf.</summary>
    [Theory]
    [MemberData(nameof(Moves))]
    public void ALeafFollowsEveryMoveAboveItAndItsVersionMovesEachTime(string first, string second, string third)
    {
        Chain chain = Chain.Make();
        (SceneObject mid, SceneObject leaf) = (chain.Mid, chain.Leaf);
        // The second pass goes on with the chain as the first left it. Without reads, the version
        // must still move for each of several changes in a row; with them, it must move again
        // after each read.
        foreach (bool readBetween in new[] { false, true })
        {
            foreach (string move in new[] { first, second, third })
            {
                long before = leaf.TransformVersion;
                chain.Move(move);
                Assert.NotEqual(before, leaf.TransformVersion);
                if (readBetween) _ = leaf.Position;
            }
            // Enough as the whole formula because the roots are never turned or scaled and the
            // middle object stays at its parent's origin. In the row leaf, root, mid, the first
            // pass turns (0, 1) by 90 degrees to (-1, 0), and the root at (1, 0) brings the leaf
            // to (0, 0).
            Vec2 turned = Mathx.Rotate(new Vec2(leaf.LocalPosition.X, leaf.LocalPosition.Y), mid.LocalRotation);
            Near(mid.Parent!.LocalPosition + new Vec3(turned.X, turned.Y, 0), leaf.Position);
        }
    }

    /// <summary>The same moves, each after a read of the leaf: its world placement noted then is stale after each.</summary>
    [Theory]
    [MemberData(nameof(Moves))]
    public void ALeafsNotedWorldPlacementGoesStaleAtEveryMoveAboveIt(string first, string second, string third)
    {
        Chain chain = Chain.Make();
        (SceneObject mid, SceneObject leaf) = (chain.Mid, chain.Leaf);
        foreach (string move in new[] { first, second, third })
        {
            // The read brings the placement up to date, so the version noted next stands for a
            // current one.
            _ = leaf.Position;
            int noted = leaf.WorldVersion;
            Assert.True(leaf.IsWorldPlacementOf(noted));
            _ = mid.Position; // reading above it changes nothing
            Assert.True(leaf.IsWorldPlacementOf(noted));
            chain.Move(move);
            Assert.False(leaf.IsWorldPlacementOf(noted));
            _ = mid.Position; // the parent worked out again first: the leaf is still stale
            Assert.False(leaf.IsWorldPlacementOf(noted));
            _ = leaf.Position;
            // Working the leaf out afresh must give a new version; the old number must not become
            // valid again.
            Assert.False(leaf.IsWorldPlacementOf(noted));
        }
    }

    /// <summary>A leaf under a middle object under a root, and another root to hang the middle one from.</summary>
    private sealed record Chain(SceneObject Root, SceneObject Other, SceneObject Mid, SceneObject Leaf)
    {
        /// <summary>
        /// The other root sits 100 units up, so a reparenting visibly changes where the leaf is.
        /// </summary>
        public static Chain Make()
        {
            TestWorld.Create();
            var chain = new Chain(new SceneObject("r"), new SceneObject("o") { LocalPosition = new Vec3(0, 100, 0) }, new SceneObject("m"), new SceneObject("l"));
            chain.Mid.SetParent(chain.Root);
            chain.Leaf.SetParent(chain.Mid);
            return chain;
        }

        public void Move(string move)
        {
            switch (move)
            {
                // Moves whichever root the middle object hangs from now, so after a reparenting
                // this is the other one.
                case "root": Mid.Parent!.LocalPosition += new Vec3(1, 0, 0); break;
                case "mid": Mid.LocalRotation += 90; break;
                case "leaf": Leaf.LocalPosition += new Vec3(0, 1, 0); break;
                // Swaps between the two roots, so a second reparenting goes back. Any word not
                // listed above ends up here as well.
                default: Mid.SetParent(Mid.Parent == Root ? Other : Root); break;
            }
        }
    }

    [Fact]
    public void SettingThePlacementItAlreadyHasIsNoMove()
    {
        TestWorld.Create();
        var parent = new SceneObject("p") { LocalPosition = new Vec3(1, 2, 0), LocalRotation = 15, LocalScale = new Vec3(2, 2, 1) };
        var child = new SceneObject("c") { LocalPosition = new Vec3(3, 0, 0) };
        child.SetParent(parent);
        // Read before the versions are noted, so that they belong to a placement already worked
        // out.
        Vec3 placed = child.Position;
        long version = child.TransformVersion;
        int world = child.WorldVersion;
        // Each value equals the one already set, on the parent and on the child, so neither
        // version may move.
        parent.LocalPosition = new Vec3(1, 2, 0);
        parent.LocalRotation = 15;
        parent.LocalScale = new Vec3(2, 2, 1);
        child.LocalPosition = new Vec3(3, 0, 0);
        Assert.Equal(version, child.TransformVersion);
        Assert.True(child.IsWorldPlacementOf(world));
        Near(placed, child.Position);
        // Half a degree is a real change: the check for equal values must not be so loose that it
        // swallows small turns.
        parent.LocalRotation = 15.5f;
        Assert.NotEqual(version, child.TransformVersion);
        Assert.False(child.IsWorldPlacementOf(world));
    }

    [Fact]
    public void WritingWorldPlacementAndAxes()
    {
        TestWorld.Create();
        var parent = new SceneObject("p") { LocalPosition = new Vec3(3, 4, 0), LocalRotation = 30 };
        var child = new SceneObject("c");
        child.SetParent(parent);
        // World coordinates are written under a shifted and turned parent, so the setter has to
        // convert them to local ones for the read to match.
        child.Position = new Vec3(-2, 7, 1);
        Near(new Vec3(-2, 7, 1), child.Position);
        // The axes are world axes too: the child's rotation comes out as 0 although its parent is
        // turned by 30 degrees.
        child.Up = new Vec3(0, 1, 0); // straight up
        Assert.Equal(0, child.Rotation, 3);
        child.Right = new Vec3(-1, 0, 0);
        // 180 and -180 degrees are the same turn, so either sign is accepted.
        Assert.Equal(180, MathF.Abs(child.Rotation), 3);
    }

    [Fact]
    public void ReparentingKeepsOrResetsWorldPlacement()
    {
        TestWorld.Create();
        var a = new SceneObject("a") { LocalPosition = new Vec3(5, 5, 0) };
        var b = new SceneObject("b") { LocalPosition = new Vec3(-3, 1, 0), LocalRotation = 45 };
        var c = new SceneObject("c") { LocalPosition = new Vec3(1, 1, 0) };
        c.SetParent(a);
        Near(new Vec3(6, 6, 0), c.Position);
        // The new parent is turned by 45 degrees, so keeping both position and rotation means that
        // the local values have to change.
        c.SetParent(b, keepWorldPlacement: true);
        Near(new Vec3(6, 6, 0), c.Position);
        Assert.Equal(0, c.Rotation, 3);
        var d = new SceneObject("d") { LocalPosition = new Vec3(1, 0, 0) };
        d.SetParent(a);
        d.SetParent(b);
        // Without the flag the local position is kept exactly and the object jumps with its new
        // parent.
        Assert.Equal(new Vec3(1, 0, 0), d.LocalPosition);
    }

    [Fact]
    public void FindByPathNameAndTagAndSiblingOrder()
    {
        World w = TestWorld.Create();
        var root = new SceneObject("Module");
        var u = new SceneObject("UniversalModuleChild");
        var v = new SceneObject("Visual");
        var s = new SceneObject("Sprite") { Tag = "Look" };
        u.SetParent(root);
        v.SetParent(u);
        s.SetParent(v);
        var first = new SceneObject("First");
        first.SetParent(root);
        // It was attached after the other child, so only this call can make it child 0.
        first.SetAsFirstSibling();
        w.Spawn(root);
        // The path starts below the object searched and leaves out its own name, while the world's
        // Find below reaches a nested object by name alone.
        Assert.Same(s, root.Find("UniversalModuleChild/Visual/Sprite"));
        Assert.Null(root.Find("UniversalModuleChild/Nope"));
        Assert.Same(s, w.Find("Sprite"));
        Assert.Same(s, w.FindWithTag("Look"));
        Assert.Same(first, root.GetChild(0));
        // Doubled and trailing separators are skipped; a name must match whole.
        Assert.Same(s, root.Find("UniversalModuleChild//Visual/Sprite/"));
        Assert.Null(root.Find("UniversalModuleChild/Vis"));

        // A path lookup is made at an object's first use, which may be in the middle of a wave.
        root.Find("UniversalModuleChild/Visual/Sprite");
        // The same lookup has just been made once, so one-time costs such as compiling are not
        // counted here, only what a lookup itself allocates.
        long before = GC.GetAllocatedBytesForCurrentThread();
        SceneObject? found = root.Find("UniversalModuleChild/Visual/Sprite");
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(s, found);
    }
}

/// <summary>
/// Bits are compared because plain equality takes -0 and 0 as the same and would miss a lost sign.
/// Handing back the input untouched is not enough: for (-0, -1) the full sum is -0 + 0, so X
/// becomes +0, while for (-0, 7) it stays -0.
/// </summary>
public class UnturnedRotateTests
{
    // An unturned rotation skips the trigonometry; it must give the bits the full sums give with cos 1 and sin +0.
    [Theory]
    [InlineData(3.5f, -2f)]
    [InlineData(-0f, -1f)]
    [InlineData(-0f, 7f)]
    [InlineData(0f, -0f)]
    [InlineData(1f, float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity, 2f)]
    [InlineData(float.NaN, 1f)]
    public void ZeroTurnGivesTheBitsOfTheFullSums(float x, float y)
    {
        float c = MathF.Cos(0f), s = MathF.Sin(0f);
        // With an infinite Y, infinity times 0 is NaN, so X turns into NaN even without a turn,
        // and the shortcut has to give that too.
        var full = new Vec2(x * c - y * s, x * s + y * c);
        Vec2 got = Mathx.Rotate(new Vec2(x, y), 0f);
        Assert.Equal(BitConverter.SingleToInt32Bits(full.X), BitConverter.SingleToInt32Bits(got.X));
        Assert.Equal(BitConverter.SingleToInt32Bits(full.Y), BitConverter.SingleToInt32Bits(got.Y));
    }
}
