/*
 * Checks the attack equipment of the enemy templates and how soon the attackers turn up in the
 * waves. The theory instantiates one template per case in its own WaveKit and follows the parts
 * from behaviour to sensor to collider hook, ending early for kinds that do not attack. The fact
 * reads the wave tables of EnemyManager and spawns nothing.
 */
namespace Stackfort.Game.Tests.Enemies;

/// <summary>Which kinds attack the modules, what they carry for it, and that the player meets both early.</summary>
public sealed class AttackContentTests
{
    [Theory]
    [InlineData(EnemyTemplates.GruntPath, EnemyAttackTemplates.Attack.None)]
    [InlineData(EnemyTemplates.ChunkyPath, EnemyAttackTemplates.Attack.Shooter)]
    [InlineData(EnemyTemplates.RatPath, EnemyAttackTemplates.Attack.None)]
    [InlineData(EnemyTemplates.SpiderPath, EnemyAttackTemplates.Attack.None)]
    [InlineData(EnemyTemplates.QueenPath, EnemyAttackTemplates.Attack.None)]
    [InlineData(EnemyTemplates.KoreanPath, EnemyAttackTemplates.Attack.Bomber)]
    public void AttackersCarryTheirBehaviourASensorThatSeesOnlyModulesAndTheirPictures(string path, EnemyAttackTemplates.Attack attack)
    {
        using var kit = new WaveKit();
        SceneObject o = kit.World.Instantiate(path);
        EnemyBomb? bomb = o.GetComponent<EnemyBomb>();
        EnemyShooter? shooter = o.GetComponent<EnemyShooter>();
        // Both comparisons run for every kind, so a None case proves that neither behaviour is
        // present.
        Assert.Equal(attack == EnemyAttackTemplates.Attack.Bomber, bomb != null);
        Assert.Equal(attack == EnemyAttackTemplates.Attack.Shooter, shooter != null);

        SceneObject? sensor = o.FindChild(EnemyBomb.SensorName);
        Assert.Equal(attack != EnemyAttackTemplates.Attack.None, sensor != null);
        // Only kinds without an attack leave here, so below this line exactly one of bomb and
        // shooter is set.
        if (sensor == null) return;
        Layers layers = kit.World.Layers;
        // Walks all 32 layers, so a sensor that also collided with enemies or projectiles would
        // fail, not just one that misses modules.
        for (int other = 0; other < 32; other++)
            Assert.Equal(other == layers.NameToLayer(GameLayers.Modules), layers.CanCollide(sensor.Layer, other));
        ColliderHook hook = sensor.GetComponent<ColliderHook>()!;
        // The behaviour must listen to the hook on the sensor itself; a bomber gives
        // moduleCollider, otherwise the shooter's colliderHook is compared.
        Assert.Same(hook, bomb?.moduleCollider ?? shooter!.colliderHook);
        Assert.NotNull(sensor.GetComponent<CircleArea>());

        if (shooter != null)
        {
            Assert.Equal(EnemyShooter.BulletPrefabPath, shooter.bulletPrefab!.Path);
            Assert.Equal("enemyFire", EnemyShooter.fireClip!.Name);
            SceneObject gun = o.FindChild(EnemyShooter.GunName)!;
            Assert.Equal("Sprites/Enemies/Gun", gun.GetComponentInChildren<SpriteRenderer>()!.Sprite!.Path);
            SceneObject flash = gun.FindChild(EnemyShooter.MuzzleFlashName)!;
            Assert.Equal("Sprites/Effects/MuzzleFlash", flash.GetComponent<SpriteRenderer>()!.Sprite!.Path);
            Assert.False(flash.ActiveSelf);
        }
        Assert.DoesNotContain(kit.World.Log.History, l => l.Type is LogType.Error or LogType.Warning);
    }

    [Fact]
    public void TheBomberAndTheShooterBothComeWithinTheFirstFifteenWaves()
    {
        int bombers = 0, shooters = 0;
        for (int wave = 0; wave < 15; wave++)
        {
            // Waves count from 0, so the loop covers 0 to 14, and each content array is indexed by
            // EnemyIndexes.
            int[] content = EnemyManager.GetWaveContentAtWave(wave);
            bombers += content[(int)EnemyManager.EnemyIndexes.Korean];
            shooters += content[(int)EnemyManager.EnemyIndexes.Chunky];
        }
        Assert.True(bombers >= 5, $"{bombers} bombers");
        Assert.True(shooters >= 5, $"{shooters} shooters");
    }
}
