namespace Stackfort.Game.Tests;

public sealed class ModuleKindsAllocationTests : IDisposable
{
    private readonly CombatKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private long AllocatedOver(float seconds)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        _kit.H.StepSeconds(seconds);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void BurningAndRepairingAllocateNothingBeyondWhatTheIdleMatchDoes()
    {
        Flamer flamer = _kit.Modules.Place(ModuleTemplates.FlamerPath, ModuleKit.FirstFloorMiddle).GetComponent<Flamer>()!;
        Repairer repairer = _kit.Modules.Place(ModuleTemplates.RepairerPath, new CellPos(3, -14)).GetComponent<Repairer>()!;
        Bank bank = _kit.Modules.Place(ModuleTemplates.BankPath, new CellPos(5, -14)).GetComponent<Bank>()!;
        _kit.World.Audio.RecordPlayed = false; // the harness's own record of sounds grows as it likes
        _kit.World.Prefs.SaveDelaySeconds = 1e9f; // and the store's timed saves would fall into one window or the other
        _kit.H.StepSeconds(8f);
        long idle = AllocatedOver(8f);

        // Now the flamer burns a tough enemy and the repairer heals a bank that is never full: its maximum keeps
        // rising ahead of its health, so it takes no hits (whose reactions are not the kinds' own).
        Destructible enemy = _kit.Enemy(CombatKit.At(flamer.Owner.Position, 1f, 90f), health: 1e6f);
        Destructible bankHealth = ModuleKit.Health(bank.GetComponent<BaseModule>()!);
        FrameProbe.Spawn(_kit.World).EveryFrame = () => bankHealth.MaxHealth = bankHealth.Health + 50f;
        _kit.H.StepSeconds(8f);
        float enemyBefore = enemy.Health, bankBefore = bankHealth.Health;
        long working = AllocatedOver(8f);

        Assert.True(enemy.Health < enemyBefore - 100f);
        Assert.True(bankHealth.Health > bankBefore + 40f);
        Assert.Same(bankHealth, repairer.targetDestructible);
        // One object per area, tick or burst would be dozens of bytes times about a hundred.
        Assert.InRange(working - idle, long.MinValue, 200L);
    }
}
