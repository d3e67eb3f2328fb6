/*
 * Checks what surrounds the wave number on screen: the hint before the first module, the caption
 * beside the number and the button or N key that cuts a countdown short. The tests reach a state
 * through a cannon purchase or through IntoCountdown, then look scene objects up by name and ask
 * whether they are active. Calling a wave early only works while EnemyManager.isCountingDown is
 * set, so the countdown tests must pass through IntoCountdown first.
 */
namespace Stackfort.Game.Tests.Enemies;

/// <summary>The wave line's companions: the start hint, the "WAVE" caption and calling the next wave early.</summary>
public sealed class WaveLineTests
{
    /// <summary>
    /// Asks for activity in the hierarchy, so an object under a hidden parent counts as hidden too.
    /// </summary>
    private static bool Shown(WaveKit kit, string name) => kit.H.Find(name).ActiveInHierarchy;

    private static void PlaceCannon(WaveKit kit)
    {
        // The cell is fixed, so this serves for one purchase per scene.
        ModuleManager manager = kit.World.FindBehaviour<ModuleManager>()!;
        Assert.NotNull(manager.PurchaseModule((int)ModuleManager.ModuleTypes.cannon, new CellPos(3, -14, 0)));
    }

    // Starts the first wave, clears it away and steps into the countdown that follows.
    private static void IntoCountdown(WaveKit kit)
    {
        kit.Manager.StartNextWave();
        // Gives the wave's groups time to come out, so that clearing the enemies below ends the
        // wave.
        kit.H.StepSeconds(20f);
        // Backwards, so a child leaving the list does not shift those still to be visited.
        for (int i = kit.EnemyParent.ChildCount - 1; i >= 0; i--) kit.EnemyParent.GetChild(i).Destroy();
        kit.H.StepUntil(() => EnemyManager.isCountingDown, 5f);
        kit.H.StepSeconds(2f);
    }

    [Fact]
    public void ANewMatchHintsAtTheFirstModuleAndTheWaveNumberGetsItsCaption()
    {
        using var kit = new WaveKit();
        Assert.Equal("PREPARE", kit.WaveText);
        Assert.True(Shown(kit, WaveLineObjects.HintName));
        Assert.False(Shown(kit, WaveLineObjects.CaptionName));
        Assert.False(Shown(kit, WaveLineObjects.CallButtonName));

        PlaceCannon(kit);
        kit.H.Step();
        Assert.False(Shown(kit, WaveLineObjects.HintName));
        kit.H.StepSeconds(5.1f);
        Assert.Equal("1", kit.WaveText);
        Assert.True(Shown(kit, WaveLineObjects.CaptionName));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DuringTheCountdownTheButtonOrNStartsTheSameNextWaveAtOnce(bool byButton)
    {
        using var kit = new WaveKit();
        IntoCountdown(kit);
        Assert.EndsWith(" s", kit.WaveText);
        Assert.True(Shown(kit, WaveLineObjects.CallButtonName));
        Assert.False(Shown(kit, WaveLineObjects.CaptionName));

        if (byButton) kit.H.TapWorld(kit.H.Find(WaveLineObjects.CallButtonName).Position);
        else
        {
            // The key is held for one frame and released in the next, so the press is seen by a
            // step.
            kit.H.Input.KeyDown(Key.N);
            kit.H.Step();
            kit.H.Input.KeyUp(Key.N);
            kit.H.Step();
        }

        Assert.Equal(1, EnemyManager.currentWave);
        Assert.Equal("2", kit.WaveText);
        Assert.False(EnemyManager.isCountingDown);
        Assert.False(Shown(kit, WaveLineObjects.CallButtonName));
        // The wave is the one the countdown led to: its first group is out, the rest still to come.
        int[] full = EnemyManager.GetWaveContentAtWave(1);
        // What is still to come plus what is already out must add up to the whole wave. The child
        // count holds this wave's enemies only, because IntoCountdown removed the earlier ones.
        Assert.Equal(full.Sum(), kit.Manager.waveContent.Sum() + kit.EnemyParent.ChildCount);
        // The cut-short countdown starts nothing more.
        kit.H.StepSeconds(10f);
        Assert.Equal(1, EnemyManager.currentWave);
    }

    // The caption's right edge and the number's left edge, in world units: the gap between them.
    private static float CaptionGap(WaveKit kit)
    {
        SceneObject caption = kit.H.Find(WaveLineObjects.CaptionName);
        UIText number = GameCanvas.waveText!;
        // Text bounds are in the object's own units, so they are scaled and then added to its
        // world position.
        float captionRight = caption.Position.X + caption.GetComponent<UIText>()!.TextBounds.MaxX * caption.LossyScale.X;
        float numberLeft = number.Owner.Position.X + number.TextBounds.MinX * number.Owner.LossyScale.X;
        return numberLeft - captionRight;
    }

    [Fact]
    public void TheCaptionKeepsItsGapToAWaveNumberOfAnyLength()
    {
        using var kit = new WaveKit();
        PlaceCannon(kit);
        kit.H.StepSeconds(5.1f);
        Assert.Equal("1", kit.WaveText);
        float gap = CaptionGap(kit);
        // The gap must be visible to begin with, or the comparisons below could hold for a caption
        // that touches the number.
        Assert.True(gap > 0.05f, $"the caption touches the number: a gap of {gap}");
        foreach (string wave in new[] { "10", "100", "7" })
        {
            // Writing the text directly tries longer and shorter numbers without playing those
            // waves; the step after it lets the caption move.
            GameCanvas.waveText!.Text = wave;
            kit.H.Step();
            Assert.True(Shown(kit, WaveLineObjects.CaptionName));
            Assert.Equal(gap, CaptionGap(kit), 0.01f);
        }
    }

    [Fact]
    public void OutsideACountdownNCallsNothing()
    {
        using var kit = new WaveKit();
        kit.H.Input.KeyDown(Key.N);
        kit.H.Step();
        Assert.Equal(-1, EnemyManager.currentWave);
        // Tried directly as well: the call reports false when there is no countdown to cut short.
        Assert.False(kit.Manager.CallNextWave());
    }
}
