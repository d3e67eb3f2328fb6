/*
 * Starts the real game on a virtual display, drives it with XDoTool while it runs, and judges the
 * outcome from its log, its preference file, its window's geometry or a screenshot. A callback
 * passed to StackfortRun.Start does the driving: it waits for the scene, finds the window and then
 * sends input, which has to arrive before the frames given by --frames run out. Each case works in
 * its own folder under one temporary folder. The tests of remembered state start the game twice on
 * the same folder, so that the folder alone links the two runs.
 */
using System.Globalization;
using System.Text.Json;

namespace Stackfort.Desktop.Tests;

/// <summary>
/// The player's controls in the real window: Esc and F1 over a match, the window losing the focus, and the
/// settings kept across a quit and a restart.
/// </summary>
[Collection(RealWindow.Name)]
public sealed class ControlsWindowTests : IDisposable
{
    // A band across the top of the view, above the pause panel's plate but inside the help window's.
    private static readonly (double y0, double y1) TopBand = (0.12, 0.18);

    private readonly VirtualDisplay _display;
    /// <summary>
    /// xUnit builds a new instance for each test, so tests do not share this folder, and Dispose
    /// runs after each one.
    /// </summary>
    private readonly TempFolder _temp = new();

    public ControlsWindowTests(VirtualDisplay display)
    {
        _display = display;
    }

    public void Dispose() => _temp.Dispose();

    private string Folder(string name) => Directory.CreateDirectory(Path.Combine(_temp.Path, name)).FullName;

    /// <summary>
    /// Callbacks call this before they look for the window or send input. The scene's log line
    /// comes first; the extra 300 ms keeps the input from arriving at the very moment the line is
    /// written.
    /// </summary>
    private static void WaitUntilRunning(StackfortRun.Running game, string scene)
    {
        game.WaitFor($"Scene \"{scene}\" is running.", TimeSpan.FromSeconds(60));
        Thread.Sleep(300);
    }

    /// <summary>A match in the window, with one key tapped into it once it runs; the last frame's screenshot.</summary>
    private (StackfortRun run, PngImage shot) MatchWithKey(string name, string? key, params string[] extra)
    {
        string shot = Path.Combine(_temp.Path, name + ".png");
        // The fixed seed makes the runs comparable: shots taken with different keys show the same
        // match. The extra arguments come last.
        string[] args = ["--data-dir", Folder(name), "--scene", "Game", "--seed", "1", "--frames", "240", "--screenshot", shot, .. extra];
        StackfortRun run = StackfortRun.Start(_display.Name, args, whileRunning: game =>
        {
            WaitUntilRunning(game, "Game");
            string window = XDoTool.FindWindow(_display.Name, "Stackfort");
            XDoTool.Focus(_display.Name, window);
            // With no key the window is still found and focused, so a baseline run differs from
            // the others only in the key.
            if (key != null) XDoTool.Key(_display.Name, window, key);
        });
        Assert.True(run.ExitCode == 0, run.ToString());
        return (run, PngImage.Load(shot));
    }

    /// <summary>
    /// Averages the middle 40% of the width inside the band. In a 540 x 960 shot TopBand covers x
    /// 162 to 378 and y 115 to 172.
    /// </summary>
    private static (double r, double g, double b, double a) Band(PngImage shot, (double y0, double y1) band)
        => shot.Mean((int)(shot.Width * 0.3), (int)(shot.Height * band.y0), (int)(shot.Width * 0.7), (int)(shot.Height * band.y1));

    /// <summary>
    /// Mean of the three colour channels, 0 to 255; alpha plays no part.
    /// </summary>
    private static double Brightness((double r, double g, double b, double a) c) => (c.r + c.g + c.b) / 3;

    [WindowFact]
    public void Esc_pauses_the_match_under_the_pause_panel_and_F1_shows_the_help_over_it()
    {
        (StackfortRun playing, PngImage open) = MatchWithKey("playing", null);
        (StackfortRun paused, PngImage pausedShot) = MatchWithKey("esc", "Escape");
        (StackfortRun help, PngImage helpShot) = MatchWithKey("help", "F1");

        // The baseline has to run unpaused, or the pause lines below would prove nothing about the
        // keys.
        Assert.DoesNotContain("Pause: the match is paused.", playing.Error);
        Assert.Contains("Pause: the match is paused.", paused.Error);
        // F1 pauses the match as well as opening the help.
        Assert.Contains("Pause: the match is paused.", help.Error);
        // The pause panel dims the sky above its plate; the help window's taller plate covers that band.
        double sky = Brightness(Band(open, TopBand));
        double dimmed = Brightness(Band(pausedShot, TopBand));
        // Relative to the open sky, so it holds for any sky colour: a sky of 150 has to fall below
        // 90.
        Assert.True(dimmed < sky * 0.6, $"The sky above the pause panel is not dimmed: {dimmed:F0} against {sky:F0}.");
        double helpBand = Brightness(Band(helpShot, TopBand));
        // The plate may be lighter or darker than the dimmed sky, so only the distance counts:
        // more than 12 of 255 levels.
        Assert.True(Math.Abs(helpBand - dimmed) > 12, $"The help window does not cover the band above the pause panel: {helpBand:F0} against {dimmed:F0}.");
    }

    [WindowFact]
    public void Another_window_taking_the_focus_pauses_the_match_unless_the_setting_is_off()
    {
        foreach (bool pauseOnFocusLoss in new[] { true, false })
        {
            string data = Folder("focus-" + pauseOnFocusLoss);
            // With the setting on, no file is written, so that case also checks that pausing is
            // the default. For the other case the file has to exist before the game starts.
            if (!pauseOnFocusLoss) File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"settings_pauseOnFocusLoss\": {\"type\": \"int\", \"value\": 0}}");
            string[] args = ["--data-dir", data, "--scene", "Game", "--frames", "300"];
            // The second game is started inside the first one's callback, so both windows are open
            // when the focus moves.
            StackfortRun run = StackfortRun.Start(_display.Name, args, whileRunning: game =>
            {
                WaitUntilRunning(game, "Game");
                string window = XDoTool.FindWindow(_display.Name, "Stackfort");
                XDoTool.Focus(_display.Name, window);
                Thread.Sleep(300);
                // A second window comes up and takes the focus: the menu of a second game.
                StackfortRun.Start(_display.Name, ["--data-dir", Folder("other-" + pauseOnFocusLoss), "--frames", "150"], whileRunning: other =>
                {
                    WaitUntilRunning(other, "Menu");
                    // Both windows carry the same title; the second is the one whose id differs
                    // from the first's.
                    string second = XDoTool.FindWindows(_display.Name, "Stackfort").First(w => w != window);
                    XDoTool.Focus(_display.Name, second);
                });
            });

            Assert.True(run.ExitCode == 0, run.ToString());
            // Checks both directions: the line has to be there when the setting is on and absent
            // when it is off.
            Assert.Equal(pauseOnFocusLoss, run.Error.Contains("Pause: the window lost the focus; the match is paused.", StringComparison.Ordinal));
        }
    }

    [WindowFact]
    public void Settings_changed_in_the_menu_come_back_after_a_quit_and_a_restart()
    {
        string data = Folder("settings");
        StackfortRun first = StackfortRun.Start(_display.Name, ["--data-dir", data, "--frames", "420"], whileRunning: game =>
        {
            WaitUntilRunning(game, "Menu");
            string window = XDoTool.FindWindow(_display.Name, "Stackfort");
            XDoTool.Focus(_display.Name, window);
            // Window pixels of a 540 x 960 window: the menu's SETTINGS button, then in the settings window the
            // volume slider a quarter along and the "pause when in background" switch.
            XDoTool.Press(_display.Name, window, 270, 683);
            // The settings window has to be up before the next presses, or they would land on the
            // menu behind it.
            Thread.Sleep(400);
            XDoTool.Press(_display.Name, window, 259, 337);
            XDoTool.Press(_display.Name, window, 434, 497);
            Thread.Sleep(200);
            // Fullscreen goes last because the presses above use pixels of the 540 x 960 window,
            // which would no longer fit.
            XDoTool.Key(_display.Name, window, "F11");
            Thread.Sleep(400);
        });
        Assert.True(first.ExitCode == 0, first.ToString());
        string prefs = File.ReadAllText(Path.Combine(data, "prefs.json"));
        // A press a quarter along the slider gives about 0.25, not an exact value, hence the
        // range.
        Assert.InRange(ReadNumber(prefs, "settings_volume"), 0.2, 0.3);
        Assert.Equal(0, ReadNumber(prefs, "settings_pauseOnFocusLoss"));
        Assert.Equal(1, ReadNumber(prefs, "settings_fullscreen"));

        string shot = Path.Combine(_temp.Path, "restart.png");
        // This start gets no input, so the settings it reports can only come from the data folder.
        StackfortRun second = StackfortRun.Start(_display.Name, ["--data-dir", data, "--frames", "30", "--screenshot", shot]);
        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.Matches(@"Settings: volume 2\d%, sound effects on, pause on focus loss off, fullscreen on, cards between waves on\.", second.Error);
        // Fullscreen on the test's 1280 x 1024 display: the game is letterboxed to the full height.
        Assert.Equal(1024, PngImage.Load(shot).Height);
    }

    [WindowFact]
    public void The_window_comes_back_where_it_was_left()
    {
        string data = Folder("position");
        StackfortRun first = StackfortRun.Start(_display.Name, ["--data-dir", data, "--frames", "150"], whileRunning: game =>
        {
            WaitUntilRunning(game, "Menu");
            string window = XDoTool.FindWindow(_display.Name, "Stackfort");
            // With --sync the tool returns only after the window has moved. At 120,40 a 540 x 960
            // window ends at 660,1000, still inside the 1280 x 1024 display.
            XDoTool.Run(_display.Name, "windowmove", "--sync", window, "120", "40");
        });
        Assert.True(first.ExitCode == 0, first.ToString());
        string prefs = File.ReadAllText(Path.Combine(data, "prefs.json"));
        Assert.Equal(120, ReadNumber(prefs, "window_x"));
        Assert.Equal(40, ReadNumber(prefs, "window_y"));

        string? seen = null;
        StackfortRun second = StackfortRun.Start(_display.Name, ["--data-dir", data, "--frames", "90"], whileRunning: game =>
        {
            WaitUntilRunning(game, "Menu");
            // The geometry can be asked for only while the window exists, so it is kept for the
            // check after the run. If the callback never got here, seen stays null and the check
            // fails.
            seen = XDoTool.Run(_display.Name, "getwindowgeometry", XDoTool.FindWindow(_display.Name, "Stackfort"));
        });
        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.Contains("Position: 120,40", seen);
    }

    [WindowFact]
    public void Dev_without_a_data_folder_keeps_its_own_beside_the_players()
    {
        string home = Folder("xdg");
        // The run gets no --data-dir, since the default place is what is tested; pointing
        // XDG_DATA_HOME at the temporary folder keeps it away from the user's real data.
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = home };
        StackfortRun run = StackfortRun.Start(_display.Name, ["--dev", "--frames", "3"], environment);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(Path.Combine(home, "stackfort-dev", "prefs.json")), run.ToString());
        // A dev run must not even create the player's folder.
        Assert.False(Directory.Exists(Path.Combine(home, "stackfort")));
    }

    /// <summary>A number from the preference file, stored either plainly or as a typed value.</summary>
    private static double ReadNumber(string json, string key)
    {
        using JsonDocument doc = JsonDocument.Parse(json);
        // A missing key fails the test and prints the whole file.
        Assert.True(doc.RootElement.TryGetProperty(key, out JsonElement e), $"The preference file has no '{key}': {json}");
        // Takes the number from {"type": "int", "value": 0} as well as from a bare 0.
        JsonElement v = e.ValueKind == JsonValueKind.Object ? e.GetProperty("value") : e;
        // Numbers stored as text are parsed with the invariant culture, so "0.25" reads the same
        // on a machine that writes decimals with a comma.
        return v.ValueKind == JsonValueKind.String ? double.Parse(v.GetString()!, CultureInfo.InvariantCulture) : v.GetDouble();
    }
}
