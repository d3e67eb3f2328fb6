/*
 * At each wave end SetSideWave draws against a chance that is kept from wave to wave, and the
 * tower's height decides whether it draws at all and whether a success counts. A success picks a
 * row, stored as a cell and as a world position, and lights the side arrow there; while the side
 * wave lasts, each frame compares that row with the camera's view to light one of two pointers or
 * none. The tests force the outcome by setting the static chance and height first: 2 beats every
 * draw, 0 beats none. Where the draw is left to luck, they repeat it often enough to see each
 * result.
 */
namespace Stackfort.Game.Tests.Enemies;

/// <summary>The choice of side waves at a wave end, their row, and the markers that point at the row.</summary>
public sealed class SideWaveTests
{
    private static WaveKit StartWithTower(int floors)
    {
        // The kit comes first, so the height is set on a game already running; no floors are built
        // for it.
        var kit = new WaveKit();
        ModuleManager.TowerHeight = floors;
        return kit;
    }

    [Fact]
    public void BelowFiveFloorsTheChanceNeverGrows()
    {
        using WaveKit kit = StartWithTower(4);
        // From 0 a draw would fail and add 0.05, so a chance still at 0 after thirty calls shows
        // that none was made.
        EnemyManager.sideWaveChance = 0f;
        for (int i = 0; i < 30; i++) kit.Manager.SetSideWave();
        Assert.Equal(0f, EnemyManager.sideWaveChance);
        Assert.False(EnemyManager.isSideWave);

        // Even a certain draw is never made.
        EnemyManager.sideWaveChance = 2f;
        kit.Manager.SetSideWave();
        Assert.False(EnemyManager.isSideWave);
        // A success from six floors up would have taken this down to 1.5.
        Assert.Equal(2f, EnemyManager.sideWaveChance);
    }

    [Fact]
    public void AtFiveFloorsTheChanceGrowsButNoSideWaveComes()
    {
        using WaveKit kit = StartWithTower(5);
        int grew = 0;
        for (int i = 0; i < 40; i++)
        {
            // Read anew before each call, because the chance carries over from one call to the
            // next.
            float before = EnemyManager.sideWaveChance;
            kit.Manager.SetSideWave();
            Assert.False(EnemyManager.isSideWave);
            // A failed draw adds 0.05; a draw below the chance leaves it as it was.
            if (EnemyManager.sideWaveChance != before)
            {
                Assert.Equal(before + 0.05f, EnemyManager.sideWaveChance, 5);
                grew++;
            }
        }
        // Growth slows itself: the higher the chance, the fewer draws fail. Some calls must
        // therefore leave it alone, which keeps the count below 40.
        Assert.InRange(grew, 5, 39);

        // A draw below the chance at five floors: no side wave, and the chance stays.
        EnemyManager.sideWaveChance = 2f;
        kit.Manager.SetSideWave();
        Assert.False(EnemyManager.isSideWave);
        // The height is asked after the draw here, so a success is lost without being paid for.
        Assert.Equal(2f, EnemyManager.sideWaveChance);
    }

    [Fact]
    public void FromSixFloorsADrawBelowTheChanceGivesASideWaveAndLowersTheChance()
    {
        using WaveKit kit = StartWithTower(6);
        SceneObject arrow = kit.H.Find(EnemyManager.SideWaveSideArrowName);
        Assert.False(arrow.ActiveSelf);

        EnemyManager.sideWaveChance = 2f;
        kit.Manager.SetSideWave();
        Assert.True(EnemyManager.isSideWave);
        // A success costs 0.5, so 2 becomes 1.5.
        Assert.Equal(1.5f, EnemyManager.sideWaveChance);
        // Six floors leave a single row to choose, which makes the position certain despite the
        // random pick.
        Assert.Equal(-9, kit.Manager.cellPositionSideWaveY);
        Assert.Equal(-9f, kit.Manager.worldPositionSideWaveY);
        Assert.True(arrow.ActiveSelf);
        Assert.Equal(-9f, arrow.Position.Y);
        Assert.Equal(4.5f, arrow.Position.X);

        // The next wave end starts from "no side wave" and hides the arrow again.
        EnemyManager.sideWaveChance = 0f;
        kit.Manager.SetSideWave();
        Assert.False(EnemyManager.isSideWave);
        Assert.False(arrow.ActiveSelf);
        Assert.Equal(0.05f, EnemyManager.sideWaveChance, 5);
    }

    [Fact]
    public void AChanceOfPointThreeBecomesZeroOnASuccessAndGrowsOnAFailure()
    {
        using WaveKit kit = StartWithTower(8);
        bool sawSuccess = false, sawFailure = false;
        for (int i = 0; i < 200 && !(sawSuccess && sawFailure); i++)
        {
            // Set back on every pass, or the results before would shift it. With 0.3 both outcomes
            // turn up long before 200 passes.
            EnemyManager.sideWaveChance = 0.3f;
            kit.Manager.SetSideWave();
            if (EnemyManager.isSideWave)
            {
                sawSuccess = true;
                // 0.3 less 0.5 would be -0.2; the chance stops at 0.
                Assert.Equal(0f, EnemyManager.sideWaveChance);
            }
            else
            {
                sawFailure = true;
                Assert.Equal(0.35f, EnemyManager.sideWaveChance, 5);
            }
        }
        Assert.True(sawSuccess && sawFailure);
    }

    [Theory]
    [InlineData(6, -9, -9)]
    [InlineData(7, -9, -9)]
    [InlineData(9, -9, -9)]
    [InlineData(12, -9, -6)]
    [InlineData(30, -9, 12)]
    public void TheRowLiesBetweenTheSixthFloorAndThreeBelowTheTop(int floors, int lowest, int highest)
    {
        using WaveKit kit = StartWithTower(floors);
        // Floor n stands on row n - 15, so the sixth is -9. With 12 floors the top is row -3 and
        // three below it is -6. Under nine floors that upper end would fall below -9, and the
        // range shrinks to the one row.
        var rows = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            EnemyManager.sideWaveChance = 2f;
            kit.Manager.SetSideWave();
            Assert.True(EnemyManager.isSideWave);
            int row = kit.Manager.cellPositionSideWaveY;
            Assert.InRange(row, lowest, highest);
            Assert.Equal(row, kit.Manager.worldPositionSideWaveY);
            rows.Add(row);
        }
        // Every row of the range must turn up, both ends included: 30 floors give 22 rows, which
        // 300 picks can be expected to cover.
        Assert.Equal(highest - lowest + 1, rows.Count);
    }

    [Theory]
    [InlineData(-30f, true, false)]
    [InlineData(-9f, false, false)]
    [InlineData(30f, false, true)]
    public void ThePointersShowTheWayToARowOutOfView(float rowY, bool lower, bool upper)
    {
        using var kit = new WaveKit();
        SceneObject v1 = kit.H.Find(EnemyManager.WaveArrowV1Name);
        SceneObject v2 = kit.H.Find(EnemyManager.WaveArrowV2Name);
        Assert.False(v1.ActiveSelf);
        Assert.False(v2.ActiveSelf);
        // The lower pointer sits near the view's bottom edge, the upper one near its top.
        Vector4Rect view = kit.H.Camera.WorldBounds;
        Assert.InRange(v1.Position.Y, view.MinY, view.MinY + 5f); // just above the HUD along the bottom
        Assert.InRange(v2.Position.Y, view.MaxY - 4f, view.MaxY);

        EnemyManager.isSideWave = true;
        // Set by hand, without SetSideWave, so the pointers depend only on the flag, this height
        // and the view.
        kit.Manager.worldPositionSideWaveY = rowY;
        kit.H.Step();
        Assert.Equal(lower, v1.ActiveSelf);
        Assert.Equal(upper, v2.ActiveSelf);

        // The row stays where it was, so it is the flag alone that puts the pointers out.
        EnemyManager.isSideWave = false;
        kit.H.Step();
        Assert.False(v1.ActiveSelf);
        Assert.False(v2.ActiveSelf);
    }

    [Fact]
    public void ThePointersFollowTheCameraAndRideTheCanvasRightEdge()
    {
        using var kit = new WaveKit();
        SceneObject pointers = kit.H.Find(EnemyManager.WaveArrowsVerticalName);
        UIRect canvas = kit.H.Find("Canvas").GetComponent<UIRect>()!;
        // Measured in the canvas's own units, 25 in from its right edge, so the place holds for
        // any width.
        Assert.Equal(canvas.LocalBounds.MaxX - 25f, pointers.LocalPosition.X, 3);
        Assert.NotNull(pointers.GetComponentInParent<Canvas>());

        EnemyManager.isSideWave = true;
        kit.Manager.worldPositionSideWaveY = -9f;
        kit.H.Step();
        Assert.False(kit.H.Find(EnemyManager.WaveArrowV2Name).ActiveSelf);

        // Scrolled far below the row, the upper pointer comes on.
        SceneObject cam = kit.H.Camera.Owner;
        // Only the height changes. The row at -9 is now above the view, though nothing about the
        // wave itself has moved.
        cam.Position = new Vec3(cam.Position.X, -40f, cam.Position.Z);
        kit.H.Step();
        Assert.True(kit.H.Find(EnemyManager.WaveArrowV2Name).ActiveSelf);
        Assert.False(kit.H.Find(EnemyManager.WaveArrowV1Name).ActiveSelf);
    }

    [Fact]
    public void AWaveEndHidesBothPointers()
    {
        using var kit = new WaveKit();
        kit.RemoveFinishLine();
        SceneObject v1 = kit.H.Find(EnemyManager.WaveArrowV1Name);
        EnemyManager.isSideWave = true;
        kit.Manager.worldPositionSideWaveY = -40f;
        kit.Manager.StartNextWave();
        kit.H.Step();
        Assert.True(v1.ActiveSelf);

        // Nothing more to spawn, and every enemy taken away: the wave ends at the next count.
        Array.Clear(kit.Manager.waveContent);
        // The loop runs over a copy, since a kill may take an enemy from the parent while its
        // children are being walked.
        foreach (SceneObject e in kit.EnemyParent.Children.ToArray()) e.GetComponent<Destructible>()!.Kill();
        // Null until a save happens, and Assert.False fails on null, so a wave end that never
        // saved cannot pass for one that hid the pointers.
        bool? shownAtSave = null;
        // Looks at the moment of saving, not afterwards: the pointers must already be hidden when
        // Save is raised.
        EnemyManager.Save += () => shownAtSave = v1.ActiveSelf || kit.H.Find(EnemyManager.WaveArrowV2Name).ActiveSelf;
        kit.H.StepSeconds(5f);
        Assert.False(shownAtSave);
        Assert.False(EnemyManager.isSideWave);
        Assert.False(v1.ActiveSelf);
    }
}
