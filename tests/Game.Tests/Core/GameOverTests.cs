namespace Stackfort.Game.Tests.Core;

/// <summary>
/// The end of a match: the camera drops to the foot of the tower and climbs to its top while the modules blow up
/// from the bottom, then the fade leads to the score scene. Timings are read off the real frame loop.
/// </summary>
public sealed class GameOverTests
{
    private const float Dt = GameHarness.Dt;

    private static GameHarness StartGame()
    {
        GameHarness h = GameHarness.Start();
        h.Step(2);
        return h;
    }

    /// <summary>
    /// Clones a cannon under "ModuleParent" at a world point and enters it in the module register as placement
    /// does; the point need not be a cell's centre, so the delays can be checked at any height.
    /// </summary>
    private static Destructible PlaceModule(GameHarness h, float x, float y)
    {
        World w = h.World;
        SceneObject parent = w.Find(ModuleManager.ModuleParentName) ?? w.Spawn(new SceneObject(ModuleManager.ModuleParentName));
        SceneObject o = w.Instantiate(ModuleTemplates.CannonPath, parent, new Vec3(x, y, 0f));
        BaseModule module = o.GetComponent<BaseModule>()!;
        var cell = new CellPos((int)MathF.Floor(x), (int)MathF.Floor(y));
        module.moduleType = 0;
        module.cellPosition = cell;
        module.heightFromFirstFloor = cell.Y + 15;
        ModuleManager.modulesByPosition[cell] = o;
        ModuleManager.moduleCount[0]++;
        return o.GetComponent<Destructible>()!;
    }

    private static bool AtFoot(GameHarness h) => h.Camera.Owner.Position == GameManager.SweepFoot;

    /// <summary>
    /// Steps until the camera leaves the foot and returns the game time of the frame in which the climb began (the
    /// drop can round onto the foot a frame before it completes, so arriving there does not tell).
    /// </summary>
    private static double StepToClimbStart(GameHarness h)
    {
        h.StepUntil(() => AtFoot(h), 2f);
        h.StepUntil(() => !AtFoot(h), 2f);
        return h.World.Time.Time - Dt;
    }

    [Theory]
    [InlineData(20)]
    [InlineData(1)]
    [InlineData(7)]
    public void TheCameraDropsToTheFootThenClimbsToTheTopAndTheFadeFollows(int towerHeight)
    {
        using GameHarness h = StartGame();
        ModuleManager.TowerHeight = towerHeight;
        World w = h.World;
        SceneObject cam = h.Camera.Owner;
        Vec3 start = cam.Position;
        double t0 = w.Time.Time;

        GameManager.InitiateGameOver();
        Assert.True(InputManager.isInputDisabled);

        // The drop: quadratic ease-out from where the camera was to the foot.
        var ys = new List<float>();
        for (int n = 1; !AtFoot(h); n++)
        {
            Assert.True(n < 60, "the camera never reached the foot");
            h.Step();
            if (AtFoot(h)) break;
            float p = n * Dt / GameManager.SweepDownSeconds;
            float expected = start.Y + (GameManager.SweepFoot.Y - start.Y) * (1 - (1 - p) * (1 - p));
            Assert.Equal(expected, cam.Position.Y, 0.002f);
            Assert.Equal(4.5f, cam.Position.X);
            ys.Add(cam.Position.Y);
        }
        Assert.Equal(GameManager.SweepDownSeconds, w.Time.Time - t0, Dt * 1.5f);
        Assert.Equal(ys.OrderByDescending(y => y), ys);
        double footTime = StepToClimbStart(h);
        Assert.Equal(GameManager.SweepDownSeconds, footTime - t0, Dt * 1.5f);

        // The climb: sine ease-in to the top floor's row, a quarter second per floor plus one. (A one-floor tower's
        // top row lies below the foot, so the climb can go either way; it never turns back.)
        float top = towerHeight - 14;
        float climb = towerHeight * 0.25f + 1f;
        float direction = MathF.Sign(top - GameManager.SweepFoot.Y);
        float lastY = cam.Position.Y;
        while (true)
        {
            float p = MathF.Min(1f, (float)(w.Time.Time - footTime) / climb);
            Assert.Equal(GameManager.SweepFoot.Y + (top - GameManager.SweepFoot.Y) * (1 - MathF.Cos(p * MathF.PI / 2)), cam.Position.Y, 0.002f);
            if (cam.Position.Y == top) break;
            Assert.True(w.Time.Time - footTime < climb + 1f, "the camera never reached the top");
            h.Step();
            Assert.True((cam.Position.Y - lastY) * direction >= 0f, "the climb turned back");
            lastY = cam.Position.Y;
        }
        double topTime = w.Time.Time;
        Assert.Equal(climb, topTime - footTime, Dt * 1.5f);
        Assert.Equal(new Vec3(4.5f, top, -10f), cam.Position);

        // The fade to the score scene starts a second and a half after the top is reached.
        h.StepUntil(() => EventMethods.changingScene, 5f);
        Assert.Equal(climb + GameManager.ScoreDelaySeconds, w.Time.Time - footTime, Dt * 2.5f);
        Assert.Equal(GameContent.GameScene, w.Scenes.Current);
        h.StepUntil(() => w.Scenes.Current == ScoreScene.Name, 2f);
        Assert.Empty(h.Exceptions);
    }

    [Fact]
    public void ModulesBlowUpFromTheBottomAtTheClimbsPace()
    {
        using GameHarness h = StartGame();
        ModuleManager.TowerHeight = 20;
        World w = h.World;
        var low = new List<Destructible>();
        var high = new List<Destructible>();
        for (int i = 0; i < 3; i++)
        {
            low.Add(PlaceModule(h, 3.5f + i, -13f));
            high.Add(PlaceModule(h, 3.5f + i, 2f));
        }
        h.Step();
        var deaths = new Dictionary<Destructible, double>();
        foreach (Destructible d in low.Concat(high)) d.OnDeath += _ => deaths[d] = w.Time.Time;

        GameManager.InitiateGameOver();
        double climbStart = StepToClimbStart(h);
        Assert.Empty(deaths);

        h.StepSeconds(5f);

        Assert.Equal(6, deaths.Count);
        Assert.Empty(ModuleManager.modulesByPosition);
        // (y + 14) x 0.25 + 0.15, moved by up to a quarter second either way.
        foreach (Destructible d in low) Assert.InRange(deaths[d] - climbStart, 0.15 - Dt, 0.65 + Dt);
        foreach (Destructible d in high) Assert.InRange(deaths[d] - climbStart, 3.9 - Dt, 4.4 + Dt);
        // The spread is random, not one shared delay.
        Assert.True(low.Select(d => deaths[d]).Distinct().Count() > 1);
        Assert.All(low.Concat(high), d => Assert.False(SceneObject.Exists(d.Owner)));
        Assert.Empty(h.Exceptions);
    }

    [Fact]
    public void AModuleGoneBeforeItsTurnIsSkipped()
    {
        using GameHarness h = StartGame();
        ModuleManager.TowerHeight = 20;
        Destructible gone = PlaceModule(h, 4.5f, 2f);
        Destructible stays = PlaceModule(h, 4.5f, 3f);
        h.Step();
        int deaths = 0;
        stays.OnDeath += _ => deaths++;

        GameManager.InitiateGameOver();
        StepToClimbStart(h);
        gone.Owner.Destroy();
        h.StepSeconds(5f);

        Assert.Equal(1, deaths);
        Assert.Empty(h.Exceptions);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATowerWithoutModulesRunsTheSameSweepAndReachesScore(bool withParent)
    {
        using GameHarness h = StartGame();
        // The scene's own empty "ModuleParent", or none at all.
        if (!withParent)
        {
            ModuleManager.moduleParent = null;
            h.World.Find(ModuleManager.ModuleParentName)?.Destroy();
            h.Step();
        }
        ModuleManager.TowerHeight = 4;
        double t0 = h.World.Time.Time;

        GameManager.InitiateGameOver();
        h.StepUntil(() => h.World.Scenes.Current == ScoreScene.Name, 10f);

        // 0.75 down, 2 up, 1.5 waiting, 0.6 fading in.
        Assert.Equal(0.75f + 2f + 1.5f + 0.6f, h.World.Time.Time - t0, Dt * 4);
        Assert.Empty(h.Exceptions);
    }

    [Fact]
    public void TheBuildPanelIsPutAway()
    {
        using GameHarness h = StartGame();
        ModuleManager.ShowPanel(true);
        h.StepSeconds(0.5f);

        GameManager.InitiateGameOver();

        Assert.False(ModuleManager.isPanelShown);
    }

    [Fact]
    public void RepeatedRequestsDuringTheSequenceStartNothingNew()
    {
        using GameHarness h = StartGame();
        ModuleManager.TowerHeight = 4;
        double t0 = h.World.Time.Time;
        GameManager.TowerHealth = 0;
        Assert.True(SaveManager.IsCleared(h.World));

        // Undo the first request's marks by hand: a second run would set them again.
        h.World.Prefs.SetInt(SaveManager.IsClearKey, 0);
        InputManager.isInputDisabled = false;
        h.StepSeconds(0.5f);
        GameManager.TowerHealth = 0;
        GameManager.TowerHealth = -10;
        GameManager.InitiateGameOver();

        Assert.False(SaveManager.IsCleared(h.World));
        Assert.False(InputManager.isInputDisabled);
        // A restarted drop would reach the foot half a second late.
        Assert.Equal(0.75f, StepToClimbStart(h) - t0, Dt * 1.5f);
        h.StepUntil(() => h.World.Scenes.Current == ScoreScene.Name, 10f);
        Assert.Equal(0.75f + 2f + 1.5f + 0.6f, h.World.Time.Time - t0, Dt * 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.7f)]
    public void TheSequenceRunsAtNormalSpeedWhateverTheSpeedBefore(float timeScale)
    {
        using GameHarness h = StartGame();
        h.World.Time.TimeScale = timeScale;

        GameManager.InitiateGameOver();

        Assert.Equal(1f, h.World.Time.TimeScale);
        double t0 = h.World.Time.RealTime;
        StepToClimbStart(h);
        Assert.Equal(0.75f, h.World.Time.RealTime - Dt - t0, Dt * 1.5f);
    }

    [Fact]
    public void TheEndedMatchIsMarkedInTheStoreAndStaysMarkedAfterARestart()
    {
        GameHarness h = StartGame();
        try
        {
            Assert.False(SaveManager.IsCleared(h.World));

            GameManager.TowerHealth = 0;

            Assert.Equal(1, h.World.Prefs.GetInt(SaveManager.IsClearKey, -1));
            h = h.Restart();
            Assert.True(SaveManager.IsCleared(h.World));
        }
        finally
        {
            h.Dispose();
        }
    }

    [Fact]
    public void AMatchEndsInTheScoreSceneWhoseButtonStartsANewMatch()
    {
        using GameHarness h = StartGame();
        PlaceModule(h, 4.5f, -13.5f);
        h.Step();
        GameManager.Coins = 20;

        GameManager.TowerHealth = 0;
        h.StepUntil(() => h.World.Scenes.Current == ScoreScene.Name, 10f);
        h.Step();

        // The last match's values stay readable here.
        Assert.Equal(0f, GameManager.TowerHealth);
        Assert.Equal(20f, GameManager.Coins);
        Assert.Equal(ScoreScene.Title, h.Find(ScoreScene.TitleName).GetComponent<UIText>()!.Text);

        // Wait out the fade-out over the score screen before tapping it.
        UIImage fade = EventMethods.fadeObject!.GetComponent<UIImage>()!;
        h.StepUntil(() => fade.Color.A == 0f, 2f);
        h.TapWorld(h.Find(ScoreScene.NewGameButtonName).Position);
        Assert.True(EventMethods.changingScene);
        h.StepUntil(() => h.World.Scenes.Current == GameContent.GameScene, 2f);
        h.Step(2);

        Assert.False(GameManager.executingGameOver);
        Assert.False(InputManager.isInputDisabled);
        Assert.Equal(800f, GameManager.Coins);
        Assert.Equal(100f, GameManager.TowerHealth);
        Assert.Contains(h.Sounds, s => s.Clip == "uiSwitch");
        Assert.Empty(h.Exceptions);
    }
}
