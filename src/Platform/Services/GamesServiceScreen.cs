namespace Stackfort.Platform;

/// <summary>The games service's own screens.</summary>
public enum GamesServiceScreen
{
    Leaderboards,
    Achievements,
}
