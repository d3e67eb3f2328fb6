using System.Diagnostics;
using System.Globalization;

namespace Stackfort.Desktop.Tests;

/// <summary>Moves, sizes and clicks in the game's window from outside, as a player would, through xdotool.</summary>
public static class XDoTool
{
    public static string Run(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        Process p;
        try
        {
            p = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new InvalidOperationException("The pointer test drives the window with xdotool, which is not installed: `apt-get install -y xdotool`.");
        }
        using (p)
        {
            Task<string> output = p.StandardOutput.ReadToEndAsync();
            Task<string> error = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromSeconds(30)))
            {
                p.Kill();
                throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish.");
            }
            if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {error.Result}");
            return output.Result;
        }
    }

    /// <summary>The id of the first visible window with exactly this title, waiting for it to appear.</summary>
    public static string FindWindow(string display, string title)
        => Run(display, "search", "--sync", "--onlyvisible", "--name", "^" + title + "$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();

    /// <summary>Every visible window with exactly this title.</summary>
    public static string[] FindWindows(string display, string title)
        => Run(display, "search", "--onlyvisible", "--name", "^" + title + "$").Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(w => w.Trim()).ToArray();

    /// <summary>Gives the window the keyboard focus and waits until it has it.</summary>
    public static void Focus(string display, string window) => Run(display, "windowfocus", "--sync", window);

    /// <summary>Taps a key (an X key name such as "Escape" or "F1") into the window.</summary>
    public static void Key(string display, string window, string key) => Run(display, "key", "--window", window, key);

    public static (int width, int height) Size(string display, string window)
    {
        int w = 0, h = 0;
        foreach (string line in Run(display, "getwindowgeometry", "--shell", window).Split('\n'))
        {
            if (line.StartsWith("WIDTH=", StringComparison.Ordinal)) w = int.Parse(line[6..], CultureInfo.InvariantCulture);
            if (line.StartsWith("HEIGHT=", StringComparison.Ordinal)) h = int.Parse(line[7..], CultureInfo.InvariantCulture);
        }
        return (w, h);
    }

    /// <summary>Resizes the window and waits until the X server reports the new size.</summary>
    public static void Resize(string display, string window, int width, int height)
    {
        Run(display, "windowsize", window, Text(width), Text(height));
        var wait = Stopwatch.StartNew();
        while (Size(display, window) != (width, height))
        {
            if (wait.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException($"The window did not become {width} x {height}.");
            Thread.Sleep(50);
        }
    }

    /// <summary>A press with the left button held for a moment, the way a hand clicks (not a same-instant click).</summary>
    public static void Press(string display, string window, int x, int y)
    {
        Run(display, "mousemove", "--window", window, Text(x), Text(y));
        Thread.Sleep(100);
        Run(display, "mousedown", "1");
        Thread.Sleep(150);
        Run(display, "mouseup", "1");
        // A frame or two at rest: a move in the frame of the release would still drag what was pressed.
        Thread.Sleep(100);
    }

    /// <summary>A click of the right button where the pointer is, held for a moment.</summary>
    public static void RightClick(string display)
    {
        Run(display, "mousedown", "3");
        Thread.Sleep(150);
        Run(display, "mouseup", "3");
    }

    /// <summary>A key pressed and released, held for a moment (X key names, such as "F12"); the window under the pointer has the keyboard.</summary>
    public static void Key(string display, string key)
    {
        Run(display, "keydown", key);
        Thread.Sleep(150);
        Run(display, "keyup", key);
    }

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
}
