using System.Text.Json;

namespace Stackfort.Desktop.Tests;

/// <summary>
/// The game in a real window under an X display, started as a child process with a fresh data folder per test.
/// </summary>
[Collection(RealWindow.Name)]
public sealed class WindowTests : IDisposable
{
    // The upper arm of the plus tile's cross: its most telling part, clear of the price label, which sits left
    // of and below the cell's centre.
    private static readonly (double x0, double y0, double x1, double y1) CrossArm = (0.42, 0.55, 0.58, 0.8);
    private const double ColourTolerance = 18;

    private readonly VirtualDisplay _display;
    private readonly TempFolder _temp = new();

    public WindowTests(VirtualDisplay display)
    {
        _display = display;
    }

    public void Dispose() => _temp.Dispose();

    private string FreshFolder(string name)
    {
        string dir = Path.Combine(_temp.Path, name);
        Directory.CreateDirectory(dir);
        return dir;
    }

    private StackfortRun Run(IReadOnlyDictionary<string, string?>? environment, params string[] args) => StackfortRun.Start(_display.Name, args, environment);

    private StackfortRun Run(params string[] args) => Run(null, args);

    [WindowFact]
    public void Game_scene_shows_the_lowest_floor_and_the_plus_tile_where_the_camera_puts_them()
    {
        string data = FreshFolder("game");
        string shot = Path.Combine(_temp.Path, "game.png");
        StackfortRun run = Run("--data-dir", data, "--scene", "Game", "--frames", "30", "--screenshot", shot, "--seed", "1");

        Assert.True(run.ExitCode == 0, run.ToString());
        AssertTowerStart(PngImage.Load(shot));
    }

    [WindowFact]
    public void A_later_start_draws_from_the_atlas_kept_in_the_data_folder_and_a_damaged_one_is_packed_again()
    {
        string data = FreshFolder("atlas");
        string cache = Path.Combine(data, "cache", "atlas.cache");
        foreach ((string step, bool fromCache) in new[] { ("first", false), ("second", true), ("damaged", false), ("repacked", true) })
        {
            if (step == "damaged")
            {
                using FileStream f = File.OpenWrite(cache);
                f.SetLength(f.Length / 2);
            }
            string shot = Path.Combine(_temp.Path, $"atlas-{step}.png");
            StackfortRun run = Run("--data-dir", data, "--scene", "Game", "--frames", "30", "--screenshot", shot, "--seed", "1");

            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.True(fromCache == run.Error.Contains("Sprite atlas: the packed page"), $"{step} start: {run}");
            Assert.True(File.Exists(cache), $"{step} start left no atlas in the data folder");
            AssertTowerStart(PngImage.Load(shot));
        }
    }

    [WindowFact]
    public void A_press_on_the_plus_tile_buys_a_floor_through_the_letterbox_of_a_resized_window()
    {
        string data = FreshFolder("pointer");
        string shot = Path.Combine(_temp.Path, "pointer.png");
        // Wider than 9:16, so the game sits between bars: 506 x 900 at 127 px from the left edge.
        const int width = 760, height = 900;
        string[] args = ["--data-dir", data, "--scene", "Game", "--frames", "360", "--screenshot", shot];
        StackfortRun run = StackfortRun.Start(_display.Name, args, whileRunning: game =>
        {
            WaitUntilPlaying(game);
            string window = XDoTool.FindWindow(_display.Name, "Stackfort");
            XDoTool.Resize(_display.Name, window, width, height);
            Thread.Sleep(300); // a few frames for the game to follow the new size
            (int x, int y) = MatchView.ToWindow(4.5, -12.5, width, height); // the plus tile's centre
            XDoTool.Press(_display.Name, window, x, y);
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        PngImage image = PngImage.Load(shot);
        // The render target follows the letterboxed area in real window pixels.
        Assert.Equal((506, 900), (image.Width, image.Height));
        string tiles = Path.Combine(StackfortRun.AssetsFolder, "Tilemaps", "Tiles");
        PngImage middle = PngImage.Load(Path.Combine(tiles, "BaseBlockMiddle.png"));
        PngImage plus = PngImage.Load(Path.Combine(tiles, "plus.png"));
        // The bought floor stands on row -13 and the plus tile has moved up to row -12.
        AssertCellLooksLike(image, 4, -14, middle, 0.25, 0.25, 0.75, 0.75, "BaseBlockMiddle");
        AssertCellLooksLike(image, 4, -13, middle, 0.25, 0.25, 0.75, 0.75, "BaseBlockMiddle");
        AssertCellLooksLike(image, 4, -12, plus, CrossArm.x0, CrossArm.y0, CrossArm.x1, CrossArm.y1, "plus");
        // And the window remembers its new size.
        string prefs = File.ReadAllText(Path.Combine(data, "prefs.json"));
        Assert.Equal(width, ReadIntPreference(prefs, "window_width"));
        Assert.Equal(height, ReadIntPreference(prefs, "window_height"));
    }

    [WindowTheory]
    [InlineData(1)]
    [InlineData(12)]
    public void Frames_quits_cleanly_after_that_many_frames(int frames)
    {
        string data = FreshFolder("frames" + frames);
        StackfortRun run = Run("--data-dir", data, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"Stopped after {frames} frames.", run.Error);
        Assert.Contains($"Stopped after {frames} frames.", File.ReadAllText(Path.Combine(data, "stackfort.log")));
        Assert.Contains($"World steps: {frames}, mean ", run.Error);
    }

    [WindowTheory]
    [InlineData("--no-such-option")]
    [InlineData("--volume 1.5")]
    [InlineData("--volume loud")]
    [InlineData("--frames 0")]
    [InlineData("--seed seven")]
    [InlineData("--data-dir")]
    [InlineData("--scene NoSuchScene --data-dir {data}")]
    [InlineData("--data-dir {file}")]
    [InlineData("--data-dir {file}/below")]
    [InlineData("--data-dir /dev/null")]
    [InlineData("--data-dir {long}")]
    [InlineData("--data-dir --dev")]
    [InlineData("--data-dir -x")]
    [InlineData("@{rsp}")]
    [InlineData("--replay")]
    [InlineData("--replay {file}")]
    [InlineData("--replay {data}/missing.replay")]
    [InlineData("--replay {file} --seed 3")]
    [InlineData("--replay {data} --dev")]
    public void A_bad_command_line_prints_the_usage_and_exits_with_2(string commandLine)
    {
        string data = FreshFolder("usage");
        string file = Path.Combine(data, "a-file");
        File.WriteAllText(file, "not a folder");
        string rsp = Path.Combine(data, "args.rsp");
        File.WriteAllText(rsp, "--data-dir " + data + " --frames 1");
        string[] args = commandLine.Split(' ').Select(a => a
            .Replace("{data}", data)
            .Replace("{file}", file)
            .Replace("{long}", Path.Combine(data, new string('n', 300)))
            .Replace("{rsp}", rsp)).ToArray();
        StackfortRun run = Run(args);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("Usage:", run.Error);
        Assert.Contains("--screenshot", run.Error);
        Assert.DoesNotContain("Stopped after", run.Error);
    }

    [WindowFact]
    public void Help_prints_every_option_and_exits_with_0()
    {
        StackfortRun run = Run("--help");

        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (string option in new[] { "--data-dir", "--seed", "--scene", "--dev", "--frames", "--screenshot", "--volume", "--replay", "--help" })
            Assert.Contains(option, run.Output);
    }

    [WindowFact]
    public void Without_an_audio_device_it_warns_once_and_still_draws_and_quits_cleanly()
    {
        string data = FreshFolder("silent");
        string shot = Path.Combine(_temp.Path, "silent.png");
        // Neither PulseAudio nor ALSA can be reached: no server socket, no ALSA configuration.
        var environment = new Dictionary<string, string?>
        {
            ["PULSE_SERVER"] = "unix:" + Path.Combine(_temp.Path, "no-pulse", "native"),
            ["PULSE_RUNTIME_PATH"] = Path.Combine(_temp.Path, "no-pulse"),
            ["ALSA_CONFIG_PATH"] = Path.Combine(_temp.Path, "no-alsa.conf"),
            ["JACK_NO_START_SERVER"] = "1",
        };
        StackfortRun run = Run(environment, "--data-dir", data, "--scene", "Game", "--frames", "20", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, run.ToString());
        const string warning = "Audio: no audio device could be opened; the game runs without sound.";
        Assert.Equal(1, CountOf(run.Error, warning));
        Assert.DoesNotContain("ALSA lib", run.Error);
        AssertTowerStart(PngImage.Load(shot));
    }

    [WindowFact]
    public void With_a_sound_device_buying_a_floor_plays_its_sound_on_it()
    {
        string data = FreshFolder("sound");
        // ALSA's built-in null device stands in for a sound card; PulseAudio is kept out of the way.
        string config = Path.Combine(_temp.Path, "null-alsa.conf");
        File.WriteAllText(config, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var environment = new Dictionary<string, string?>
        {
            ["ALSA_CONFIG_PATH"] = config,
            ["PULSE_SERVER"] = "unix:" + Path.Combine(_temp.Path, "no-pulse", "native"),
        };
        string[] args = ["--data-dir", data, "--scene", "Game", "--frames", "240", "--volume", "0.5"];
        StackfortRun run = StackfortRun.Start(_display.Name, args, environment, whileRunning: game =>
        {
            WaitUntilPlaying(game);
            string window = XDoTool.FindWindow(_display.Name, "Stackfort");
            (int width, int height) = XDoTool.Size(_display.Name, window);
            (int x, int y) = MatchView.ToWindow(4.5, -12.5, width, height);
            XDoTool.Press(_display.Name, window, x, y);
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("Audio: no audio device", run.Error);
        Assert.DoesNotContain("cannot be played", run.Error);
        System.Text.RegularExpressions.Match played = System.Text.RegularExpressions.Regex.Match(run.Error, @"Audio: played (\d+) sounds from (\d+) clips\.");
        Assert.True(played.Success, run.ToString());
        Assert.True(int.Parse(played.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= 1, played.Value);
    }

    [WindowFact]
    public void A_cannon_is_upgraded_with_two_clicks_closed_with_a_right_click_and_removed_with_two_more()
    {
        string data = FreshFolder("upgrade");
        string[] args = ["--data-dir", data, "--scene", "Game", "--frames", "900", "--seed", "1"];
        PngImage? selected = null, open = null, closed = null, removed = null;
        StackfortRun run = StackfortRun.Start(_display.Name, args, whileRunning: game =>
        {
            WaitUntilPlaying(game);
            string window = XDoTool.FindWindow(_display.Name, "Stackfort");
            (int width, int height) = XDoTool.Size(_display.Name, window);
            void Click(double x, double y, int settleMs = 150)
            {
                (int px, int py) = MatchView.ToWindow(x, y, width, height);
                XDoTool.Press(_display.Name, window, px, py);
                Thread.Sleep(settleMs);
            }
            // F12 saves the game's own screenshot and then logs where; the file is whole once the line is out.
            PngImage Shoot(int count)
            {
                XDoTool.Key(_display.Name, "F12");
                const string saved = "Screenshot saved to ";
                var wait = System.Diagnostics.Stopwatch.StartNew();
                string[] lines;
                while ((lines = game.Text.Split('\n').Where(l => l.Contains(saved, StringComparison.Ordinal)).ToArray()).Length < count)
                {
                    if (wait.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException($"Screenshot {count} was not saved. The game printed:\n{game.Text}");
                    Thread.Sleep(50);
                }
                string line = lines[count - 1].Trim();
                return PngImage.Load(line[(line.IndexOf(saved, StringComparison.Ordinal) + saved.Length)..]);
            }

            Click(BuildingButton.x, BuildingButton.y, 400); // the build panel slides out
            Click(CannonBuyButton.x, CannonBuyButton.y);
            Click(Cannon.x, Cannon.y); // placed
            Click(Cannon.x, Cannon.y, 500); // selected: the upgrade panel slides in
            Click(HealthButton.x, HealthButton.y, 300);
            selected = Shoot(1);
            Click(HealthButton.x, HealthButton.y, 300);
            open = Shoot(2);
            XDoTool.RightClick(_display.Name);
            Thread.Sleep(500);
            closed = Shoot(3);
            Click(Cannon.x, Cannon.y, 500);
            Click(RemoveButton.x, RemoveButton.y);
            Click(RemoveButton.x, RemoveButton.y, 1500); // the panels slide away, the module's death settles
            removed = Shoot(4);
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        // Selected: the Health button's face is tinted above 1 in every channel, so it is drawn brighter than the
        // white-tinted button below it, by about the tint and without turning white.
        var glowing = selected!.Mean(FaceBand(HealthButton, selected.Width, selected.Height));
        var plain = selected.Mean(FaceBand((HealthButton.x, HealthButton.y - TrackButtonStep), selected.Width, selected.Height));
        Assert.True(glowing.r > 1.4 * plain.r && glowing.g > 1.2 * plain.g && glowing.b > 1.4 * plain.b && glowing.b < 240,
            $"The selected Health button's face {Show(glowing)}, the next button's {Show(plain)}.");
        // Open: the Health button and the range ring (its lowest point, over the ground) are drawn; closed: neither.
        var healthOpen = open!.Mean(Box(HealthButton, 0.4, open.Width, open.Height));
        var healthClosed = closed!.Mean(Box(HealthButton, 0.4, closed.Width, closed.Height));
        Assert.True(Distance(healthOpen, healthClosed) > 3 * ColourTolerance, $"The Health button: open {Show(healthOpen)}, closed {Show(healthClosed)}.");
        var ringOpen = open.Mean(Box((Cannon.x, Cannon.y - ModuleRange), 0.12, open.Width, open.Height));
        var ringClosed = closed.Mean(Box((Cannon.x, Cannon.y - ModuleRange), 0.12, closed.Width, closed.Height));
        Assert.True(Brightness(ringOpen) > Brightness(ringClosed) + 20, $"The ring's lowest point: open {Show(ringOpen)}, closed {Show(ringClosed)}.");
        // The level was bought, once.
        Assert.Equal(1, ReadIntPreference(File.ReadAllText(Path.Combine(data, "prefs.json")), "s_t_16"));
        // Removed: the floor tile shows again in the cannon's cell.
        PngImage tile = PngImage.Load(Path.Combine(StackfortRun.AssetsFolder, "Tilemaps", "Tiles", "BaseBlockLeft.png"));
        AssertCellLooksLike(removed!, 3, -14, tile, 0.25, 0.25, 0.75, 0.75, "BaseBlockLeft");
    }

    // Where a fresh match puts things, in world units: the building button at the view's bottom right, the cannon's
    // buy button at the top of the build panel once it is out, the lowest floor's left cell, and the upgrade panel's
    // buttons on the left edge (a cannon's five: its four tracks sorted by name, then remove).
    private static readonly (double x, double y) BuildingButton = (8.8125, -17.2);
    private static readonly (double x, double y) CannonBuyButton = (8.8125, -11.8);
    private static readonly (double x, double y) Cannon = (3.5, -13.5);
    private static readonly (double x, double y) HealthButton = (1.1, -7.05);
    private static readonly (double x, double y) RemoveButton = (1.1, -11.8);
    private const double ModuleRange = 3;
    private const double TrackButtonStep = 1.59375;

    /// <summary>A strip across the upper half of a track button's face, clear of its icon and its numbers.</summary>
    private static (int x0, int y0, int x1, int y1) FaceBand((double x, double y) button, int width, int height)
    {
        (double ax, double ay) = MatchView.ToPixel(0.1, button.y + 0.56, width, height);
        (double bx, double by) = MatchView.ToPixel(1.2, button.y + 0.49, width, height);
        return ((int)Math.Ceiling(ax), (int)Math.Ceiling(ay), (int)Math.Floor(bx), (int)Math.Floor(by));
    }

    private static (int x0, int y0, int x1, int y1) Box((double x, double y) centre, double half, int width, int height)
    {
        (double ax, double ay) = MatchView.ToPixel(centre.x - half, centre.y + half, width, height);
        (double bx, double by) = MatchView.ToPixel(centre.x + half, centre.y - half, width, height);
        return ((int)Math.Ceiling(ax), (int)Math.Ceiling(ay), (int)Math.Floor(bx), (int)Math.Floor(by));
    }

    private static double Brightness((double r, double g, double b, double a) c) => (c.r + c.g + c.b) / 3;

    [WindowFact]
    public void Quitting_saves_the_preference_file_and_the_log_into_the_data_folder()
    {
        string data = FreshFolder("prefs");
        Assert.False(File.Exists(Path.Combine(data, "prefs.json")));

        StackfortRun run = Run("--data-dir", data, "--frames", "3");

        Assert.True(run.ExitCode == 0, run.ToString());
        string prefs = Path.Combine(data, "prefs.json");
        Assert.True(File.Exists(prefs), $"No preference file in {data}: " + string.Join(", ", Directory.GetFiles(data)));
        // The window remembers its size there: the default 540 x 960 on a display as large as the test's.
        string text = File.ReadAllText(prefs);
        Assert.Equal(540, ReadIntPreference(text, "window_width"));
        Assert.Equal(960, ReadIntPreference(text, "window_height"));
        Assert.True(File.Exists(Path.Combine(data, "stackfort.log")));
    }

    /// <summary>
    /// The lowest floor's three tiles on row −14 (columns 3–5) and the plus tile one row above in the middle column
    /// look like their tile images where the camera puts them; the empty cell two rows above the plus does not.
    /// </summary>
    private static void AssertTowerStart(PngImage shot)
    {
        Assert.True(Math.Abs(shot.Width / (double)shot.Height - MatchView.Aspect) < 0.01, $"The screenshot is {shot.Width} x {shot.Height}, not 9:16.");
        string tiles = Path.Combine(StackfortRun.AssetsFolder, "Tilemaps", "Tiles");
        string[] floor = ["BaseBlockLeft", "BaseBlockMiddle", "BaseBlockRight"];
        for (int i = 0; i < 3; i++)
        {
            PngImage tile = PngImage.Load(Path.Combine(tiles, floor[i] + ".png"));
            AssertCellLooksLike(shot, 3 + i, -14, tile, 0.25, 0.25, 0.75, 0.75, floor[i]);
        }
        PngImage plus = PngImage.Load(Path.Combine(tiles, "plus.png"));
        AssertCellLooksLike(shot, 4, -13, plus, CrossArm.x0, CrossArm.y0, CrossArm.x1, CrossArm.y1, "plus");

        // Nothing is built two rows above the plus tile: that cell must not look like it.
        var empty = shot.Mean(MatchView.CellPart(4, -11, CrossArm.x0, CrossArm.y0, CrossArm.x1, CrossArm.y1, shot.Width, shot.Height));
        var expected = plus.Mean(MatchView.TilePart(plus, CrossArm.x0, CrossArm.y0, CrossArm.x1, CrossArm.y1));
        Assert.True(Distance(empty, expected) > 3 * ColourTolerance, $"The empty cell (4, -11) looks like the plus tile: {Show(empty)}");
    }

    private static void AssertCellLooksLike(PngImage shot, int column, int row, PngImage tile, double fx0, double fy0, double fx1, double fy1, string name)
    {
        var seen = shot.Mean(MatchView.CellPart(column, row, fx0, fy0, fx1, fy1, shot.Width, shot.Height));
        var expected = tile.Mean(MatchView.TilePart(tile, fx0, fy0, fx1, fy1));
        Assert.True(Distance(seen, expected) <= ColourTolerance,
            $"Cell ({column}, {row}) should show the {name} tile: expected about {Show(expected)}, the screenshot has {Show(seen)}.");
    }

    /// <summary>
    /// Waits until the game draws frames: a press that arrives earlier, while it loads, would be seen with its
    /// release in the same frame and count as nothing, as with a press too short for any frame.
    /// </summary>
    internal static void WaitUntilPlaying(StackfortRun.Running game)
    {
        game.WaitFor("Scene \"Game\" is running.", TimeSpan.FromSeconds(60));
        Thread.Sleep(200);
    }

    /// <summary>An int from the preference file, stored either plainly or as a typed value.</summary>
    private static int ReadIntPreference(string json, string key)
    {
        using JsonDocument doc = JsonDocument.Parse(json);
        Assert.True(doc.RootElement.TryGetProperty(key, out JsonElement e), $"The preference file has no '{key}': {json}");
        return e.ValueKind == JsonValueKind.Object ? e.GetProperty("value").GetInt32() : e.GetInt32();
    }

    private static double Distance((double r, double g, double b, double a) x, (double r, double g, double b, double a) y)
        => Math.Max(Math.Abs(x.r - y.r), Math.Max(Math.Abs(x.g - y.g), Math.Abs(x.b - y.b)));

    private static string Show((double r, double g, double b, double a) c) => $"rgb({c.r:F0}, {c.g:F0}, {c.b:F0})";

    private static int CountOf(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }
}
