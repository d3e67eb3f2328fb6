using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>Keys for value tweens.</summary>
public static class TweenKeys
{
    /// <summary>
    /// No key, for a tween that must never stop another. Such tweens were once keyed by a fresh random number, and
    /// the number is still drawn, so a seeded match plays out as it always has.
    /// </summary>
    public static string? Unkeyed(World world)
    {
        world.Random.Range(0, int.MaxValue);
        return null;
    }
}
