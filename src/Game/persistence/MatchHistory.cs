using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// How the match went, wave by wave: at every wave end the credits held, the tower's health, the modules standing
/// and the enemies killed so far. It is kept with the saved match (a continued match keeps its history) and shown
/// as the score screen's chart. The waves reached of the last ten finished matches are kept too, for the
/// statistics window's chart. A damaged history never stops a match: it is set aside with a warning and the chart
/// starts again from the next wave.
/// </summary>
public static class MatchHistory
{
    /// <summary>The saved match's history, written with every save.</summary>
    public const string HistoryKey = "save_history";

    /// <summary>The waves reached of the last finished matches, oldest first.</summary>
    public const string RecentKey = "history_recentWaves";

    public const int RecentCount = 10;

    /// <summary>A match keeps at most this many waves; older ones give way (a chart this long is a smear anyway).</summary>
    public const int MaxWaves = 1000;

    private static readonly List<WaveSample> _waves = new(64);

    // The stored text is made here at every save; it only ever grows, so the buffer is kept.
    private static readonly ArrayBufferWriter<byte> _text = new(1024);

    static MatchHistory()
    {
        StaticState.Register(_waves.Clear);
    }

    /// <summary>The waves of the match running or just ended, in order.</summary>
    public static IReadOnlyList<WaveSample> Waves => _waves;

    /// <summary>A new match starts with no history.</summary>
    public static void Clear() => _waves.Clear();

    /// <summary>Writes down the wave just ended (1-based) from the match as it stands now.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RecordWaveEnd(int wave)
    {
        WaveSample sample = SampleNow(wave);
        // A wave saved twice (a repeated save of the same wave end) keeps its latest figures.
        while (_waves.Count > 0 && _waves[^1].Wave >= wave) _waves.RemoveAt(_waves.Count - 1);
        _waves.Add(sample);
        if (_waves.Count > MaxWaves) _waves.RemoveRange(0, _waves.Count - MaxWaves);
    }

    /// <summary>Puts the history beside the saved match.</summary>
    public static void Store(PreferenceStore prefs)
    {
        FormatText();
        prefs.SetStringUtf8(HistoryKey, _text.WrittenSpan);
    }

    /// <summary>
    /// Formats the history and one more wave as the match stands once, without recording or storing anything, so
    /// the first save finds its code run and its buffers grown. A stored history is held as bytes from now on, so
    /// the first save overwrites it in place.
    /// </summary>
    public static void WarmUp(PreferenceStore prefs)
    {
        prefs.TryGetStringUtf8(HistoryKey, out _, out _);
        // The next wave as it would be recorded, formatted with the rest, and taken out again.
        _waves.Add(SampleNow(_waves.Count > 0 ? _waves[^1].Wave + 1 : 1));
        FormatText();
        _waves.RemoveAt(_waves.Count - 1);
        _waves.EnsureCapacity(_waves.Count + 1);
    }

    private static WaveSample SampleNow(int wave) =>
        new(wave, GameManager.Coins, GameManager.TowerHealth, ModuleManager.GetTotalModuleCount(),
            Statistics.statisticsByKey.TryGetValue(Statistics.StatisticKey.enemiesKilled, out Statistics.Statistic? kills) ? kills.GetMatch(0) : 0);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FormatText()
    {
        _text.ResetWrittenCount();
        WaveSampleText.Format(CollectionsMarshal.AsSpan(_waves), _text);
    }

    /// <summary>
    /// A continued match takes up the history saved with it, up to the saved wave (later waves belong to a save
    /// that was never finished). A history that cannot be read is reported and dropped; the match goes on.
    /// </summary>
    public static void Restore(PreferenceStore prefs, int savedWave, Log log)
    {
        _waves.Clear();
        if (!prefs.HasKey(HistoryKey)) return;
        if (!WaveSampleText.TryParse(prefs.GetString(HistoryKey, ""), MaxWaves, _waves, out string reason))
        {
            _waves.Clear();
            log.Warning($"MatchHistory: the saved match's history cannot be read ({reason}); its chart starts from the next wave.");
            return;
        }
        while (_waves.Count > 0 && _waves[^1].Wave > savedWave) _waves.RemoveAt(_waves.Count - 1);
    }

    /// <summary>A match has ended at this wave (1-based): it joins the last matches' list.</summary>
    public static void EndMatch(PreferenceStore prefs, int waveReached, Log log)
    {
        List<int> recent = RecentWaves(prefs, log);
        recent.Add(Math.Max(0, waveReached));
        if (recent.Count > RecentCount) recent.RemoveRange(0, recent.Count - RecentCount);
        prefs.SetString(RecentKey, WaveSampleText.FormatList(recent));
    }

    /// <summary>The waves reached of the last finished matches, oldest first; empty when none or unreadable.</summary>
    public static List<int> RecentWaves(PreferenceStore prefs, Log log)
    {
        var list = new List<int>(RecentCount + 1);
        if (!prefs.HasKey(RecentKey)) return list;
        if (!WaveSampleText.TryParseList(prefs.GetString(RecentKey, ""), RecentCount, list, out string reason))
        {
            list.Clear();
            log.Warning($"MatchHistory: the last matches' list cannot be read ({reason}); it starts again.");
        }
        return list;
    }
}
