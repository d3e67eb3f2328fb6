using System.Collections;
using System.Globalization;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>The waves: one started, spawned group by group, ended and paid, and the countdown to the next.</summary>
public sealed partial class EnemyManager
{
    /// <summary>The enemies of each kind in the wave with this 0-based index.</summary>
    public static int[] GetWaveContentAtWave(int wave) => WaveTable.ContentAtWave(wave);

    /// <summary>Starts the next wave; its first group is out before this returns.</summary>
    public void StartNextWave()
    {
        _firstWaveComing = false;
        currentWave += 1;
        if (waveContent.Length == KindCount) WaveTable.FillContentAtWave(currentWave, waveContent);
        else waveContent = GetWaveContentAtWave(currentWave);
        _waveRoutine = StartWave(countdownFirst: false);
        PlayCommon("waveStart");
        if (currentWave == 4) CountWaveReached(Statistics.StatisticKey.fifthWaveReachCount);
        if (currentWave == 24) CountWaveReached(Statistics.StatisticKey.twentyFifthWaveReachCount);
        if (GameManager.TowerHealth < 5f) GPGSHandler.CompleteAchievement(GPGSIds.achievement_still_kickin);
        World.Prefs.SaveInBackground();
        // What the wave before and the countdown made (the pools' growth, bought modules) is moved now, not by a
        // collection in the middle of this wave.
        World.Collections.Request(1);
    }

    /// <summary>Waits the delay in game time, then starts the next wave.</summary>
    public IEnumerator StartNewWaveDelayed(float delay)
    {
        yield return Wait.Seconds(delay);
        StartNextWave();
    }

    /// <summary>The countdown before the first wave of a continued match. The delay is not used: it is the usual countdown.</summary>
    public IEnumerator StartNewWaveDelayedLoad(float delay) => new WaveSteps(this, countdownFirst: true);

    // Two sets of steps, each with its routine, take turns: a wave starts inside the last step of the one before,
    // which is still running then. Rewound, they serve every wave of the match.
    private readonly WaveSteps?[] _waveSteps = new WaveSteps?[2];
    private readonly Routine?[] _waveRoutines = new Routine?[2];
    private int _waveSlot;

    private Routine StartWave(bool countdownFirst)
    {
        int slot = 1 - _waveSlot;
        _waveSlot = slot;
        // Steps still running (a wave started beside another, which only tests do) go on; this wave gets its own.
        if (_waveSteps[slot] == null || _waveRoutines[slot] is { IsRunning: true }) _waveSteps[slot] = new WaveSteps(this, countdownFirst);
        else _waveSteps[slot]!.Rewind(countdownFirst);
        return _waveRoutines[slot] = StartRoutine(_waveSteps[slot]!, _waveRoutines[slot]);
    }

    /// <summary>Shows the wave's number and sets the spawning at the first kind.</summary>
    private void BeginWave(ref int enemyIndex, ref int emptyIndexes)
    {
        SetWaveText(CountText(_waveTexts, currentWave + 1, ""));
        enemyIndex = 0;
        emptyIndexes = 0;
    }

    /// <summary>
    /// Spawns the next group of the wave, true, or false once a pass over the kinds found every one empty. The kinds
    /// are taken in turn, a group of at most the kind's size each; a kind with none left is passed over.
    /// </summary>
    private bool SpawnNextGroup(ref int enemyIndex, ref int emptyIndexes)
    {
        while (true)
        {
            int n = Math.Min(waveContent[enemyIndex], spawnQueueMaxPerTurn[enemyIndex]);
            if (n <= 0) emptyIndexes += 1;
            else
            {
                waveContent[enemyIndex] -= n;
                for (int i = 0; i < n; i++) WaveEnemySpawnByIndex(enemyIndex);
            }

            enemyIndex += 1;
            if (enemyIndex >= KindCount)
            {
                // A pass that found every kind empty ends the spawning (one that spawned never does).
                if (emptyIndexes == KindCount) return false;
                enemyIndex = 0;
                emptyIndexes = 0;
            }
            if (n > 0) return true;
        }
    }

    /// <summary>While enemies are left (dying ones still count until they are gone), shows how many; false once none is.</summary>
    private bool ShowEnemiesLeft()
    {
        if (!SceneObject.Exists(enemyParent) || enemyParent.ChildCount <= 0) return false;
        SetWaveText(CountText(_leftTexts, enemyParent.ChildCount, " left"));
        return true;
    }

    /// <summary>The countdown's first second: "20 s" before a side wave, else "10 s". Returns the seconds shown.</summary>
    private int BeginCountdown()
    {
        int n = isSideWave ? SideWaveCountdownSeconds : CountdownSeconds;
        isCountingDown = true;
        ShowSecondsLeft(n);
        return n;
    }

    private void ShowSecondsLeft(int n) => SetWaveText(CountText(_secondTexts, n, " s"));

    /// <summary>The countdown is over: the next wave starts.</summary>
    private void EndCountdown()
    {
        isCountingDown = false;
        StartNextWave();
    }

    /// <summary>The wave end: survival count, one more floor, the bonus, the next wave's kind, then save and announce.</summary>
    private void EndWave()
    {
        AddTotal(Statistics.StatisticKey.wavesSurvived);
        WaveArrowV1?.SetActive(false);
        WaveArrowV2?.SetActive(false);
        ModuleManager.FloorPlusLeft += 1;
        PlayCommon("coinsPickup");
        GameManager.Coins += WaveBonus(currentWave);
        SetSideWave();
        Save?.Invoke();
        OnWaveEnd?.Invoke();
    }

    /// <summary>The credits a wave pays at its end: 100, then 16.666 more for every wave before it.</summary>
    public static float WaveBonus(int wave) => wave * 16.666f + 100f;

    /// <summary>
    /// Cuts the countdown short and starts the next wave at once (the button beside the wave line, or N); the wave
    /// is the one the countdown led to. False, doing nothing, when no countdown runs.
    /// </summary>
    public bool CallNextWave()
    {
        if (!isCountingDown || GameManager.executingGameOver) return false;
        isCountingDown = false;
        StopRoutine(_waveRoutine);
        StartNextWave();
        return true;
    }
}
