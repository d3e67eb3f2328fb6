using System.Globalization;

namespace Stackfort.Game;

/// <summary>The two ways upgrade descriptions write their numbers.</summary>
public static class NumberText
{
    /// <summary>Shortest general form, at most seven significant digits, no trailing zeros: 130, 162.5, 0.045.</summary>
    public static string General(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>Always two decimals: 2.00, 2.38.</summary>
    public static string TwoDecimals(float value) => value.ToString("0.00", CultureInfo.InvariantCulture);
}
