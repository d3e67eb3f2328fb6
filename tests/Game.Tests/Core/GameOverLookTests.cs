namespace Stackfort.Game.Tests.Core;

/// <summary>What stays on screen once the match is lost, and what goes.</summary>
public sealed class GameOverLookTests : IDisposable
{
    private readonly GameHarness _h = GameHarness.Start(dev: true);

    public GameOverLookTests() => _h.Step(2);

    public void Dispose() => _h.Dispose();

    private Tile? PlusTile => GridScript.tilemap1!.GetTile(GridScript.plusCellPosition);

    [Fact]
    public void TheTowersOffersGoAndTheWaveLineReadsGameOverToTheEnd()
    {
        SceneObject price = _h.Find(GridScript.PriceLabelName);
        SceneObject[] buttons = GameOverLook.InertButtons.Select(_h.Find).ToArray();
        Assert.NotNull(PlusTile);
        Assert.True(price.ActiveSelf);
        Assert.All(buttons, b => Assert.True(b.ActiveInHierarchy));

        GameManager.TowerHealth = 0f;
        _h.Step();
        Assert.Null(PlusTile);
        Assert.False(price.ActiveSelf);
        Assert.All(buttons, b => Assert.False(b.ActiveInHierarchy));
        Assert.Equal(GameOverLook.WaveLine, GameCanvas.waveText!.Text);

        // Credits still change (kills in flight, the bank): the plus tile stays away; the wave director's lines
        // (counts, countdowns) no longer reach the HUD.
        GameManager.Coins += 5000f;
        ModuleManager.FloorPlusLeft += 3;
        _h.World.FindBehaviour<EnemyManager>()!.StartNextWave();
        _h.StepSeconds(1f);
        Assert.True(EnemyManager.enemyParent!.ChildCount > 0, "a wave is under way");
        Assert.Null(PlusTile);
        Assert.False(price.ActiveSelf);
        Assert.Equal(GameOverLook.WaveLine, GameCanvas.waveText.Text);
        // The health the match ended on stays readable.
        Assert.Equal("0", GameCanvas.healthText!.Text);
    }
}
