namespace Stackfort.Platform;

/// <summary>A leaderboard's best score and when it was reached (UTC).</summary>
public readonly record struct LeaderboardScore(string Leaderboard, long Score, DateTime ReachedUtc);
