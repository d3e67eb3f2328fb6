/*
 * Sets the tower's health or ends the match, steps the "Game" scene and measures the sprites that
 * result. The core tests follow the change from its first frame, when the flash shows and the
 * cracks are on their way, to the settled state. The earth test waits for the camera to arrive at
 * the foot of its sweep and compares world rectangles from WorldRect with the view there.
 */
namespace Stackfort.Game.Tests.Fx;

/// <summary>The tower core's red flash and cracks, and the earth under the ground, in the real "Game" scene.</summary>
public sealed class CoreAndEarthTests : IDisposable
{
    private readonly GameHarness _h = GameHarness.Start();

    public CoreAndEarthTests() => _h.Step(2);

    public void Dispose() => _h.Dispose();

    private SpriteRenderer Core => _h.Find(SceneryObjects.CoreName).GetComponent<SpriteRenderer>()!;

    private SpriteRenderer Cracks => _h.Find(SceneryObjects.CoreName).FindChild(CoreVisuals.OverlayName)!.GetComponent<SpriteRenderer>()!;

    /// <summary>
    /// Crack height is -2.5 times the share of health lost: at 60 of 100 it is 0.4 * -2.5 = -1, at
    /// 0 it is -2.5 and at 90 it is -0.25.
    /// </summary>
    [Theory]
    [InlineData(100f, 60f, -1.0f)]
    [InlineData(60f, 0f, -2.5f)]
    [InlineData(40f, 90f, -0.25f)] // healing takes the cracks back
    public void EachHealthChangeFlashesTheCoreRedAndMovesTheCracksToTheShareLost(float before, float after, float height)
    {
        GameManager.TowerHealth = before;
        // Lets the first change play out, so the cracks stand still at the height the second
        // change starts from.
        _h.StepSeconds(0.3f);
        float from = Cracks.Size.Y;
        Assert.Equal(CoreVisuals.CrackHeight(before), from, 3);

        GameManager.TowerHealth = after;
        _h.Step();
        Assert.True(Core.Color.G < 0.2f, "the core turns red at once");
        Assert.Equal(CoreVisuals.OverlayWidth, Cracks.Size.X);
        float mid = Cracks.Size.Y;
        // Heights are negative and healing runs the other way, so the bounds are sorted before the
        // check.
        Assert.InRange(mid, MathF.Min(from, height) - 1e-4f, MathF.Max(from, height) + 1e-4f);

        _h.StepSeconds(0.25f);
        Assert.Equal(height, Cracks.Size.Y, 3);
        Assert.Equal(Rgba.White, Core.Color);
    }

    [Fact]
    public void AtFullHealthTheCoreShowsNoCracks()
    {
        Assert.Equal(0f, Cracks.Size.Y);
        Assert.Equal(Rgba.White, Core.Color);
    }

    [Fact]
    public void EarthFillsTheWholeViewBelowTheGroundAtTheSweepsLowestPoint()
    {
        GameManager.InitiateGameOver();
        _h.StepUntil(() => _h.Camera.Owner.Position == GameManager.SweepFoot, 2f);
        System.Numerics.Vector4 view = _h.Camera.GetWorldBounds();
        // Makes sure the view really shows ground this deep, or the coverage checks below would
        // prove little.
        Assert.True(view.Y < GameManager.LowestFloorY - 4f, "the view reaches well below the ground strip");

        // The ground strip and the earth under it, stacked without a gap, cover the view's width and its bottom.
        SpriteRenderer ground = _h.Find("Ground").GetComponent<SpriteRenderer>()!;
        SpriteRenderer earth = _h.Find(SceneryObjects.EarthName).GetComponent<SpriteRenderer>()!;
        (float gl, float gb, float gr, float gt) = WorldRect(ground);
        (float el, float eb, float er, float et) = WorldRect(earth);
        Assert.Equal(GameManager.LowestFloorY, gt, 3);
        // An overlap is fine, a gap is not.
        Assert.True(et >= gb - 1e-3f, "the earth starts where the strip ends");
        Assert.True(eb <= view.Y - 0.12f, "the earth reaches below the view, shake included");
        Assert.True(el <= view.X - 0.12f && er >= view.Z + 0.12f, "the earth spans the view's width");
        Assert.True(gl <= view.X - 0.12f && gr >= view.Z + 0.12f, "so does the strip");
    }

    private static (float Left, float Bottom, float Right, float Top) WorldRect(SpriteRenderer r)
    {
        Vec3 p = r.Owner.Position;
        Vec3 s = r.Owner.LossyScale;
        Vec2 size = r.Size * new Vec2(s.X, s.Y);
        Vec2 pivot = r.Sprite!.Pivot;
        // The pivot is a fraction of the size: a sprite 4 wide at x 0 with pivot 0.5 has its left
        // edge at -2.
        float left = p.X - pivot.X * size.X, bottom = p.Y - pivot.Y * size.Y;
        return (left, bottom, left + size.X, bottom + size.Y);
    }
}
