using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The particle effects the module kinds carry: the flamer's fire, the repairer's beam and the bank's coins. Each
/// is a child object with a particle system that waits stopped until its owner plays it. The fire and the beam
/// leave along the child's x axis, which is the turret's, so they follow the nozzle as it turns.
/// </summary>
public static class ModuleEffects
{
    public const string FlameSpritePath = "Sprites/Projectiles/Flame";
    public const string SparkSpritePath = "Sprites/Effects/Particle";
    public const string CoinSpritePath = "Sprites/UI/Coin";

    /// <summary>How long one burst of fire emits, seconds: about ten damage areas at one every 0.1 s.</summary>
    public const float FireSeconds = 1f;

    /// <summary>Above the modules and the projectiles, below the interface.</summary>
    public const int EffectOrder = 22;

    private static readonly Rgba FlameHot = new(1f, 0.93f, 0.55f, 0.95f);
    private static readonly Rgba FlameDeep = new(1f, 0.42f, 0.12f, 0.9f);
    private static readonly Rgba BeamLight = new(0.7f, 1f, 0.72f, 1f);
    private static readonly Rgba BeamDeep = new(0.25f, 0.9f, 0.45f, 1f);

    /// <summary>
    /// A cone of flame tongues that carries about as far as the damage areas fly (4 units) and widens as it goes.
    /// </summary>
    public static SceneObject Fire(World world)
    {
        (SceneObject o, ParticleSystem p) = Stopped(world, Flamer.FireChildName, FlameSpritePath);
        p.Duration = FireSeconds;
        p.Shape = ParticleShape.Cone;
        p.ShapeAngle = 9f;
        p.EmissionRate = 70f;
        p.StartSpeed = new FloatRange(10f, 12f);
        p.StartLifetime = new FloatRange(0.28f, 0.36f);
        p.StartSize = new FloatRange(0.35f, 0.5f);
        p.StartRotation = new FloatRange(0f, 360f);
        p.StartColor = new ColorRange(FlameHot, FlameDeep);
        p.SizeOverLifetime = 3f;
        p.AlphaOverLifetime = 0f;
        p.MaxParticles = 64;
        return o;
    }

    /// <summary>
    /// A narrow stream of green sparks. The repairer sets their lifetime to the distance over their speed before it
    /// plays the beam, so the sparks end at the module being repaired.
    /// </summary>
    public static SceneObject RepairBeam(World world)
    {
        (SceneObject o, ParticleSystem p) = Stopped(world, Repairer.BeamChildName, SparkSpritePath);
        p.Duration = 0.35f;
        p.Shape = ParticleShape.Cone;
        p.ShapeAngle = 2.5f;
        p.EmissionRate = 110f;
        p.Bursts.Add(new ParticleBurst(0f, 6));
        p.StartSpeed = Repairer.BeamSpeed;
        p.StartLifetime = 0.5f;
        p.StartSize = new FloatRange(0.16f, 0.26f);
        p.StartColor = new ColorRange(BeamLight, BeamDeep);
        p.SizeOverLifetime = 0.6f;
        p.AlphaOverLifetime = 0.35f;
        p.MaxParticles = 96;
        return o;
    }

    /// <summary>A handful of coins that pop out of the bank, rise and fade: the bank has just paid.</summary>
    public static SceneObject Payout(World world)
    {
        (SceneObject o, ParticleSystem p) = Stopped(world, Bank.PayoutChildName, CoinSpritePath);
        p.Duration = 0.05f;
        p.EmissionRate = 0f;
        p.Bursts.Add(new ParticleBurst(0f, 5));
        p.Shape = ParticleShape.Cone;
        p.ShapeAngle = 30f;
        p.StartSpeed = new FloatRange(2.4f, 3.4f);
        p.StartLifetime = new FloatRange(0.6f, 0.8f);
        p.StartSize = new FloatRange(0.3f, 0.38f);
        p.StartRotation = new FloatRange(-20f, 20f);
        p.Gravity = new Vec2(0f, -7f);
        p.SizeOverLifetime = 0.7f;
        p.AlphaOverLifetime = 0.25f;
        p.MaxParticles = 40;
        // Straight up: the cone leaves along the child's x axis.
        o.LocalRotation = 90f;
        return o;
    }

    /// <summary>An effect child that waits, stopped, for its owner to play it once at a time.</summary>
    private static (SceneObject, ParticleSystem) Stopped(World world, string name, string spritePath)
    {
        var o = new SceneObject(name);
        ParticleSystem p = o.AddComponent<ParticleSystem>();
        p.Sprite = world.Resources.TrySprite(spritePath, nameof(ModuleEffects));
        p.PlayOnAwake = false;
        p.Loop = false;
        p.SortingOrder = EffectOrder;
        return (o, p);
    }
}
