using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// Releases new enemies around its enemy when it dies (the queen's spiders), also at the finish line. They join
/// the running wave as ordinary falling enemies with the current wave's evolution.
/// </summary>
public sealed class SpawnEnemiesOnDeath : Behaviour
{
    /// <summary>The enemies to release.</summary>
    public Template? enemyPrefab;

    /// <summary>How many: a fractional amount rounds up, 0 or less releases none.</summary>
    public float spawnAmount;

    /// <summary>More than this at once is a template mistake, not a game.</summary>
    public const int MaxSpawnAmount = 64;

    private Destructible? _destructible;

    protected override void Start()
    {
        _destructible = GetComponent<Destructible>();
        if (_destructible != null) _destructible.OnDeath += OnDeath;
        else World.Log.Warning($"SpawnEnemiesOnDeath on '{Owner.Name}': no Destructible; it never releases anything.");
    }

    public void OnDeath(SceneObject source)
    {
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
