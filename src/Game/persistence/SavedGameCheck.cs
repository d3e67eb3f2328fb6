using System.Globalization;
using Stackfort.Platform;
using static Stackfort.Game.SaveManager;

namespace Stackfort.Game;

/// <summary>
/// Reads the saved match from the store and decides whether it can be continued: open, of this version, every
/// value there with its type and in range, the module list read strictly (every member present, none unknown or
/// repeated), and, for a save that carries one, a matching checksum. A damaged save is refused whole: nothing of
/// it is half-loaded with defaults.
/// </summary>
public static class SavedGameCheck
{
    /// <summary>Whether the stored match can be continued; otherwise <paramref name="reason"/> says why.</summary>
    public static bool Check(PreferenceStore prefs, string version, out string reason)
    {
        if (prefs.GetInt(IsClearKey, 0) == 1) return Fail("the saved match has ended", out reason);
        if (!IsString(prefs, VersionKey))
            return Fail(prefs.HasKey(VersionKey) ? $"\"{VersionKey}\" is not a text" : "there is no saved match", out reason);
        string savedVersion = prefs.GetString(VersionKey, "");
        if (savedVersion != version)
            return Fail($"the saved match was written by version \"{savedVersion}\", this is \"{version}\"", out reason);

        foreach (string key in IntKeys)
            if (!IsInt(prefs, key)) return Missing(prefs, key, "a whole number", out reason);
        foreach (string key in FloatKeys)
            if (!IsFloat(prefs, key)) return Missing(prefs, key, "a number", out reason);
        if (!IsString(prefs, ModulesKey)) return Missing(prefs, ModulesKey, "a text", out reason);
        for (int i = 0; i < Statistics.Count; i++)
        {
            if (!IsInt(prefs, StatisticMatchKey(i))) return Missing(prefs, StatisticMatchKey(i), "a whole number", out reason);
            if (!IsInt(prefs, StatisticNewRecordKey(i))) return Missing(prefs, StatisticNewRecordKey(i), "a whole number", out reason);
        }

        SaveData record = Read(prefs, Statistics.Count, out string? listProblem);
        if (listProblem != null) return Fail($"the module list in \"{ModulesKey}\" cannot be read: {listProblem}", out reason);
        if (!CheckRecord(record, out reason)) return false;
        // Last, so that a value plainly out of range is named as such; a flip that stays in range ends here.
        return SaveChecksum.Matches(prefs, Statistics.Count, out reason);
    }

    /// <summary>
    /// Builds the record from the store; missing values read as 0. A module list that cannot be read strictly
    /// gives no list, and <paramref name="listProblem"/> says why (null when the list was read or the text is empty).
    /// </summary>
    public static SaveData Read(PreferenceStore prefs, int statisticCount, out string? listProblem)
    {
        var record = new SaveData
        {
            currentWave = prefs.GetInt(WaveKey, 0),
            TowerHeight = prefs.GetInt(TowerHeightKey, 0),
            sideWaveChance = prefs.GetFloat(SideWaveChanceKey, 0f),
            Coins = prefs.GetFloat(CoinsKey, 0f),
            TowerHealth = prefs.GetFloat(TowerHealthKey, 0f),
            IsSideWave = prefs.GetInt(IsSideWaveKey, 0) != 0,
            FloorPlusLeft = prefs.GetInt(FloorPlusLeftKey, 0),
        };

        listProblem = null;
        string json = prefs.GetString(ModulesKey, "");
        if (json.Length == 0) listProblem = IsString(prefs, ModulesKey) ? "it is empty" : null;
        else if (!JsonRecords.TryFromJsonStrict(json, out ModuleDataListClass? modules, out string error)) listProblem = error;
        else if (modules == null) listProblem = "it holds no list";
        else record.Modules = modules;

        for (int i = 0; i < statisticCount; i++)
        {
            record.Statistics.Add(new StatisticObj
            {
                Match = prefs.GetInt(StatisticMatchKey(i), 0),
                isNewRecord = prefs.GetInt(StatisticNewRecordKey(i), 0) != 0,
            });
        }
        return record;
    }

    /// <summary>Whether every value of the record is one a wave end of a running match can have written.</summary>
    public static bool CheckRecord(SaveData record, out string reason)
    {
        if (record.currentWave < 1 || record.currentWave > MaxSavedWave)
            return Fail($"the wave ({record.currentWave}) is out of range", out reason);
        if (record.TowerHeight < 1 || record.TowerHeight > MaxSavedTowerHeight)
            return Fail($"the tower height ({record.TowerHeight}) is out of range", out reason);
        if (!float.IsFinite(record.sideWaveChance) || record.sideWaveChance < 0f)
            return Fail($"the side-wave chance ({Text(record.sideWaveChance)}) is out of range", out reason);
        if (!float.IsFinite(record.Coins) || record.Coins < 0f || record.Coins > MaxSavedCoins)
            return Fail($"the credits ({Text(record.Coins)}) are out of range", out reason);
        if (!float.IsFinite(record.TowerHealth) || record.TowerHealth <= 0f || record.TowerHealth > GameManager.StartTowerHealth)
            return Fail($"the tower health ({Text(record.TowerHealth)}) is out of range", out reason);
        if (record.FloorPlusLeft < 0 || record.FloorPlusLeft > MaxSavedTowerHeight)
            return Fail($"the floors left to buy ({record.FloorPlusLeft}) are out of range", out reason);
        for (int i = 0; i < record.Statistics.Count; i++)
        {
            if (record.Statistics[i].Match < 0)
                return Fail($"the match value of statistic {i} ({record.Statistics[i].Match}) is negative", out reason);
        }

        List<ModuleData>? modules = record.Modules?.ModuleDataList;
        if (modules == null) return Fail("there is no module list", out reason);
        int topRow = GridScript.LowestFloorCell.Y + record.TowerHeight - 1;
        var taken = new HashSet<CellPos>();
        for (int i = 0; i < modules.Count; i++)
        {
            ModuleData? m = modules[i];
            if (m == null) return Fail($"module record {i} is empty", out reason);
            if (!ModuleManager.IsKind(m.type)) return Fail($"module record {i} has the unknown kind {m.type}", out reason);
            CellPos p = m.position;
            bool onFloor = p.Z == 0 && p.X >= GridScript.FloorLeftColumn && p.X <= GridScript.FloorLeftColumn + 2
                && p.Y >= GridScript.LowestFloorCell.Y && p.Y <= topRow;
            if (!onFloor) return Fail($"module record {i} stands at {p}, which is no floor cell of the tower", out reason);
            if (!taken.Add(p)) return Fail($"module records share the cell {p}", out reason);
            if (!float.IsFinite(m.Health) || m.Health <= 0f || m.Health > MaxSavedModuleHealth)
                return Fail($"module record {i} has the health {Text(m.Health)}", out reason);
            if (!CheckUpgrades(m.Upgrades, i, out reason)) return false;
        }
        reason = "";
        return true;
    }

    // Each track once, by a name, at a level it can have.
    private static bool CheckUpgrades(List<UpgradeData>? upgrades, int module, out string reason)
    {
        if (upgrades == null) return Fail($"module record {module} has no upgrade list", out reason);
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int j = 0; j < upgrades.Count; j++)
        {
            UpgradeData? u = upgrades[j];
            if (u == null || string.IsNullOrEmpty(u.Name))
                return Fail($"upgrade {j} of module record {module} has no name", out reason);
            if (!names.Add(u.Name)) return Fail($"the upgrade \"{u.Name}\" of module record {module} is there twice", out reason);
            if (u.Level < 0 || u.Level > MaxUpgradeLevel)
                return Fail($"the upgrade \"{u.Name}\" of module record {module} has the level {u.Level}", out reason);
        }
        reason = "";
        return true;
    }

    // The store answers a key of another type with the caller's default: two different defaults tell the types apart.
    internal static bool IsInt(PreferenceStore prefs, string key) => prefs.HasKey(key) && prefs.GetInt(key, 0) == prefs.GetInt(key, 1);

    internal static bool IsFloat(PreferenceStore prefs, string key) => prefs.HasKey(key) && prefs.GetFloat(key, 0f).Equals(prefs.GetFloat(key, 1f));

    internal static bool IsString(PreferenceStore prefs, string key) => prefs.HasKey(key) && prefs.GetString(key, "") == prefs.GetString(key, "-");

    private static bool Missing(PreferenceStore prefs, string key, string kind, out string reason)
        => Fail(prefs.HasKey(key) ? $"\"{key}\" is not {kind}" : $"\"{key}\" is missing", out reason);

    internal static bool Fail(string text, out string reason)
    {
        reason = text;
        return false;
    }

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
