using System.Globalization;

namespace Stackfort.AssetGen.Core;

/// <summary>The text of a sprite's ".sprite.json" sidecar, in the exact shape the platform reads.</summary>
public static class SidecarFormat
{
    public const string Extension = ".sprite.json";

    public static string Text(SpriteDefinition definition) =>
        "{\"pixelsPerUnit\": " + Number(definition.PixelsPerUnit)
        + ", \"pivotX\": " + Number(definition.PivotX)
        + ", \"pivotY\": " + Number(definition.PivotY) + "}\n";

    private static string Number(float value) => value.ToString("0.######", CultureInfo.InvariantCulture);
}
