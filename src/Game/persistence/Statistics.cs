using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The registry of the twenty statistics: lifetime totals, the current match's values and the best match values
/// (records). The numbers live in the preference store, not in memory, so they survive restarts. The registry is
/// built once per process by the first <see cref="Statistics"/> behaviour and never torn down.
/// </summary>
public sealed class Statistics : Behaviour
{
    public static bool wasInitialized;
    public static readonly Dictionary<StatisticKey, Statistic> statisticsByKey = new();

    /// <summary>In creation order, which is key order; the saved game and the score screen walk it by index.</summary>
    public static readonly List<Statistic> statistics = new();

    public const string NewRecordLine = "[Game] New record! ";

    // Display names and list visibility by key number; the two wave counters stay nameless and unlisted.
    private static readonly string[] Names =
    [
        "Floors Bought", "Waves Survived", "Credits Earned", "Seconds Played", "Enemies Killed",
        "Grunts Killed", "Rats Killed", "Nukes Killed", "Chunkies Killed", "Queens Killed", "Spiders Killed",
        "Modules Bought", "Cannons Bought", "Flamers Bought", "Repairers Bought", "Banks Bought",
        "Upgrades Bought", "Modules Maxed", "", "",
    ];

    static Statistics()
    {
        StaticState.Register(ResetRegistry);
    }

    public enum StatisticKey
    {
        floorsBought = 0,
        wavesSurvived = 1,
        coinsEarned = 2,
        secondsPlayed = 3,
        enemiesKilled = 4,
        gruntsKilled = 5,
        ratsKilled = 6,
        koreansKilled = 7,
        chunkiesKilled = 8,
        queensKilled = 9,
        spidersKilled = 10,
        modulesBought = 11,
        cannonsBought = 12,
        flamersBought = 13,
        repairersBought = 14,
        banksBought = 15,
        upgradesBought = 16,
        modulesMaxed = 17,
        fifthWaveReachCount = 18,
        twentyFifthWaveReachCount = 19,
    }

    /// <summary>Number of statistics in the registry.</summary>
    public const int Count = 20;

    protected override void OnCreate()
    {
        if (wasInitialized) return;
        wasInitialized = true;
        for (int i = 0; i < Count; i++)
        {
            var s = new Statistic((StatisticKey)i, true) { name = Names[i] };
            if (i >= (int)StatisticKey.fifthWaveReachCount) s.canBeLogged = false;
        }
        statisticsByKey[StatisticKey.floorsBought].OnMatchSet += FloorsBought_OnMatchSet;
        statisticsByKey[StatisticKey.coinsEarned].OnVerifyScore += CoinsEarned_OnVerifyScore;
        statisticsByKey[StatisticKey.enemiesKilled].OnMatchSet += EnemiesKilled_OnMatchSet;
        statisticsByKey[StatisticKey.enemiesKilled].OnVerifyScore += EnemiesKilled_OnVerifyScore;
        statisticsByKey[StatisticKey.fifthWaveReachCount].OnMatchSet += FifthWaveReachCount_OnMatchSet;
        statisticsByKey[StatisticKey.twentyFifthWaveReachCount].OnMatchSet += TwentyFifthWaveReachCount_OnMatchSet;
    }

    // ----- achievements and leaderboards -----------------------------------------------------------------------
    // Each chain tests from the highest tier down and reports only the first one met: the lower tiers were
    // reported when the value passed them.

    private static void FloorsBought_OnMatchSet(Statistic s)
    {
        int v = s.GetMatch(0);
        if (v >= 100) GPGSHandler.CompleteAchievement(GPGSIds.achievement_reach_for_the_skies_v);
        else if (v >= 75) GPGSHandler.CompleteAchievement(GPGSIds.achievement_reach_for_the_skies_iv);
        else if (v >= 50) GPGSHandler.CompleteAchievement(GPGSIds.achievement_reach_for_the_skies_iii);
        else if (v >= 25) GPGSHandler.CompleteAchievement(GPGSIds.achievement_reach_for_the_skies_ii);
        else if (v >= 10) GPGSHandler.CompleteAchievement(GPGSIds.achievement_reach_for_the_skies_i);
    }

    private static void EnemiesKilled_OnMatchSet(Statistic s)
    {
        int v = s.GetMatch(0);
        if (v >= 100000) GPGSHandler.CompleteAchievement(GPGSIds.achievement_tactical_superiority_v);
        else if (v >= 25000) GPGSHandler.CompleteAchievement(GPGSIds.achievement_tactical_superiority_iv);
        else if (v >= 10000) GPGSHandler.CompleteAchievement(GPGSIds.achievement_tactical_superiority_iii);
        else if (v >= 1000) GPGSHandler.CompleteAchievement(GPGSIds.achievement_tactical_superiority_ii);
        else if (v >= 100) GPGSHandler.CompleteAchievement(GPGSIds.achievement_tactical_superiority_i);
    }

    // The two wave counters count reaches over the player's lifetime: a match value is cleared at every match
    // start and reaches a wave once, so it could never get to 10. The wave director raises the total first, then
    // the match value (whose write runs these checks).
    private static int Reaches(Statistic s) => Math.Max(s.GetMatch(0), s.GetTotal(0));

    private static void FifthWaveReachCount_OnMatchSet(Statistic s)
    {
        if (Reaches(s) >= 10) GPGSHandler.CompleteAchievement(GPGSIds.achievement_hooked);
    }

    private static void TwentyFifthWaveReachCount_OnMatchSet(Statistic s)
    {
        if (Reaches(s) >= 25) GPGSHandler.CompleteAchievement(GPGSIds.achievement_true_player);
    }

    // The leaderboards get the best match ever, once per match end.
    private static void CoinsEarned_OnVerifyScore(Statistic s) => GPGSHandler.SubmitScore(GPGSIds.leaderboard_credits_earned, s.GetRecord(0));

    private static void EnemiesKilled_OnVerifyScore(Statistic s) => GPGSHandler.SubmitScore(GPGSIds.leaderboard_enemies_killed, s.GetRecord(0));

    // ----- process state ---------------------------------------------------------------------------------------

    private static void ResetRegistry()
    {
        foreach (Statistic s in statistics) s.Detach();
        statistics.Clear();
        statisticsByKey.Clear();
        wasInitialized = false;
    }

    /// <summary>
    /// One count. Its three numbers sit in the preference store under "s_t_", "s_m_" and "s_r_" followed by the
    /// key number; every read goes to the store.
    /// </summary>
    public sealed class Statistic
    {
        public StatisticKey key;
        public bool canBeRecord;

        /// <summary>Set when the last finished match beat the record; kept in memory (the saved game copies it).</summary>
        public bool isNewRecord;

        public string name;
        public bool canBeLogged;

        private readonly string _totalKey;
        private readonly string _recordKey;
        private readonly string _matchKey;
        private readonly string _saveMatchKey;
        private readonly string _saveNewRecordKey;

        public Statistic(StatisticKey key, bool canBeRecord)
        {
            canBeLogged = true;
            name = "";
            this.key = key;
            this.canBeRecord = canBeRecord;
            int number = (int)key;
            _totalKey = "s_t_" + number;
            _recordKey = "s_r_" + number;
            _matchKey = "s_m_" + number;
            _saveMatchKey = "save_s" + number;
            _saveNewRecordKey = "save_rs" + number;

            GameManager.OnMatchStop += VerifyScores;
            // A registry first built while a saved match waits to be loaded takes no Flush subscription: the loaded
            // values replace the flush.
            if (!SaveManager.shouldLoadSave) GameManager.OnMatchStart += Flush;

            statisticsByKey[key] = this;
            statistics.Add(this);
        }

        public event Action<Statistic>? OnVerifyScore;

        /// <summary>Raised after every write of the match value.</summary>
        public event Action<Statistic>? OnMatchSet;

        public string StorageTotalKey => _totalKey;
        public string StorageRecordKey => _recordKey;
        public string StorageMatchKey => _matchKey;

        /// <summary>Where the saved match keeps this statistic's match value ("save_s" + index).</summary>
        public string SaveMatchKey => _saveMatchKey;

        /// <summary>Where the saved match keeps this statistic's new-record flag ("save_rs" + index).</summary>
        public string SaveNewRecordKey => _saveNewRecordKey;

        private static PreferenceStore Store => World.Current.Prefs;

        public int GetTotal(int defaultValue) => Store.GetInt(_totalKey, defaultValue);

        public int GetRecord(int defaultValue) => Store.GetInt(_recordKey, defaultValue);

        public int GetMatch(int defaultValue) => Store.GetInt(_matchKey, defaultValue);

        public void SetTotal(int value) => Store.SetInt(_totalKey, value);

        public void SetRecord(int value) => Store.SetInt(_recordKey, value);

        public void SetMatch(int value)
        {
            Store.SetInt(_matchKey, value);
            OnMatchSet?.Invoke(this);
        }

        public void AddMatch(int value, int defaultValue)
        {
            Store.SetInt(_matchKey, GetMatch(defaultValue) + value);
            OnMatchSet?.Invoke(this);
        }

        /// <summary>Raises the match value too (from 0, whatever the caller's default), before the total.</summary>
        public void AddTotal(int value, int defaultValue)
        {
            if (canBeRecord) AddMatch(value, 0);
            Store.SetInt(_totalKey, GetTotal(defaultValue) + value);
        }

        /// <summary>Settles the record when a match stops: only a match above the record is a new one.</summary>
        public void VerifyScores()
        {
            if (canBeRecord)
            {
                int record = GetRecord(0);
                int match = GetMatch(0);
                if (record < match)
                {
                    SetRecord(match);
                    isNewRecord = true;
                    World.Current.Log.Message(NewRecordLine + _recordKey);
                }
                else isNewRecord = false;
            }
            OnVerifyScore?.Invoke(this);
        }

        /// <summary>Clears the match value when a match starts.</summary>
        public void Flush() => SetMatch(0);

        internal void Detach()
        {
            GameManager.OnMatchStop -= VerifyScores;
            GameManager.OnMatchStart -= Flush;
        }

        public override string ToString() => $"{key} ({name})";
    }
}
