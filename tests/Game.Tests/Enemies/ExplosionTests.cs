/*
 * Tests the enemy explosion without an enemy: Blast rents one from its pool, sets size and damage,
 * and the harness steps it through its 33 frames until it returns to the pool. Modules start with
 * 100 health, so the expected values are 100 less the damage of each blast that touched them. The
 * tests cover the animation, the single hit per object, the reset on reuse and the absence of
 * allocations.
 */
namespace Stackfort.Game.Tests.Enemies;

/// <summary>The blast on its own: its growth and fading, and one hit for each object it touches.</summary>
public sealed class ExplosionTests : IDisposable
{
    private readonly AttackKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private ObjectPool Pool => _kit.World.Pools.Of(_kit.World.Resources.Template(EnemyBomb.ExplosionPrefabPath));

    private EnemyExplosion Blast(Vec3 at, float size = 3f, float damage = 19f)
    {
        // Size and damage are set after renting and before any step, so the first frame already
        // uses them.
        SceneObject o = Pool.Rent(ModuleManager.projectileParent, at, 0f);
        EnemyExplosion blast = o.GetComponent<EnemyExplosion>()!;
        blast.finalSize = size;
        blast.damage = damage;
        return blast;
    }

    [Fact]
    public void TheBlastGrowsToItsSizeAndFadesOutInItsDurationThenIsGone()
    {
        EnemyExplosion blast = Blast(AttackKit.Centre(4, -10));
        SpriteRenderer picture = blast.GetComponent<SpriteRenderer>()!;
        Assert.Equal("Sprites/Effects/Explosion", picture.Sprite!.Path);
        Assert.Equal(GameLayers.EnemyBulletsLayer, blast.Owner.Layer);

        // 0.55 s is 33 frames; the sum of frame times may fall a hair short of it.
        _kit.H.Step(16);
        // After 16 of 33 frames, linear growth would give only about 1.45, so the lower bound also
        // requires a fast start.
        Assert.InRange(blast.Owner.LocalScale.X, 1.5f, 2.99f);
        Assert.InRange(picture.Material.Color.A, 0.01f, 0.5f);
        // That makes 32 frames, one short of the end; two more leave a spare frame for rounding.
        _kit.H.Step(16);
        Assert.False(blast.Owner.IsInPool);
        _kit.H.Step(2);
        Assert.True(blast.Owner.IsInPool);
        // The returned object keeps its last scale and colour, so the end state can still be read
        // from the pool.
        Assert.Equal(3f, blast.Owner.LocalScale.X, 4);
        Assert.Equal(0f, picture.Material.Color.A, 4);
        Assert.Equal(1, _kit.SoundsOf("explosion"));
    }

    [Fact]
    public void AModuleIsHurtOnceEvenIfItLeavesTheBlastAndComesBack()
    {
        Destructible module = _kit.Module(4, -10);
        Destructible reachedLater = _kit.Module(5, -10);
        EnemyExplosion blast = Blast(AttackKit.Centre(4, -10));
        _kit.H.Step(2);
        Assert.Equal(81f, module.Health);

        Vec3 home = module.Owner.Position;
        // Out of reach for one frame and back while the blast is still running: only 13 frames
        // have passed at the end.
        module.Owner.Position = home + new Vec3(0f, 10f, 0f);
        _kit.H.Step();
        module.Owner.Position = home;
        _kit.H.Step(10);
        Assert.Equal(81f, module.Health);
        Assert.Equal(81f, reachedLater.Health);
        Assert.Equal(2, blast.alreadyDamaged.Count);
    }

    [Fact]
    public void ABlastBackFromThePoolStartsAfreshAndNoneIsBuiltForTheNext()
    {
        Destructible module = _kit.Module(4, -10);
        EnemyExplosion first = Blast(AttackKit.Centre(4, -10), damage: 10f);
        _kit.H.Step(40);
        Assert.True(first.Owner.IsInPool);
        Assert.Equal(90f, module.Health);

        EnemyExplosion second = Blast(AttackKit.Centre(4, -10), size: 2f, damage: 15f);
        Assert.Same(first, second);
        // Checked before any step, so the reset must happen on the way through the pool and not in
        // the first frame.
        Assert.Empty(second.alreadyDamaged);
        Assert.Equal(0f, second.Owner.LocalScale.X);
        _kit.H.Step(40);
        // 100 - 10 - 15 = 75: the second blast hits a module that the first had already listed.
        Assert.Equal(75f, module.Health);
        Assert.Equal(2f, second.Owner.LocalScale.X, 4);
        Assert.Equal(1, Pool.CreatedCount);
        Assert.Equal(2, _kit.SoundsOf("explosion"));
    }

    [Fact]
    public void AMatchsFirstBlastOverABlockOfModulesGrowsNoListAndMakesNoSquash()
    {
        _kit.World.Audio.RecordPlayed = false; // the harness's own record of sounds grows as it likes
        // Puts off saving the preferences far beyond the test, so that it cannot fall into the
        // measured frames.
        _kit.World.Prefs.SaveDelaySeconds = 1e9f;
        var block = new List<Destructible>();
        for (int y = -14; y <= -10; y++)
            for (int x = 3; x <= 5; x++) block.Add(_kit.Module(x, y));
        for (int x = 3; x <= 5; x++) _kit.Module(x, -4);
        // The fight before: a blast over one floor higher up, and as many tweens and sounds at once as the big
        // blast's hits start; then the countdown tops up the stocks.
        Blast(AttackKit.Centre(4, -4), size: 2f);
        // 300 samples at 1000 per second last 0.3 s, so all 40 sounds overlap and are over within
        // the second stepped below.
        var clip = new AudioClip("burst", "Sounds/burst", 1000, 1, new short[300]);
        for (int i = 0; i < 40; i++)
        {
            _kit.World.Tweens.Start(0f, 1f, 0.1f, Ease.Linear, static _ => { });
            Sampler.Play(_kit.World, clip, new Vec3(20f, 0f, 0f), 15f);
        }
        _kit.H.StepSeconds(1f);
        ObjectPool[] pools = FightPools.Open(_kit.World, EffectObjects.EnemyFadeBuilder);
        // Builds one object per call until no pool needs more, so the measured blast finds its
        // stock ready.
        while (FightPools.TopUpOne(_kit.World, pools)) { }
        _kit.H.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        EnemyExplosion blast = Blast(AttackKit.Centre(4, -12), size: 6f);
        _kit.H.Step(40);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Shows that the blast hit all 15 modules of the block, so the zero bytes cover a full set
        // of hits.
        Assert.Equal(block.Count, blast.alreadyDamaged.Count);
        Assert.All(block, m => Assert.Equal(81f, m.Health));
        Assert.Equal(0L, bytes);
        Assert.Empty(_kit.H.Exceptions);
    }
}
