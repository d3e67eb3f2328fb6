using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Stackfort.Platform;

/// <summary>
/// Records to JSON and back, for saved games and other stored data. Public fields and public properties are
/// written as object members named as declared and in declaration order (base type first); lists and arrays are
/// arrays, enums numbers, floats their shortest round-trip form (NaN and the infinities as the strings "NaN",
/// "Infinity", "-Infinity"). Members missing from the text keep their defaults; unknown members are skipped.
/// The strict reads (<see cref="TryFromJsonStrict"/>) instead refuse a text in which any member is missing,
/// unknown or repeated, for stored data where a damaged name must not silently become a default.
/// Reflection-based: this is not a per-frame path.
/// </summary>
public static class JsonRecords
{
    /// <summary>The serializer settings behind these helpers, for callers that need the serializer directly.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions(strict: false);

    /// <summary>The settings of the strict reads: every member required, unknown and repeated members refused.</summary>
    public static JsonSerializerOptions StrictOptions { get; } = CreateOptions(strict: true);

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>
    /// Reads a value back. Throws <see cref="JsonException"/> (with the position and a reason) when the text is
    /// not JSON or does not fit <typeparamref name="T"/>; returns null only for the JSON literal null.
    /// </summary>
    public static T? FromJson<T>(string json) => Read<T>(json, Options);

    /// <summary>
    /// Reads a value back only when the text has every member of every record exactly once and no other: a text
    /// that fits the records only loosely fails as a <see cref="JsonException"/> saying where.
    /// </summary>
    public static bool TryFromJsonStrict<T>(string json, out T? value, out string error) => TryRead(json, StrictOptions, out value, out error);

    private static T? Read<T>(string json, JsonSerializerOptions options)
    {
        if (json == null) throw new JsonException("There is no JSON text to read (null).");
        try
        {
            return JsonSerializer.Deserialize<T>(json, options);
        }
        catch (NotSupportedException e)
        {
            throw new JsonException($"The JSON text cannot be read as {typeof(T).Name}: {e.Message}", e);
        }
    }

    /// <summary>Reads a value back without throwing; on failure <paramref name="error"/> says why and the value is default.</summary>
    public static bool TryFromJson<T>(string json, out T? value, out string error) => TryRead(json, Options, out value, out error);

    private static bool TryRead<T>(string json, JsonSerializerOptions options, out T? value, out string error)
    {
        try
        {
            value = Read<T>(json, options);
            error = "";
            return true;
        }
        catch (JsonException e)
        {
            value = default;
            error = e.Message;
            return false;
        }
    }

    private static JsonSerializerOptions CreateOptions(bool strict)
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(PutMembersInDeclaredOrder);
        if (strict) resolver.Modifiers.Add(RequireEveryMember);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = resolver,
        };
        if (strict)
        {
            options.UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow;
            options.AllowDuplicateProperties = false;
        }
        options.MakeReadOnly();
        return options;
    }

    /// <summary>
    /// Reflection lists properties before fields; the text should follow the declaration instead. Within one type,
    /// the compiler emits fields (an auto-property's backing field included) in declaration order, so that order
    /// is the key; properties without a backing field come after them. Base-type members come first.
    /// </summary>
    private static void PutMembersInDeclaredOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2) return;

        var ordered = new List<(int Depth, int Group, int Token, int Index, JsonPropertyInfo Property)>(info.Properties.Count);
        for (int i = 0; i < info.Properties.Count; i++)
        {
            JsonPropertyInfo p = info.Properties[i];
            (int depth, int group, int token) = p.AttributeProvider switch
            {
                FieldInfo f => (Depth(f.DeclaringType), 0, f.MetadataToken),
                PropertyInfo prop => BackingField(prop) is FieldInfo backing
                    ? (Depth(prop.DeclaringType), 0, backing.MetadataToken)
                    : (Depth(prop.DeclaringType), 1, prop.MetadataToken),
                _ => (int.MaxValue, 2, 0),
            };
            ordered.Add((depth, group, token, i, p));
        }
        ordered.Sort(static (a, b) =>
        {
            int c = a.Depth.CompareTo(b.Depth);
            if (c == 0) c = a.Group.CompareTo(b.Group);
            if (c == 0) c = a.Token.CompareTo(b.Token);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        });

        info.Properties.Clear();
        foreach (var entry in ordered) info.Properties.Add(entry.Property);
    }

    private static void RequireEveryMember(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        foreach (JsonPropertyInfo p in info.Properties)
            if (p.Set != null || p.AssociatedParameter != null) p.IsRequired = true;
    }

    private static FieldInfo? BackingField(PropertyInfo p)
        => p.DeclaringType?.GetField($"<{p.Name}>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic);

    private static int Depth(Type? t)
    {
        int depth = 0;
        for (Type? b = t?.BaseType; b != null; b = b.BaseType) depth++;
        return depth;
    }
}
