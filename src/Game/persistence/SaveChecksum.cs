using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Stackfort.Platform;
using static Stackfort.Game.SaveManager;

namespace Stackfort.Game;

/// <summary>
/// A SHA-256 over every stored value of the saved match (each key with its type and exact value, the ended flag
/// and the version included), kept beside them. A bit flipped in a value that still reads as a value in range is
/// caught by it. A save without one was written before the game kept it and is judged by its values alone.
/// </summary>
public static class SaveChecksum
{
    public const string Key = "save_checksum";

    public static void Store(PreferenceStore prefs, int statisticCount) => prefs.SetString(Key, Compute(prefs, statisticCount));

    /// <summary>True when the store holds no checksum or the one that fits its values.</summary>
    public static bool Matches(PreferenceStore prefs, int statisticCount, out string reason)
    {
        if (!prefs.HasKey(Key))
        {
            reason = "";
            return true;
        }
        if (!SavedGameCheck.IsString(prefs, Key)) return SavedGameCheck.Fail($"\"{Key}\" is not a text", out reason);
        if (!string.Equals(prefs.GetString(Key, ""), Compute(prefs, statisticCount), StringComparison.Ordinal))
            return SavedGameCheck.Fail("its checksum does not match its values (the file was damaged)", out reason);
        reason = "";
        return true;
    }

    public static string Compute(PreferenceStore prefs, int statisticCount)
    {
        var text = new StringBuilder(2048);
        foreach (string key in IntKeys) Append(text, prefs, key);
        foreach (string key in FloatKeys) Append(text, prefs, key);
        Append(text, prefs, ModulesKey);
        for (int i = 0; i < statisticCount; i++)
        {
            Append(text, prefs, StatisticMatchKey(i));
            Append(text, prefs, StatisticNewRecordKey(i));
        }
        Append(text, prefs, IsClearKey);
        Append(text, prefs, VersionKey);
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    // One line per key, its type and its exact value; a missing key is a line too, so that it cannot hide.
    private static void Append(StringBuilder text, PreferenceStore prefs, string key)
    {
        text.Append(key).Append('=');
        if (SavedGameCheck.IsInt(prefs, key)) text.Append("i:").Append(prefs.GetInt(key).ToString(CultureInfo.InvariantCulture));
        else if (SavedGameCheck.IsFloat(prefs, key))
            text.Append("f:").Append(BitConverter.SingleToInt32Bits(prefs.GetFloat(key)).ToString("x8", CultureInfo.InvariantCulture));
        else if (SavedGameCheck.IsString(prefs, key))
        {
            string value = prefs.GetString(key);
            text.Append("s:").Append(value.Length.ToString(CultureInfo.InvariantCulture)).Append(':').Append(value);
        }
        else text.Append('-');
        text.Append('\n');
    }
}
