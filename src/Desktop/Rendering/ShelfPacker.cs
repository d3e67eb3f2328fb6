namespace Stackfort.Desktop;

/// <summary>
/// Packs rectangles into rows ("shelves") of a fixed-width page: each goes on the first shelf it fits, else on a
/// new shelf below. Fed tallest first, it wastes little on sprite sets like the game's.
/// </summary>
public sealed class ShelfPacker(int width, int maxHeight)
{
    private readonly List<(int y, int height, int used)> _shelves = new();

    public int Width { get; } = width;
    public int MaxHeight { get; } = maxHeight;

    /// <summary>The height used so far.</summary>
    public int UsedHeight { get; private set; }

    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w <= 0 || h <= 0 || w > Width) return false;
        for (int i = 0; i < _shelves.Count; i++)
        {
            (int sy, int sh, int used) = _shelves[i];
            if (h > sh || used + w > Width) continue;
            x = used;
            y = sy;
            _shelves[i] = (sy, sh, used + w);
            return true;
        }
        if (UsedHeight + h > MaxHeight) return false;
        x = 0;
        y = UsedHeight;
        _shelves.Add((UsedHeight, h, w));
        UsedHeight += h;
        return true;
    }
}
