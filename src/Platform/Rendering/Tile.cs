namespace Stackfort.Platform;

/// <summary>A tile of the tile map: a name and the sprite that fills its cell.</summary>
public sealed class Tile
{
    public Tile(string name, Sprite sprite)
    {
        Name = name;
        Sprite = sprite;
    }

    public string Name { get; }
    public Sprite Sprite { get; }

    public override string ToString() => Name;
}
