using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Stackfort.Game;

/// <summary>
/// The saved match's module list as JSON. <see cref="ToJson"/> goes through code generated at build time, so it
/// neither reflects over the records nor builds serializer metadata the first time; <see cref="Write"/> writes the
/// same bytes by hand into a reused buffer for the wave-end save, which allocates nothing and skips the JSON
/// writer's work per token that way. Both write
/// exactly what the reflection-based records helper writes for the same list (the stored format and its checksum
/// rely on that).
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(SaveManager.ModuleDataListClass))]
public sealed partial class SavedGameJson : JsonSerializerContext
{
    public static string ToJson(SaveManager.ModuleDataListClass modules) => JsonSerializer.Serialize(modules, Default.ModuleDataListClass);

    /// <summary>
    /// The same JSON as UTF-8 into a buffer emptied first, written straight as bytes. Members in declaration order,
    /// compact, null for a missing list, module, track or name, the named literals "NaN", "Infinity" and
    /// "-Infinity" for a health that is not a finite number, numbers as the JSON writer formats them, and names
    /// escaped as its default encoder escapes them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Write(SaveManager.ModuleDataListClass modules, ArrayBufferWriter<byte> into)
    {
        into.ResetWrittenCount();
        List<SaveManager.ModuleData>? list = modules.ModuleDataList;
        if (list == null)
        {
            into.Write("{\"ModuleDataList\":null}"u8);
            return;
        }
        into.Write("{\"ModuleDataList\":["u8);
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0) into.Write(","u8);
            WriteModule(into, list[i]);
        }
        into.Write("]}"u8);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void WriteModule(ArrayBufferWriter<byte> into, SaveManager.ModuleData? m)
    {
        if (m == null)
        {
            into.Write("null"u8);
            return;
        }
        Span<byte> span = into.GetSpan(ModuleRoom);
        int at = Put(span, 0, "{\"type\":"u8);
        at = Put(span, at, m.type);
        at = Put(span, at, ",\"position\":{\"X\":"u8);
        at = Put(span, at, m.position.X);
        at = Put(span, at, ",\"Y\":"u8);
        at = Put(span, at, m.position.Y);
        at = Put(span, at, ",\"Z\":"u8);
        at = Put(span, at, m.position.Z);
        at = Put(span, at, "},\"Health\":"u8);
        float health = m.Health;
        if (float.IsNaN(health)) at = Put(span, at, "\"NaN\""u8);
        else if (float.IsPositiveInfinity(health)) at = Put(span, at, "\"Infinity\""u8);
        else if (float.IsNegativeInfinity(health)) at = Put(span, at, "\"-Infinity\""u8);
        else
        {
            health.TryFormat(span[at..], out int written, default, CultureInfo.InvariantCulture);
            at += written;
        }
        List<SaveManager.UpgradeData>? upgrades = m.Upgrades;
        if (upgrades == null)
        {
            at = Put(span, at, ",\"Upgrades\":null}"u8);
            into.Advance(at);
            return;
        }
        at = Put(span, at, ",\"Upgrades\":["u8);
        into.Advance(at);
        for (int i = 0; i < upgrades.Count; i++)
        {
            SaveManager.UpgradeData? u = upgrades[i];
            if (i > 0) into.Write(","u8);
            if (u == null)
            {
                into.Write("null"u8);
                continue;
            }
            into.Write("{\"Name\":"u8);
            WriteName(into, u.Name);
            span = into.GetSpan(TrackTailRoom);
            at = Put(span, 0, ",\"Level\":"u8);
            at = Put(span, at, u.Level);
            span[at++] = (byte)'}';
            into.Advance(at);
        }
        into.Write("]}"u8);
    }

    // A module's members up to its tracks, and a track's after its name, fit in these.
    private const int ModuleRoom = 160;
    private const int TrackTailRoom = 32;

    // A name of letters, digits and spaces is written as it is, as the default encoder leaves those alone;
    // anything else goes through the encoder itself. Optimised at once, as the writers above: a few saves a match
    // never call these often enough to leave the first, slow compilation before the first wave end.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void WriteName(ArrayBufferWriter<byte> into, string? name)
    {
        if (name == null)
        {
            into.Write("null"u8);
            return;
        }
        Span<byte> span = into.GetSpan(name.Length + 2);
        span[0] = (byte)'"';
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (!char.IsAsciiLetterOrDigit(c) && c != ' ')
            {
                into.Write("\""u8);
                into.Write(JsonEncodedText.Encode(name).EncodedUtf8Bytes);
                into.Write("\""u8);
                return;
            }
            span[i + 1] = (byte)c;
        }
        span[name.Length + 1] = (byte)'"';
        into.Advance(name.Length + 2);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Put(Span<byte> span, int at, ReadOnlySpan<byte> text)
    {
        text.CopyTo(span[at..]);
        return at + text.Length;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Put(Span<byte> span, int at, int value)
    {
        value.TryFormat(span[at..], out int written, default, CultureInfo.InvariantCulture);
        return at + written;
    }
}
