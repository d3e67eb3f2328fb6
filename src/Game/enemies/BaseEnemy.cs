using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// What every enemy does: falls toward the tower (fast while far above the highest module, braking to a crawl as
/// it passes the modules), or first walks in from the side at its row in a side wave; takes its evolution level
/// (health, speed, reward, colour); sounds its hits and death, shakes the camera and counts the kill.
/// </summary>
public sealed class BaseEnemy : Behaviour, IReusable
{
    public delegate void OnEvolutionSetEvent(int evolution);

    public const string SpritePath = "UniversalEnemyChild/Visual/Sprite";
    public const string HitClipPath = "Sounds/enemyHit";

    private const float SoundDistance = 15f;

    /// <summary>Raised at the end of <see cref="SetEvolution"/>; the bomber and the shooter scale themselves on it.</summary>
    public event OnEvolutionSetEvent? OnEvolutionSet;

    /// <summary>Credits paid when the enemy is killed; 0 means no reward and no kill statistics.</summary>
    public float killCoinReward = 5f;

    /// <summary>Current speed in units per second; the template's value is the enemy's base speed.</summary>
    public float speed = 1f;

    /// <summary>While not 0 the enemy does not move by itself.</summary>
    public int isMovementOverridenInt;

    /// <summary>The enemy brakes once it is lower than the highest module's y plus this.</summary>
    public float stopOffset;

    /// <summary>World x at which a side-wave enemy stops walking in; spread out before the first frame.</summary>
    public float stopSideOffset = 4.5f;

    public AudioClip? deathClip;

    public static AudioClip? hitClip;

    /// <summary>+1: entered on the right and walks toward smaller x; -1: entered on the left.</summary>
    public int sideWaveDirection;

    /// <summary>True while the enemy still walks in from the side.</summary>
    public bool isSideWave;

    /// <summary>Never brakes near modules.</summary>
    public bool isSlowDownOverriden;

    public Destructible? destructible;

    /// <summary>The speed the enemy accelerates to; scaled by evolution and side waves.</summary>
    public float maxSpeed;

    /// <summary>The speed while the enemy is far above the highest module.</summary>
    public float defaultSpeed = 2f;

    /// <summary>The evolution colour; the death particles take it.</summary>
    public Rgba color = Rgba.White;

    public int evolution;

    public SpriteRenderer? colorSpriteRenderer;

    /// <summary>The kind for the statistics: "Grunt", "Rat", "Chunky", "Korean", "Spider" or "Queen".</summary>
    public string typeTag = "";

    // The template's values, which every use of a pooled enemy starts from.
    private (float Speed, float Reward, float DefaultSpeed, float StopSide, bool NeverBrakes) _template;

    // Made when the enemy is built (ahead of need, for a pooled one), so subscribing at its first use allocates nothing.
    private readonly Destructible.DeathEventHandler _onDeath;
    private readonly Destructible.OnHitEventHandler _onHit;

    public BaseEnemy()
    {
        _onDeath = BaseEnemy_OnDeath;
        _onHit = Destructible_OnHit;
    }

    static BaseEnemy()
    {
        StaticState.Register(() => hitClip = null);
    }

    protected override void OnCreate()
    {
        _template = (speed, killCoinReward, defaultSpeed, stopSideOffset, isSlowDownOverriden);
        stopOffset = World.Random.Range(-1.5f, 1f);
        maxSpeed = speed;
        destructible = GetComponent<Destructible>();
        if (destructible != null)
        {
            destructible.OnDeath += _onDeath;
            destructible.OnHit += _onHit;
        }
        else World.Log.Warning($"BaseEnemy on '{Owner.Name}': no Destructible; it cannot be hit or killed.");

        colorSpriteRenderer = Owner.Find(SpritePath)?.GetComponent<SpriteRenderer>();
        if (colorSpriteRenderer == null) World.Log.Warning($"BaseEnemy on '{Owner.Name}': no sprite at '{SpritePath}'; it shows no evolution colour.");

        hitClip ??= World.Resources.TryClip(HitClipPath, nameof(BaseEnemy));
    }

    /// <summary>
    /// A pooled enemy back in play: the template's speed, reward and colour, level 0, falling, and its own stopping
    /// place drawn again at the point of the game's random numbers where a fresh clone draws it.
    /// </summary>
    public void ResetForReuse()
    {
        (speed, killCoinReward, defaultSpeed, stopSideOffset, isSlowDownOverriden) = _template;
        maxSpeed = speed;
        stopOffset = World.Random.Range(-1.5f, 1f);
        isMovementOverridenInt = 0;
        isSideWave = false;
        sideWaveDirection = 0;
        evolution = 0;
        color = Rgba.White;
        if (colorSpriteRenderer != null) colorSpriteRenderer.Material.Color = Rgba.White;
    }

    /// <summary>A side-wave enemy spreads its stopping place and gets tougher, slower and richer.</summary>
    protected override void Start()
    {
        if (!isSideWave) return;
        stopSideOffset += (World.Random.Range(0f, 2f) + 1.5f) * sideWaveDirection;
        if (destructible != null) destructible.SetMaxHealthAndAdd(destructible.MaxHealth * 1.25f);
        maxSpeed *= 0.25f;
        killCoinReward *= 1.15f;
    }

    protected override void Update()
    {
        if (isMovementOverridenInt != 0) return;
        float dt = World.Time.DeltaTime;
        SceneObject self = Owner;
        Vec3 p = self.Position;

        if (isSideWave)
        {
            // Twice as fast while still off the tower's sides.
            speed = MathF.Abs(p.X - EnemyManager.TowerCentreX) > 4.5f ? 2f * maxSpeed : maxSpeed;
            p.X -= speed * sideWaveDirection * dt;
            self.Position = p;
            if ((sideWaveDirection == 1 && p.X < stopSideOffset) || (sideWaveDirection == -1 && p.X > stopSideOffset))
                isSideWave = false;
            return;
        }

        // Moves at the speed the previous frame left, then adjusts it.
        p.Y -= speed * dt;
        self.Position = p;

        SceneObject? top = ModuleManager.highestModuleObject;
        if (!SceneObject.Exists(top) || isSlowDownOverriden)
        {
            Accelerate(dt);
            return;
        }

        float topY = top.Position.Y;
        if (p.Y < topY + stopOffset)
        {
            if (speed > 0.2f) speed = MathF.Max(speed - 2f * maxSpeed * dt, 0.1f * maxSpeed + 0.45f);
        }
        else Accelerate(dt);

        speed = p.Y > topY + 8f ? defaultSpeed : MathF.Min(speed, maxSpeed);
    }

    private void Accelerate(float dt)
    {
        if (speed < maxSpeed) speed = MathF.Min(speed + 0.5f * maxSpeed * dt, maxSpeed);
    }

    /// <summary>
    /// Applies an evolution level: the colour, more health (written without events, then healed to it), and a
    /// speed and reward that grow by factors which contain their own old value, so fast and rich kinds gain more.
    /// </summary>
    public void SetEvolution(int level)
    {
        if (level < 0 || level >= EnemyManager.EvolutionLevels)
        {
            int clamped = Math.Clamp(level, 0, EnemyManager.EvolutionLevels - 1);
            World.Log.Warning($"BaseEnemy on '{Owner.Name}': there is no evolution level {level}; using {clamped}.");
            level = clamped;
        }
        evolution = level;
        color = EnemyManager.evolutionColors[level];
        if (colorSpriteRenderer != null) colorSpriteRenderer.Material.Color = color;

        if (destructible != null)
        {
            destructible.MaxHealth = destructible.MaxHealth * HealthFactor(level);
            destructible.Health = destructible.MaxHealth;
        }
        maxSpeed *= 1f + 0.5f * maxSpeed * level;
        killCoinReward *= 1f + 0.05f * killCoinReward * level;
        OnEvolutionSet?.Invoke(level);
    }

    /// <summary>1 at level 0, 2.225 at level 1, about 15.54 at level 9.</summary>
    public static float HealthFactor(int level) => 1f + 0.225f * level + MathF.Pow(level, 1.15f);

    public void Destructible_OnHit(SceneObject source, float damage)
    {
        if (hitClip == null) return;
        GameRandom random = World.Random;
        AudioSource s = Sampler.Play(World, hitClip, Owner.Position, SoundDistance);
        s.Volume += random.Range(-0.05f, 0.05f) - 0.3f;
        s.Pitch += random.Range(-0.2f, 0.2f);
    }

    /// <summary>Shake, death sound and kill statistics; the reward itself is paid by the wave director.</summary>
    public void BaseEnemy_OnDeath(SceneObject source)
    {
        Shake? shake = GameManager.cameraShake;
        if (Exists(shake)) shake.Activate();

        if (deathClip != null)
        {
            GameRandom random = World.Random;
            AudioSource s = Sampler.Play(World, deathClip, Owner.Position, SoundDistance);
            s.Volume += random.Range(-0.05f, 0.05f) - 0.1f;
            s.Pitch += random.Range(-0.2f, 0.2f);
        }

        if (killCoinReward == 0f) return;
        AddKill(Statistics.StatisticKey.enemiesKilled);
        switch (typeTag)
        {
            case "Grunt": AddKill(Statistics.StatisticKey.gruntsKilled); break;
            case "Rat": AddKill(Statistics.StatisticKey.ratsKilled); break;
            case "Chunky": AddKill(Statistics.StatisticKey.chunkiesKilled); break;
            case "Korean": AddKill(Statistics.StatisticKey.koreansKilled); break;
            case "Spider": AddKill(Statistics.StatisticKey.spidersKilled); break;
            case "Queen": AddKill(Statistics.StatisticKey.queensKilled); break;
        }
    }

    private static void AddKill(Statistics.StatisticKey key)
    {
        if (Statistics.statisticsByKey.TryGetValue(key, out Statistics.Statistic? s)) s.AddTotal(1, 0);
    }
}
