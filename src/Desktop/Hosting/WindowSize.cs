using Stackfort.Platform;

namespace Stackfort.Desktop;

/// <summary>The window's size, remembered in the preference store between runs.</summary>
public static class WindowSize
{
    public const string WidthKey = "window_width";
    public const string HeightKey = "window_height";
    public const int MinWidth = 180;
    public const int MinHeight = 320;

    /// <summary>The remembered size, or the game's screen size; anything unreasonable falls back to it.</summary>
    public static (int width, int height) Load(PreferenceStore prefs, ScreenSize screen)
    {
        int w = prefs.GetInt(WidthKey, screen.Width);
        int h = prefs.GetInt(HeightKey, screen.Height);
        if (w < MinWidth || h < MinHeight || w > 16384 || h > 16384) return (screen.Width, screen.Height);
        return (w, h);
    }

    public static void Save(PreferenceStore prefs, int width, int height)
    {
        if (width < MinWidth || height < MinHeight) return;
        prefs.SetInt(WidthKey, width);
        prefs.SetInt(HeightKey, height);
    }
}
