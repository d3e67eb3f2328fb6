/*
 * Turns a match's wave samples, and plain lists of whole numbers, into compact versioned text and
 * back. Writing has one real path, the UTF-8 Format, which the string overload wraps; FormatList
 * builds its shorter text apart. Both parsers first strip the prefix through TryBody, then split
 * the body and check each field with Int or Float, and a refusal leaves through Fail with its
 * reason. Numbers use the invariant culture in both directions, so the text doesn't depend on the
 * machine's locale. The writers check no ranges: a value outside the parsers' limits is written,
 * but the whole text is refused when read.
 */
using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Stackfort.Game;

/// <summary>
/// The stored text of the match history: "1|" (the format's version), then one "wave,credits,health,modules,kills"
/// group per wave, separated by ";". Read strictly: every field present and in range, the waves rising, nothing
/// more; anything else is refused with the reason.
/// </summary>
public static class WaveSampleText
{
    /// <summary>
    /// Prefixes the wave text and the list text alike, so changing it makes both parsers refuse
    /// everything stored with the old one.
    /// </summary>
    public const string Version = "1|";

    private static readonly byte[] VersionUtf8 = Encoding.UTF8.GetBytes(Version);

    /// <summary>
    /// Inclusive limits, applied only when parsing.
    /// </summary>
    public const float MaxTowerHealth = 1e6f;
    public const int MaxModules = 100_000;

    public static string Format(IReadOnlyList<WaveSample> waves)
    {
        // Only a starting size, 282 bytes for 10 waves; the writer grows when a group needs more.
        var text = new ArrayBufferWriter<byte>(Version.Length + waves.Count * 28);
        Format(waves.ToArray(), text);
        return Encoding.UTF8.GetString(text.WrittenSpan);
    }

    /// <summary>The same text as UTF-8, added to <paramref name="into"/> without a string.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Format(ReadOnlySpan<WaveSample> waves, IBufferWriter<byte> into)
    {
        // The longest group: two ints, two floats in their round-trip form and the separators.
        const int LongestGroup = 80;
        into.Write(VersionUtf8);
        for (int i = 0; i < waves.Length; i++)
        {
            WaveSample w = waves[i];
            // Field by field: an interpolated write allocates for its handler.
            Span<byte> span = into.GetSpan(LongestGroup);
            // Counts the bytes used in this group; only these are committed by Advance, whatever
            // size GetSpan returned. A second wave 2 with 12.5 credits, health 100, 3 modules and
            // 7 kills becomes ";2,12.5,100,3,7".
            int at = 0;
            if (i > 0) span[at++] = (byte)';';
            at = Field(span, at, w.Wave);
            at = Field(span, Comma(span, at), w.Credits);
            at = Field(span, Comma(span, at), w.TowerHealth);
            at = Field(span, Comma(span, at), w.Modules);
            at = Field(span, Comma(span, at), w.EnemiesKilled);
            into.Advance(at);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Comma(Span<byte> span, int at)
    {
        span[at] = (byte)',';
        return at + 1;
    }

    /// <summary>
    /// Relies on the caller's span having room: the result of TryFormat is ignored, and a number
    /// that didn't fit would add 0 bytes and leave its field empty.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Field(Span<byte> span, int at, int value)
    {
        value.TryFormat(span[at..], out int written, default, CultureInfo.InvariantCulture);
        return at + written;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Field(Span<byte> span, int at, float value)
    {
        value.TryFormat(span[at..], out int written, "R", CultureInfo.InvariantCulture);
        return at + written;
    }

    /// <summary>
    /// Appends to the list without clearing it, and group by group, so after a refusal the waves
    /// before the bad one are still in it. On success the reason is "".
    /// </summary>
    public static bool TryParse(string text, int maxCount, List<WaveSample> into, out string reason)
    {
        if (!TryBody(text, out string body, out reason)) return false;
        // No waves is valid. Without this return, Split would give one empty group, refused for
        // having 1 field.
        if (body.Length == 0) return true;
        string[] groups = body.Split(';');
        if (groups.Length > maxCount) return Fail($"more than {maxCount} waves", out reason);
        int lastWave = 0;
        foreach (string group in groups)
        {
            string[] f = group.Split(',');
            if (f.Length != 5) return Fail($"a wave has {f.Length} fields, not 5", out reason);
            // Starting from 0, each wave must exceed the one before: 1 then 3 passes, 3 then 3
            // doesn't.
            if (!Int(f[0], 1, SaveManager.MaxSavedWave, out int wave) || wave <= lastWave) return Fail($"a wave number '{f[0]}' is out of order or range", out reason);
            if (!Float(f[1], SaveManager.MaxSavedCoins, out float credits)) return Fail($"credits '{f[1]}' out of range", out reason);
            if (!Float(f[2], MaxTowerHealth, out float health)) return Fail($"tower health '{f[2]}' out of range", out reason);
            if (!Int(f[3], 0, MaxModules, out int modules)) return Fail($"modules '{f[3]}' out of range", out reason);
            if (!Int(f[4], 0, int.MaxValue, out int kills)) return Fail($"kills '{f[4]}' out of range", out reason);
            into.Add(new WaveSample(wave, credits, health, modules, kills));
            lastWave = wave;
        }
        return true;
    }

    public static string FormatList(IReadOnlyList<int> values)
    {
        var text = new StringBuilder(Version);
        for (int i = 0; i < values.Count; i++)
        {
            if (i > 0) text.Append(',');
            text.Append(values[i].ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    /// <summary>
    /// Unlike wave numbers in TryParse, entries may be 0, repeat or fall: "1|3,3,0" is accepted if
    /// the count allows. Entries before a bad one stay in the list.
    /// </summary>
    public static bool TryParseList(string text, int maxCount, List<int> into, out string reason)
    {
        if (!TryBody(text, out string body, out reason)) return false;
        if (body.Length == 0) return true;
        string[] items = body.Split(',');
        if (items.Length > maxCount) return Fail($"more than {maxCount} entries", out reason);
        foreach (string item in items)
        {
            if (!Int(item, 0, SaveManager.MaxSavedWave, out int v)) return Fail($"an entry '{item}' is not a wave number", out reason);
            into.Add(v);
        }
        return true;
    }

    private static bool TryBody(string? text, out string body, out string reason)
    {
        body = "";
        if (text == null || !text.StartsWith(Version, StringComparison.Ordinal)) return Fail("not a history of this format", out reason);
        body = text[Version.Length..];
        reason = "";
        return true;
    }

    // Plain digits only: no sign, spaces, or thousands separators slip through.
    private static bool Int(string s, int min, int max, out int value) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    /// <summary>
    /// The exponent is allowed because the round-trip form writes small values as "1E-05". A
    /// leading minus is refused, and "1E99" parses to infinity and fails the finite check.
    /// </summary>
    private static bool Float(string s, float max, out float value) =>
        float.TryParse(s, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out value)
        && float.IsFinite(value) && value >= 0f && value <= max;

    private static bool Fail(string why, out string reason)
    {
        reason = why;
        return false;
    }
}
