using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The saved match. At the end of every wave the whole match goes to the preference store; when the "Game" scene
/// starts the stored match is read back, and when the player chose to continue, the loading runs in the third
/// frame: the grid, the match state and the module manager rebuild the tower, then the match starts, the waves
/// resume, the statistics get their match values back and the camera looks at the top of the tower. A flag in
/// the store marks the match as ended, so the menu offers to continue only a match that is still open, and a
/// stored match that cannot be read back whole, or whose checksum does not match, is never offered nor loaded
/// (see <see cref="SavedGameCheck"/>).
/// </summary>
public sealed partial class SaveManager : Behaviour
{
    public delegate void OnLoading();

    public delegate void OnLoadingEnd();

    public const string WaveKey = "save_p0";
    public const string TowerHeightKey = "save_p1";
    public const string SideWaveChanceKey = "save_p2";
    public const string CoinsKey = "save_p3";
    public const string TowerHealthKey = "save_p4";
    public const string IsSideWaveKey = "save_p5";
    public const string ModulesKey = "save_p6";
    public const string FloorPlusLeftKey = "save_p7";
    public const string StatisticMatchPrefix = "save_s";
    public const string StatisticNewRecordPrefix = "save_rs";

    /// <summary>1 once the stored match has ended, 0 after every save of a running match.</summary>
    public const string IsClearKey = "save_isClear";

    /// <summary>The version text of the game that wrote the save; another version's save is never loaded.</summary>
    public const string VersionKey = "save_version";

    /// <summary>Frames the scene runs before a saved match may load: by then every loading handler has subscribed.</summary>
    public const int FramesBeforeLoading = 2;

    /// <summary>Frames after a continued match is rebuilt before its saving is warmed up: the tower stands whole by then.</summary>
    public const int FramesToSettle = 3;

    /// <summary>Every upgrade track has three levels above 0.</summary>
    public const int MaxUpgradeLevel = 3;

    /// <summary>Far beyond any real match; a corrupt number must not rebuild floors or spawn waves for minutes.</summary>
    public const int MaxSavedTowerHeight = 10000;

    public const int MaxSavedWave = 100000;

    /// <summary>Far beyond any real match's credits, far below what would make prices meaningless.</summary>
    public const float MaxSavedCoins = 1e9f;

    /// <summary>Far beyond any module's health, however upgraded.</summary>
    public const float MaxSavedModuleHealth = 1e6f;

    /// <summary>The stored values of a saved match, but for the checksum: whole numbers, then numbers.</summary>
    internal static readonly string[] IntKeys = [WaveKey, TowerHeightKey, IsSideWaveKey, FloorPlusLeftKey];

    internal static readonly string[] FloatKeys = [SideWaveChanceKey, CoinsKey, TowerHealthKey];

    /// <summary>A saved match is to be loaded when the "Game" scene starts; the menu sets it, the loading clears it.</summary>
    public static bool shouldLoadSave;

    /// <summary>The record read from the store when the scene started, replaced by the one built at each save.</summary>
    public static SaveData save;

    /// <summary>Raised first while loading: the grid, then the match state, then the module manager rebuild the match.</summary>
    public static event OnLoading? OnLoadingProcess;

    /// <summary>Raised second while loading: the match starts and the waves resume.</summary>
    public static event OnLoadingEnd? OnLoadingEnds;

    /// <summary>Frames still to pass before loading may begin.</summary>
    public int wait = FramesBeforeLoading;

    // Whether this scene start is a continued match: decided once, so the match loads once at most.
    private bool _loadPending;
    private bool _saveSubscribed;
    // Frames until a rebuilt tower has settled (its modules' first frame re-applies their levels and health).
    private int _warmUpIn;

    // What a wave end reuses: the record it fills in place, and the module list's JSON as bytes.
    private readonly SaveData _record = new() { Modules = new ModuleDataListClass() };
    private readonly ArrayBufferWriter<byte> _modulesJson = new(4096);

    // Made once: every save and every checksum names them all.
    private static readonly string[] StatisticMatchKeys = KeysOf(StatisticMatchPrefix);
    private static readonly string[] StatisticNewRecordKeys = KeysOf(StatisticNewRecordPrefix);

    static SaveManager()
    {
        // The reset is the one place the static fields get their first values.
        ResetStatics();
        StaticState.Register(ResetStatics);
    }

    // ----- the ended flag and the menu's checks ------------------------------------------------------------

    /// <summary>Marks the stored match as ended (true) or open again (false); the checksum follows the flag.</summary>
    public static void SetClear(World world, bool value)
    {
        PreferenceStore prefs = world.Prefs;
        prefs.SetInt(IsClearKey, value ? 1 : 0);
        SaveChecksum.Store(prefs, Statistics.Count);
    }

    /// <summary>True exactly when the flag holds 1; a store that never had it counts as not cleared.</summary>
    public static bool IsCleared(World world) => world.Prefs.GetInt(IsClearKey, 0) == 1;

    /// <summary>An open save: not ended, and written by this version of the game.</summary>
    public static bool HasOpenSave(World world)
    {
        return !IsCleared(world) && SavedGameCheck.IsString(world.Prefs, VersionKey) && world.Prefs.GetString(VersionKey, "") == world.App.Version;
    }

    /// <summary>
    /// Whether the stored match can be continued: it is open, and every value an open save holds is there, of its
    /// type and in range, the module list included. Otherwise <paramref name="reason"/> says why.
    /// </summary>
    public static bool HasValidSave(World world, out string reason)
    {
        return CheckSave(world.Prefs, world.App.Version, out reason);
    }

    /// <summary>The check behind <see cref="HasValidSave"/>, against any store and version.</summary>
    public static bool CheckSave(PreferenceStore prefs, string version, out string reason) => SavedGameCheck.Check(prefs, version, out reason);

    // ----- life cycle ------------------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        wait = FramesBeforeLoading;
        // Decided before the rest of the scene looks at the flag: a save that cannot be loaded whole makes this a
        // fresh match, so nothing waits for a loading that never comes.
        if (shouldLoadSave && !HasValidSave(World, out string reason))
        {
            World.Log.Warning($"SaveManager: the saved match cannot be continued ({reason}); a new match starts instead.");
            shouldLoadSave = false;
        }
        _loadPending = shouldLoadSave;
        if (!shouldLoadSave) MatchHistory.Clear();
    }

    protected override void Start()
    {
        if (!_saveSubscribed)
        {
            EnemyManager.Save += Save;
            _saveSubscribed = true;
        }
        save = SavedGameCheck.Read(World.Prefs, Statistics.statistics.Count, out _);
        WarmUpSaving();
        // A new match is set up now; a continued one once its saved tower stands (below).
        if (!_loadPending) World.Collections.RequestFull();
    }

    // The first wave end must not pay for loading the hash, the serializers' first runs, the list's code or
    // growing its buffers: they run here, while the match is being set up (again once a saved tower stands). The
    // save's own code runs whole into a store in memory, twice (new keys, then known ones), with a module more
    // for a tower still empty; the match's store is only turned into bytes, so nothing is stored nor written.
    private void WarmUpSaving()
    {
        FillRecord();
        SavedGameJson.Write(SampleModules, _modulesJson);
        var dryRun = new PreferenceStore(null, new Log { EchoToConsole = false });
        WriteRecord(dryRun);
        WriteRecord(dryRun);
        Span<byte> checksum = stackalloc byte[SaveChecksum.Length];
        SaveChecksum.Compute(World.Prefs, Statistics.statistics.Count, checksum);
        MatchHistory.WarmUp(World.Prefs);
        // Room for every key a save adds to a store that holds none yet (a first match).
        World.Prefs.Reserve(World.Prefs.Count + dryRun.Count);
        World.Prefs.WarmUp();
        // What changes the match itself cannot run as a dry run: it is compiled instead.
        CodeWarmUp.Prepare(typeof(SaveManager), nameof(Save));
        CodeWarmUp.Prepare(typeof(MatchHistory), nameof(MatchHistory.RecordWaveEnd));
    }

    // A cannon with its tracks, written by the warm-up so that the module writer runs before the first wave end even
    // when the tower has no module yet.
    private static readonly ModuleDataListClass SampleModules = new()
    {
        ModuleDataList =
        [
            new ModuleData
            {
                type = (int)ModuleManager.ModuleTypes.cannon,
                // Made as the save makes its entries, empty and then filled.
                Upgrades =
                [
                    new() { Name = Destructible.HealthTrackName, Level = 1 }, new() { Name = BaseAim.RotationSpeedTrackName, Level = 2 },
                    new() { Name = Cannon.FirerateTrackName, Level = 3 }, new() { Name = RangeUpgrade.RangeTrackName, Level = 1 },
                ],
            },
        ],
    };

    protected override void Update()
    {
        if (wait > 0)
        {
            wait--;
            return;
        }
        if (_warmUpIn > 0 && --_warmUpIn == 0)
        {
            WarmUpSaving();
            World.Collections.RequestFull();
        }
        if (!_loadPending) return;
        _loadPending = false;
        if (shouldLoadSave) Load();
    }

    protected override void OnDestroy()
    {
        if (!_saveSubscribed) return;
        EnemyManager.Save -= Save;
        _saveSubscribed = false;
    }

    // ----- saving ----------------------------------------------------------------------------------------------

    /// <summary>Writes the whole match to the store and the store to disk; the wave director calls it at every wave end.</summary>
    public void Save()
    {
        save = FillRecord();
        MatchHistory.RecordWaveEnd(save.currentWave);
        WriteRecord(World.Prefs);
        // A closed window after this wave end must not lose it: the quit waits for this write. The frame does not.
        World.Prefs.SaveInBackground();
    }

    // The match as it stands, into the same record each time: nothing is allocated once its lists have grown.
    private SaveData FillRecord()
    {
        SaveData record = _record;
        record.currentWave = EnemyManager.currentWave + 1;
        record.TowerHeight = ModuleManager.TowerHeight;
        record.sideWaveChance = EnemyManager.sideWaveChance;
        record.Coins = GameManager.Coins;
        record.TowerHealth = GameManager.TowerHealth;
        record.IsSideWave = EnemyManager.isSideWave;
        FillModuleList(record.Modules!.ModuleDataList);
        FillStatistics(record.Statistics);
        return record;
    }

    // The record, the match history and the checksum into a store.
    private void WriteRecord(PreferenceStore prefs)
    {
        SaveData record = _record;
        prefs.SetInt(WaveKey, record.currentWave);
        prefs.SetInt(TowerHeightKey, record.TowerHeight);
        prefs.SetFloat(SideWaveChanceKey, record.sideWaveChance);
        prefs.SetFloat(CoinsKey, record.Coins);
        prefs.SetFloat(TowerHealthKey, record.TowerHealth);
        prefs.SetInt(IsSideWaveKey, record.IsSideWave ? 1 : 0);
        SavedGameJson.Write(record.Modules!, _modulesJson);
        prefs.SetStringUtf8(ModulesKey, _modulesJson.WrittenSpan);
        // Straight from the module manager: the record's own counter is only filled when reading.
        prefs.SetInt(FloorPlusLeftKey, ModuleManager.FloorPlusLeft);

        List<StatisticObj> saved = record.Statistics;
        for (int i = 0; i < saved.Count; i++)
        {
            prefs.SetInt(StatisticMatchKey(i), saved[i].Match);
            prefs.SetInt(StatisticNewRecordKey(i), saved[i].isNewRecord ? 1 : 0);
        }

        MatchHistory.Store(prefs);

        prefs.SetInt(IsClearKey, 0);
        prefs.SetString(VersionKey, World.App.Version);
        // Last of all: it covers every value above, the open flag included.
        SaveChecksum.Store(prefs, saved.Count);
    }

    // Every statistic's match value and new-record flag, into the record's earlier entries.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FillStatistics(List<StatisticObj> saved)
    {
        List<Statistics.Statistic> statistics = Statistics.statistics;
        if (saved.Count > statistics.Count) saved.RemoveRange(statistics.Count, saved.Count - statistics.Count);
        for (int i = 0; i < statistics.Count; i++)
        {
            if (i == saved.Count) saved.Add(new StatisticObj());
            saved[i].Match = statistics[i].GetMatch(0);
            saved[i].isNewRecord = statistics[i].isNewRecord;
        }
    }

    /// <summary>One record per standing module, in the register's order, with its health and every track's level.</summary>
    public static List<ModuleData> GetModuleList()
    {
        var list = new List<ModuleData>(ModuleManager.modulesByPosition.Count);
        FillModuleList(list);
        return list;
    }

    /// <summary>The same records into a list of earlier ones, reusing every record (and upgrade entry) it holds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FillModuleList(List<ModuleData> list)
    {
        int count = 0;
        foreach (KeyValuePair<CellPos, SceneObject> entry in ModuleManager.modulesByPosition)
        {
            SceneObject module = entry.Value;
            if (!SceneObject.Exists(module)) continue;
            BaseModule? baseModule = module.GetComponent<BaseModule>();
            if (baseModule == null) continue;
            Destructible? health = module.GetComponent<Destructible>();
            if (count == list.Count) list.Add(new ModuleData());
            ModuleData data = list[count++];
            data.type = baseModule.moduleType;
            data.position = baseModule.cellPosition;
            data.Health = health != null ? health.Health : 100f;
            List<BaseModule.Upgrade> tracks = baseModule.availableUpgrades;
            List<UpgradeData> upgrades = data.Upgrades;
            if (upgrades.Count > tracks.Count) upgrades.RemoveRange(tracks.Count, upgrades.Count - tracks.Count);
            for (int i = 0; i < tracks.Count; i++)
            {
                if (i == upgrades.Count) upgrades.Add(new UpgradeData());
                upgrades[i].Name = tracks[i].name;
                upgrades[i].Level = tracks[i].Level;
            }
        }
        if (list.Count > count) list.RemoveRange(count, list.Count - count);
    }

    // ----- loading ---------------------------------------------------------------------------------------------

    /// <summary>
    /// Continues the saved match: the tower is rebuilt, the match starts, the statistics get their saved match
    /// values back and the camera looks at the top of the tower.
    /// </summary>
    public void Load()
    {
        try
        {
            Raise(OnLoadingProcess, "rebuilding the saved match");
            Raise(OnLoadingEnds, "starting the saved match");

            MatchHistory.Restore(World.Prefs, save.currentWave, World.Log);

            List<Statistics.Statistic> statistics = Statistics.statistics;
            List<StatisticObj> saved = save.Statistics;
            for (int i = 0; i < statistics.Count && i < saved.Count; i++)
            {
                statistics[i].SetMatch(saved[i].Match);
                statistics[i].isNewRecord = saved[i].isNewRecord;
            }

            PlaceCamera();
            // The rebuilt modules take their levels and health back in their first frames: the warm-up waits for them.
            _warmUpIn = FramesToSettle;
        }
        finally
        {
            shouldLoadSave = false;
        }
    }

    // One handler that fails must not keep the others from their part of the match.
    private void Raise(OnLoading? handlers, string what)
    {
        if (handlers == null) return;
        foreach (OnLoading handler in handlers.GetInvocationList()) Guarded(handler.Invoke, what);
    }

    private void Raise(OnLoadingEnd? handlers, string what)
    {
        if (handlers == null) return;
        foreach (OnLoadingEnd handler in handlers.GetInvocationList()) Guarded(handler.Invoke, what);
    }

    private void Guarded(Action handler, string what)
    {
        try
        {
            handler();
        }
        catch (Exception e)
        {
            World.Log.Exception(e, $"SaveManager: {what}");
        }
    }

    // Centred on the tower a little below its top floor, but never lower than the player could scroll.
    private void PlaceCamera()
    {
        Camera? camera = World.MainCamera;
        if (camera == null)
        {
            World.Log.Warning("SaveManager: no main camera to place on the loaded tower.");
            return;
        }
        float y = ModuleManager.TowerHeight - 16f;
        CameraDragScroll? scroll = camera.Owner.GetComponent<CameraDragScroll>();
        if (scroll != null) y = MathF.Max(scroll.minY, y);
        camera.Owner.Position = new Vec3(4.5f, y, -10f);
    }

    // ----- reading -----------------------------------------------------------------------------------------------

    public static string StatisticMatchKey(int index) => KeyOf(StatisticMatchKeys, StatisticMatchPrefix, index);

    public static string StatisticNewRecordKey(int index) => KeyOf(StatisticNewRecordKeys, StatisticNewRecordPrefix, index);

    private static string KeyOf(string[] made, string prefix, int index)
        => index >= 0 && index < made.Length ? made[index] : prefix + index.ToString(CultureInfo.InvariantCulture);

    private static string[] KeysOf(string prefix)
    {
        var keys = new string[Statistics.Count];
        for (int i = 0; i < keys.Length; i++) keys[i] = prefix + i.ToString(CultureInfo.InvariantCulture);
        return keys;
    }

    [MemberNotNull(nameof(save))]
    private static void ResetStatics()
    {
        shouldLoadSave = false;
        save = new SaveData();
        OnLoadingProcess = null;
        OnLoadingEnds = null;
    }
}
