using System.Globalization;
using System.Text;
using Stackfort.Game;

namespace Stackfort.SaveSweep;

/// <summary>What a saved match holds, as one comparable text: a continued match must come back to exactly it.</summary>
public static class MatchSnapshot
{
    /// <summary>The match in a saved record.</summary>
    public static string Of(SaveManager.SaveData save)
        => Text(save.currentWave, save.TowerHeight, save.Coins, save.TowerHealth, save.FloorPlusLeft,
            save.Modules?.ModuleDataList ?? [], save.Statistics.Select(s => s.Match).ToList());

    /// <summary>
    /// The live match of a continued match during its first countdown: the director then stands one wave before
    /// the saved one, which it replays (the record holds the wave index plus one).
    /// </summary>
    public static string Live()
        => Text(EnemyManager.currentWave + 2, ModuleManager.TowerHeight, GameManager.Coins, GameManager.TowerHealth,
            ModuleManager.FloorPlusLeft, SaveManager.GetModuleList(), Statistics.statistics.Select(s => s.GetMatch(0)).ToList());

    private static string Text(int wave, int height, float coins, float towerHealth, int floorsLeft, List<SaveManager.ModuleData> modules, List<int> matches)
    {
        var b = new StringBuilder();
        b.Append(CultureInfo.InvariantCulture, $"wave {wave}, height {height}, coins {coins:R}, tower {towerHealth:R}, floors left {floorsLeft}\n");
        foreach (SaveManager.ModuleData m in modules.OrderBy(m => (m.position.Y, m.position.X)))
        {
            b.Append(CultureInfo.InvariantCulture, $"{m.position} kind {m.type} health {m.Health:R}");
            foreach (SaveManager.UpgradeData u in m.Upgrades.OrderBy(u => u.Name, StringComparer.Ordinal)) b.Append(CultureInfo.InvariantCulture, $" {u.Name}={u.Level}");
            b.Append('\n');
        }
        b.Append("statistics ").Append(string.Join(',', matches));
        return b.ToString();
    }
}
