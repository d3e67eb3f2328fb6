/*
 * Gives the storage tests a log that stays off the console, a filter that pulls the warning texts
 * out of a log's history, and a way to run code under an awkward number format.
 */
using System.Globalization;

namespace Stackfort.Platform.Tests.Storage;

internal static class StoreTesting
{
    public static Log QuietLog() => new() { EchoToConsole = false };

    public static List<string> Warnings(Log log)
    {
        var list = new List<string>();
        foreach (LogEntry e in log.History)
            if (e.Type == LogType.Warning) list.Add(e.Text);
        return list;
    }

    /// <summary>Runs the body under a culture that writes "1,5" and "~2", to catch culture-dependent number text.</summary>
    public static void WithCommaDecimalCulture(Action body)
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        // The invariant culture is read-only; a clone accepts new separators.
        var commaCulture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        commaCulture.NumberFormat.NumberDecimalSeparator = ",";
        commaCulture.NumberFormat.NumberGroupSeparator = ".";
        commaCulture.NumberFormat.NegativeSign = "~";
        CultureInfo.CurrentCulture = commaCulture;
        try
        {
            body();
        }
        finally
        {
            // Restored even when the body throws, or later code here would format with commas.
            CultureInfo.CurrentCulture = before;
        }
    }
}
