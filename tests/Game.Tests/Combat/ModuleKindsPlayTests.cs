/*
 * Checks whole games in play: flamers and a bank must get through the first wave with the tower's
 * health untouched, and a repairer must restore a damaged cannon. Each test starts a game, buys
 * modules through BuildPanelPlay and steps until its condition holds or the time runs out.
 */
using Stackfort.Game.Tests.Tower;
using Kind = Stackfort.Game.ModuleManager.ModuleTypes;

namespace Stackfort.Game.Tests;

/// <summary>Whole first waves with the three kinds bought through the build panel, as a new player would.</summary>
public sealed class ModuleKindsPlayTests
{
    private static void Buy(GameHarness h, Kind kind, params (int X, int Y)[] cells) => BuildPanelPlay.Buy(h, kind, cells);

    [Fact]
    public void AFirstFloorOfFlamersHoldsTheFirstWaveAndABankPaysOnTop()
    {
        using GameHarness h = BuildPanelPlay.StartGame();
        Buy(h, Kind.flamer, (3, -14), (5, -14));
        Buy(h, Kind.bank, (4, -14));
        Assert.Equal(1.045f, Bank.coinMultiplier, 4);
        float coins = GameManager.Coins;
        int kills = 0;
        // The layer check keeps the deaths of modules out of the count.
        Destructible.OnAnyDeath += o => { if (o.Layer == GameLayers.EnemiesLayer) kills++; };

        h.StepUntil(() => EnemyManager.currentWave >= 1, 180f);
        Assert.True(kills > 0);
        Assert.Equal(GameManager.StartTowerHealth, GameManager.TowerHealth); // nothing got through
        Assert.True(GameManager.Coins > coins);
        Assert.Empty(h.Exceptions);
    }

    [Fact]
    public void ARepairerNextToADamagedModuleBringsItBackToFullHealth()
    {
        using GameHarness h = BuildPanelPlay.StartGame();
        Buy(h, Kind.cannon, (3, -14));
        Buy(h, Kind.repairer, (4, -14));
        Destructible cannon = BuildPanelPlay.ModuleAt(3, -14)!.GetComponent<Destructible>()!;
        cannon.Health = 20f;
        h.StepUntil(() => cannon.Health >= cannon.MaxHealth, 30f);
        // A tick heals four and may overshoot, hence up to 104; from 20 to 100 takes (100 - 20) /
        // 4 = 20 ticks, each with its hum.
        Assert.InRange(cannon.Health, 100f, 104f);
        Assert.True(BuildPanelPlay.Played(h, "repairerFire") >= 20);
    }
}
