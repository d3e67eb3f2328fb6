using System.Globalization;
using System.Text;
using Stackfort.Game.Tests.Tower;
using Kind = Stackfort.Game.ModuleManager.ModuleTypes;

namespace Stackfort.Game.Tests.Replays;

/// <summary>
/// One match played by a script through the real pointer and keys and recorded as the window records: floors and
/// modules bought, the camera dragged and wheeled, a speed key, uneven frame times, two waves fought. It keeps the
/// journal's bytes, the end state and every statistic change by frame, for the replay tests to play against.
/// </summary>
public sealed class RecordedMatch : IDisposable
{
    public RecordedMatch()
    {
        using GameHarness h = GameHarness.Start(seed: 11, record: true);
        var changes = new StatisticChanges();
        h.Stepped += () => changes.Look(h.World);
        void Step(int frames = 1) => h.Step(frames);

        Step(2);
        BuildPanelPlay.Buy(h, Kind.cannon, (3, -14), (5, -14));
        h.TapCell(GridScript.plusCellPosition.X, GridScript.plusCellPosition.Y);
        BuildPanelPlay.Buy(h, Kind.flamer, (4, -14));
        h.DragScreen(new Vec2(30, 500), new Vec2(30, 420));
        h.Input.Scroll(1);
        Step(3);
        h.Input.KeyDown(Key.Digit2);
        Step();
        h.Input.KeyUp(Key.Digit2);
        // Real frames are never quite even.
        for (int i = 0; i < 600; i++)
        {
            h.World.Step(GameHarness.Dt * (0.9f + 0.2f * ((i * 7919) % 13) / 13f));
            changes.Look(h.World);
        }
        for (int guard = 0; EnemyManager.currentWave < 2 && guard < 60 * 400; guard++) Step();
        Assert.True(EnemyManager.currentWave >= 2, "the script's match did not reach its third wave");
        Assert.Empty(h.Exceptions);

        EndState = Describe(h.World);
        Frames = h.World.Time.FrameCount;
        Changes = changes.List;
        ReplayRecording rec = h.Recording!;
        rec.Finish(GameContent.GameScene);
        Bytes = File.ReadAllBytes(rec.Path);
    }

    public byte[] Bytes { get; }
    public string EndState { get; }
    public int Frames { get; }
    public List<string> Changes { get; }

    /// <summary>Everything a match ends with, floats bit for bit.</summary>
    public static string Describe(World w)
    {
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"frame {w.Time.FrameCount} time {w.Time.Time:R} scene {w.Scenes.Current} wave {EnemyManager.currentWave} ");
        s.Append(CultureInfo.InvariantCulture, $"coins {GameManager.Coins:R} health {GameManager.TowerHealth:R} floors {ModuleManager.TowerHeight} speed {w.Time.TimeScale:R}\n");
        foreach (var (cell, o) in ModuleManager.modulesByPosition.OrderBy(p => p.Key.Y).ThenBy(p => p.Key.X))
            s.Append(CultureInfo.InvariantCulture, $"  {cell} {o.Name} {o.GetComponent<Destructible>()?.Health:R}\n");
        foreach (Statistics.Statistic st in Statistics.statistics) s.Append(CultureInfo.InvariantCulture, $"  {st.key} {st.GetMatch(0)}\n");
        return s.ToString();
    }

    public void Dispose()
    {
    }
}

/// <summary>Each frame, the statistics of the match that changed and their new values.</summary>
public sealed class StatisticChanges
{
    private readonly Dictionary<Statistics.StatisticKey, int> _last = new();

    public List<string> List { get; } = new();

    public void Look(World w)
    {
        foreach (Statistics.Statistic st in Statistics.statistics)
        {
            int v = st.GetMatch(0);
            if (_last.TryGetValue(st.key, out int old) && old == v) continue;
            _last[st.key] = v;
            List.Add($"{w.Time.FrameCount}: {st.key} = {v}");
        }
    }
}
