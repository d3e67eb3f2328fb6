/*
 * Creates a world on a temporary data folder, loads the game scene and alternates between the
 * player, which sets the pointer input, and a timed step that plays it. The outcome is read from
 * the game's statics, so the result is built before the shutdown, and two matches in one process
 * must not overlap.
 */
using System.Diagnostics;
using Stackfort.Game;
using Stackfort.Platform;

namespace Stackfort.Bench;

/// <summary>
/// One headless match with a fixed seed, played by the scripted player with a build order until the tower falls,
/// a wave is reached or the game time runs out; what it reached, what it cost and what hurt the tower.
/// </summary>
internal static class ScriptedMatch
{
    public const float Dt = 1f / 60f;

    /// <summary>
    /// WaveReached counts from one. GameOver means that the game scene was left. Times has one
    /// entry for each turn of the loop, so it holds fewer than Frames once the player has dragged
    /// the camera.
    /// </summary>
    public sealed record Result(
        int Seed,
        string Build,
        int WaveReached,
        bool GameOver,
        long Frames,
        float Credits,
        float TowerHealth,
        int Floors,
        int[] PlacedByKind,
        int FloorsBought,
        long Exceptions,
        int CreditsEarned,
        IReadOnlyDictionary<string, float> TowerHealthLostByKind,
        double Milliseconds,
        long AllocatedBytes,
        FrameTimes Times);

    /// <summary>Plays one match; <paramref name="onWaveStart"/> hears of every wave as it starts, with the frames so far.</summary>
    public static Result Play(int seed, string build, int waves, int maxMinutes, Action<int, long>? onWaveStart = null, TextWriter? exceptionsTo = null)
    {
        string data = Path.Combine(Path.GetTempPath(), "stackfort-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var input = new ScriptedInput();
        StaticState.ResetAll();
        World world = World.Create(new WorldOptions { DataFolder = data, Seed = seed, Input = input, EchoLog = false, RunRequestedCollections = true });
        GameContent.Register(world);
        world.Scenes.LoadNow(GameContent.GameScene);
        // Made after the scene has loaded, so PlacedByKind counts the modules announced from here
        // on.
        var player = new ScriptedPlayer(world, input, seed, BuildOrders.ByName[build]);

        long frames = 0, exceptions = 0;
        world.Log.LineWritten += e =>
        {
            if (e.Type != LogType.Exception) return;
            exceptions++;
            exceptionsTo?.WriteLine(Log.Format(e));
        };
        var lost = new Dictionary<string, float>();
        // Sums the charge by enemy kind: 30 and then 20 from one kind make 50, and a kind that
        // never got through has no entry.
        EnemyFinishLine.OnEnemyReached += (kind, charge) => lost[kind] = lost.GetValueOrDefault(kind) + charge;

        // Game minutes as frames: 10 minutes give 36000.
        long limit = (long)(maxMinutes * 60 / Dt);
        long allocated0 = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        var times = new FrameTimes((int)Math.Min(limit, 10_000_000));
        // No wave has this number, so the first turn already reports the wave the match starts in.
        int lastWave = -1;
        // currentWave counts from zero: with waves at 40 the loop ends when it becomes 40, and
        // WaveReached is then 41.
        while (frames < limit && world.Scenes.Current == GameContent.GameScene && EnemyManager.currentWave < waves)
        {
            // A camera drag inside Act steps the world three times, so such a turn adds 1 + 3 = 4
            // frames. Those steps fall outside the frame times but inside the stopwatch and the
            // byte count.
            long before = player.ExtraFrames;
            player.Act();
            times.Begin();
            world.Step(Dt);
            times.End();
            frames += 1 + player.ExtraFrames - before;
            if (EnemyManager.currentWave != lastWave)
            {
                lastWave = EnemyManager.currentWave;
                onWaveStart?.Invoke(lastWave + 1, frames);
            }
        }
        clock.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocated0;

        var result = new Result(seed, build, EnemyManager.currentWave + 1, world.Scenes.Current != GameContent.GameScene, frames,
            GameManager.Coins, GameManager.TowerHealth, ModuleManager.TowerHeight, player.PlacedByKind, player.FloorsBought, exceptions,
            Statistics.statisticsByKey[Statistics.StatisticKey.coinsEarned].GetMatch(0), lost, clock.Elapsed.TotalMilliseconds, allocated, times);
        world.Shutdown();
        try
        {
            Directory.Delete(data, true);
        }
        catch (IOException)
        {
        }
        return result;
    }
}
