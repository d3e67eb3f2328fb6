namespace Stackfort.Desktop.Tests;

/// <summary>The window shows the game's frame as it was drawn: the right way up, in its letterbox, between black bars.</summary>
[Collection(RealWindow.Name)]
public sealed class PresentWindowTests(VirtualDisplay display) : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [WindowTheory]
    [InlineData(0, 0)]
    [InlineData(760, 900)] // bars left and right
    [InlineData(500, 960)] // bars above and below
    public void The_window_shows_the_last_frame_pixel_for_pixel_in_its_letterbox(int windowWidth, int windowHeight)
    {
        string data = Path.Combine(_temp.Path, $"present-{windowWidth}");
        string shot = Path.Combine(_temp.Path, $"present-{windowWidth}.png");
        (byte r, byte g, byte b)[,]? shown = null;
        // The score screen stands still once it is up, so the frame on screen a moment before the end is the last one.
        string[] args = ["--data-dir", data, "--scene", "Score", "--frames", "300", "--screenshot", shot];
        StackfortRun run = StackfortRun.Start(display.Name, args, whileRunning: game =>
        {
            string window = XDoTool.FindWindow(display.Name, "Stackfort");
            if (windowWidth != 0) XDoTool.Resize(display.Name, window, windowWidth, windowHeight);
            Thread.Sleep(3000);
            (int width, int height) = XDoTool.Size(display.Name, window);
            shown = WindowPixels.Read(display.Name, window, width, height);
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        PngImage frame = PngImage.Load(shot);
        int windowW = shown!.GetLength(1), windowH = shown.GetLength(0);
        int left = (windowW - frame.Width) / 2, top = (windowH - frame.Height) / 2;
        int same = 0, compared = 0, bars = 0, barPixels = 0;
        for (int y = 0; y < windowH; y++)
            for (int x = 0; x < windowW; x++)
            {
                (byte r, byte g, byte b) w = shown[y, x];
                int fx = x - left, fy = y - top;
                if (fx < 0 || fy < 0 || fx >= frame.Width || fy >= frame.Height)
                {
                    barPixels++;
                    if (w == (0, 0, 0)) bars++;
                    continue;
                }
                // The table of figures between the title and the buttons scrolls in; the rest stands still.
                if (fy >= frame.Height * 0.12 && fy < frame.Height * 0.85) continue;
                compared++;
                (byte r, byte g, byte b, byte a) f = frame.Pixel(fx, fy);
                if (Math.Abs(w.r - f.r) <= 2 && Math.Abs(w.g - f.g) <= 2 && Math.Abs(w.b - f.b) <= 2) same++;
            }
        double share = same / (double)compared;
        Assert.True(share > 0.99, $"{share:P2} of the {frame.Width} x {frame.Height} frame is shown as drawn in the {windowW} x {windowH} window.");
        Assert.Equal(barPixels, bars);
    }
}
