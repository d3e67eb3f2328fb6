using Stackfort.Platform;

namespace Stackfort.Desktop;

/// <summary>The window's size and place, remembered in the preference store between runs.</summary>
public static class WindowSize
{
    public const string WidthKey = "window_width";
    public const string HeightKey = "window_height";
    public const string XKey = "window_x";
    public const string YKey = "window_y";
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

    /// <summary>The remembered top-left corner, or none (first run, or a value no screen has).</summary>
    public static (int x, int y)? LoadPosition(PreferenceStore prefs)
    {
        if (!prefs.HasKey(XKey) || !prefs.HasKey(YKey)) return null;
        int x = prefs.GetInt(XKey, -1), y = prefs.GetInt(YKey, -1);
        if (x < 0 || y < 0 || x > 16384 || y > 16384) return null;
        return (x, y);
    }

    public static void SavePosition(PreferenceStore prefs, int x, int y)
    {
        if (x < 0 || y < 0) return;
        prefs.SetInt(XKey, x);
        prefs.SetInt(YKey, y);
    }
}
