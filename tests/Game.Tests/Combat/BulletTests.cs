/*
 * Checks how a fired bullet flies, hits and ends, by stepping a small game world frame by frame.
 * Fire makes a bullet from its template and calls SetBullet, which only prepares it; the jump by
 * customShift and the flight come with the harness steps after that. The tests then read its
 * position, the health of what it met, or IsDestroyed. A speed of 5 moves it 5/60 of a unit per
 * step, and the frame counts used here follow from that.
 */
namespace Stackfort.Game.Tests;

public sealed class BulletTests : IDisposable
{
    private static readonly Vec3 Start = new(20f, 0f, 0f);

    private readonly CombatKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// The object is placed with rotation 0 and gets its heading, in degrees, from SetBullet. No
    /// frame runs in here, so the bullet still stands at the given place when it is returned.
    /// </summary>
    private BulletBehavior Fire(Vec3 at, float heading, float shift = 0.5f, float damage = 10f, int layer = GameLayers.CannonBulletsLayer)
    {
        SceneObject o = _kit.World.Instantiate("Prefabs/Projectiles/Bullet", null, at, 0f);
        BulletBehavior b = o.GetComponent<BulletBehavior>()!;
        b.SetBullet(5f, damage, heading, layer, shift);
        return b;
    }

    [Fact]
    public void TheBulletTemplateIsASmallTriggerOnTheCannonBulletLayerWithItsPicture()
    {
        SceneObject o = _kit.World.Instantiate("Prefabs/Projectiles/Bullet", null, Start, 0f);
        Assert.NotNull(o.GetComponent<BulletBehavior>());
        Assert.Equal(GameLayers.CannonBulletsLayer, o.Layer);
        Assert.InRange(o.GetComponent<CircleArea>()!.WorldRadius, 0.03f, 0.2f);
        Assert.Equal("Sprites/Projectiles/Bullet", o.GetComponent<SpriteRenderer>()!.Sprite!.Path);
        // Both loops walk the 32 layers and demand a collision with one layer and none with the
        // others, so an extra pair fails just as a missing one does.
        Layers layers = _kit.World.Layers;
        for (int other = 0; other < 32; other++)
            Assert.Equal(other == layers.NameToLayer("Enemies"), layers.CanCollide(GameLayers.CannonBulletsLayer, other));
        for (int other = 0; other < 32; other++)
            Assert.Equal(other == layers.NameToLayer("Modules"), layers.CanCollide(GameLayers.EnemyBulletsLayer, other));
    }

    [Fact]
    public void ABulletIsPreparedUnderTheProjectileParentKeepingItsPlace()
    {
        SceneObject parent = ModuleManager.projectileParent!;
        // Moved off the origin so that a bullet keeping its local instead of its world place would
        // show up at (21, 2) rather than (20, 0).
        parent.Position = new Vec3(1f, 2f, 0f);
        BulletBehavior b = Fire(Start, 135f, layer: GameLayers.EnemyBulletsLayer);
        Assert.Same(parent, b.Owner.Parent);
        // No frame has run yet, so the shift of 0.5 is stored but not travelled.
        Assert.Equal(Start, b.Owner.Position);
        Assert.Equal(135f, b.Owner.Rotation, 4);
        Assert.Equal(GameLayers.EnemyBulletsLayer, b.Owner.Layer);
        Assert.Equal(0.5f, b.customShift);
    }

    [Fact]
    public void AMissingBulletIsGoneOnceTwentyUnitsFromWhereItStoodTheJumpIncluded()
    {
        BulletBehavior b = Fire(Start, 0f);
        // 0.5 at once, then 5/60 a frame: past 20 in the 235th frame.
        _kit.H.Step(233);
        // 0.5 + 233 x 5/60 = 19.92, still short of twenty.
        Assert.False(b.IsDestroyed);
        // This stays the place before the jump, which is why the 0.5 counts towards the distance.
        Assert.Equal(Start, b.startPosition);
        Assert.Equal(0.5f + 233 * 5f * GameHarness.Dt, b.Owner.Position.X - Start.X, 2);
        Assert.Equal(Start.Y, b.Owner.Position.Y, 4);
        _kit.H.Step(3);
        Assert.True(b.IsDestroyed);
    }

    [Theory]
    [InlineData(-90f, -20f, 53, 56)] // straight down: 5 units to y -25
    [InlineData(-90f, -24.7f, 0, 2)]  // the jump alone takes it below
    [InlineData(90f, -24f, 233, 236)] // upward it goes by the distance rule only
    public void ABulletThatFallsBelowTheFloorOfTheWorldIsGone(float heading, float y, int aliveFrames, int goneFrames)
    {
        // In the first case the jump leads to -20.5, and the remaining 4.5 units take 54 frames at
        // 5/60 each: alive after 53, gone by 56.
        BulletBehavior b = Fire(new Vec3(30f, y, 0f), heading);
        if (aliveFrames > 0)
        {
            _kit.H.Step(aliveFrames);
            Assert.False(b.IsDestroyed);
        }
        // Both counts start at the shot, so only the difference is left to step.
        _kit.H.Step(goneFrames - aliveFrames);
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void ABulletTakesItsDamageFromTheFirstEnemyItMeetsAndIsGone()
    {
        // The two stand on one spot and are met together; which of them is hit is left open. 30 +
        // 30 - 10 = 50 fits a single hit, while 40 would mean that both were hurt.
        Destructible near = _kit.Enemy(Start + new Vec3(2f, 0f, 0f), health: 30f, name: "Near");
        Destructible twin = _kit.Enemy(Start + new Vec3(2f, 0f, 0f), health: 30f, name: "Twin");
        BulletBehavior b = Fire(Start, 0f);
        _kit.H.StepUntil(() => b.IsDestroyed, maxSeconds: 2f);
        Assert.Equal(50f, near.Health + twin.Health); // one of them, once
        Assert.True(near.Health == 20f || twin.Health == 20f);
    }

    [Fact]
    public void ABulletKillsWhatItLeavesAtOrBelowZero()
    {
        // Health equals the default damage of 10, so the hit leaves exactly zero, the edge that
        // already has to count as dead.
        Destructible enemy = _kit.Enemy(Start + new Vec3(2f, 0f, 0f), health: 10f);
        Fire(Start, 0f);
        _kit.H.StepSeconds(1f);
        Assert.True(enemy.isDead);
        Assert.True(enemy.IsDestroyed);
    }

    [Fact]
    public void ABulletFliesThroughWhatHasNoHealthAndHitsWhatIsBeyond()
    {
        SceneObject plain = _kit.Plain(Start + new Vec3(1.5f, 0f, 0f));
        Destructible beyond = _kit.Enemy(Start + new Vec3(4f, 0f, 0f), health: 30f);
        BulletBehavior b = Fire(Start, 0f);
        _kit.H.StepUntil(() => plain.GetComponent<CircleArea>()!.Overlaps(b.Owner.GetComponent<CircleArea>()!), maxSeconds: 1f);
        // Two frames past the first touch, so that a hit handled a frame late would still be
        // noticed.
        _kit.H.Step(2);
        Assert.False(b.IsDestroyed);
        _kit.H.StepUntil(() => b.IsDestroyed, maxSeconds: 2f);
        Assert.Equal(20f, beyond.Health);
    }

    [Fact]
    public void CannonBulletsPassModulesAndEnemyBulletsHitThem()
    {
        BaseModule module = _kit.Modules.Place(ModuleTemplates.BankPath, new CellPos(22, 0));
        _kit.H.Step();
        Destructible health = ModuleKit.Health(module);
        // Read after a frame has run, so that the module's start is already behind it.
        float full = health.Health;

        BulletBehavior ours = Fire(new Vec3(19f, 0.5f, 0f), 0f);
        // 0.5 + 1.2 x 5 = 6.5 units carry the bullet from x 19 to 25.5, beyond the module but far
        // from the twenty units that would end it.
        _kit.H.StepSeconds(1.2f);
        Assert.Equal(full, health.Health);
        Assert.False(ours.IsDestroyed);

        // The same path on the other layer; the damage of 7 differs from the default, so the loss
        // can only come from this bullet.
        BulletBehavior theirs = Fire(new Vec3(19f, 0.5f, 0f), 0f, shift: 0f, damage: 7f, layer: GameLayers.EnemyBulletsLayer);
        _kit.H.StepSeconds(1.2f);
        Assert.Equal(full - 7f, health.Health);
        Assert.True(theirs.IsDestroyed);
    }
}
