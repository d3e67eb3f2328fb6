using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// Releases new enemies around its enemy when it dies (the queen's spiders), also at the finish line. They join
/// the running wave as ordinary falling enemies with the current wave's evolution.
/// </summary>
public sealed class SpawnEnemiesOnDeath : Behaviour, IReusable
{
    /// <summary>The enemies to release.</summary>
    public Template? enemyPrefab;

    /// <summary>How many: a fractional amount rounds up, 0 or less releases none.</summary>
    public float spawnAmount;

    /// <summary>More than this at once is a template mistake, not a game.</summary>
    public const int MaxSpawnAmount = 64;

    private Destructible? _destructible;

    // Subscribed once, though a pooled enemy starts again at every use; it releases only from its start on, as a
    // new one, subscribing at its start, does.
    private bool _subscribed;
    private bool _started;

    // Made when the enemy is built (ahead of need, for a pooled one), so subscribing at its first start allocates nothing.
    private readonly Destructible.DeathEventHandler _onDeath;

    public SpawnEnemiesOnDeath() => _onDeath = OnDeath;

    /// <summary>A pooled enemy back in play releases nothing until its start.</summary>
    public void ResetForReuse() => _started = false;

    protected override void Start()
    {
        _started = true;
        if (_subscribed) return;
        _subscribed = true;
        _destructible = GetComponent<Destructible>();
        if (_destructible != null) _destructible.OnDeath += _onDeath;
        else World.Log.Warning($"SpawnEnemiesOnDeath on '{Owner.Name}': no Destructible; it never releases anything.");
    }

    public void OnDeath(SceneObject source)
    {
        if (!_started) return;
        Template? template = enemyPrefab;
        if (template == null)
        {
            if (spawnAmount > 0f) World.Log.Warning($"SpawnEnemiesOnDeath on '{Owner.Name}': no template to release.");
            return;
        }
        float amount = spawnAmount;
        if (amount > MaxSpawnAmount)
        {
            World.Log.Warning($"SpawnEnemiesOnDeath on '{Owner.Name}': {amount} enemies is too many; releasing {MaxSpawnAmount}.");
            amount = MaxSpawnAmount;
        }
        GameRandom random = World.Random;
        Vec3 at = source.Position;
        for (int i = 0; i < amount; i++)
        {
            SceneObject spawned = EnemyManager.InstantiateEnemy(template);
            float angle = 2f * MathF.PI * random.Value;
            float radius = 0.5f + 0.75f * random.Value;
            (float sin, float cos) = MathF.SinCos(angle);
            spawned.Position = at + new Vec3(radius * cos, radius * sin, 0f);
        }
    }
}
