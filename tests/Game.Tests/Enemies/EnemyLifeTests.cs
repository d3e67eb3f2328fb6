/*
 * Follows enemies from spawn to death. Evolution is fixed when an enemy is spawned, from the
 * static EnemyManager.currentWave, so tests set the wave first; the side-wave bonus follows on the
 * next frame. Deaths come through Destructible, by lowering Health or by Kill, and the tests
 * compare coins and statistics with values read just before. The finish line tests use the third
 * way to die, which costs tower health and pays nothing, and the last group checks the spiders a
 * dying queen releases.
 */
namespace Stackfort.Game.Tests.Enemies;

/// <summary>Evolution and side-wave scaling, hits and deaths, rewards, the finish line and the queen's spiders.</summary>
public sealed class EnemyLifeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so wave, coins and tower health start afresh
    /// with every kit.
    /// </summary>
    private readonly WaveKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private static Destructible Health(BaseEnemy e) => e.GetComponent<Destructible>()!;

    // ----- evolution -------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 2.225f)]
    [InlineData(2, 3.669f)]
    [InlineData(9, 15.540f)]
    public void TheHealthFactorGrowsFasterThanTheLevel(int level, float factor)
    {
        // Faster than the level: at level 9 the factor is 15.54, where plain level + 1 would give
        // 10. Two decimals are compared because the table is rounded.
        Assert.Equal(factor, BaseEnemy.HealthFactor(level), 2);
    }

    [Theory]
    [InlineData(EnemyTemplates.GruntPath, 2, 20f * 3.6692f, 2f, 7.5f)]
    [InlineData(EnemyTemplates.GruntPath, 1, 44.5f, 1.5f, 6.25f)]
    [InlineData(EnemyTemplates.RatPath, 1, 22.25f, 1.2f * 1.6f, 3f * 1.15f)]
    [InlineData(EnemyTemplates.ChunkyPath, 9, 80f * 15.54f, 0.6f * 3.7f, 12f * 6.4f)]
    public void EvolutionScalesHealthSpeedAndRewardByFactorsOfTheirOwnValue(string path, int level, float health, float maxSpeed, float reward)
    {
        // Six waves make a level, so level 2 is wave 12. The speed and reward rows fit 1 + step x
        // level with steps of each kind's own: 0.5 and 0.25 for the grunt, 0.3 and 0.6 for the
        // chunky, 0.6 and 0.15 for the rat.
        EnemyManager.currentWave = level * 6;
        BaseEnemy e = _kit.Spawn(path, new Vec3(4.5f, 0f, 0f));
        Assert.Equal(level, e.evolution);
        // The tolerance is a thousandth of the value, about 1.24 on the chunky's 1243, since the
        // factors in the table are rounded.
        Assert.Equal(health, Health(e).MaxHealth, health * 1e-3f);
        Assert.Equal(Health(e).MaxHealth, Health(e).Health);
        Assert.Equal(maxSpeed, e.maxSpeed, 4);
        Assert.Equal(reward, e.killCoinReward, 3);
        Assert.Equal(EnemyManager.evolutionColors[level], e.colorSpriteRenderer!.Material.Color);
    }

    [Fact]
    public void LevelZeroChangesOnlyTheColourAndAnnouncesTheLevel()
    {
        // No wave has begun, so the enemy spawns at level 0. The handlers are attached afterwards
        // and hear only the explicit calls below.
        BaseEnemy e = _kit.Spawn(EnemyTemplates.GruntPath, new Vec3(4.5f, 0f, 0f));
        var changes = new List<float>();
        var levels = new List<int>();
        Health(e).OnHealthChange += (_, _, v) => changes.Add(v);
        e.OnEvolutionSet += levels.Add;

        // The event is raised even when nothing is scaled, so listeners can rely on hearing about
        // level 0.
        e.SetEvolution(0);
        Assert.Empty(changes);
        Assert.Equal(new[] { 0 }, levels);
        Assert.Equal(20f, Health(e).MaxHealth);
        Assert.Equal(1f, e.maxSpeed);
        Assert.Equal(5f, e.killCoinReward);

        e.SetEvolution(1);
        // 20 x 2.225 = 44.5, and it arrives as one change: raising the maximum and refilling must
        // not notify twice.
        Assert.Equal(new[] { 44.5f }, changes);
        Assert.Equal(new[] { 0, 1 }, levels);
    }

    [Fact]
    public void EachEnemyWearsItsOwnColour()
    {
        BaseEnemy a = _kit.Spawn(EnemyTemplates.GruntPath, new Vec3(4.5f, 0f, 0f));
        EnemyManager.currentWave = 12;
        BaseEnemy b = _kit.Spawn(EnemyTemplates.GruntPath, new Vec3(4.5f, 0f, 0f));
        // Looked at after the second enemy took its colour: if the two shared a material, the
        // first would now show level 2.
        Assert.Equal(EnemyManager.evolutionColors[0], a.colorSpriteRenderer!.Material.Color);
        Assert.Equal(EnemyManager.evolutionColors[2], b.colorSpriteRenderer!.Material.Color);
        Assert.Equal(new Rgba(227 / 255f, 65 / 255f, 29 / 255f, 1f), EnemyManager.evolutionColors[0]);
        Assert.Equal(new Rgba(150 / 255f, 82 / 255f, 150 / 255f, 1f), EnemyManager.evolutionColors[9]);
    }

    [Fact]
    public void AnUnknownLevelIsClampedWithAWarning()
    {
        BaseEnemy e = _kit.Spawn(EnemyTemplates.GruntPath, new Vec3(4.5f, 0f, 0f));
        e.SetEvolution(14);
        // Ten levels exist, 0 to 9, so 14 becomes 9, while the warning names the level that was
        // asked for.
        Assert.Equal(9, e.evolution);
        Assert.Contains(_kit.World.Log.History, l => l.Type == LogType.Warning && l.Text.Contains("evolution level 14"));
    }

    [Fact]
    public void ASideWaveEnemyGetsItsEvolutionFirstThenTheSideBonus()
    {
        EnemyManager.currentWave = 6;
        BaseEnemy e = _kit.Spawn(EnemyTemplates.GruntPath, new Vec3(16.5f, -9f, 0f));
        // The damage is dealt between evolution and bonus to show that the bonus does not heal it.
        Health(e).Health -= 4.5f; // 40 of 44.5
        e.sideWaveDirection = 1;
        e.isSideWave = true;
        // The side flags are set after the spawn, and the bonus is applied in this frame.
        _kit.H.Step();

        Assert.Equal(44.5f * 1.25f, Health(e).MaxHealth, 3);
        // The bonus adds a quarter of the old maximum, 11.125, to both figures: 55.625 at most and
        // 51.125 left, so the 4.5 of damage stays. Scaling the health by 1.25 would give 50
        // instead.
        Assert.Equal(40f + 44.5f * 0.25f, Health(e).Health, 3);
        // Speed and reward build on the evolved values too: 1.5 x 0.25 = 0.375 and 6.25 x 1.15 =
        // 7.1875. In the reverse order the side bonus would be scaled by evolution.
        Assert.Equal(1.5f * 0.25f, e.maxSpeed, 4);
        Assert.Equal(6.25f * 1.15f, e.killCoinReward, 4);
    }

    // ----- hits, deaths and rewards -----------------------------------------------------------------------------

    [Fact]
    public void AHitAndADeathSoundShakeTheCameraCountTheKillAndPay()
    {
        Vec3 cam = _kit.H.Camera.Owner.Position;
        BaseEnemy e = _kit.Spawn(EnemyTemplates.GruntPath, new Vec3(cam.X, cam.Y, 0f));
        _kit.H.Step();
        // Totals are compared with a reading taken beforehand and not with fixed numbers, so their
        // starting value does not matter.
        int killed = WaveKit.Total(Statistics.StatisticKey.enemiesKilled);
        int grunts = WaveKit.Total(Statistics.StatisticKey.gruntsKilled);
        float coins = GameManager.Coins;

        Health(e).Health -= 5f;
        // The sound of a hit is looked for after a frame has run, and the same goes for the death
        // sound below.
        _kit.H.Step();
        PlayedSound hit = Assert.Single(_kit.H.Sounds, s => s.Clip == "enemyHit");
        Assert.InRange(hit.Volume, 0.65f, 0.75f);
        Assert.InRange(hit.Pitch, 0.8f, 1.2f);
        Assert.Equal(killed, WaveKit.Total(Statistics.StatisticKey.enemiesKilled));

        // Takes the remaining 15 and so kills within the assignment: shake, coins and statistics
        // are checked before any frame runs. Only the sound and the return to the pool wait for
        // the next step.
        Health(e).Health -= 15f;
        Assert.True(GameManager.cameraShake!.timeLeft > 0f);
        Assert.Equal(coins + 5f, GameManager.Coins);
        Assert.Equal(killed + 1, WaveKit.Total(Statistics.StatisticKey.enemiesKilled));
        Assert.Equal(grunts + 1, WaveKit.Total(Statistics.StatisticKey.gruntsKilled));
        _kit.H.Step();
        PlayedSound death = Assert.Single(_kit.H.Sounds, s => s.Clip == "gruntDeath");
        Assert.InRange(death.Volume, 0.85f, 0.95f);
        Assert.InRange(death.Pitch, 0.8f, 1.2f);
        Assert.True(e.Owner.IsInPool);
    }

    [Theory]
    [InlineData(EnemyTemplates.GruntPath, Statistics.StatisticKey.gruntsKilled)]
    [InlineData(EnemyTemplates.ChunkyPath, Statistics.StatisticKey.chunkiesKilled)]
    [InlineData(EnemyTemplates.RatPath, Statistics.StatisticKey.ratsKilled)]
    [InlineData(EnemyTemplates.SpiderPath, Statistics.StatisticKey.spidersKilled)]
    [InlineData(EnemyTemplates.QueenPath, Statistics.StatisticKey.queensKilled)]
    [InlineData(EnemyTemplates.KoreanPath, Statistics.StatisticKey.koreansKilled)]
    public void EachKindCountsInItsOwnStatistic(string path, Statistics.StatisticKey key)
    {
        BaseEnemy e = _kit.Spawn(path, new Vec3(4.5f, 0f, 0f));
        int before = WaveKit.Total(key);
        int all = WaveKit.Match(Statistics.StatisticKey.enemiesKilled);
        Health(e).Kill();
        Assert.Equal(before + 1, WaveKit.Total(key));
        // Compared with the reading of the total, so it also requires that the match and the total
        // counters started out equal.
        Assert.Equal(before + 1, WaveKit.Match(key));
        Assert.Equal(all + 1, WaveKit.Match(Statistics.StatisticKey.enemiesKilled));
    }

    [Fact]
    public void AnUnknownTypeCountsOnlyAsAnEnemy()
    {
        BaseEnemy e = _kit.Spawn(EnemyTemplates.GruntPath, new Vec3(4.5f, 0f, 0f));
        // Changed after the spawn, which shows that the tag is read at the time of death. A tag
        // without a statistic of its own still counts in the general one.
        e.typeTag = "Ghost";
        int grunts = WaveKit.Total(Statistics.StatisticKey.gruntsKilled);
        int all = WaveKit.Total(Statistics.StatisticKey.enemiesKilled);
        Health(e).Kill();
        Assert.Equal(all + 1, WaveKit.Total(Statistics.StatisticKey.enemiesKilled));
        Assert.Equal(grunts, WaveKit.Total(Statistics.StatisticKey.gruntsKilled));
    }

    [Theory]
    [InlineData(true, 5f, 5f, 1)]
    [InlineData(true, 0f, 0f, 0)]
    [InlineData(false, 5f, 0f, 1)]
    public void OnlyAnEnemyOnTheEnemiesLayerWithARewardPays(bool onEnemiesLayer, float reward, float paid, int counted)
    {
        BaseEnemy e = _kit.Spawn(EnemyTemplates.GruntPath, new Vec3(4.5f, 0f, 0f));
        // Set after the spawn, so evolution does not touch it. The cases separate pay from count:
        // a zero reward gives neither, while an enemy off its layer is counted but pays nothing.
        e.killCoinReward = reward;
        if (!onEnemiesLayer) e.Owner.Layer = _kit.World.Layers.NameToLayer(GameLayers.Modules);
        float coins = GameManager.Coins;
        int all = WaveKit.Total(Statistics.StatisticKey.enemiesKilled);
        Health(e).Kill();
        Assert.Equal(coins + paid, GameManager.Coins);
        Assert.Equal(all + counted, WaveKit.Total(Statistics.StatisticKey.enemiesKilled));
    }

    [Fact]
    public void AnObjectWithoutEnemyBehaviourPaysNothing()
    {
        // On the enemies layer and destructible, but without a BaseEnemy, so the layer alone must
        // not earn coins.
        var o = new SceneObject("Crate") { Layer = _kit.World.Layers.NameToLayer(GameLayers.Enemies) };
        o.AddComponent<Destructible>().startHealth = 10f;
        _kit.World.Spawn(o);
        float coins = GameManager.Coins;
        o.GetComponent<Destructible>()!.Kill();
        Assert.Equal(coins, GameManager.Coins);
    }

    [Fact]
    public void AfterTheSceneIsLeftKillsPayNothing()
    {
        // Left before the object is made, so the enemy lives and dies with no game scene around
        // it. It has the layer and the behaviour of a real enemy, which leaves the missing scene
        // as the only reason for no pay.
        MatchObjects.LeaveGame(_kit.H);
        var o = new SceneObject("Grunt") { Layer = _kit.World.Layers.NameToLayer(GameLayers.Enemies) };
        o.AddComponent<Destructible>().startHealth = 10f;
        o.AddComponent<BaseEnemy>();
        _kit.World.Spawn(o);
        float coins = GameManager.Coins;
        o.GetComponent<Destructible>()!.Kill();
        Assert.Equal(coins, GameManager.Coins);
    }

    // ----- finish line -----------------------------------------------------------------------------------------

    [Theory]
    [InlineData(100f, 10f)]
    [InlineData(19f, 5f)]
    [InlineData(20f, 6f)]
    [InlineData(45f, 7f)]
    public void TheFinishLineChargesATwentiethOfTheMaximumHealthPlusFive(float maxHealth, float charge)
    {
        // The twentieth is rounded down before the five is added: 45 / 20 gives 2, so 7, while 19
        // gives 0 and only the five remain.
        Assert.Equal(charge, EnemyFinishLine.Charge(maxHealth));
    }

    [Fact]
    public void AnEnemyThatReachesTheFinishLineDiesUnpaidAndCostsTheTowerHealth()
    {
        SceneObject line = _kit.H.Find(EnemySceneObjects.FinishLineName);
        // A grunt moves at 1 unit per second, so from 1.5 units above the line it arrives within
        // the two seconds stepped below.
        BaseEnemy e = _kit.Spawn(EnemyTemplates.GruntPath, new Vec3(4.5f, line.Position.Y + 1.5f, 0f));
        float coins = GameManager.Coins;
        int all = WaveKit.Total(Statistics.StatisticKey.enemiesKilled);
        bool died = false;
        Health(e).OnDeath += _ => died = true;
        var reached = new List<(string Kind, float Charge)>();
        EnemyFinishLine.OnEnemyReached += (kind, charge) => reached.Add((kind, charge));

        _kit.H.StepSeconds(2f);
        Assert.True(died);
        // One entry only, so the line charges an enemy once even if they touch for several frames:
        // 20 / 20 + 5 = 6, which leaves the tower 94 of 100.
        Assert.Equal([("Grunt", 6f)], reached);
        Assert.True(e.Owner.IsInPool);
        Assert.Equal(94f, GameManager.TowerHealth);
        // Death event, sound and pooling happen as for any kill, but neither coins nor statistics
        // may move.
        Assert.Equal(coins, GameManager.Coins);
        Assert.Equal(all, WaveKit.Total(Statistics.StatisticKey.enemiesKilled));
        Assert.Contains(_kit.H.Sounds, s => s.Clip == "gruntDeath");
    }

    [Fact]
    public void TheFinishLineChargesForTheScaledMaximumHealth()
    {
        EnemyManager.currentWave = 6;
        BaseEnemy e = _kit.Spawn(EnemyTemplates.ChunkyPath, new Vec3(-5f, -9f, 0f));
        e.sideWaveDirection = -1;
        e.isSideWave = true;
        _kit.H.Step();
        float max = Health(e).MaxHealth; // 80 x 2.225 x 1.25 = 222.5
        Assert.Equal(222.5f, max, 3);

        // Put straight onto the line after the bonus is in, so the charge is worked out from the
        // scaled maximum.
        e.Owner.Position = new Vec3(4.5f, _kit.H.Find(EnemySceneObjects.FinishLineName).Position.Y, 0f);
        _kit.H.Step(2);
        // 222.5 / 20 is 11 when rounded down, plus five makes 16. The unscaled 80 would cost only
        // 9.
        Assert.Equal(100f - 16f, GameManager.TowerHealth);
    }

    [Fact]
    public void OnlyEnemiesMeetTheFinishLine()
    {
        Layers layers = _kit.World.Layers;
        SceneObject line = _kit.H.Find(EnemySceneObjects.FinishLineName);
        Assert.Equal(GameLayers.FinishLine, layers.LayerToName(line.Layer));
        // The whole mask is compared, not one bit, so a further layer that could touch the line
        // would fail here.
        Assert.Equal(1u << layers.NameToLayer(GameLayers.Enemies), layers.CollisionMask(line.Layer));
        BoxArea area = line.GetComponent<BoxArea>()!;
        area.GetBounds(out Vec2 min, out Vec2 max);
        // Wholly under the lowest floor (row -14), across far more than the view.
        Assert.True(max.Y <= -14f);
        Assert.True(min.X < -7.5f && max.X > 16.5f);
    }

    // ----- spawn on death ---------------------------------------------------------------------------------------

    [Theory]
    [InlineData(4f, 4)]
    [InlineData(3f, 3)]
    [InlineData(2.5f, 3)]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    public void AQueenReleasesSpidersAroundHerWhenSheDies(float amount, int released)
    {
        // Wave 13 is level 2, as 13 / 6 rounds down, and the spiders must take on the level of the
        // current wave.
        EnemyManager.currentWave = 13;
        BaseEnemy queen = _kit.Spawn(EnemyTemplates.QueenPath, new Vec3(4.5f, 0f, 0f));
        _kit.H.Step();
        SpawnEnemiesOnDeath release = queen.GetComponent<SpawnEnemiesOnDeath>()!;
        Assert.Equal(4f, release.spawnAmount);
        // The amount is a float and a fraction counts as one more spider, so 2.5 releases 3; zero
        // and negative amounts release none.
        release.spawnAmount = amount;
        var rec = new SpawnRecorder(_kit);

        Health(queen).Kill();
        // Looked at straight after Kill with no frame between, so the spiders must be released
        // within the death itself.
        rec.Look();
        Assert.Equal(released, rec.Spawns.Count);
        foreach ((_, string kind, SceneObject spider) in rec.Spawns)
        {
            Assert.Equal("Spider", kind);
            Assert.Same(_kit.EnemyParent, spider.Parent);
            BaseEnemy s = spider.GetComponent<BaseEnemy>()!;
            Assert.Equal(2, s.evolution);
            Assert.False(s.isSideWave);
            float d = Vec2.Distance(new Vec2(spider.Position.X, spider.Position.Y), new Vec2(4.5f, 0f));
            // Spiders appear in a ring 0.5 to 1.25 from the queen; the 1e-4 covers float rounding.
            Assert.InRange(d, 0.5f - 1e-4f, 1.25f + 1e-4f);
        }
    }

    [Fact]
    public void AQueenAtTheFinishLineReleasesHerSpidersToo()
    {
        SceneObject line = _kit.H.Find(EnemySceneObjects.FinishLineName);
        BaseEnemy queen = _kit.Spawn(EnemyTemplates.QueenPath, new Vec3(4.5f, line.Position.Y + 1.2f, 0f));
        var rec = new SpawnRecorder(_kit);
        // Stepped one frame at a time to stop right at her death, before the spiders can reach the
        // line and vanish. The time check ends the test if she never dies.
        while (!Health(queen).isDead)
        {
            _kit.H.Step();
            Assert.True(_kit.World.Time.Time < 10.0);
        }
        rec.Look();
        Assert.Equal(4, rec.Spawns.Count);
        // Her 200 health costs 200 / 20 + 5 = 15.
        Assert.Equal(100f - 15f, GameManager.TowerHealth);

        // Released right at the line, every spider falls into it too: five each.
        _kit.H.StepSeconds(4f);
        // A spider's 8 health adds nothing to the five, so four of them cost 20 and the tower ends
        // at 65.
        Assert.Equal(100f - 15f - 4 * 5f, GameManager.TowerHealth);
        Assert.Equal(0, _kit.EnemyParent.ChildCount);
    }
}
