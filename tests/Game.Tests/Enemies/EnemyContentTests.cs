/*
 * Pins the content that the enemy code relies on: the figures and parts of the six templates, the
 * order in which the director holds them, the sounds and the wave objects of the scene. Each test
 * opens its own WaveKit, reads what the freshly loaded world holds and disposes it, with hardly a
 * frame of play needed. The last test instead breaks one template slot and checks how the director
 * copes.
 */
namespace Stackfort.Game.Tests.Enemies;

/// <summary>The six enemy templates and the wave objects of the "Game" scene.</summary>
public sealed class EnemyContentTests
{
    [Theory]
    [InlineData(EnemyTemplates.GruntPath, "Grunt", 1f, 20f, 5f, false, "gruntDeath")]
    [InlineData(EnemyTemplates.ChunkyPath, "Chunky", 0.6f, 80f, 12f, false, "chunkyDeath")]
    [InlineData(EnemyTemplates.RatPath, "Rat", 1.2f, 10f, 3f, true, "ratDeath")]
    [InlineData(EnemyTemplates.SpiderPath, "Spider", 1.2f, 8f, 2f, false, "spiderDeath")]
    [InlineData(EnemyTemplates.QueenPath, "Queen", 0.5f, 200f, 30f, false, "queenDeath")]
    [InlineData(EnemyTemplates.KoreanPath, "Korean", 0.8f, 30f, 8f, false, "koreanDeath")]
    public void EachTemplateCarriesItsKind(string path, string tag, float speed, float health, float reward, bool neverBrakes, string deathClip)
    {
        using var kit = new WaveKit();
        // Instantiated directly and not through the kit's Spawn, so no evolution is applied and
        // the figures are the template's own.
        SceneObject o = kit.World.Instantiate(path);
        int enemies = kit.World.Layers.NameToLayer(GameLayers.Enemies);
        Assert.Equal(enemies, o.Layer);

        BaseEnemy e = o.GetComponent<BaseEnemy>()!;
        Assert.Equal(tag, e.typeTag);
        Assert.Equal(speed, e.maxSpeed);
        Assert.Equal(reward, e.killCoinReward);
        Assert.Equal(neverBrakes, e.isSlowDownOverriden);
        Assert.Equal(4.5f, e.stopSideOffset);
        Assert.Equal(deathClip, e.deathClip!.Name);
        Assert.InRange(e.stopOffset, -1.5f, 1f);
        Assert.Equal(health, o.GetComponent<Destructible>()!.MaxHealth);
        // Health must already be full here, before the object has lived through a frame.
        Assert.Equal(health, o.GetComponent<Destructible>()!.Health);

        CircleArea area = o.GetComponent<CircleArea>()!;
        SpriteRenderer sprite = o.Find(BaseEnemy.SpritePath)!.GetComponent<SpriteRenderer>()!;
        // The evolution colour is put on this renderer, so it must be the one that shows the
        // enemy's picture.
        Assert.Same(sprite, e.colorSpriteRenderer);
        Assert.Equal("Sprites/Enemies/" + tag, sprite.Sprite!.Path);
        // The trigger sits inside the picture.
        Assert.InRange(area.Radius * 2f, 0.3f * sprite.Size.X, sprite.Size.X);
        Assert.Equal(enemies, o.Find("UniversalEnemyChild/Visual")!.Layer);
        // Holds in both directions: the queen must have the release behaviour and the other five
        // must not.
        Assert.Equal(tag == "Queen", o.GetComponent<SpawnEnemiesOnDeath>() != null);
        Assert.DoesNotContain(kit.World.Log.History, l => l.Type is LogType.Error or LogType.Warning);
    }

    [Fact]
    public void TheQueenReleasesFourSpiders()
    {
        using var kit = new WaveKit();
        SpawnEnemiesOnDeath release = kit.World.Instantiate(EnemyTemplates.QueenPath).GetComponent<SpawnEnemiesOnDeath>()!;
        Assert.Equal(4f, release.spawnAmount);
        // The same object as the loaded template, so what the queen releases is the ordinary
        // spider and not a variant of it.
        Assert.Same(kit.World.Resources.Template(EnemyTemplates.SpiderPath), release.enemyPrefab);
    }

    [Fact]
    public void TheDirectorLoadsTheSixTemplatesInKindOrder()
    {
        using var kit = new WaveKit();
        // The order is a contract: wave contents and WaveEnemySpawnByIndex address kinds by index,
        // so a swap would spawn the wrong enemy without any error.
        Assert.Equal(
            new[] { "Prefabs/Enemies/Grunt", "Prefabs/Enemies/Chunky", "Prefabs/Enemies/Rat", "Prefabs/Enemies/Spider", "Prefabs/Enemies/Queen", "Prefabs/Enemies/Korean" },
            EnemyManager.enemyPrefabs.Select(t => t!.Path));
        // Runs in the same kind order: up to 2 grunts a turn, 1 chunky, 4 rats, 3 spiders, 1 queen
        // and 5 of the Korean kind.
        Assert.Equal(new[] { 2, 1, 4, 3, 1, 5 }, kit.Manager.spawnQueueMaxPerTurn);
    }

    [Theory]
    [InlineData("Sounds/enemyHit")]
    [InlineData("Sounds/gruntDeath")]
    [InlineData("Sounds/chunkyDeath")]
    [InlineData("Sounds/ratDeath")]
    [InlineData("Sounds/spiderDeath")]
    [InlineData("Sounds/queenDeath")]
    [InlineData("Sounds/koreanDeath")]
    public void EveryEnemySoundLoads(string path)
    {
        using var kit = new WaveKit();
        Assert.True(kit.World.Resources.Clip(path).Length > 0);
    }

    [Fact]
    public void TheSceneHasTheWaveObjectsAndStartsClean()
    {
        using var kit = new WaveKit();
        Assert.DoesNotContain(kit.World.Log.History, l => l.Type is LogType.Error or LogType.Warning or LogType.Exception);
        // The parent is a static field, so this shows that it refers to the object of this scene
        // and not to one of an earlier world.
        Assert.Same(kit.H.Find(EnemyManager.EnemyParentName), EnemyManager.enemyParent);
        Assert.Equal(0, kit.EnemyParent.ChildCount);
        Assert.NotNull(kit.H.Find(EnemySceneObjects.FinishLineName).GetComponent<EnemyFinishLine>());
        Assert.False(kit.H.Find(EnemyManager.SideWaveSideArrowName).ActiveSelf);
        Assert.Same(kit.H.Find(EnemyManager.SideWaveSideArrowName), kit.Manager.sideWaveSideArrows);
        Assert.Same(kit.H.Find(EnemyManager.WaveArrowsVerticalName), kit.Manager.verticalWaveArrows);
        Assert.Same(kit.H.Find(EnemyManager.WaveArrowV1Name).Parent, kit.Manager.verticalWaveArrows);
        Assert.Same(kit.H.Find(EnemyManager.WaveArrowV2Name).Parent, kit.Manager.verticalWaveArrows);
        Assert.Equal("PREPARE", kit.WaveText);
        // -1 stands for no wave yet, since the first wave is number 0.
        Assert.Equal(-1, EnemyManager.currentWave);
    }

    [Fact]
    public void AMissingTemplateIsReportedAndSpawnsNothing()
    {
        using var kit = new WaveKit();
        // Two ways to have no template: an emptied slot, and index 17, which is beyond the six
        // slots. Either one logs a single error and returns without throwing, hence exactly two
        // errors at the end.
        EnemyManager.enemyPrefabs[(int)EnemyManager.EnemyIndexes.Rat] = null;
        kit.Manager.WaveEnemySpawnByIndex((int)EnemyManager.EnemyIndexes.Rat);
        kit.Manager.WaveEnemySpawnByIndex(17);
        Assert.Equal(0, kit.EnemyParent.ChildCount);
        Assert.Equal(2, kit.World.Log.History.Count(l => l.Type == LogType.Error));
    }
}
