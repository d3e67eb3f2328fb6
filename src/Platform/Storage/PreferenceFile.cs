using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Stackfort.Platform;

/// <summary>
/// The text form of the preference store: one JSON object whose members, in ordinal key order, are
/// <c>"key": { "type": "int" | "float" | "string", "value": ... }</c>. Floats are written in their shortest
/// round-trip form; NaN and the infinities, which JSON numbers cannot hold, as the strings "NaN", "Infinity"
/// and "-Infinity". A file is read whole or not at all: one bad entry, or one byte that is not UTF-8, makes the
/// whole file unreadable.
/// </summary>
internal static class PreferenceFile
{
    private const string IntType = "int";
    private const string FloatType = "float";
    private const string StringType = "string";

    private static readonly JsonEncodedText TypeName = JsonEncodedText.Encode("type");
    private static readonly JsonEncodedText ValueName = JsonEncodedText.Encode("value");

    public static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    /// <summary>
    /// Writes the file to <paramref name="json"/>'s output and flushes it. Nothing is allocated: numbers are
    /// formatted on the stack, and texts held as bytes are copied as they are.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Write(PreferenceSnapshot values, Utf8JsonWriter json)
    {
        json.WriteStartObject();
        for (int i = 0; i < values.Count; i++)
        {
            ref readonly PreferenceSnapshot.Entry v = ref values[i];
            json.WriteStartObject(v.Key);
            switch (v.Kind)
            {
                case PreferenceKind.Int:
                    json.WriteString(TypeName, IntType);
                    json.WriteNumber(ValueName, v.Int);
                    break;
                case PreferenceKind.Float:
                    json.WriteString(TypeName, FloatType);
                    json.WritePropertyName(ValueName);
                    WriteFloat(json, v.Float);
                    break;
                default:
                    json.WriteString(TypeName, StringType);
                    if (v.Text != null) json.WriteString(ValueName, v.Text);
                    else json.WriteString(ValueName, values.BytesOf(v));
                    break;
            }
            json.WriteEndObject();
        }
        json.WriteEndObject();
        json.Flush();
    }

    /// <summary>Reads a whole file into <paramref name="into"/>; on failure says why and leaves it empty.</summary>
    public static bool TryRead(ReadOnlyMemory<byte> content, Dictionary<string, PreferenceValue> into, out string reason)
    {
        into.Clear();
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (content.Span.StartsWith(bom)) content = content[bom.Length..];
        if (content.IsEmpty)
        {
            reason = "the file is empty";
            return false;
        }
        if (!System.Text.Unicode.Utf8.IsValid(content.Span))
        {
            reason = "it is not valid UTF-8 text";
            return false;
        }

        try
        {
            using JsonDocument doc = JsonDocument.Parse(content);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                reason = $"the top level is a JSON {Describe(root.ValueKind)}, not an object";
                return false;
            }
            foreach (JsonProperty entry in root.EnumerateObject())
            {
                if (!TryReadEntry(entry.Value, out PreferenceValue value, out string why))
                {
                    into.Clear();
                    reason = $"the entry '{entry.Name}' {why}";
                    return false;
                }
                // The writer never repeats a key: a second one is damage (a flipped bit can turn one key into another).
                if (!into.TryAdd(entry.Name, value))
                {
                    into.Clear();
                    reason = $"the key '{entry.Name}' appears twice";
                    return false;
                }
            }
        }
        catch (JsonException e)
        {
            into.Clear();
            reason = "it is not valid JSON: " + e.Message;
            return false;
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
        {
            // Whatever else the reader trips over is damage too: the file is unreadable, the game is fine.
            into.Clear();
            reason = $"it cannot be read ({e.GetType().Name}: {e.Message})";
            return false;
        }
        reason = "";
        return true;
    }

    private static bool TryReadEntry(JsonElement e, out PreferenceValue value, out string why)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object)
        {
            why = $"is a JSON {Describe(e.ValueKind)}, not an object with a type and a value";
            return false;
        }
        // Exactly the two members the writer puts there: a third, or a repeated one, is a damaged name.
        int members = 0;
        foreach (JsonProperty _ in e.EnumerateObject()) members++;
        if (members != 2)
        {
            why = $"has {members} members, not a type and a value";
            return false;
        }
        if (!e.TryGetProperty("type", out JsonElement type) || type.ValueKind != JsonValueKind.String)
        {
            why = "has no type";
            return false;
        }
        if (!e.TryGetProperty("value", out JsonElement v))
        {
            why = "has no value";
            return false;
        }

        string? typeName = type.GetString();
        switch (typeName)
        {
            case IntType:
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i))
                {
                    value = PreferenceValue.OfInt(i);
                    why = "";
                    return true;
                }
                why = "is typed int but its value is not a 32-bit integer";
                return false;
            case FloatType:
                if (TryReadFloat(v, out float f))
                {
                    value = PreferenceValue.OfFloat(f);
                    why = "";
                    return true;
                }
                why = "is typed float but its value is not a number";
                return false;
            case StringType:
                if (v.ValueKind == JsonValueKind.String)
                {
                    value = PreferenceValue.OfString(v.GetString()!);
                    why = "";
                    return true;
                }
                why = "is typed string but its value is not a JSON string";
                return false;
            default:
                why = $"has the unknown type '{typeName}'";
                return false;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void WriteFloat(Utf8JsonWriter json, float f)
    {
        if (float.IsNaN(f)) json.WriteStringValue("NaN"u8);
        else if (float.IsPositiveInfinity(f)) json.WriteStringValue("Infinity"u8);
        else if (float.IsNegativeInfinity(f)) json.WriteStringValue("-Infinity"u8);
        else
        {
            Span<byte> digits = stackalloc byte[32];
            f.TryFormat(digits, out int length, "R", CultureInfo.InvariantCulture);
            json.WriteRawValue(digits[..length], skipInputValidation: true);
        }
    }

    private static bool TryReadFloat(JsonElement v, out float f)
    {
        if (v.ValueKind == JsonValueKind.Number)
        {
            // Parsed straight to float: going through double could round twice and miss the stored value.
            return float.TryParse(v.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out f);
        }
        if (v.ValueKind == JsonValueKind.String)
        {
            switch (v.GetString())
            {
                case "NaN":
                    f = float.NaN;
                    return true;
                case "Infinity":
                    f = float.PositiveInfinity;
                    return true;
                case "-Infinity":
                    f = float.NegativeInfinity;
                    return true;
            }
        }
        f = 0;
        return false;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "array",
        JsonValueKind.String => "string",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        JsonValueKind.Null => "null",
        _ => "value",
    };
}
