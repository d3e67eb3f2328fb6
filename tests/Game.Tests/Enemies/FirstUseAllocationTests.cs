namespace Stackfort.Game.Tests.Enemies;

/// <summary>
/// A countdown builds a wave's enemies ahead, and their parts come to life only when the wave first takes them from
/// the pool. That first use (joining the world, its first frames beside the tower, a hit, its attack, its death)
/// must allocate no more than the use of one the pool has handed out before.
/// </summary>
public sealed class FirstUseAllocationTests : IDisposable
{
    private const int Crowd = 5;

    private readonly AttackKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private GameHarness H => _kit.H;

    // Each beside a module of the right column, which a bomber charges and a shooter's sensor sees.
    private static Vec3 Beside(int i) => new(7f, -13.5f + i, 0f);

    // A crowd of the kind from its pool: each is hit in its first frames and dies (a bomber in its own blast,
    // the others killed, a queen's spiders after her), and every part of it is back in its pool at the end.
    // Returns the bytes the game allocated on the way (the test's own checks left out); the modules are healed
    // afterwards.
    private long Round(string path, List<BaseEnemy> crowd, List<Destructible> modules)
    {
        crowd.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Crowd; i++)
        {
            BaseEnemy e = _kit.Waves.Spawn(path, Beside(i));
            e.isMovementOverridenInt = 1;
            EnemyBomb? bomb = e.GetComponent<EnemyBomb>();
            if (bomb != null) bomb.targetChance = 1f;
            crowd.Add(e);
        }
        H.Step(10);
        for (int i = 0; i < Crowd; i++) crowd[i].GetComponent<Destructible>()!.Health -= 1f;
        // Long enough for a shooter's first shot to land.
        H.StepSeconds(EnemyAttackTemplates.ShooterCooldown + 1f);
        for (int i = 0; i < Crowd; i++)
            if (crowd[i].GetComponent<EnemyBomb>() == null) crowd[i].GetComponent<Destructible>()!.Kill();
        H.Step(10);
        // What the crowd released (a queen's spiders) dies too.
        SceneObject parent = _kit.Waves.EnemyParent;
        for (int i = 0; i < parent.ChildCount; i++) parent.GetChild(i).GetComponent<Destructible>()!.Kill();
        H.StepSeconds(4f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.All(crowd, e => Assert.True(e.Owner.IsInPool, e.Owner.Name));
        foreach (Destructible m in modules) m.Health = m.MaxHealth;
        return allocated;
    }

    [Theory]
    [InlineData(EnemyTemplates.GruntPath)]
    [InlineData(EnemyTemplates.KoreanPath)]
    [InlineData(EnemyTemplates.ChunkyPath)]
    [InlineData(EnemyTemplates.QueenPath)]
    public void AnEnemyBuiltAheadAllocatesNothingAtItsFirstUseInAFight(string path)
    {
        H.World.Audio.RecordPlayed = false; // the harness's own record of sounds grows as it likes
        H.World.Prefs.SaveDelaySeconds = 1e9f; // and a timed save would fall into the window
        List<Destructible> modules = [.. Enumerable.Range(-14, Crowd).Select(y => _kit.Module(5, y))];
        var crowd = new List<BaseEnemy>(Crowd);
        var used = new HashSet<SceneObject>();
        for (int round = 0; round < 2; round++)
        {
            Round(path, crowd, modules);
            used.UnionWith(crowd.Select(e => e.Owner));
        }

        // Spare tweens in their pool: the tower's own pulsing (not the enemies') may end in a busier frame than
        // any before and take one more.
        for (int i = 0; i < 32; i++) H.World.Tweens.Start(0f, 1f, 1f, Ease.Linear, _ => { }, null, null, "spare");
        H.World.Tweens.StopByKey("spare");

        // One taken out of the pool for good and one built ahead in its place, which the crowd takes after the
        // used ones, as a wave that needs more than the one before has built for it.
        ObjectPool pool = H.World.Pools.Of(H.World.Resources.Template(path));
        SceneObject gone = _kit.Waves.Spawn(path, new Vec3(-6f, 20f, 0f)).Owner;
        gone.Destroy();
        H.Step();
        pool.Prewarm(pool.FreeCount + 1);
        int built = pool.CreatedCount;

        long allocated = Round(path, crowd, modules);

        Assert.Single(crowd, e => !used.Contains(e.Owner));
        Assert.Equal(built, pool.CreatedCount);
        Assert.Equal(0L, allocated);
        Assert.Empty(H.Exceptions);
    }
}
