using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Stackfort.Game;

/// <summary>
/// The saved match's module list as JSON. <see cref="ToJson"/> goes through code generated at build time, so it
/// neither reflects over the records nor builds serializer metadata the first time; <see cref="Write"/> writes the
/// same bytes by hand into a reused buffer for the wave-end save, which allocates nothing that way. Both write
/// exactly what the reflection-based records helper writes for the same list (the stored format and its checksum
/// rely on that).
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(SaveManager.ModuleDataListClass))]
public sealed partial class SavedGameJson : JsonSerializerContext
{
    private static readonly JsonEncodedText ListName = JsonEncodedText.Encode("ModuleDataList");
    private static readonly JsonEncodedText TypeName = JsonEncodedText.Encode("type");
    private static readonly JsonEncodedText PositionName = JsonEncodedText.Encode("position");
    private static readonly JsonEncodedText XName = JsonEncodedText.Encode("X");
    private static readonly JsonEncodedText YName = JsonEncodedText.Encode("Y");
    private static readonly JsonEncodedText ZName = JsonEncodedText.Encode("Z");
    private static readonly JsonEncodedText HealthName = JsonEncodedText.Encode("Health");
    private static readonly JsonEncodedText UpgradesName = JsonEncodedText.Encode("Upgrades");
    private static readonly JsonEncodedText NameName = JsonEncodedText.Encode("Name");
    private static readonly JsonEncodedText LevelName = JsonEncodedText.Encode("Level");

    public static string ToJson(SaveManager.ModuleDataListClass modules) => JsonSerializer.Serialize(modules, Default.ModuleDataListClass);

    /// <summary>
    /// The same JSON as UTF-8 into a buffer emptied first, through a writer kept for the next call (created on the
    /// first). Members in declaration order, compact, null for a missing list or name, and the named literals
    /// "NaN", "Infinity" and "-Infinity" for a health that is not a finite number.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Write(SaveManager.ModuleDataListClass modules, ArrayBufferWriter<byte> into, ref Utf8JsonWriter? json)
    {
        into.ResetWrittenCount();
        if (json == null) json = new Utf8JsonWriter(into);
        else json.Reset(into);
        json.WriteStartObject();
        json.WritePropertyName(ListName);
        List<SaveManager.ModuleData>? list = modules.ModuleDataList;
        if (list == null) json.WriteNullValue();
        else
        {
            json.WriteStartArray();
            for (int i = 0; i < list.Count; i++) WriteModule(json, list[i]);
            json.WriteEndArray();
        }
        json.WriteEndObject();
        json.Flush();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void WriteModule(Utf8JsonWriter json, SaveManager.ModuleData? m)
    {
        if (m == null)
        {
            json.WriteNullValue();
            return;
        }
        json.WriteStartObject();
        json.WriteNumber(TypeName, m.type);
        json.WriteStartObject(PositionName);
        json.WriteNumber(XName, m.position.X);
        json.WriteNumber(YName, m.position.Y);
        json.WriteNumber(ZName, m.position.Z);
        json.WriteEndObject();
        json.WritePropertyName(HealthName);
        if (float.IsNaN(m.Health)) json.WriteStringValue("NaN"u8);
        else if (float.IsPositiveInfinity(m.Health)) json.WriteStringValue("Infinity"u8);
        else if (float.IsNegativeInfinity(m.Health)) json.WriteStringValue("-Infinity"u8);
        else json.WriteNumberValue(m.Health);
        json.WritePropertyName(UpgradesName);
        List<SaveManager.UpgradeData>? upgrades = m.Upgrades;
        if (upgrades == null) json.WriteNullValue();
        else
        {
            json.WriteStartArray();
            for (int i = 0; i < upgrades.Count; i++)
            {
                SaveManager.UpgradeData? u = upgrades[i];
                if (u == null)
                {
                    json.WriteNullValue();
                    continue;
                }
                json.WriteStartObject();
                if (u.Name == null) json.WriteNull(NameName);
                else json.WriteString(NameName, u.Name);
                json.WriteNumber(LevelName, u.Level);
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
        json.WriteEndObject();
    }
}
