using System.Text.Json;

namespace Stackfort.Platform;

/// <summary>The optional sidecar of a sprite ("X.sprite.json").</summary>
public sealed class SpriteSettings
{
    public float PixelsPerUnit { get; set; } = 128f;
    public float PivotX { get; set; } = 0.5f;
    public float PivotY { get; set; } = 0.5f;

    /// <summary>
    /// Reads a sidecar: an object whose "pixelsPerUnit", "pivotX" and "pivotY" (in any case) are numbers; other
    /// properties are ignored and a null document means the defaults. It goes through the JSON document rather
    /// than the serializer, which would first build its metadata: the start reads a sidecar per sprite before the
    /// first frame. Anything else is a <see cref="JsonException"/>.
    /// </summary>
    public static SpriteSettings Read(Stream json)
    {
        var settings = new SpriteSettings();
        using JsonDocument doc = JsonDocument.Parse(json);
        JsonElement root = doc.RootElement;
        if (root.ValueKind == JsonValueKind.Null) return settings;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException($"A sprite's settings are an object, not {root.ValueKind}.");
        foreach (JsonProperty p in root.EnumerateObject())
        {
            if (p.Name.Equals(nameof(PixelsPerUnit), StringComparison.OrdinalIgnoreCase)) settings.PixelsPerUnit = Number(p);
            else if (p.Name.Equals(nameof(PivotX), StringComparison.OrdinalIgnoreCase)) settings.PivotX = Number(p);
            else if (p.Name.Equals(nameof(PivotY), StringComparison.OrdinalIgnoreCase)) settings.PivotY = Number(p);
        }
        return settings;
    }

    private static float Number(JsonProperty p) => p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float v) && float.IsFinite(v)
        ? v
        : throw new JsonException($"The sprite setting '{p.Name}' is not a number: {p.Value.GetRawText()}.");
}
