/*
 * Opens the journal, builds a world whose input is the recording, steps it until that input runs
 * out and prints the report. The game keeps much of its state in statics, so these are reset
 * before the world is created and read for the report before the finally block shuts it down.
 * Refusals go through one helper, and one made after the world exists still passes the cleanup.
 */
using System.Diagnostics;
using Stackfort.Desktop;
using Stackfort.Game;
using Stackfort.Platform;

namespace Stackfort.Bench;

/// <summary>
/// Plays a journal headless, as fast as it goes, and prints where the match ended: the scene, the wave, the credits,
/// the tower's health, the floors and modules, and the match's statistics. Exit 0 for a whole journal, 1 for one
/// that stopped at damage (it says where), 2 for a bad argument or a journal this version must not play.
/// </summary>
public static class ReplayBench
{
    private const string Usage = "usage: replay FILE   (a journal from the data folder's replays/)";

    public static int Run(string[] args)
    {
        if (args.Length != 1 || args[0].StartsWith('-')) return Refuse(args.Length == 0 ? "a journal file is needed" : $"'{string.Join(' ', args)}' is not one journal file");
        string path = args[0];
        JournalReader? journal = JournalReader.Open(path, out string problem);
        if (journal == null) return Refuse($"cannot replay '{path}': {problem.TrimEnd('.')}");

        string folder = Path.Combine(Path.GetTempPath(), "stackfort-replay-" + Guid.NewGuid().ToString("N"));
        StaticState.ResetAll();
        World world = ReplayInput.CreateWorld(journal, folder, echoLog: false);
        try
        {
            // The version to compare with comes from the world, so this check has to wait until
            // the world exists.
            if (journal.RefusalFor(world.App.Version) is string refusal) return Refuse($"cannot replay '{path}': {refusal}");
            JournalHeader h = journal.Header;
            // The header's settings go in before the content is registered and the scene loads, so
            // both run under the recorded values.
            GameContent.DevMode = h.Dev;
            GameSettings.VolumeOverride = h.VolumeOverride;
            GameContent.Register(world);
            string scene = string.IsNullOrEmpty(h.StartScene) ? DesktopHost.DefaultScene(world) : h.StartScene;
            if (!world.Scenes.Has(scene)) return Refuse($"cannot replay '{path}': it starts in the scene \"{scene}\", which this version does not have");
            long exceptions = 0;
            // Subscribed before the scene loads, so an exception logged during loading counts too.
            world.Log.LineWritten += e =>
            {
                if (e.Type != LogType.Exception) return;
                exceptions++;
                Console.Error.WriteLine(Log.Format(e));
            };
            world.Scenes.LoadNow(scene);

            var input = (ReplayInput)world.InputSource;
            // Each step's length comes from the input and not from this stopwatch, which only
            // measures how long the playing took.
            var clock = Stopwatch.StartNew();
            while (input.TryAdvance(out float dt)) world.Step(dt);
            clock.Stop();

            Console.WriteLine($"replay: {path}");
            Console.WriteLine($"  recorded {h.StartedUtc:yyyy-MM-dd HH:mm:ss} UTC by Stackfort {h.GameVersion}, seed {h.Seed}{(h.Dev ? ", development aids on" : "")}");
            Console.WriteLine($"  {input.Frame} frames, {world.Time.RealTime / 60:0.0} min of real time ({world.Time.Time / 60:0.0} min of game time), played in {clock.Elapsed.TotalSeconds:0.00} s; {new FileInfo(path).Length} bytes");
            Console.WriteLine(journal.Problem == null ? "  the journal is whole" : $"  damaged: {journal.Problem}; played up to there");
            Console.WriteLine($"  ends in scene \"{world.Scenes.Current}\"{(GameManager.executingGameOver ? " (game over)" : "")}, exceptions {exceptions}");
            if (ModuleManager.moduleCount != null)
            {
                // currentWave counts from zero, so 0 prints as wave 1.
                Console.WriteLine($"  wave {EnemyManager.currentWave + 1}, credits {GameManager.Coins:0.##}, tower health {GameManager.TowerHealth:0.##}, floors {ModuleManager.TowerHeight}");
                Console.WriteLine($"  modules {ModuleManager.GetTotalModuleCount()}: {string.Join(", ", ModuleManager.names.Select((n, i) => $"{ModuleManager.moduleCount[i]} {n}"))}");
            }
            Console.WriteLine("  statistics of the match:");
            foreach (Statistics.Statistic s in Statistics.statistics) Console.WriteLine($"    {(s.name.Length > 0 ? s.name : s.key.ToString()),-34} {s.GetMatch(0),8}");
            return journal.Problem == null ? 0 : 1;
        }
        finally
        {
            // The world was given this folder, so it shuts down before the folder is deleted. An
            // IOException from the delete is swallowed, because one escaping from here would
            // replace the exit code being returned.
            world.Shutdown();
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Adds the closing full stop itself, so messages come without one; Run trims the reader's text
    /// for that reason.
    /// </summary>
    private static int Refuse(string problem)
    {
        Console.Error.WriteLine($"replay: {problem}.");
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
