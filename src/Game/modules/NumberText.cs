using System.Globalization;

namespace Stackfort.Game;

/// <summary>The two ways upgrade descriptions write their numbers.</summary>
public static class NumberText
{
    /// <summary>Shortest general form, at most seven significant digits, no trailing zeros: 130, 162.5, 0.045.</summary>
    public const string GeneralFormat = "G7";

    /// <summary>Always two decimals: 2.00, 2.38.</summary>
    public const string TwoDecimalsFormat = "0.00";

    public static string General(float value) => value.ToString(GeneralFormat, CultureInfo.InvariantCulture);

    public static string TwoDecimals(float value) => value.ToString(TwoDecimalsFormat, CultureInfo.InvariantCulture);
}
