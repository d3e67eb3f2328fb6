/*
 * Reads a render target's texture back into main memory, turns it upright, drops its alpha and
 * lets raylib encode the file. NextPath only builds a name; Save creates the folder when it
 * writes. Path, folder and export failures end as a logged error and false.
 */
using Raylib_cs;
using Stackfort.Platform;

namespace Stackfort.Desktop;

/// <summary>Saves what the game drew (the render target, without the window's bars) as an RGB PNG.</summary>
public static class ScreenshotWriter
{
    public static unsafe bool Save(RenderTexture2D target, string path, Log log)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Image image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                // Render targets are stored bottom-up.
                Raylib.ImageFlipVertical(&image);
                Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8);
                // raylib expects a C string, so the path becomes UTF-8 with a closing zero byte.
                byte[] name = System.Text.Encoding.UTF8.GetBytes(full + "\0");
                bool ok;
                fixed (byte* n = name) ok = Raylib.ExportImage(image, (sbyte*)n);
                if (!ok)
                {
                    log.Error($"The screenshot could not be written to '{full}'.");
                    return false;
                }
            }
            finally
            {
                // The pixels are native memory outside the garbage collector, so they are released
                // on the failed export's early return too.
                Raylib.UnloadImage(image);
            }
            log.Message($"Screenshot saved to {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"The screenshot could not be written to '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>A fresh file name in the data folder's screenshots/ folder.</summary>
    public static string NextPath(string dataFolder)
    {
        string dir = Path.Combine(dataFolder, "screenshots");
        // The invariant culture keeps the calendar the same whatever the user's locale.
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        return Path.Combine(dir, $"stackfort-{stamp}.png");
    }
}
