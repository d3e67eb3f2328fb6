/*
 * Checks what becomes visible when an enemy or module is hit or dies, by writing
 * Destructible.Health or calling Kill and then stepping frames. SpawnStill sets the static wave,
 * spawns an enemy and holds it in place before the test acts on it. A dying enemy leaves a
 * separate EnemyFade copy under Misc, which Fade looks up, while a dying module hands over its own
 * picture and ring. Effects are sampled partway and again after their end, so the number of frames
 * stepped is part of each expectation.
 */
using Stackfort.Game.Tests.Enemies;

namespace Stackfort.Game.Tests.Fx;

/// <summary>Hit reactions, fade-outs and death bursts of the real enemy and module templates.</summary>
public sealed class DeathEffectTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so no case sees another's enemies or
    /// world.
    /// </summary>
    private readonly WaveKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private GameHarness H => _kit.H;

    /// <summary>
    /// The wave must be set before the spawn, because the enemy takes its evolution from it: wave
    /// 12 gives evolutionColors[2] below. The override comes before the first step, so the enemy
    /// has no frame in which to walk off.
    /// </summary>
    private BaseEnemy SpawnStill(string path, int wave = 0)
    {
        EnemyManager.currentWave = wave;
        BaseEnemy e = _kit.Spawn(path, new Vec3(4.5f, -4f, 0f));
        e.isMovementOverridenInt = 1;
        H.Step();
        return e;
    }

    private static SceneObject Picture(SceneObject owner, string path) => owner.Find(path)!;

    // The copy of a dead enemy's picture that fades out under "Misc".
    private static EnemyFade Fade() => GameManager.Misc!.GetComponentInChildren<EnemyFade>()!;

    [Theory]
    [InlineData(5f)]   // a hit
    [InlineData(40f)]  // a heal above the start
    public void AnEnemyFlashesAndShakesOnEveryChangeThatLeavesItAlive(float newHealth)
    {
        BaseEnemy e = SpawnStill(EnemyTemplates.GruntPath);
        SceneObject sprite = Picture(e.Owner, BaseEnemy.SpritePath);
        SpriteRenderer r = sprite.GetComponent<SpriteRenderer>()!;
        Vec3 rest = sprite.LocalPosition;
        Assert.False(r.SharedMaterial.WhiteFlash);

        e.GetComponent<Destructible>()!.Health = newHealth;
        Assert.True(r.SharedMaterial.WhiteFlash);
        // Keeps the largest offset over six frames, since a shake may pass close to the rest
        // position in any single one.
        float moved = 0f;
        for (int i = 0; i < 6; i++)
        {
            H.Step();
            moved = MathF.Max(moved, (sprite.LocalPosition - rest).Length());
        }
        Assert.InRange(moved, 1e-4f, 0.15f);
        H.StepSeconds(0.5f);
        Assert.False(r.SharedMaterial.WhiteFlash);
        Assert.Equal(rest, sprite.LocalPosition);
        // The colour written meanwhile is the one that shows after the flash.
        Assert.Equal(EnemyManager.evolutionColors[0], r.SharedMaterial.Color);
    }

    [Fact]
    public void ADeadEnemysPictureRisesGrowsAndFadesUnderMiscThenGoes()
    {
        BaseEnemy e = SpawnStill(EnemyTemplates.GruntPath);
        SceneObject sprite = Picture(e.Owner, BaseEnemy.SpritePath);
        SpriteRenderer own = sprite.GetComponent<SpriteRenderer>()!;
        Destructible health = e.GetComponent<Destructible>()!;
        health.Health = 5f; // mid-blink when it dies: the fade must still work on the colour that shows
        H.Step();
        // Taken before the kill as the base for the growth ratio checked on the copy.
        Vec3 scale = sprite.LossyScale;

        health.Kill();
        // No frame has run since Kill, so the copy must already exist when that call returns.
        EnemyFade fade = Fade();
        SceneObject copy = fade.Owner;
        SpriteRenderer r = fade.picture!;
        Vec3 start = copy.Position;
        Assert.Equal(sprite.Position.X, start.X, 1);
        Assert.Equal(sprite.Position.Y, start.Y, 1);
        Assert.Same(own.Sprite, r.Sprite);
        Assert.Equal(own.SortingOrder, r.SortingOrder);
        Assert.Equal(EnemyManager.evolutionColors[0], r.SharedMaterial.Color);
        // One frame later the enemy itself is back in its pool while the copy lives on, which is
        // why the fade cannot be played on the enemy's own picture.
        H.Step();
        Assert.True(e.Owner.IsInPool);
        Assert.True(copy.ActiveInHierarchy);

        H.StepSeconds(0.3f);
        // At half time a cubic ease-out has covered 1 - 0.5³ = 0.875 of its way, so about an
        // eighth of the fade is left.
        float alphaMid = r.SharedMaterial.Color.A;
        Assert.InRange(alphaMid, 0.01f, 0.3f); // cubic ease-out: most of the fade is done by half time
        Assert.InRange(copy.Position.Y - start.Y, 0.2f, 0.35f);
        Assert.InRange(copy.LocalScale.X / scale.X, 1.3f, 1.5f);
        Assert.False(r.SharedMaterial.WhiteFlash);

        H.StepSeconds(0.35f);
        Assert.True(copy.IsInPool);
    }

    [Fact]
    public void AnEnemysDeathBurstTakesItsEvolutionColourDarkenedAndDiesWithThePicture()
    {
        BaseEnemy e = SpawnStill(EnemyTemplates.RatPath, wave: 12);
        // The living enemy carries no particle system, not even an inactive one; the burst is
        // reached through the fade copy.
        Assert.Null(e.Owner.GetComponentInChildren<ParticleSystem>(includeInactive: true));

        e.GetComponent<Destructible>()!.Kill();
        ParticleSystem burst = Fade().burst!;
        H.Step();
        Assert.True(burst.ParticleCount > 5);
        // Moving 0.3 of the way to black keeps 0.7 of each colour channel, so 0.5 becomes 0.35.
        Rgba expected = Rgba.Lerp(EnemyManager.evolutionColors[2], Rgba.Black, 0.3f);
        Assert.Equal(expected, burst.StartColor.A);
        Assert.Equal(expected, burst.StartColor.B);

        H.StepSeconds(0.65f);
        Assert.False(burst.Owner.ActiveInHierarchy);
        Assert.True(burst.Owner.Parent!.IsInPool);
    }

    [Fact]
    public void ADeadModulesPictureAndRingFadeOutAndGrowUnderMiscThenGo()
    {
        SceneObject module = H.World.Instantiate(ModuleTemplates.CannonPath, null, new Vec3(4.5f, -13.5f, 0f));
        H.Step();
        // Picture, ring and burst are looked up before the kill, because the kill moves the first
        // two under Misc and destroys the module they were found through.
        SceneObject sprite = Picture(module, BaseModule.SpritePath);
        SceneObject ring = Picture(module, BaseModule.UpgradeColorPath);
        Vec3 scale = sprite.LossyScale;
        float ringAlpha = ring.GetComponent<SpriteRenderer>()!.SharedMaterial.Color.A;
        ParticleSystem burst = sprite.FindChild(EffectObjects.DeathBurstName)!.GetComponent<ParticleSystem>()!;

        module.GetComponent<Destructible>()!.Kill();
        H.Step();
        Assert.True(module.IsDestroyed);
        Assert.Same(GameManager.Misc, sprite.Parent);
        Assert.Same(GameManager.Misc, ring.Parent);
        Assert.True(burst.ParticleCount > 5);

        // Ten frames into the 0.6-second sine ease-out.
        H.Step(9);
        // With the step after the kill, ten frames have run: 0.1667 s of 0.6 s is 0.278 of the
        // way, and its sine ease-out is sin(25°), about 0.423. The ring has then lost about 0.57
        // alpha and the picture gained about 0.27 in scale.
        float v = MathF.Sin(MathF.PI / 2f * (10 * GameHarness.Dt / 0.6f));
        Assert.Equal(ringAlpha - 1.35f * v, ring.GetComponent<SpriteRenderer>()!.SharedMaterial.Color.A, 3);
        Assert.Equal(scale.X + 0.65f * v, sprite.LocalScale.X, 3);

        // Brings the total to roughly 0.67 s, past the 0.6-second fade.
        H.StepSeconds(0.5f);
        Assert.True(sprite.IsDestroyed);
        Assert.True(ring.IsDestroyed);
    }
}
