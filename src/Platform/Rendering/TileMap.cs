namespace Stackfort.Platform;

/// <summary>
/// A grid of one-world-unit cells, placed at its object's position. A cell's world position is its lower-left
/// corner; world to cell ignores z.
/// </summary>
public sealed class TileMap : Component
{
    private readonly Dictionary<CellPos, Tile> _tiles = new();

    public int Count => _tiles.Count;

    public IReadOnlyDictionary<CellPos, Tile> Tiles => _tiles;

    // The concrete dictionary, so the renderer's loop uses its struct enumerator and boxes nothing.
    internal Dictionary<CellPos, Tile> TileTable => _tiles;

    /// <summary>Bumped on every change, so renderers can skip unchanged maps.</summary>
    public int Version { get; private set; }

    public CellPos WorldToCell(Vec3 world)
    {
        Vec3 origin = Owner.Position;
        return new CellPos((int)MathF.Floor(world.X - origin.X), (int)MathF.Floor(world.Y - origin.Y), 0);
    }

    public Vec3 CellToWorld(CellPos cell)
    {
        Vec3 origin = Owner.Position;
        return new Vec3(origin.X + cell.X, origin.Y + cell.Y, origin.Z);
    }

    public Vec3 GetCellCenterWorld(CellPos cell) => CellToWorld(cell) + new Vec3(0.5f, 0.5f, 0);

    public void SetTile(CellPos cell, Tile? tile)
    {
        if (tile == null) _tiles.Remove(cell);
        else _tiles[cell] = tile;
        Version++;
    }

    public Tile? GetTile(CellPos cell) => _tiles.TryGetValue(cell, out Tile? t) ? t : null;

    public bool HasTile(CellPos cell) => _tiles.ContainsKey(cell);

    public void ClearAllTiles()
    {
        _tiles.Clear();
        Version++;
    }
}
