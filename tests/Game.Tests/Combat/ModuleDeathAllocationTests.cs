namespace Stackfort.Game.Tests;

/// <summary>
/// A module that dies in the middle of a fight bursts, fades out and goes; once a first death has been seen, the
/// next allocates nothing, whatever the kind.
/// </summary>
public sealed class ModuleDeathAllocationTests : IDisposable
{
    private readonly CombatKit _kit = new();

    public void Dispose() => _kit.Dispose();

    // Kills the module and steps until its fade is over and it is gone; the bytes of those frames.
    private long Die(BaseModule module)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        ModuleKit.Health(module).Kill();
        _kit.H.StepSeconds(1f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(module.IsDestroyed);
        return bytes;
    }

    [Theory]
    [InlineData(ModuleTemplates.CannonPath)]
    [InlineData(ModuleTemplates.FlamerPath)]
    [InlineData(ModuleTemplates.RepairerPath)]
    [InlineData(ModuleTemplates.BankPath)]
    public void AModulesDeathAfterAFirstOneAllocatesNothing(string path)
    {
        BaseModule[] first = [_kit.Modules.Place(path, new CellPos(3, -14)), _kit.Modules.Place(path, new CellPos(3, -13))];
        BaseModule second = _kit.Modules.Place(path, new CellPos(5, -14));
        _kit.World.Audio.RecordPlayed = false; // the harness's own record of sounds grows as it likes
        _kit.World.Prefs.SaveDelaySeconds = 1e9f;
        _kit.H.StepSeconds(0.5f);
        // Two at once first: the lists their leftovers join have room for one more.
        ModuleKit.Health(first[0]).Kill();
        Die(first[1]);

        Assert.Equal(0L, Die(second));
        Assert.Empty(_kit.H.Exceptions);
    }
}
