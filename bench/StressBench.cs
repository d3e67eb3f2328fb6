using System.Globalization;
using System.Runtime;
using Stackfort.Game;
using Stackfort.Platform;

namespace Stackfort.Bench;

/// <summary>
/// A late-game match headless: 35 floors with all 105 cells filled and every upgrade track maxed, continued from a
/// saved game at a late wave with the real wave director, and the same tower with a crowd of enemies kept alive
/// (they cannot die and circle the tower, so every cannon fires all the time), and a new match up to its first
/// wave ends. Prints per-frame time (mean, p95, p99, max), bytes per frame and the frames that allocate, for each
/// scenario, and each wave-end frame's time, bytes and methods compiled, the slowest of them last.
/// Options: --frames N (measured frames per scenario, default 3000), --only NAME (one scenario, e.g. "wave40" or
/// "alive200"), --types (names the types the frames that do not save allocate, from the runtime's allocation samples),
/// --adverts (the advert service initialised as the menu does and an advert due at every wave end, so each wave end
/// also shows the interstitial card, closed the frame after by its own close method), --cold (measures right after
/// the warm-up frames, while the runtime is still swapping in its optimised code, instead of first playing on at the
/// game's pace until it is done). Each frame over 2 ms is listed with the time its thread spent on the processor,
/// waiting and pushed off it by other processes, its methods compiled and its collections.
/// </summary>
public static class StressBench
{
    private const float Dt = 1f / 60f;
    private const int Floors = 35;
    private const int LowestRow = -14;

    private static readonly (string Name, int Wave, int Alive)[] Scenarios =
    [
        ("wave10", 10, 0), ("wave20", 20, 0), ("wave40", 40, 0), ("wave60", 60, 0),
        ("alive50", 40, 50), ("alive200", 40, 200), ("alive800", 40, 800), ("new", 0, 0),
    ];

    public static int Run(string[] args)
    {
        int frames = 3000;
        string? only = null;
        bool types = false, adverts = false, cold = false;
        for (int i = 0; i < args.Length; i += 2)
        {
            if (args[i] is "--types" or "--adverts" or "--cold")
            {
                if (args[i] == "--types") types = true;
                else if (args[i] == "--cold") cold = true;
                else adverts = true;
                i--;
                continue;
            }
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            bool ok = args[i] switch
            {
                "--frames" => int.TryParse(next, CultureInfo.InvariantCulture, out frames) && frames > 0,
                "--only" => (only = next) != null && Scenarios.Any(s => s.Name == next),
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine($"usage: stress [--frames N] [--only {string.Join("|", Scenarios.Select(s => s.Name))}] [--types] [--adverts] [--cold]");
                return 2;
            }
        }

        Console.WriteLine($"stress: {Floors} floors, {Floors * 3} modules with every track maxed, {frames} measured frames at 1/60 s per scenario");
        int failures = 0;
        foreach ((string name, int wave, int alive) in Scenarios)
            if (only == null || only == name) failures += RunScenario(name, wave, alive, frames, types, adverts, cold);
        return failures == 0 ? 0 : 1;
    }

    private const int SlowFramesListed = 10;

    private static int RunScenario(string name, int wave, int alive, int frames, bool types, bool adverts, bool cold)
    {
        string data = Path.Combine(Path.GetTempPath(), "stackfort-stress-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            return Measure(name, wave, alive, frames, data, types ? new AllocationTypes() : null, adverts, cold);
        }
        finally
        {
            try
            {
                Directory.Delete(data, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static int Measure(string name, int wave, int alive, int frames, string data, AllocationTypes? types, bool adverts, bool cold)
    {
        bool fresh = wave == 0;
        // Saved a wave early: the wave before the measured one is played through first, so the pools, the lists and
        // the trigger grid have grown to what such a wave needs and the measurement sees the steady state.
        if (!fresh) SaveMaxedTower(data, Math.Max(1, wave - 1));
        World world = NewWorld(data);
        // As the menu does before any match; without it every advert is refused and no card shows.
        if (adverts) world.Adverts.Initialize(GameContent.AdvertisingId);
        long exceptions = 0;
        world.Log.LineWritten += e =>
        {
            if (e.Type != LogType.Exception) return;
            if (exceptions++ < 5) Console.Error.WriteLine(Log.Format(e));
        };

        int tracks = 0;
        if (!(fresh ? NewMatch(world, name) : LoadSavedTower(world, name)))
        {
            world.Shutdown();
            return 1;
        }
        if (!fresh) tracks = MaxEveryTrack();

        // The countdown of a continued match and the wave before, then a few seconds of the wave, then on at the
        // game's pace until the runtime's compiling is done, as in a match that has been running for a while.
        int guard = 0;
        while (EnemyManager.currentWave < wave - 1 && guard++ < 30000) Step(world);
        // The crowd is made as a countdown makes a wave's enemies, so it is moved as a wave's start moves them.
        if (alive > 0)
        {
            KeepAlive(world, alive);
            world.Collections.Request(1);
        }
        for (int i = 0; i < 300; i++) Step(world);
        (int settleFrames, double settleSeconds) = cold ? (0, 0.0) : RuntimeSettle.Run(() => Step(world));
        // The crowd came in the middle of a wave, bigger than any wave brings: the pools are topped up for it as the
        // countdown before a wave tops them up for the fights before it.
        if (alive > 0)
        {
            ObjectPool[] pools = FightPools.Open(world, EffectObjects.EnemyFadeBuilder);
            while (FightPools.TopUpOne(world, pools)) { }
        }

        bool saving = false;
        EnemyManager.SaveEvent onSave = () => saving = true;
        EnemyManager.Save += onSave;
        int limit = alive > 0 ? frames : frames * 10;
        var times = new FrameTimes(limit);
        var saveFrames = new List<(double Ms, long Bytes, long Compiled)>();
        var cardFrames = new List<bool>();
        Ads? ads = adverts ? world.FindBehaviour<Ads>() : null;
        int enemiesSeen = 0, startWave = EnemyManager.currentWave;
        types?.Start();
        var storeFrames = new List<long>();
        var aheadFrames = new List<long>();
        (double Ms, long Bytes, long Compiled) slowestAhead = default, biggestAhead = default;
        var slowFrames = new List<(int Frame, double Ms, long Bytes, long Compiled, int Collections, double PauseMs, ThreadUsage Usage, int Enemies)>();
        for (int f = 0; f < limit && world.Scenes.Current == GameContent.GameScene; f++)
        {
            saving = false;
            bool dirty = world.Prefs.IsDirty;
            DateTime began = types != null ? DateTime.UtcNow : default;
            if (ads != null) ads.secondsSinceAd = Ads.SecondsBetweenAds + 1;
            long compiled = JitInfo.GetCompiledMethodCount(currentThread: true);
            int collections = GC.CollectionCount(0);
            bool countdown = EnemyManager.isCountingDown;
            int built = world.Pools.BuiltCount;
            TimeSpan paused = GC.GetTotalPauseDuration();
            ThreadUsage usage = ThreadUsage.Now();
            times.Begin();
            Step(world);
            times.End();
            usage = ThreadUsage.Now() - usage;
            compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - compiled;
            collections = GC.CollectionCount(0) - collections;
            double pauseMs = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
            bool stored = !saving && dirty && !world.Prefs.IsDirty;
            // A countdown frame that built a pool's object ahead of the next wave: the growth the fights need, put there.
            bool ahead = !saving && !stored && countdown && world.Pools.BuiltCount > built;
            (int frame, double frameMs, long frameBytes) = times.Last;
            if (frameMs > 2.0) slowFrames.Add((frame, frameMs, frameBytes, compiled, collections, pauseMs, usage, EnemyManager.enemyParent?.ChildCount ?? 0));
            if (saving)
            {
                (double ms, long bytes) = LastFrame(times);
                saveFrames.Add((ms, bytes, compiled));
                cardFrames.Add(InterstitialCard.FindOpen(world) != null);
            }
            // The player clicks the card away at once; the closing frame is an ordinary one.
            if (ads != null) InterstitialCard.FindOpen(world)?.Close();
            // The store's own timed save (a few seconds after a change) is the saving code's too.
            else if (stored) storeFrames.Add(LastFrame(times).Item2);
            if (ahead)
            {
                aheadFrames.Add(frameBytes);
                if (frameMs > slowestAhead.Ms) slowestAhead = (frameMs, frameBytes, compiled);
                if (frameBytes > biggestAhead.Bytes) biggestAhead = (frameMs, frameBytes, compiled);
            }
            if (saving || stored || ahead) types?.LeaveOut(began, DateTime.UtcNow);
            enemiesSeen = Math.Max(enemiesSeen, EnemyManager.enemyParent?.ChildCount ?? 0);
            // A director scenario runs on until it has measured at least one wave end.
            if (f + 1 >= frames && (alive > 0 || saveFrames.Count > 0)) break;
        }
        EnemyManager.Save -= onSave;
        types?.Stop();

        Console.WriteLine($"  {name,-9} wave {startWave + 1}{(alive > 0 ? $" + {alive} kept alive" : "")}: {tracks} tracks maxed, up to {enemiesSeen} enemies, {world.BehaviourCount} behaviours, {world.DrawList.Count} draw commands, {times.Count} frames{(cold ? " at once" : $" after {settleFrames} at 60 fps ({settleSeconds:0.0} s)")}, {exceptions} exceptions");
        Console.WriteLine($"            {times.TimeLine()}; {times.FramesOver(2.0)} frames over 2 ms");
        // A crowd that is over budget every frame would list thousands; the first few say what kind they are.
        foreach ((int frame, double ms, long bytes, long compiled, int collections, double pauseMs, ThreadUsage usage, int enemies) in slowFrames.Take(SlowFramesListed))
            Console.WriteLine($"            frame {frame} over 2 ms: {ms:0.000} ms ({usage}), {bytes} B, {compiled} methods compiled, {collections} collections ({pauseMs:0.0} ms paused), {enemies} enemies");
        if (slowFrames.Count > SlowFramesListed) Console.WriteLine($"            and {slowFrames.Count - SlowFramesListed} more frames over 2 ms");
        Console.WriteLine($"            {times.AllocationLine()}");
        Console.WriteLine($"            {AllocationWithoutSaves(times, saveFrames, storeFrames)}");
        Console.WriteLine($"            {AllocationWithoutSaves(times, saveFrames, storeFrames, aheadFrames)}");
        if (aheadFrames.Count > 0)
            Console.WriteLine($"            of the {aheadFrames.Count} countdown frames that build ahead, the slowest: {AheadLine(slowestAhead)}; the most bytes: {AheadLine(biggestAhead)}");
        for (int i = 0; i < saveFrames.Count; i++)
        {
            (double ms, long bytes, long compiled) = saveFrames[i];
            Console.WriteLine($"            wave-end save frame: {ms:0.000} ms, {bytes} B, {compiled} methods compiled{(cardFrames[i] ? ", the card shown" : "")}");
        }
        if (saveFrames.Count > 0)
        {
            (double slowMs, long slowBytes, long _) = saveFrames.MaxBy(s => s.Ms);
            Console.WriteLine($"            slowest of {saveFrames.Count} wave-end frames: {slowMs:0.000} ms, {slowBytes} B; {saveFrames.Count(s => s.Ms > 2.0)} over 2 ms; the median frame {times.Percentile(50):0.000} ms");
        }
        if (types != null)
        {
            foreach ((string type, long bytes) in types.Top(12)) Console.WriteLine($"            allocates {type}: ~{bytes / 1024} KB sampled outside the frames that save");
            types.Dispose();
        }
        world.Shutdown();
        return exceptions == 0 ? 0 : 1;
    }

    private static string AheadLine((double Ms, long Bytes, long Compiled) f) => $"{f.Ms:0.000} ms, {f.Bytes} B, {f.Compiled} methods compiled";

    // Bytes per frame and allocating frames once the frames that save (at a wave end, or the store's timed save) are
    // left out, and with them, when given, the countdown frames that built pools' objects ahead of the next wave.
    private static string AllocationWithoutSaves(FrameTimes times, List<(double Ms, long Bytes, long Compiled)> saveFrames, List<long> storeFrames, List<long>? aheadFrames = null)
    {
        List<long> ahead = aheadFrames ?? [];
        long saveBytes = storeFrames.Sum() + saveFrames.Sum(s => s.Bytes) + ahead.Sum();
        int saves = saveFrames.Count + storeFrames.Count;
        int allocating = times.AllocatingFrames - saveFrames.Count(s => s.Bytes > 0) - storeFrames.Count(b => b > 0) - ahead.Count(b => b > 0);
        int frames = times.Count - saves - ahead.Count;
        // Whole bytes, so that nothing left prints as 0.0 and not as a rounding's -0.0.
        double perFrame = frames > 0 ? (times.TotalBytes - saveBytes) / (double)frames : 0;
        string left = aheadFrames == null ? $"the {saves} frames that save" : $"those and the {ahead.Count} countdown frames that build ahead";
        return $"{perFrame:0.0} B per frame excluding {left}, {allocating} of {frames} frames allocate";
    }

    private static World NewWorld(string data)
    {
        StaticState.ResetAll();
        GameContent.DevMode = false;
        World world = World.Create(new WorldOptions { DataFolder = data, Seed = 40, Input = new ScriptedInput(), EchoLog = false, RunRequestedCollections = true });
        GameContent.Register(world);
        world.Audio.RecordPlayed = false; // as in the window: the record of played sounds is for tests
        // As the window's start writes its settings to the log: the log's first line is not a match's.
        world.Log.Message(GameSettings.Describe(world));
        return world;
    }

    // A new match on a data folder that has never held a saved match, its first wave started by buying a cannon as
    // a player would: its first wave end adds every saved key.
    private static bool NewMatch(World world, string name)
    {
        SaveManager.shouldLoadSave = false;
        world.Scenes.LoadNow(GameContent.GameScene);
        for (int i = 0; i < 5; i++) world.Step(Dt);
        if (world.FindBehaviour<ModuleManager>()?.PurchaseModule((int)ModuleManager.ModuleTypes.cannon, new CellPos(4, LowestRow)) != null) return true;
        Console.Error.WriteLine($"  {name}: the first cannon could not be bought");
        return false;
    }

    private static bool LoadSavedTower(World world, string name)
    {
        SaveManager.shouldLoadSave = true;
        world.Scenes.LoadNow(GameContent.GameScene);
        for (int i = 0; i < 5; i++) world.Step(Dt);
        if (ModuleManager.GetTotalModuleCount() == Floors * 3) return true;
        Console.Error.WriteLine($"  {name}: the saved tower did not load ({ModuleManager.GetTotalModuleCount()} modules)");
        return false;
    }

    /// <summary>
    /// The saved match a run continues: the bare tower is loaded in a world of its own, its tracks maxed and saved as
    /// a wave end saves them, so the run starts from a saved tower like the one it saves.
    /// </summary>
    private static void SaveMaxedTower(string data, int wave)
    {
        World world = NewWorld(data);
        WriteSavedMatch(world, wave);
        if (LoadSavedTower(world, "the saved match"))
        {
            MaxEveryTrack();
            world.Prefs.SetString(SaveManager.ModulesKey, SavedGameJson.ToJson(new SaveManager.ModuleDataListClass { ModuleDataList = SaveManager.GetModuleList() }));
            SaveChecksum.Store(world.Prefs, Statistics.Count);
            world.Prefs.Save();
        }
        world.Shutdown();
    }

    private static (double, long) LastFrame(FrameTimes times)
    {
        (int _, double ms, long bytes) = times.Last;
        return (ms, bytes);
    }

    // The match must go on: the tower is healed when it runs low, so a late wave cannot end the run.
    private static void Step(World world)
    {
        if (GameManager.TowerHealth < 50f) GameManager.TowerHealth = GameManager.StartTowerHealth;
        world.Step(Dt);
    }

    /// <summary>The tower as a wave end saves it: floors full of modules, all at full health; levels are set after loading.</summary>
    private static void WriteSavedMatch(World world, int wave)
    {
        int[] middle = [(int)ModuleManager.ModuleTypes.repairer, (int)ModuleManager.ModuleTypes.bank, (int)ModuleManager.ModuleTypes.flamer, (int)ModuleManager.ModuleTypes.cannon];
        var modules = new SaveManager.ModuleDataListClass();
        for (int floor = 0; floor < Floors; floor++)
        {
            for (int x = 3; x <= 5; x++)
            {
                int type = x == 4 ? middle[floor % middle.Length] : (int)ModuleManager.ModuleTypes.cannon;
                modules.ModuleDataList.Add(new SaveManager.ModuleData { type = type, position = new CellPos(x, LowestRow + floor) });
            }
        }
        PreferenceStore prefs = world.Prefs;
        prefs.SetInt(SaveManager.WaveKey, wave);
        prefs.SetInt(SaveManager.TowerHeightKey, Floors);
        prefs.SetFloat(SaveManager.SideWaveChanceKey, 0f);
        prefs.SetFloat(SaveManager.CoinsKey, 100000f);
        prefs.SetFloat(SaveManager.TowerHealthKey, GameManager.StartTowerHealth);
        prefs.SetInt(SaveManager.IsSideWaveKey, 0);
        prefs.SetString(SaveManager.ModulesKey, JsonRecords.ToJson(modules));
        prefs.SetInt(SaveManager.FloorPlusLeftKey, 0);
        for (int i = 0; i < Statistics.Count; i++)
        {
            prefs.SetInt(SaveManager.StatisticMatchKey(i), 0);
            prefs.SetInt(SaveManager.StatisticNewRecordKey(i), 0);
        }
        prefs.SetInt(SaveManager.IsClearKey, 0);
        prefs.SetString(SaveManager.VersionKey, world.App.Version);
        prefs.Save();
    }

    private static int MaxEveryTrack()
    {
        int tracks = 0;
        foreach (SceneObject module in ModuleManager.modulesByPosition.Values)
        {
            BaseModule? b = module.GetComponent<BaseModule>();
            if (b == null) continue;
            foreach (BaseModule.Upgrade u in b.availableUpgrades)
            {
                u.Level = u.maxLevel;
                tracks++;
            }
        }
        return tracks;
    }

    /// <summary>
    /// Enemies of every kind that cannot die, circling the tower at every height. They are clones of their
    /// templates beside the pools, so the wave's own enemies find the pools as the wave before left them.
    /// </summary>
    private static void KeepAlive(World world, int count)
    {
        var random = new Random(count);
        for (int i = 0; i < count; i++)
        {
            Template? template = EnemyManager.enemyPrefabs[i % EnemyManager.KindCount];
            if (template == null) continue;
            SceneObject enemy = world.Instantiate(template, EnemyManager.enemyParent);
            EnemyManager.SetDefaultEnemyValues(enemy);
            BaseEnemy? b = enemy.GetComponent<BaseEnemy>();
            if (b != null) b.isMovementOverridenInt = 1;
            Circler c = enemy.AddComponent<Circler>();
            c.Health = enemy.GetComponent<Destructible>();
            c.Radius = 2.5f + (float)random.NextDouble() * 2.5f;
            // Clear of the finish line below the lowest floor.
            c.Centre = new Vec2(4.5f, LowestRow + 0.5f + c.Radius + (float)random.NextDouble() * (Floors + 1));
            c.Angle = (float)(random.NextDouble() * Math.Tau);
            c.Speed = (0.3f + (float)random.NextDouble() * 0.6f) * (i % 2 == 0 ? 1 : -1);
        }
    }

    /// <summary>
    /// Moves its enemy round a circle beside the tower, healing every hit away so it never dies (a bomber still dies
    /// in its own blast).
    /// </summary>
    private sealed class Circler : Behaviour
    {
        public Destructible? Health;
        public Vec2 Centre;
        public float Radius;
        public float Angle;
        public float Speed;

        protected override void Update()
        {
            Angle += Speed * World.Time.DeltaTime;
            (float sin, float cos) = MathF.SinCos(Angle);
            Vec3 p = Owner.Position;
            Owner.Position = new Vec3(Centre.X + cos * Radius, Centre.Y + sin * Radius, p.Z);
            if (Health != null && Health.Health < Health.MaxHealth) Health.Health = Health.MaxHealth;
        }
    }
}
