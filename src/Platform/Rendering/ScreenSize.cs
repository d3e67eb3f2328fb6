namespace Stackfort.Platform;

/// <summary>The game's screen in pixels: a fixed 9:16 virtual screen that the window letterboxes.</summary>
public readonly record struct ScreenSize(int Width, int Height)
{
    public static readonly ScreenSize Portrait = new(540, 960);
}
