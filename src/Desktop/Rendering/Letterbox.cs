using Stackfort.Platform;

namespace Stackfort.Desktop;

/// <summary>
/// Where the game's fixed virtual screen sits inside the window: the largest area of the screen's aspect that fits,
/// centred, with black bars on the other sides. Sizes are whole window pixels so the render target maps 1:1.
/// </summary>
public readonly record struct Letterbox(int WindowWidth, int WindowHeight, int X, int Y, int Width, int Height, ScreenSize Screen)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, ScreenSize screen)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        float scale = MathF.Min(windowWidth / (float)screen.Width, windowHeight / (float)screen.Height);
        int w = Math.Clamp((int)MathF.Round(screen.Width * scale), 1, windowWidth);
        int h = Math.Clamp((int)MathF.Round(screen.Height * scale), 1, windowHeight);
        return new Letterbox(windowWidth, windowHeight, (windowWidth - w) / 2, (windowHeight - h) / 2, w, h, screen);
    }

    /// <summary>Window pixels (origin top-left, y down) to game screen pixels (origin bottom-left, y up).</summary>
    public Vec2 WindowToScreen(Vec2 window)
    {
        float gx = (window.X - X) / Width * Screen.Width;
        float gy = Screen.Height - (window.Y - Y) / Height * Screen.Height;
        return new Vec2(gx, gy);
    }
}
