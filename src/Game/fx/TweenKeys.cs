using System.Globalization;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>Keys for value tweens that must never stop one another: the text of a fresh random number.</summary>
public static class TweenKeys
{
    public static string Fresh(World world) => world.Random.Range(0, int.MaxValue).ToString(CultureInfo.InvariantCulture);
}
