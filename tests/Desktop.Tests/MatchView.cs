namespace Stackfort.Desktop.Tests;

/// <summary>
/// Where the "Game" scene's camera looks when a match starts: centred on the tower's middle column (x 4.5) and as
/// low as it may go (the view's bottom edge on world y −18.3 with a half-height of 9), over a 9:16 screen.
/// Maps world points and grid cells to pixels of a screenshot of any size.
/// </summary>
public static class MatchView
{
    public const double CameraX = 4.5;
    public const double CameraY = -9.3;
    public const double HalfHeight = 9;
    public const double Aspect = 540.0 / 960.0;

    /// <summary>The screenshot pixel of a world point (x right, y down from the top).</summary>
    public static (double x, double y) ToPixel(double worldX, double worldY, int width, int height)
    {
        double nx = (worldX - CameraX) / (HalfHeight * Aspect);
        double ny = (worldY - CameraY) / HalfHeight;
        return ((nx + 1) / 2 * width, (1 - (ny + 1) / 2) * height);
    }

    /// <summary>
    /// A part of a grid cell in screenshot pixels. Cells are one world unit with their lower-left corner at
    /// (column, row); the part is given in fractions of the cell, y up.
    /// </summary>
    public static (int x0, int y0, int x1, int y1) CellPart(int column, int row, double fx0, double fy0, double fx1, double fy1, int width, int height)
    {
        (double ax, double ay) = ToPixel(column + fx0, row + fy1, width, height);
        (double bx, double by) = ToPixel(column + fx1, row + fy0, width, height);
        return ((int)Math.Ceiling(ax), (int)Math.Ceiling(ay), (int)Math.Floor(bx), (int)Math.Floor(by));
    }

    /// <summary>The same part of a tile image (the tile fills its cell), in image pixels.</summary>
    public static (int x0, int y0, int x1, int y1) TilePart(PngImage tile, double fx0, double fy0, double fx1, double fy1)
        => ((int)(fx0 * tile.Width), (int)((1 - fy1) * tile.Height), (int)(fx1 * tile.Width), (int)((1 - fy0) * tile.Height));

    /// <summary>
    /// The window pixel of a world point when the game is letterboxed into a window of this size: the largest 9:16
    /// area that fits, centred.
    /// </summary>
    public static (int x, int y) ToWindow(double worldX, double worldY, int windowWidth, int windowHeight)
    {
        double scale = Math.Min(windowWidth / 540.0, windowHeight / 960.0);
        int w = (int)Math.Round(540 * scale), h = (int)Math.Round(960 * scale);
        (double x, double y) = ToPixel(worldX, worldY, w, h);
        return ((windowWidth - w) / 2 + (int)Math.Round(x), (windowHeight - h) / 2 + (int)Math.Round(y));
    }
}
