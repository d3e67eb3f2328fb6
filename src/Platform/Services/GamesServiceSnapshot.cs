using System.Text.Json;

namespace Stackfort.Platform;

/// <summary>
/// The games service's scores and achievements as they stood at one report, for writing its state file on the
/// <see cref="BackgroundWriter"/>'s thread. The identifiers are strings, which never change, so taking one copies
/// a few dozen small values; reused, it allocates nothing once grown. The JSON written is the file the service
/// reads back: <c>{"version": 1, "leaderboards": [{"id", "score", "reachedUtc"}], "achievements": [{"id",
/// "completedUtc"}]}</c>, indented.
/// </summary>
internal sealed class GamesServiceSnapshot : WriteSnapshot
{
    public const int Version = 1;

    public static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    private static readonly JsonEncodedText VersionName = JsonEncodedText.Encode("version");
    private static readonly JsonEncodedText LeaderboardsName = JsonEncodedText.Encode("leaderboards");
    private static readonly JsonEncodedText AchievementsName = JsonEncodedText.Encode("achievements");
    private static readonly JsonEncodedText IdName = JsonEncodedText.Encode("id");
    private static readonly JsonEncodedText ScoreName = JsonEncodedText.Encode("score");
    private static readonly JsonEncodedText ReachedName = JsonEncodedText.Encode("reachedUtc");
    private static readonly JsonEncodedText CompletedName = JsonEncodedText.Encode("completedUtc");

    private LeaderboardScore[] _leaderboards = new LeaderboardScore[8];
    private AchievementUnlock[] _achievements = new AchievementUnlock[32];
    private int _leaderboardCount;
    private int _achievementCount;

    public override int Count => _leaderboardCount + _achievementCount;

    public override int ByteCount => 0;

    /// <summary>Takes the scores and achievements as they are now.</summary>
    public void Capture(List<LeaderboardScore> leaderboards, List<AchievementUnlock> achievements)
    {
        if (_leaderboards.Length < leaderboards.Count) _leaderboards = new LeaderboardScore[leaderboards.Count * 2];
        if (_achievements.Length < achievements.Count) _achievements = new AchievementUnlock[achievements.Count * 2];
        leaderboards.CopyTo(_leaderboards);
        achievements.CopyTo(_achievements);
        _leaderboardCount = leaderboards.Count;
        _achievementCount = achievements.Count;
    }

    /// <summary>Room for this many entries of each kind.</summary>
    public override void Reserve(int entries, int bytes)
    {
        if (_leaderboards.Length < entries) _leaderboards = new LeaderboardScore[entries + entries / 2];
        if (_achievements.Length < entries) _achievements = new AchievementUnlock[entries + entries / 2];
    }

    public override void WriteTo(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteNumber(VersionName, Version);
        json.WriteStartArray(LeaderboardsName);
        for (int i = 0; i < _leaderboardCount; i++) Write(json, _leaderboards[i]);
        json.WriteEndArray();
        json.WriteStartArray(AchievementsName);
        for (int i = 0; i < _achievementCount; i++) Write(json, _achievements[i]);
        json.WriteEndArray();
        json.WriteEndObject();
        json.Flush();
    }

    private static void Write(Utf8JsonWriter json, in LeaderboardScore s)
    {
        json.WriteStartObject();
        json.WriteString(IdName, s.Leaderboard);
        json.WriteNumber(ScoreName, s.Score);
        json.WriteString(ReachedName, s.ReachedUtc);
        json.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter json, in AchievementUnlock a)
    {
        json.WriteStartObject();
        json.WriteString(IdName, a.Achievement);
        json.WriteString(CompletedName, a.CompletedUtc);
        json.WriteEndObject();
    }
}
