namespace Stackfort.Platform;

/// <summary>A completed achievement and when it was first completed (UTC).</summary>
public readonly record struct AchievementUnlock(string Achievement, DateTime CompletedUtc);
