using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The six enemy templates. Each is a root on the "Enemies" layer with its health, the enemy behaviour and a circle
/// trigger a little smaller than its picture, and the picture under "UniversalEnemyChild" / "Visual" / "Sprite",
/// a pale sprite that the evolution colour tints. The queen releases spiders when she dies; the bomber and the
/// shooter carry their attack (see <see cref="EnemyAttackTemplates"/>).
/// </summary>
public static class EnemyTemplates
{
    public const string GruntPath = "Prefabs/Enemies/Grunt";
    public const string ChunkyPath = "Prefabs/Enemies/Chunky";
    public const string RatPath = "Prefabs/Enemies/Rat";
    public const string SpiderPath = "Prefabs/Enemies/Spider";
    public const string QueenPath = "Prefabs/Enemies/Queen";
    public const string KoreanPath = "Prefabs/Enemies/Korean";

    private const int DefaultEnemiesLayer = 9;

    /// <summary>Above the modules' plates, rings and turrets.</summary>
    public const int SpriteOrder = 20;

    /// <summary>
    /// How far an enemy's pictures reach from its position for the draw list's culling (see SceneObject.DrawReach):
    /// the largest picture, the queen's, with its quad reach (width plus height), its wobble and a hit squash comes
    /// to about 2.7, so 4 holds every kind with room to spare. The health bar keeps a reach of its own.
    /// </summary>
    public const float DrawReach = 4f;

    /// <summary>One kind's template values.</summary>
    public sealed record Kind(
        string Name,
        float Speed,
        float Health,
        float Reward,
        float Radius,
        string DeathClip,
        bool NeverBrakes = false,
        int Releases = 0,
        EnemyAttackTemplates.Attack Attack = EnemyAttackTemplates.Attack.None);

    // Speed in units per second, health, kill reward; the radius follows the picture's size. Rats never brake and
    // evolution multiplies speed by a factor that holds the speed itself, so a rat of speed 1.6 already ran 2.9
    // units a second at the seventh wave, straight past a tower of twenty cannons; at 1.2 a cannon-only tower
    // holds until about the sixteenth wave, and three cannons clear the first five.
    // Attacks: the Korean is the bomber, the one the statistics call "Nukes Killed" and drawn with a lit fuse; it
    // comes from the third wave on, two at a time, so the player meets a blast early while the tower is small. The
    // chunky is the shooter: slow and tough, it lives long enough near the modules for a gun that fires every five
    // seconds to matter, and it comes from the fourth wave on, so by the fifteenth the player has met both often.
    public static readonly Kind Grunt = new("Grunt", 1f, 20f, 5f, 0.3f, "Sounds/gruntDeath");
    public static readonly Kind Chunky = new("Chunky", 0.6f, 80f, 12f, 0.45f, "Sounds/chunkyDeath", Attack: EnemyAttackTemplates.Attack.Shooter);
    public static readonly Kind Rat = new("Rat", 1.2f, 10f, 3f, 0.22f, "Sounds/ratDeath", NeverBrakes: true);
    public static readonly Kind Spider = new("Spider", 1.2f, 8f, 2f, 0.33f, "Sounds/spiderDeath");
    public static readonly Kind Queen = new("Queen", 0.5f, 200f, 30f, 0.48f, "Sounds/queenDeath", Releases: 4);
    public static readonly Kind Korean = new("Korean", 0.8f, 30f, 8f, 0.32f, "Sounds/koreanDeath", Attack: EnemyAttackTemplates.Attack.Bomber);

    public static void Register(World world)
    {
        Resources resources = world.Resources;
        resources.RegisterTemplate(GruntPath, () => Build(world, Grunt));
        resources.RegisterTemplate(ChunkyPath, () => Build(world, Chunky));
        resources.RegisterTemplate(RatPath, () => Build(world, Rat));
        resources.RegisterTemplate(SpiderPath, () => Build(world, Spider));
        resources.RegisterTemplate(QueenPath, () => Build(world, Queen));
        resources.RegisterTemplate(KoreanPath, () => Build(world, Korean));
    }

    private static SceneObject Build(World world, Kind kind)
    {
        int layer = world.Layers.NameToLayer(GameLayers.Enemies);
        if (layer < 0)
        {
            world.Log.Warning($"EnemyTemplates: no layer is named \"{GameLayers.Enemies}\"; enemies use layer {DefaultEnemiesLayer}.");
            layer = DefaultEnemiesLayer;
        }

        var root = new SceneObject(kind.Name) { Layer = layer, DrawReach = DrawReach };
        root.AddComponent<Destructible>().startHealth = kind.Health;
        BaseEnemy enemy = root.AddComponent<BaseEnemy>();
        enemy.speed = kind.Speed;
        enemy.killCoinReward = kind.Reward;
        enemy.isSlowDownOverriden = kind.NeverBrakes;
        enemy.typeTag = kind.Name;
        enemy.deathClip = LoadClip(world, kind.DeathClip);
        root.AddComponent<CircleArea>().Radius = kind.Radius;

        if (kind.Releases > 0)
        {
            SpawnEnemiesOnDeath release = root.AddComponent<SpawnEnemiesOnDeath>();
            release.spawnAmount = kind.Releases;
            try
            {
                release.enemyPrefab = world.Resources.Template(SpiderPath);
            }
            catch (MissingResourceException e)
            {
                world.Log.Error($"EnemyTemplates: {e.Message}; the {kind.Name} releases nothing.");
            }
        }

        var universal = new SceneObject("UniversalEnemyChild") { Layer = layer };
        universal.SetParent(root);
        var visual = new SceneObject("Visual") { Layer = layer };
        visual.SetParent(universal);
        var sprite = new SceneObject("Sprite") { Layer = layer };
        SpriteRenderer renderer = sprite.AddComponent<SpriteRenderer>();
        renderer.SortingOrder = SpriteOrder;
        // Its own material: the evolution colour tints this enemy only.
        renderer.Material = new Material(kind.Name, Rgba.White);
        renderer.Sprite = world.Resources.TrySprite("Sprites/Enemies/" + kind.Name, "EnemyTemplates");
        EffectObjects.AddEnemyReactions(sprite, kind.Radius);
        sprite.SetParent(visual);
        // Just over the picture, about as wide as the enemy.
        EffectObjects.AddHealthBar(world, universal, kind.Radius + 0.18f, MathF.Max(0.5f, kind.Radius * 2f), EffectObjects.EnemyBarFill);
        EnemyAttackTemplates.Add(world, root, kind.Attack, layer);
        return root;
    }

    private static AudioClip? LoadClip(World world, string path) => world.Resources.TryClip(path, "EnemyTemplates");
}
