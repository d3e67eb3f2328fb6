using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The effect pieces the module and enemy templates carry: the health bar (a grandchild of the root), the hit
/// reactions and fade-out on the picture, and the death burst under the picture (a module's) or under the pooled
/// copy of the picture that fades out in a dead enemy's place.
/// </summary>
public static class EffectObjects
{
    public const string HealthBarName = "HealthBar";
    public const string DeathBurstName = "DeathParticles";
    public const string BarBackSpritePath = "Sprites/Juice/HealthBarBack";
    public const string BarFillSpritePath = "Sprites/Juice/HealthBarFill";
    public const string ShardSpritePath = "Sprites/Effects/Shard";

    /// <summary>The bar sprites' own width in world units; bars are scaled from it.</summary>
    public const float BarSpriteWidth = 0.8f;

    // Over the enemies and the shots, under the wave arrows.
    public const int BarBackOrder = 30;
    public const int BarFillOrder = 31;
    public const int BurstOrder = 25;

    public static readonly Rgba ModuleBarFill = new(0.45f, 0.95f, 0.5f, 1f);
    public static readonly Rgba EnemyBarFill = new(1f, 0.4f, 0.35f, 1f);
    private static readonly Rgba BarBack = new(0.55f, 0.6f, 0.8f, 1f);

    // Steel chips and hot sparks for a module; an enemy's burst takes its evolution colour instead.
    private static readonly ColorRange ModuleBurst = new(new Rgba(0.75f, 0.8f, 0.9f, 1f), new Rgba(1f, 0.6f, 0.25f, 1f));

    /// <summary>
    /// A bar centred <paramref name="height"/> above the root, <paramref name="width"/> wide, under the given child
    /// of the root (so it is the root's grandchild).
    /// </summary>
    public static void AddHealthBar(World world, SceneObject rootChild, float height, float width, Rgba fill)
    {
        float scale = width / BarSpriteWidth;
        var bar = new SceneObject(HealthBarName)
        {
            Layer = rootChild.Layer,
            // Its parts run the bar's width from its left end, under one unit high: 2 local units hold them at
            // any width, under whichever owner the bar follows.
            DrawReach = 2f,
            LocalPosition = new Vec3(-width / 2f, height, -0.2f),
            LocalScale = new Vec3(scale, 1f, 1f),
        };
        BarPart(world, bar, HealthBar.BackgroundName, BarBackSpritePath, BarBackOrder, BarBack);
        BarPart(world, bar, HealthBar.ForegroundName, BarFillSpritePath, BarFillOrder, fill);
        bar.AddComponent<HealthBar>();
        bar.SetParent(rootChild);
    }

    /// <summary>An enemy picture's hit flash and shake and its fade-out at death, whose burst starts within the radius.</summary>
    public static void AddEnemyReactions(SceneObject sprite, float radius)
    {
        sprite.AddComponent<Flash>();
        Shake shake = sprite.AddComponent<Shake>();
        shake.strength = new Vec3(0.2f, 0.2f, 0f);
        shake.duration = 0.25f;
        EnemyTweens tweens = sprite.AddComponent<EnemyTweens>();
        tweens.burstRadius = BurstRadius(radius);
        tweens.fadeBuilder = EnemyFadeBuilder;
    }

    /// <summary>Builds the objects of the pool of fades.</summary>
    public static readonly Func<SceneObject> EnemyFadeBuilder = BuildEnemyFade;

    /// <summary>
    /// What fades out in a dead enemy's place: a picture that takes the enemy's look, a shake that goes on where the
    /// enemy's was, and the burst of shards. Built once per copy in circulation.
    /// </summary>
    public static SceneObject BuildEnemyFade()
    {
        World world = World.Current;
        var o = new SceneObject(EnemyFade.PoolName);
        o.AddComponent<SpriteRenderer>().Material = new Material(EnemyFade.PoolName, Rgba.White);
        o.AddComponent<Shake>();
        o.AddComponent<EnemyFade>();
        var burst = new SceneObject(DeathBurstName) { Layer = o.Layer };
        ConfigureBurst(world, burst.AddComponent<ParticleSystem>(), isEnemy: true, BurstRadius(0f));
        burst.SetParent(o);
        return o;
    }

    /// <summary>A burst of shards under the picture, fired when the owner four levels up dies.</summary>
    public static void AddDeathBurst(World world, SceneObject sprite, bool isEnemy, float radius)
    {
        var o = new SceneObject(DeathBurstName) { Layer = sprite.Layer };
        ConfigureBurst(world, o.AddComponent<ParticleSystem>(), isEnemy, BurstRadius(radius));
        o.AddComponent<DeathParticle>().isEnemy = isEnemy;
        o.SetParent(sprite);
    }

    private static float BurstRadius(float radius) => radius * 0.6f;

    private static void ConfigureBurst(World world, ParticleSystem p, bool isEnemy, float shapeRadius)
    {
        p.Sprite = world.Resources.TrySprite(ShardSpritePath, nameof(EffectObjects));
        p.SortingOrder = BurstOrder;
        p.MaxParticles = 24;
        p.PlayOnAwake = false;
        p.Loop = false;
        p.Duration = 0.05f;
        p.EmissionRate = 0f;
        p.Bursts.Add(new ParticleBurst(0f, isEnemy ? 16 : 20));
        p.Shape = ParticleShape.Circle;
        p.ShapeRadius = shapeRadius;
        p.StartSpeed = new FloatRange(2.5f, 5f);
        // Within the picture's 0.6-second fade, which takes the burst with it.
        p.StartLifetime = new FloatRange(0.35f, 0.58f);
        p.StartSize = new FloatRange(0.14f, 0.26f);
        p.StartRotation = new FloatRange(0f, 360f);
        p.StartColor = isEnemy ? Rgba.White : ModuleBurst;
        p.Drag = 3.5f;
        p.Gravity = new Vec2(0f, -4f);
        p.SizeOverLifetime = 0.4f;
        p.AlphaOverLifetime = 0f;
        p.SimulationSpace = SimulationSpace.World;
    }

    private static void BarPart(World world, SceneObject bar, string name, string spritePath, int order, Rgba tint)
    {
        var o = new SceneObject(name) { Layer = bar.Layer };
        SpriteRenderer r = o.AddComponent<SpriteRenderer>();
        r.Sprite = world.Resources.TrySprite(spritePath, nameof(EffectObjects));
        r.SortingOrder = order;
        r.Color = tint;
        // Its own material now, which the bar tints: a bar built ahead then copies nothing at its first use in a wave.
        r.Material = Material.Default.Clone();
        o.SetParent(bar);
    }
}
