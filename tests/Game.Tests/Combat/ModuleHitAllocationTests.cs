namespace Stackfort.Game.Tests;

/// <summary>
/// A module under a hail of hits flashes, squashes and sounds every time; once the first hits have sized its lists
/// and pools, the hits allocate nothing, and every squash takes back what it added.
/// </summary>
public sealed class ModuleHitAllocationTests : IDisposable
{
    private readonly CombatKit _kit = new();

    public void Dispose() => _kit.Dispose();

    [Theory]
    [InlineData(1)] // a squash starting every frame: eighteen running at once
    [InlineData(3)]
    [InlineData(9)]
    public void HitsEveryFewFramesAllocateNothingAndLeaveThePictureAtRest(int everyFrames)
    {
        BaseModule module = _kit.Modules.PlaceAndStart();
        Destructible health = ModuleKit.Health(module);
        health.MaxHealth = health.Health = 1e7f; // after its start, which sets the health by level
        SceneObject visual = module.Owner.Find(BaseModule.VisualPath)!;
        _kit.World.Audio.RecordPlayed = false; // the harness's own record of sounds grows as it likes
        _kit.World.Prefs.SaveDelaySeconds = 1e9f;
        _kit.H.StepSeconds(0.5f);
        Vec3 rest = visual.LocalScale;
        bool hitting = true;
        int frame = 0;
        int hits = 0;
        FrameProbe.Spawn(_kit.World).EveryFrame = () =>
        {
            if (!hitting || ++frame % everyFrames != 0) return;
            health.Health -= 1f;
            hits++;
        };
        _kit.H.StepSeconds(2f); // the first hits size the lists and the pools

        long before = GC.GetAllocatedBytesForCurrentThread();
        _kit.H.Step(180);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.NotEqual(rest, visual.LocalScale);

        hitting = false;
        _kit.H.StepSeconds(0.5f);
        Assert.False(health.isDead);
        Assert.True(hits >= 200 / everyFrames);
        Assert.Equal(0L, bytes);
        Assert.Equal(rest.X, visual.LocalScale.X, 4);
        Assert.Equal(rest.Y, visual.LocalScale.Y, 4);
        Assert.Empty(_kit.H.Exceptions);
    }

    [Fact]
    public void AModulesFirstCrowdOfHitsAllocatesNothingOnceAnotherHasHadOne()
    {
        BaseModule first = _kit.Modules.PlaceAndStart();
        BaseModule second = _kit.Modules.PlaceAndStart(cell: new CellPos(3, -14));
        _kit.World.Audio.RecordPlayed = false;
        _kit.World.Prefs.SaveDelaySeconds = 1e9f;
        SceneObject visual = second.Owner.Find(BaseModule.VisualPath)!;
        Vec3 rest = visual.LocalScale;
        Destructible? hit = null;
        int left = 0;
        FrameProbe.Spawn(_kit.World).EveryFrame = () =>
        {
            if (left <= 0 || hit == null) return;
            hit.Health -= 1f;
            left--;
        };
        // A hit a frame for twelve frames: a dozen squashes running at once on the one module.
        void Crowd(BaseModule module)
        {
            hit = ModuleKit.Health(module);
            hit.MaxHealth = hit.Health = 1e7f;
            left = 12;
            _kit.H.StepSeconds(1f);
        }
        Crowd(first); // the stocks of squashes, tweens and sounds grow to such a crowd

        long before = GC.GetAllocatedBytesForCurrentThread();
        Crowd(second);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, left);
        Assert.Equal(0L, bytes);
        Assert.Equal(rest.X, visual.LocalScale.X, 4);
        Assert.Equal(rest.Y, visual.LocalScale.Y, 4);
        Assert.Empty(_kit.H.Exceptions);
    }
}
