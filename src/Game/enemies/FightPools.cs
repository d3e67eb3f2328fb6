using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The pools a fight draws on in the middle of a wave besides the enemies' own (which the countdown fills from the
/// coming wave's content): the sounds, the dead enemies' fades, the enemies' bullets and blasts, the turrets'
/// bullets and flames. They are made with the match; then every frame of a countdown, once the coming wave's
/// enemies are built, builds one object ahead for the first of them short of its top-up target (the most it has had
/// in use at once, a quarter more and a few besides). A wave then builds none of them in the middle of the fight
/// unless it outdoes the busiest before it by that margin.
/// </summary>
public static class FightPools
{
    private static readonly string[] TemplatePaths =
        [EnemyShooter.BulletPrefabPath, EnemyBomb.ExplosionPrefabPath, Cannon.BulletPath, Flamer.FireColliderPath];

    // Sounds first loaded by an enemy's first shot or blast, in the middle of a fight.
    private static readonly string[] ClipPaths = [EnemyShooter.FireClipPath, EnemyExplosion.ExplosionClipPath];

    /// <summary>
    /// The pools, made now if they are not yet; the fades' with the enemies' builder of them, when given. The sounds
    /// of the enemies' shots and blasts are loaded with them.
    /// </summary>
    public static ObjectPool[] Open(World world, Func<SceneObject>? fadeBuilder)
    {
        foreach (string clip in ClipPaths) world.Resources.TryClip(clip, nameof(FightPools));
        var pools = new List<ObjectPool> { world.Pools.Of(Sampler.SoundPoolName, Sampler.SoundObjectBuilder) };
        if (fadeBuilder != null) pools.Add(world.Pools.Of(EnemyFade.PoolName, fadeBuilder));
        foreach (string path in TemplatePaths)
            if (world.Resources.HasTemplate(path)) pools.Add(world.Pools.Of(world.Resources.Template(path)));
        return [.. pools];
    }

    /// <summary>
    /// Builds one object for the first pool short of its target (then one tween, once every pool is full); false
    /// once none is. Each call also makes room, in the lists their objects join in a fight (the sounds playing, the
    /// children of "Misc" and of the projectiles' parent, the trigger grid), for every object of the pools, so a new
    /// peak grows none of them, and the room for an object is made in the frame that builds it, not in a later one.
    /// </summary>
    public static bool TopUpOne(World world, ObjectPool[] pools)
    {
        bool built = false;
        for (int i = 0; i < pools.Length && !built; i++) built = pools[i].TopUp();
        // The tweens of a fight (recoils, hit squashes, turns) come from a stock of their own.
        if (!built) built = world.Tweens.TopUp();
        int misc = 0, projectiles = 0;
        foreach (ObjectPool pool in pools)
        {
            if (pool.Name == Sampler.SoundPoolName)
            {
                Sampler.Reserve(world, pool.CreatedCount);
                misc += pool.CreatedCount;
            }
            else if (pool.Name == EnemyFade.PoolName) misc += pool.CreatedCount;
            else projectiles += pool.CreatedCount;
        }
        ReserveChildren(GameManager.Misc, misc);
        ReserveChildren(ModuleManager.projectileParent, projectiles);
        world.Triggers.ReserveForRegistered();
        return built;
    }

    private static void ReserveChildren(SceneObject? parent, int more)
    {
        if (SceneObject.Exists(parent)) parent.ReserveChildren(parent.ChildCount + more);
    }
}
