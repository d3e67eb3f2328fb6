using Stackfort.Game;
using Stackfort.Platform;

namespace Stackfort.SaveSweep;

/// <summary>
/// A real data folder holding a saved match: the game plays a short match headless, buys a floor and four
/// modules, raises some levels, and saves at two wave ends through the real save, so prefs.json holds the
/// second and prefs.json.bak the first; then it quits as the window does.
/// </summary>
public sealed record SavedMatchFixture(byte[] Prefs, byte[] Backup, string Snapshot, string BackupSnapshot)
{
    public static SavedMatchFixture Make(string folder)
    {
        Directory.CreateDirectory(folder);
        using (var run = new HeadlessRun(folder, GameContent.GameScene))
        {
            run.Step(3);
            GameManager.Coins = 5000f;
            ModuleManager modules = run.World.FindBehaviour<ModuleManager>() ?? throw new InvalidOperationException("The Game scene has no ModuleManager.");
            GridScript grid = run.World.FindBehaviour<GridScript>() ?? throw new InvalidOperationException("The Game scene has no GridScript.");
            grid.addFloor(new CellPos(4, -13));
            run.Step(2);
            Place(modules, ModuleManager.ModuleTypes.cannon, new CellPos(3, -14));
            Place(modules, ModuleManager.ModuleTypes.bank, new CellPos(5, -14));
            Place(modules, ModuleManager.ModuleTypes.flamer, new CellPos(4, -13));
            Place(modules, ModuleManager.ModuleTypes.repairer, new CellPos(5, -13));
            run.Step(3);
            SaveManager saver = run.World.FindBehaviour<SaveManager>() ?? throw new InvalidOperationException("The Game scene has no SaveManager.");

            EnemyManager.currentWave = 2;
            saver.Save();

            int n = 0;
            foreach (SceneObject o in ModuleManager.modulesByPosition.Values)
            {
                BaseModule b = o.GetComponent<BaseModule>()!;
                for (int j = 0; j < b.availableUpgrades.Count; j++) b.availableUpgrades[j].Level = (n + j + 1) % (SaveManager.MaxUpgradeLevel + 1);
                o.GetComponent<Destructible>()!.Health = 37.375f + 11.125f * n++;
            }
            run.Step(2);
            GameManager.Coins = 1234.5f;
            GameManager.TowerHealth = 63.5f;
            EnemyManager.currentWave = 5;
            saver.Save();
            if (run.FaultLines > 0) throw new InvalidOperationException("The fixture's match logged faults: " + string.Join("\n", run.World.Log.History.Select(e => e.Text)));
        }
        // The quit wrote the store once more (the records settle when the match is left), so the backup holds a
        // save too; each snapshot is taken from its own file.
        string prefs = Path.Combine(folder, "prefs.json");
        return new SavedMatchFixture(File.ReadAllBytes(prefs), File.ReadAllBytes(prefs + ".bak"), SnapshotOf(prefs), SnapshotOf(prefs + ".bak"));
    }

    private static string SnapshotOf(string file)
    {
        string copy = Path.Combine(Path.GetTempPath(), "stackfort-savesweep-snapshot-" + Guid.NewGuid().ToString("N") + ".json");
        File.Copy(file, copy);
        try
        {
            var store = new PreferenceStore(copy, new Log { EchoToConsole = false });
            if (!SavedGameCheck.Check(store, store.GetString(SaveManager.VersionKey), out string reason)) throw new InvalidOperationException($"'{file}' holds no save that can be continued: {reason}");
            return MatchSnapshot.Of(SavedGameCheck.Read(store, Statistics.Count, out _));
        }
        finally
        {
            File.Delete(copy);
        }
    }

    private static void Place(ModuleManager modules, ModuleManager.ModuleTypes kind, CellPos cell)
    {
        if (modules.PurchaseModule((int)kind, cell) == null) throw new InvalidOperationException($"Could not place a {kind} at {cell}.");
    }
}
