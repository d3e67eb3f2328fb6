using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// Runs the waves of a match. The first module bought starts the first wave five seconds later; each wave spawns
/// its enemies in small groups, above the tower or at one row beside it, waits until none is left, pays its bonus,
/// allows one more floor, decides whether the next wave comes from the sides, announces the wave end (save first)
/// and counts down to the next. It also owns the enemy kinds, their colours by evolution and the kill reward.
/// </summary>
public sealed partial class EnemyManager : Behaviour
{
    /// <summary>The enemy kinds; the number is the place in every per-kind array.</summary>
    public enum EnemyIndexes
    {
        Grunt = 0,
        Chunky = 1,
        Rat = 2,
        Spider = 3,
        SpiderQueen = 4,
        Korean = 5,
    }

    public delegate void OnWaveEndEvent();

    public delegate void SaveEvent();

    public const int KindCount = 6;
    public const int EvolutionLevels = 10;

    public const string EnemyParentName = "EnemyParent";
    public const string SideWaveSideArrowName = "SideWaveSideArrow";
    public const string WaveArrowsVerticalName = "WaveArrowsVertical";
    public const string WaveArrowV1Name = "WaveArrowV1";
    public const string WaveArrowV2Name = "WaveArrowV2";
    public const string CanvasName = "Canvas";
    public const string PrepareText = "PREPARE";

    /// <summary>The templates by kind; the queen's resource is "Queen".</summary>
    public static readonly string[] EnemyPrefabPaths =
    [
        "Prefabs/Enemies/Grunt",
        "Prefabs/Enemies/Chunky",
        "Prefabs/Enemies/Rat",
        "Prefabs/Enemies/Spider",
        "Prefabs/Enemies/Queen",
        "Prefabs/Enemies/Korean",
    ];

    /// <summary>The tower's centre line: vertical waves fall beside it, side waves enter twelve units off it.</summary>
    public const float TowerCentreX = 4.5f;

    public const float FirstWaveDelay = 5f;
    public const float GroupSeconds = 4f;
    public const float SideWaveGroupSeconds = 3.2f;
    public const int CountdownSeconds = 10;
    public const int SideWaveCountdownSeconds = 20;

    /// <summary>Lowest row a side wave enters at: the sixth floor's.</summary>
    public const int LowestSideWaveRow = -9;

    /// <summary>The wave that was started last, 0-based; -1 before the first. The player sees it plus one.</summary>
    public static int currentWave;

    /// <summary>The wave that starts next (or runs now) comes in from the sides; decided at the previous wave's end.</summary>
    public static bool isSideWave;

    /// <summary>The probability the next wave end uses to choose a side wave.</summary>
    public static float sideWaveChance;

    public static Template?[] enemyPrefabs;

    /// <summary>Every enemy is its child; its child count is the number of enemies alive.</summary>
    public static SceneObject? enemyParent;

    /// <summary>The colour of each evolution level.</summary>
    public static readonly Rgba[] evolutionColors = WaveTable.EvolutionColors;

    /// <summary>Raised once at the end of every wave, right after <see cref="Save"/>.</summary>
    public static event OnWaveEndEvent? OnWaveEnd;

    /// <summary>Raised once at the end of every wave, before <see cref="OnWaveEnd"/>; the saved game writes the match.</summary>
    public static event SaveEvent? Save;

    /// <summary>The most enemies of each kind spawned in one turn.</summary>
    public int[] spawnQueueMaxPerTurn = WaveTable.GroupSizes.ToArray();

    /// <summary>Enemies of each kind still to be spawned in the running wave.</summary>
    public int[] waveContent = new int[KindCount];

    /// <summary>Tile row the coming side wave enters at.</summary>
    public int cellPositionSideWaveY;

    /// <summary>World y of that row's lower edge.</summary>
    public float worldPositionSideWaveY;

    public SceneObject? sideWaveSideArrows;
    public SceneObject? verticalWaveArrows;
    public SceneObject? WaveArrowV1;
    public SceneObject? WaveArrowV2;

    private int _enemiesLayer = -1;
    private bool _firstWaveArmed;

    /// <summary>A countdown to the next wave is running; the player may call the wave at once.</summary>
    public static bool isCountingDown;

    // The routine whose countdown a call of the next wave cuts short.
    private Routine? _waveRoutine;

    // Made once: the waits of a wave are the same every time.
    private readonly WaitSeconds _groupWait = new(GroupSeconds);
    private readonly WaitSeconds _sideGroupWait = new(SideWaveGroupSeconds);
    private readonly WaitSeconds _oneSecond = new(1f);

    static EnemyManager()
    {
        // The reset is the one place the static fields get their first values.
        ResetStatics();
        StaticState.Register(ResetStatics);
    }

    protected override void OnEnable()
    {
        Destructible.OnAnyDeath += AddCoinsOnEnemyDeath;
        currentWave = -1;
        sideWaveChance = 0f;
        isSideWave = false;
        isCountingDown = false;
        waveContent = new int[KindCount];
        spawnQueueMaxPerTurn = WaveTable.GroupSizes.ToArray();
        enemyPrefabs = new Template?[KindCount];
    }

    protected override void Start()
    {
        enemyParent = World.Find(EnemyParentName);
        if (enemyParent == null) World.Log.Error($"EnemyManager: the scene has no \"{EnemyParentName}\"; enemies go to the scene root and waves never end.");
        for (int i = 0; i < KindCount; i++)
        {
            try
            {
                // A kind's first copy is built in a countdown frame: its death sound and picture load now instead.
                (enemyPrefabs[i] = World.Resources.Template(EnemyPrefabPaths[i])).WarmUp();
            }
            catch (MissingResourceException e)
            {
                World.Log.Error($"EnemyManager: {e.Message}; no {(EnemyIndexes)i} will be spawned.");
            }
        }
        _enemiesLayer = World.Layers.NameToLayer(GameLayers.Enemies);
        if (_enemiesLayer < 0) World.Log.Warning($"EnemyManager: no layer is named \"{GameLayers.Enemies}\"; kills pay nothing.");

        sideWaveSideArrows = FindOrWarn(SideWaveSideArrowName);
        verticalWaveArrows = FindOrWarn(WaveArrowsVerticalName);
        SetWaveText(PrepareText);
        MakeTexts();
        WaveArrowV1 = FindOrWarn(WaveArrowV1Name);
        WaveArrowV2 = FindOrWarn(WaveArrowV2Name);
        WaveArrowV1?.SetActive(false);
        WaveArrowV2?.SetActive(false);
        WaveArrows.PlaceVertical(World, verticalWaveArrows, CanvasName);
        _fightPools = FightPools.Open(World, fadeBuilder);
        // The wave end's code first runs at the first wave end, in a frame that must not hitch: compiled now.
        CodeWarmUp.Prepare(typeof(EnemyManager), nameof(EndWave), nameof(SetSideWave), nameof(WaveBonus), nameof(AddTotal), nameof(StartNextWave),
            nameof(StartWave), nameof(BeginWave), nameof(ShowEnemiesLeft), nameof(BeginCountdown), nameof(ShowSecondsLeft), nameof(EndCountdown));
        CodeWarmUp.Prepare(typeof(SideWaveChoice), nameof(SideWaveChoice.Decide));
        GPGSHandler.WarmUp();

        // A continued match starts its waves from the saved game's loading end instead.
        if (!SaveManager.shouldLoadSave)
        {
            ModuleManager.OnModulePlaced += OnModulePlacedFirst;
            _firstWaveArmed = true;
        }
        SaveManager.OnLoadingEnds += OnLoadEnd;
    }

    protected override void Update()
    {
        WaveArrows.PointToRow(WaveArrowV1, WaveArrowV2, isSideWave, worldPositionSideWaveY);
        if ((isCountingDown || _firstWaveComing) && !BuildAheadForNextWave()) FightPools.TopUpOne(World, _fightPools);
    }

    // Most of each kind a pool keeps ready for a wave.
    private const int ReadyPerKind = 48;

    /// <summary>Builds the copies that fade out in a dead enemy's place, for the pool of them; the scene sets it.</summary>
    public Func<SceneObject>? fadeBuilder;

    /// <summary>The spiders a queen releases when she dies; the scene sets it.</summary>
    public int spidersPerQueen;

    private ObjectPool[] _fightPools = [];
    private int _readyForWave = -1;
    private readonly int[] _readyContent = new int[KindCount];

    /// <summary>
    /// During the countdown, one enemy a frame is built for the coming wave, until each kind's pool holds as many
    /// waiting as the wave brings of that kind: the wave itself then builds nothing. False once they are built, and
    /// the rest of the countdown tops up the other pools a fight draws on (<see cref="FightPools"/>).
    /// </summary>
    private bool BuildAheadForNextWave()
    {
        if (enemyPrefabs == null) return false;
        int wave = currentWave + 1;
        if (_readyForWave != wave)
        {
            _readyForWave = wave;
            WaveTable.FillContentAtWave(wave, _readyContent);
            // The queens' spiders join the wave as the queens die: they are built ahead with the rest.
            _readyContent[(int)EnemyIndexes.Spider] += _readyContent[(int)EnemyIndexes.SpiderQueen] * spidersPerQueen;
        }
        for (int kind = 0; kind < _readyContent.Length && kind < enemyPrefabs.Length; kind++)
        {
            Template? template = enemyPrefabs[kind];
            if (template == null) continue;
            ObjectPool pool = World.Pools.Of(template);
            if (pool.FreeCount >= Math.Min(_readyContent[kind], ReadyPerKind)) continue;
            pool.RejoinsAtEnd = true;
            pool.Prewarm(pool.FreeCount + 1);
            ReserveRoomForEnemies();
            return true;
        }
        return false;
    }

    // Room under the enemies' parent for every enemy waiting in the pools besides those in play, so a wave with
    // more enemies at once than any before grows no list when they join it.
    private void ReserveRoomForEnemies()
    {
        if (!SceneObject.Exists(enemyParent) || enemyPrefabs == null) return;
        int waiting = 0;
        foreach (Template? template in enemyPrefabs)
            if (template != null) waiting += World.Pools.Of(template).FreeCount;
        enemyParent.ReserveChildren(enemyParent.ChildCount + waiting);
    }

    protected override void OnDisable()
    {
        Destructible.OnAnyDeath -= AddCoinsOnEnemyDeath;
        DisarmFirstWave();
    }

    protected override void OnDestroy()
    {
        SaveManager.OnLoadingEnds -= OnLoadEnd;
    }

    // ----- spawning --------------------------------------------------------------------------------------------

    /// <summary>Spawns one enemy of the kind at its entry point: beside the tower at the row, or above it.</summary>
    public void WaveEnemySpawnByIndex(int index)
    {
        SceneObject? enemy = InstantiateEnemy(index);
        if (enemy != null) EnemySpawner.PlaceAtEntry(World, enemy, isSideWave, worldPositionSideWaveY);
    }

    /// <summary>An enemy of the kind from its pool, with its parent, depth and evolution; null for an unknown kind.</summary>
    public static SceneObject? InstantiateEnemy(int index) => EnemySpawner.Instantiate(index);

    /// <summary>The same for any enemy template; enemies that release others on death use it.</summary>
    public static SceneObject InstantiateEnemy(Template template) => EnemySpawner.Instantiate(template);

    /// <summary>Parent, a small stable depth offset, and the evolution level of the current wave.</summary>
    public static void SetDefaultEnemyValues(SceneObject enemy) => EnemySpawner.SetDefaults(enemy);

    /// <summary>Level 0 for the first six waves, one more every six waves, at most 9.</summary>
    public static int EvolutionAtWave(int wave) => EnemySpawner.EvolutionAtWave(wave);

    // ----- rewards and side waves ------------------------------------------------------------------------------

    /// <summary>Pays the kill reward of an enemy that died; the bank adds its share through its own handler.</summary>
    public void AddCoinsOnEnemyDeath(SceneObject enemy)
    {
        if (_enemiesLayer < 0 || enemy.Layer != _enemiesLayer) return;
        BaseEnemy? baseEnemy = enemy.GetComponent<BaseEnemy>();
        if (baseEnemy == null || baseEnemy.killCoinReward == 0f) return;
        GameManager.Coins += baseEnemy.killCoinReward;
    }

    /// <summary>Decides whether the next wave comes from the sides, and at which row.</summary>
    public void SetSideWave()
    {
        isSideWave = false;
        sideWaveSideArrows?.SetActive(false);
        if (!SideWaveChoice.Decide(World, ModuleManager.TowerHeight, ref sideWaveChance, out int row, out float rowY)) return;
        isSideWave = true;
        cellPositionSideWaveY = row;
        worldPositionSideWaveY = rowY;
        if (sideWaveSideArrows != null)
        {
            Vec3 p = sideWaveSideArrows.Position;
            sideWaveSideArrows.Position = new Vec3(p.X, worldPositionSideWaveY, p.Z);
            sideWaveSideArrows.SetActive(true);
        }
    }

    /// <summary>The loading end of a continued match: the waves resume from the saved record.</summary>
    public void OnLoadEnd() => ContinueSavedMatch(SaveManager.save.currentWave, SaveManager.save.sideWaveChance);

    /// <summary>
    /// The loading end of a continued match: the record holds the wave index plus one as saved at a wave end, so
    /// the match replays the wave last survived before saving, after the usual countdown.
    /// </summary>
    public void ContinueSavedMatch(int savedCurrentWave, float savedSideWaveChance)
    {
        DisarmFirstWave();
        currentWave = savedCurrentWave - 2;
        sideWaveChance = savedSideWaveChance;
        _waveRoutine = StartWave(countdownFirst: true);
    }

    // ----- helpers ---------------------------------------------------------------------------------------------

    // The first module bought starts the first wave; later placements do nothing here.
    private void OnModulePlacedFirst(SceneObject moduleObject)
    {
        DisarmFirstWave();
        StartRoutine(StartNewWaveDelayed(FirstWaveDelay));
        _firstWaveComing = true;
    }

    // Between the first purchase and the first wave of a new match: the wait builds ahead as a countdown does.
    private bool _firstWaveComing;

    private void DisarmFirstWave()
    {
        if (!_firstWaveArmed) return;
        _firstWaveArmed = false;
        ModuleManager.OnModulePlaced -= OnModulePlacedFirst;
    }

    private SceneObject? FindOrWarn(string name)
    {
        SceneObject? o = World.Find(name);
        if (o == null) World.Log.Warning($"EnemyManager: the scene has no \"{name}\".");
        return o;
    }

    // The texts of the wave numbers and of the counts shown every second ("12 left", "3 s"), each made once.
    private readonly string?[] _waveTexts = new string?[256];
    private readonly string?[] _leftTexts = new string?[256];
    private readonly string?[] _secondTexts = new string?[64];

    // All made with the match, so a count first shown in the middle of a wave makes no text then.
    private void MakeTexts()
    {
        for (int n = 0; n < _waveTexts.Length; n++) CountText(_waveTexts, n, "");
        for (int n = 0; n < _leftTexts.Length; n++) CountText(_leftTexts, n, " left");
        for (int n = 0; n < _secondTexts.Length; n++) CountText(_secondTexts, n, " s");
    }

    private static string CountText(string?[] made, int n, string unit)
    {
        if ((uint)n >= (uint)made.Length) return n.ToString(CultureInfo.InvariantCulture) + unit;
        return made[n] ??= n.ToString(CultureInfo.InvariantCulture) + unit;
    }

    private static void SetWaveText(string text)
    {
        if (GameManager.executingGameOver) return; // the line reads "GAME OVER" to the end
        UIText? waveText = GameCanvas.waveText;
        if (waveText != null) waveText.Text = text;
    }

    private void PlayCommon(string name)
    {
        if (Sampler.commonClips.TryGetValue(name, out AudioClip? clip)) Sampler.PlayUI(World, clip);
        else World.Log.Warning($"EnemyManager: the common sound '{name}' is not loaded.");
    }

    private static void AddTotal(Statistics.StatisticKey key)
    {
        if (Statistics.statisticsByKey.TryGetValue(key, out Statistics.Statistic? s)) s.AddTotal(1, 0);
    }

    /// <summary>
    /// Counts a reach of the fifth or twenty-fifth wave: in the match value, and in the lifetime total first, so that
    /// the achievements for reaching it ten or twenty-five times can be earned over many matches.
    /// </summary>
    private static void CountWaveReached(Statistics.StatisticKey key)
    {
        if (!Statistics.statisticsByKey.TryGetValue(key, out Statistics.Statistic? s)) return;
        s.SetTotal(s.GetTotal(0) + 1);
        s.AddMatch(1, 0);
    }

    [MemberNotNull(nameof(enemyPrefabs))]
    private static void ResetStatics()
    {
        currentWave = -1;
        isCountingDown = false;
        isSideWave = false;
        sideWaveChance = 0f;
        enemyPrefabs = new Template?[KindCount];
        enemyParent = null;
        OnWaveEnd = null;
        Save = null;
    }
}
