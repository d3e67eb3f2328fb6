namespace Stackfort.Platform;

/// <summary>Draws the tiles of the tile map on the same object, each filling its cell.</summary>
public sealed class TileMapRenderer : Renderer
{
    public Rgba Color { get; set; } = Rgba.White;

    internal override void Emit(DrawList list, bool overlay)
    {
        TileMap? map = Owner.GetComponent<TileMap>();
        if (map == null) return;
        Rgba color = Color * SharedMaterial.Color;
        foreach (KeyValuePair<CellPos, Tile> pair in map.TileTable)
        {
            Vec3 corner = map.CellToWorld(pair.Key);
            if (!overlay && !list.IsVisible(corner + new Vec3(0.5f, 0.5f, 0), 1f)) continue;
            list.AddSprite(this, pair.Value.Sprite, corner, 0f, Vec2.One, Vec2.Zero, color, false, overlay, SortingOrder);
        }
    }
}
