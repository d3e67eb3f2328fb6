namespace Stackfort.Platform;

/// <summary>A tile-grid cell; z is always 0 in this game.</summary>
public readonly record struct CellPos(int X, int Y, int Z = 0)
{
    public override string ToString() => $"({X}, {Y}, {Z})";
}
