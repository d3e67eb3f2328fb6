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
        currentWave += 1;
        waveContent = GetWaveContentAtWave(currentWave);
        _waveRoutine = StartRoutine(WaveSequence());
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
    public IEnumerator StartNewWaveDelayedLoad(float delay)
    {
        IEnumerator countdown = Countdown();
        while (countdown.MoveNext()) yield return countdown.Current;
        StartNextWave();
    }

    /// <summary>Spawns one wave group by group, waits for its last enemy, pays, counts down, starts the next.</summary>
    public IEnumerator WaveSequence()
    {
        SetWaveText((currentWave + 1).ToString(CultureInfo.InvariantCulture));
        int enemyIndex = 0;
        int emptyIndexes = 0;
        while (true)
        {
            int n = Math.Min(waveContent[enemyIndex], spawnQueueMaxPerTurn[enemyIndex]);
            if (n <= 0)
            {
                emptyIndexes += 1;
            }
            else
            {
                waveContent[enemyIndex] -= n;
                for (int i = 0; i < n; i++) WaveEnemySpawnByIndex(enemyIndex);
                yield return isSideWave ? _sideGroupWait : _groupWait;
            }

            enemyIndex += 1;
            if (enemyIndex < KindCount) continue;
            // A pass that found every kind empty ends the spawning; any other starts a new pass.
            if (emptyIndexes == KindCount) break;
            enemyIndex = 0;
            emptyIndexes = 0;
        }

        // Dying enemies still count until they are gone.
        while (SceneObject.Exists(enemyParent) && enemyParent.ChildCount > 0)
        {
            SetWaveText(CountText(_leftTexts, enemyParent.ChildCount, " left"));
            yield return _oneSecond;
        }

        EndWave();

        IEnumerator countdown = Countdown();
        while (countdown.MoveNext()) yield return countdown.Current;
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

    /// <summary>"20 s" (before a side wave) or "10 s" down to "1 s", one second each.</summary>
    private IEnumerator Countdown()
    {
        int n = isSideWave ? SideWaveCountdownSeconds : CountdownSeconds;
        isCountingDown = true;
        do
        {
            SetWaveText(CountText(_secondTexts, n, " s"));
            yield return _oneSecond;
            n -= 1;
        }
        while (n > 0);
        isCountingDown = false;
    }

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
