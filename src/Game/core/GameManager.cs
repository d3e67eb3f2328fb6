using System.Collections;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The match's shared state: credits, tower health, the height of the top floor, the "Misc" parent, and the four
/// match events. Everything is static so any behaviour reaches it without a reference, and it outlives the scene:
/// the last match's values stay readable on the score screen until the next match resets them.
/// </summary>
public sealed class GameManager : Behaviour
{
    public delegate void CoinsChangeEvent(float before, float after);

    public delegate void TowerHealthChangeEvent(float before, float after);

    /// <summary>Credits a fresh match starts with.</summary>
    public const float StartCoins = 800f;

    /// <summary>Tower health a fresh match starts with.</summary>
    public const float StartTowerHealth = 100f;

    /// <summary>World y of the lowest floor's row.</summary>
    public const float LowestFloorY = -14f;

    private static float _coins;
    private static float _towerHealth;

    /// <summary>Key of the game-over camera sweep's tweens.</summary>
    public const string SweepTweenKey = "pos";

    /// <summary>Where the game-over sweep first takes the camera: the foot of the tower.</summary>
    public static readonly Vec3 SweepFoot = new(4.5f, -12.25f, -10f);

    public const float SweepDownSeconds = 0.75f;

    /// <summary>The climb takes this long per floor, plus a second.</summary>
    public const float SweepSecondsPerFloor = 0.25f;

    public const float KillDelayBase = 0.15f;

    /// <summary>Each module's death is moved by up to this much either way, so the explosions do not tick.</summary>
    public const float KillDelaySpread = 0.25f;

    /// <summary>Seconds between the camera reaching the top and the fade to the score scene.</summary>
    public const float ScoreDelaySeconds = 1.5f;

    private static SceneObject? _sweepCamera;
    private static Vec3 _sweepStart;
    private static Vec3 _sweepEnd;

    // Made once: the sweep's steps allocate nothing.
    private static readonly Action<float> SweepStep = StepSweep;

    /// <summary>Set when the game-over sequence starts, so it never starts twice.</summary>
    public static bool executingGameOver;

    /// <summary>World y of the highest floor row built so far; the camera limit and the wave spawn height follow it.</summary>
    public static float highestBlockY;

    /// <summary>Parent of short-lived objects (sounds, health bars, death effects, range rings).</summary>
    public static SceneObject? Misc;

    /// <summary>The main camera's shake; enemies and modules set it off when they die.</summary>
    public static Shake? cameraShake;

    /// <summary>The live manager; static code runs its timed routines on it.</summary>
    public static GameManager? _this;

    public static event CoinsChangeEvent? OnCoinsChange;

    public static event TowerHealthChangeEvent? OnTowerHealthChange;

    /// <summary>A fresh match begins, or a saved one has finished loading. Subscribers live for the process.</summary>
    public static event Action? OnMatchStart;

    /// <summary>The "Game" scene is left. Subscribers live for the process.</summary>
    public static event Action? OnMatchStop;

    static GameManager()
    {
        // The reset is the one place the static fields get their first values.
        ResetStatics();
        StaticState.Register(ResetStatics);
    }

    /// <summary>A module to kill after a delay during the game-over sweep.</summary>
    public sealed class KillModuleDelayedData
    {
        public float delay;
        public SceneObject? gameObject;
    }

    /// <summary>The credits the player can spend. Every write raises <see cref="OnCoinsChange"/>, even an unchanged one.</summary>
    public static float Coins
    {
        get => _coins;
        set
        {
            float before = _coins;
            _coins = value;
            OnCoinsChange?.Invoke(before, value);
        }
    }

    /// <summary>Never below 0. A change raises <see cref="OnTowerHealthChange"/>; reaching 0 asks for game over.</summary>
    public static float TowerHealth
    {
        get => _towerHealth;
        set
        {
            float before = _towerHealth;
            float stored = MathF.Max(0f, value);
            _towerHealth = stored;
            if (stored != before) OnTowerHealthChange?.Invoke(before, stored);
            if (stored <= 0f) InitiateGameOver();
        }
    }

    /// <summary>
    /// Ends the match, once: the save is marked ended and the player frozen out, then the camera drops to the foot
    /// of the tower and climbs to its top while the modules blow up from the bottom, and the score scene follows.
    /// </summary>
    public static void InitiateGameOver()
    {
        if (executingGameOver) return;
        executingGameOver = true;
        World world = World.Current;
        SaveManager.SetClear(world, true);
        // The wave the tower fell in closes the match's chart and joins the last matches' list.
        if (EnemyManager.currentWave >= 0) MatchHistory.RecordWaveEnd(EnemyManager.currentWave + 1);
        MatchHistory.EndMatch(world.Prefs, EnemyManager.currentWave + 1, world.Log);
        // Off until the next match's dispatcher is enabled.
        InputManager.isInputDisabled = true;
        // Overrides pause and game speed; with input off nothing can change it again.
        world.Time.TimeScale = 1f;
        ModuleManager.ShowPanel(false);
        UpgradeManager.ShowUpgradePanel(false);
        GameOverLook.Apply(world);

        Camera? cam = world.MainCamera;
        if (!Exists(_this) || !_this.IsActiveAndEnabled || cam == null)
        {
            world.Log.Warning("GameManager: no live manager or main camera to run the game-over sweep; going to the score scene at once.");
            EventMethods.ChangeScene_static(ScoreScene.Name);
            return;
        }
        _sweepCamera = cam.Owner;
        _sweepStart = _sweepCamera.Position;
        _sweepEnd = SweepFoot;
        world.Tweens.Start(0f, 1f, SweepDownSeconds, Ease.OutQuad, SweepStep, ScrollUp, _sweepCamera, SweepTweenKey);
    }

    // The camera has reached the foot: it climbs to the top floor, and the modules die from the bottom up on the
    // way, at the climb's pace of four units a second.
    private static void ScrollUp()
    {
        if (!SceneObject.Exists(_sweepCamera)) return;
        World world = World.Current;
        int height = ModuleManager.TowerHeight;
        _sweepStart = _sweepCamera.Position;
        _sweepEnd = new Vec3(SweepFoot.X, height + LowestFloorY, SweepFoot.Z);
        world.Tweens.Start(0f, 1f, height * SweepSecondsPerFloor + 1f, Ease.InSine, SweepStep, SweepReachedTop, _sweepCamera, SweepTweenKey);

        GameManager? manager = _this;
        if (!Exists(manager)) return;
        SceneObject? parent = SceneObject.Exists(ModuleManager.moduleParent) ? ModuleManager.moduleParent : world.Find(ModuleManager.ModuleParentName);
        if (parent == null) return;
        IReadOnlyList<SceneObject> modules = parent.Children;
        for (int i = 0; i < modules.Count; i++)
        {
            SceneObject module = modules[i];
            var data = new KillModuleDelayedData
            {
                gameObject = module,
                delay = (module.Position.Y - LowestFloorY) * SweepSecondsPerFloor + KillDelayBase + world.Random.Range(-KillDelaySpread, KillDelaySpread),
            };
            manager.StartRoutine(manager.KillModuleDelayed(data));
        }
    }

    private static void SweepReachedTop()
    {
        GameManager? manager = _this;
        if (Exists(manager) && manager.IsActiveAndEnabled) manager.StartRoutine(manager.GoToScoreDelayed(ScoreDelaySeconds));
    }

    private static void StepSweep(float v)
    {
        if (SceneObject.Exists(_sweepCamera)) _sweepCamera.Position = Vec3.Lerp(_sweepStart, _sweepEnd, v);
    }

    /// <summary>Waits the delay in game time, then kills the module, unless it is already gone.</summary>
    public IEnumerator KillModuleDelayed(KillModuleDelayedData data)
    {
        yield return Wait.Seconds(data.delay);
        if (!SceneObject.Exists(data.gameObject)) yield break;
        data.gameObject.GetComponent<Destructible>()?.Kill();
    }

    /// <summary>Waits the delay in game time, then changes to the score scene.</summary>
    public IEnumerator GoToScoreDelayed(float delay)
    {
        yield return Wait.Seconds(delay);
        EventMethods.ChangeScene_static(ScoreScene.Name);
    }

    protected override void OnEnable()
    {
        // Written behind the properties: a fresh match announces nothing; subscribers read the values themselves.
        _coins = StartCoins;
        highestBlockY = LowestFloorY;
        _towerHealth = StartTowerHealth;
        executingGameOver = false;
        // A continued match starts through OnLoadEnd instead, once it is loaded.
        if (!SaveManager.shouldLoadSave) OnMatchStart?.Invoke();
        StartRoutine(CountMatchSeconds());
    }

    protected override void Start()
    {
        Misc = World.Find("Misc");
        if (Misc == null) World.Log.Warning("GameManager: the scene has no object named \"Misc\"; short-lived objects go to the scene root.");
        cameraShake = World.MainCamera?.Owner.GetComponent<Shake>();
        World.App.KeepScreenAwake = true;
        World.App.TargetFrameRate = 60;
        _this = this;
        OnCoinsChange += GameManager_OnCoinsChange;
        SaveManager.OnLoadingProcess += OnLoad;
        SaveManager.OnLoadingEnds += OnLoadEnd;
    }

    protected override void OnDestroy()
    {
        SaveManager.OnLoadingProcess -= OnLoad;
        SaveManager.OnLoadingEnds -= OnLoadEnd;
    }

    protected override void Update()
    {
        if (GameContent.DevMode) DevelopmentShortcuts();
    }

    protected override void OnDisable()
    {
        // Every subscriber goes, not only ours: the coin and health listeners belong to the scene being left.
        OnCoinsChange = null;
        OnTowerHealthChange = null;
        OnMatchStop?.Invoke();
    }

    /// <summary>Counts credit gains (rounded half to even) into "Credits Earned"; spending never lowers it.</summary>
    public void GameManager_OnCoinsChange(float before, float after)
    {
        if (!(before < after)) return;
        int gain = (int)MathF.Round(after - before, MidpointRounding.ToEven);
        if (Statistics.statisticsByKey.TryGetValue(Statistics.StatisticKey.coinsEarned, out Statistics.Statistic? s))
            s.AddTotal(gain, 0);
    }

    /// <summary>
    /// The saved credits and tower health, written behind the properties: after the grid's rebuild, so its charges
    /// do not last, and without events. The HUD reads the restored values itself.
    /// </summary>
    public void OnLoad()
    {
        _coins = SaveManager.save.Coins;
        _towerHealth = SaveManager.save.TowerHealth;
        GameCanvas.UpdateCoinText();
        GameCanvas.UpdateHealthText();
        GameCanvas.ClearCoinPopup();
    }

    /// <summary>The end of loading a saved match: the match starts now.</summary>
    public void OnLoadEnd() => OnMatchStart?.Invoke();

    /// <summary>
    /// Adds one second of game time to "Seconds Played", to the match and to the lifetime total alike, so that the
    /// statistics window's total grows with the time played rather than standing at 0 beside a record.
    /// </summary>
    public IEnumerator CountMatchSeconds()
    {
        WaitSeconds second = Wait.Seconds(1f);
        while (true)
        {
            yield return second;
            if (Statistics.statisticsByKey.TryGetValue(Statistics.StatisticKey.secondsPlayed, out Statistics.Statistic? s))
                s.AddTotal(1, 0);
        }
    }

    /// <summary>The module selected in the upgrade panel, or else every module standing, gets every track maxed.</summary>
    private static void MaxUpgrades()
    {
        SceneObject? selected = UpgradeManager.SelectedModule;
        if (SceneObject.Exists(selected))
        {
            MaxUpgradesOf(selected);
            UpgradeManager.UpdateCurrentButtons();
            return;
        }
        foreach (SceneObject module in ModuleManager.modulesByPosition.Values) MaxUpgradesOf(module);
    }

    private static void MaxUpgradesOf(SceneObject module)
    {
        BaseModule? b = module.GetComponent<BaseModule>();
        if (b == null) return;
        foreach (BaseModule.Upgrade u in b.availableUpgrades) u.Level = u.maxLevel; // through Level: its reactions run
    }

    private void DevelopmentShortcuts()
    {
        InputState input = World.Input;
        if (input.GetKeyDown(Key.Space)) Coins += 10000;
        if (input.GetKeyDown(Key.O)) World.Time.TimeScale += 0.25f;
        if (input.GetKeyDown(Key.I)) World.Time.TimeScale -= 0.25f;
        if (input.GetKeyDown(Key.U)) ModuleManager.FloorPlusLeft += 10;
        if (input.GetKeyDown(Key.Y)) EnemyManager.sideWaveChance = 1f;
        if (input.GetKeyDown(Key.T))
        {
            foreach (Statistics.Statistic s in Statistics.statistics)
            {
                World.Log.Message(s.name);
                World.Log.Message(s.GetMatch(0).ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        if (input.GetKeyDown(Key.P)) MaxUpgrades();
    }

    private static void ResetStatics()
    {
        _coins = StartCoins;
        _towerHealth = StartTowerHealth;
        executingGameOver = false;
        highestBlockY = LowestFloorY;
        Misc = null;
        cameraShake = null;
        _this = null;
        _sweepCamera = null;
        _sweepStart = default;
        _sweepEnd = default;
        OnCoinsChange = null;
        OnTowerHealthChange = null;
        OnMatchStart = null;
        OnMatchStop = null;
    }
}
