namespace Stackfort.Desktop.Tests;

/// <summary>Texts drawn in the real window: their glyphs land where the text is, in its colour, at any window size.</summary>
[Collection(RealWindow.Name)]
public sealed class TextWindowTests(VirtualDisplay display) : IDisposable
{
    // The score screen's title, "GAME OVER" in its yellow, and the MENU button's white label, as fractions of the
    // game's area (x right, y down).
    private static readonly (byte r, byte g, byte b) TitleYellow = (255, 219, 89);
    private static readonly (double x0, double y0, double x1, double y1) Title = (0.1, 0.03, 0.9, 0.11);
    private static readonly (double x0, double y0, double x1, double y1) BelowTitle = (0.1, 0.13, 0.9, 0.3);
    private static readonly (double x0, double y0, double x1, double y1) MenuLabel = (0.14, 0.91, 0.4, 0.95);

    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [WindowTheory]
    [InlineData(0, 0, 540, 960)]
    [InlineData(760, 900, 506, 900)] // letterboxed between bars
    [InlineData(900, 600, 338, 600)] // smaller than the game's own size
    public void The_score_screens_title_and_button_label_are_drawn_in_their_colours_where_they_stand(int windowWidth, int windowHeight, int width, int height)
    {
        string data = Path.Combine(_temp.Path, $"text-{windowWidth}");
        string shot = Path.Combine(_temp.Path, $"text-{windowWidth}.png");
        string[] args = ["--data-dir", data, "--scene", "Score", "--frames", "180", "--screenshot", shot];
        StackfortRun run = StackfortRun.Start(display.Name, args, whileRunning: _ =>
        {
            if (windowWidth == 0) return;
            string window = XDoTool.FindWindow(display.Name, "Stackfort");
            XDoTool.Resize(display.Name, window, windowWidth, windowHeight);
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        PngImage image = PngImage.Load(shot);
        Assert.Equal((width, height), (image.Width, image.Height));
        // Glyphs cover part of the title's box, neither none of it (no text) nor all of it (quads without their
        // letters), and nothing of that yellow strays below it.
        double title = Share(image, Title, p => Near(p, TitleYellow, 40));
        Assert.True(title is > 0.12 and < 0.6, $"Title yellow covers {title:P1} of the title's box.");
        double stray = Share(image, BelowTitle, p => Near(p, TitleYellow, 40));
        Assert.True(stray < 0.001, $"Title yellow covers {stray:P2} below the title.");
        double label = Share(image, MenuLabel, p => p.r > 215 && p.g > 215 && p.b > 215);
        Assert.True(label is > 0.08 and < 0.6, $"White covers {label:P1} of the MENU label's box.");
    }

    private static bool Near((byte r, byte g, byte b, byte a) p, (byte r, byte g, byte b) c, int tolerance)
        => Math.Abs(p.r - c.r) <= tolerance && Math.Abs(p.g - c.g) <= tolerance && Math.Abs(p.b - c.b) <= tolerance;

    private static double Share(PngImage image, (double x0, double y0, double x1, double y1) box, Func<(byte r, byte g, byte b, byte a), bool> match)
    {
        int x0 = (int)(box.x0 * image.Width), x1 = (int)(box.x1 * image.Width);
        int y0 = (int)(box.y0 * image.Height), y1 = (int)(box.y1 * image.Height);
        int hits = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(image.Pixel(x, y))) hits++;
        return hits / (double)((x1 - x0) * (y1 - y0));
    }
}
