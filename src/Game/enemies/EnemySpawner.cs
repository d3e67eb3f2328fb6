using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// Makes the enemies: takes one of a kind from its pool (a clone of the template the first times, afterwards a dead
/// enemy made as good as new) under the enemy parent with a small stable depth and the current wave's evolution, and puts a wave's enemy at its entry point (beside the tower at the side wave's row, or above
/// the top of the tower). <see cref="EnemyManager"/> is the front the rest of the game calls.
/// </summary>
public static class EnemySpawner
{
    /// <summary>Side-wave enemies enter this far left or right of the tower's centre line.</summary>
    public const float SideEntryDistance = 12f;

    /// <summary>A clone of the kind's template with its defaults; null, with an error, for an unknown or unloaded kind.</summary>
    public static SceneObject? Instantiate(int index)
    {
        if (index < 0 || index >= EnemyManager.KindCount)
        {
            World.Current.Log.Error($"EnemyManager: there is no enemy kind {index}; nothing is spawned.");
            return null;
        }
        Template? template = EnemyManager.enemyPrefabs[index];
        if (template == null)
        {
            World.Current.Log.Error($"EnemyManager: the template of {(EnemyManager.EnemyIndexes)index} is not loaded; nothing is spawned.");
            return null;
        }
        return Instantiate(template);
    }

    public static SceneObject Instantiate(Template template)
    {
        World world = World.Current;
        SceneObject? parent = SceneObject.Exists(EnemyManager.enemyParent) ? EnemyManager.enemyParent : null;
        // At the parent's origin, as a clone placed under it would be.
        Vec3 at = parent?.Position ?? Vec3.Zero;
        ObjectPool pool = world.Pools.Of(template);
        pool.RejoinsAtEnd = true;
        SceneObject enemy = pool.Rent(parent, at, parent?.Rotation ?? 0f);
        SetDefaults(enemy);
        return enemy;
    }

    public static void SetDefaults(SceneObject enemy)
    {
        World world = World.Current;
        if (SceneObject.Exists(EnemyManager.enemyParent)) enemy.SetParent(EnemyManager.enemyParent);
        Vec3 local = enemy.LocalPosition;
        enemy.LocalPosition = new Vec3(local.X, local.Y, 0.005f * world.Random.Value);
        BaseEnemy? baseEnemy = enemy.GetComponent<BaseEnemy>();
        if (baseEnemy == null)
        {
            world.Log.Warning($"EnemyManager: '{enemy.Name}' has no BaseEnemy; it gets no evolution.");
            return;
        }
        baseEnemy.SetEvolution(EvolutionAtWave(EnemyManager.currentWave));
    }

    public static int EvolutionAtWave(int wave) => Math.Clamp(wave / WaveTable.CycleLength, 0, EnemyManager.EvolutionLevels - 1);

    /// <summary>
    /// A side wave's enemy enters on a random side at the row (give or take 1.1); any other falls from 9 to 12
    /// above the top floor, two to three units beside the centre line.
    /// </summary>
    public static void PlaceAtEntry(World world, SceneObject enemy, bool sideWave, float sideWaveRowY)
    {
        GameRandom random = world.Random;
        float z = enemy.Position.Z;
        if (sideWave)
        {
            int a = random.Range(0, 2);
            int direction = 1 - 2 * a;
            float x = EnemyManager.TowerCentreX + SideEntryDistance * direction;
            float y = sideWaveRowY + random.Range(-1.1f, 1.1f);
            enemy.Position = new Vec3(x, y, z);
            BaseEnemy? baseEnemy = enemy.GetComponent<BaseEnemy>();
            if (baseEnemy != null)
            {
                baseEnemy.sideWaveDirection = direction;
                baseEnemy.isSideWave = true;
            }
        }
        else
        {
            float offset = random.Range(2f, 3f);
            float x = random.Value > 0.5f ? EnemyManager.TowerCentreX + offset : EnemyManager.TowerCentreX - offset;
            float y = GameManager.highestBlockY + 9f + 3f * random.Value;
            enemy.Position = new Vec3(x, y, z);
        }
    }
}
