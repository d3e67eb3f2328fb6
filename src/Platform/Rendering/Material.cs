namespace Stackfort.Platform;

/// <summary>How a renderer's pixels are coloured: a tint, and the white-flash mode that paints every pixel white.</summary>
public sealed class Material
{
    public Material(string name, Rgba color, bool whiteFlash = false)
    {
        Name = name;
        Color = color;
        WhiteFlash = whiteFlash;
    }

    public string Name { get; }

    /// <summary>Multiplied with the renderer's colour.</summary>
    public Rgba Color { get; set; }

    /// <summary>Keeps the sprite's alpha but draws it white (hit flashes).</summary>
    public bool WhiteFlash { get; set; }

    public Material Clone() => new(Name + " (Instance)", Color, WhiteFlash);

    public static readonly Material Default = new("Default", Rgba.White);
}
