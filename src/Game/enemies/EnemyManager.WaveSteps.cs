using System.Collections;

namespace Stackfort.Game;

public sealed partial class EnemyManager
{
    /// <summary>
    /// A wave as a routine's steps: its groups spawned one every few seconds, the wait for its last enemy, its end,
    /// the countdown of one second a step, then the next wave's start. A continued match's first steps are the
    /// countdown alone. Written out rather than as an iterator so that one object, rewound, serves every wave.
    /// </summary>
    private sealed class WaveSteps : IEnumerator
    {
        private const int Beginning = 0, Spawning = 1, Leaving = 2, CountingDown = 3, Counted = 4, Over = 5;
        private readonly EnemyManager _manager;
        private int _step;
        private int _enemyIndex;
        private int _emptyIndexes;
        private int _seconds;

        public WaveSteps(EnemyManager manager, bool countdownFirst)
        {
            _manager = manager;
            Rewind(countdownFirst);
        }

        public object? Current { get; private set; }

        public void Rewind(bool countdownFirst)
        {
            _step = countdownFirst ? CountingDown : Beginning;
            _enemyIndex = 0;
            _emptyIndexes = 0;
            _seconds = 0;
            Current = null;
        }

        public void Reset() => Rewind(countdownFirst: false);

        public bool MoveNext()
        {
            EnemyManager m = _manager;
            switch (_step)
            {
                case Beginning:
                    m.BeginWave(ref _enemyIndex, ref _emptyIndexes);
                    _step = Spawning;
                    goto case Spawning;
                case Spawning:
                    if (m.SpawnNextGroup(ref _enemyIndex, ref _emptyIndexes))
                    {
                        Current = isSideWave ? m._sideGroupWait : m._groupWait;
                        return true;
                    }
                    _step = Leaving;
                    goto case Leaving;
                case Leaving:
                    if (m.ShowEnemiesLeft())
                    {
                        Current = m._oneSecond;
                        return true;
                    }
                    m.EndWave();
                    _step = CountingDown;
                    goto case CountingDown;
                case CountingDown:
                    _seconds = m.BeginCountdown();
                    Current = m._oneSecond;
                    _step = Counted;
                    return true;
                case Counted:
                    _seconds -= 1;
                    if (_seconds > 0)
                    {
                        m.ShowSecondsLeft(_seconds);
                        Current = m._oneSecond;
                        return true;
                    }
                    _step = Over;
                    m.EndCountdown();
                    return false;
                default:
                    return false;
            }
        }
    }
}
