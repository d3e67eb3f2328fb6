using System.Globalization;
using System.Runtime.InteropServices;

namespace Stackfort.Desktop.Tests;

/// <summary>
/// What an X window shows, read from the X server with libX11 (which the game's window needs anyway): pixels as
/// they reached the screen, after the game's own frame has been put into the window.
/// </summary>
public static class WindowPixels
{
    private const int ZPixmap = 2;

    /// <summary>The window's pixels as (r, g, b) rows, top row first.</summary>
    public static (byte r, byte g, byte b)[,] Read(string display, string window, int width, int height)
    {
        // Xlib's own handler ends the process on an X error; this one lets the read fail as a test failure.
        XSetErrorHandler(OnError);
        nint dpy = XOpenDisplay(display);
        if (dpy == 0) throw new InvalidOperationException($"X display {display} cannot be opened.");
        try
        {
            nint image = XGetImage(dpy, (nuint)ulong.Parse(window, CultureInfo.InvariantCulture), 0, 0, (uint)width, (uint)height, nuint.MaxValue, ZPixmap);
            if (image == 0) throw new InvalidOperationException($"Window {window} could not be read.");
            var pixels = new (byte r, byte g, byte b)[height, width];
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    ulong p = XGetPixel(image, x, y);
                    pixels[y, x] = ((byte)(p >> 16), (byte)(p >> 8), (byte)p);
                }
            XDestroyImage(image);
            return pixels;
        }
        finally
        {
            XCloseDisplay(dpy);
        }
    }

    private delegate int ErrorHandler(nint display, nint error);

    private static readonly ErrorHandler OnError = (_, _) => 0;

    [DllImport("libX11.so.6")]
    private static extern nint XSetErrorHandler(ErrorHandler handler);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
    private static extern nint XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern nint XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

    [DllImport("libX11.so.6")]
    private static extern ulong XGetPixel(nint image, int x, int y);

    [DllImport("libX11.so.6")]
    private static extern int XDestroyImage(nint image);
}
