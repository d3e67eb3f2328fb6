/*
 * Builds two chart windows that differ only in heading, panel size and plots. Each public method
 * opens with Frame, adds a subtitle, copies its figures into parallel arrays for ChartPlotObjects
 * to draw, adds a caption under the plots and ends with Finish, which hangs the completed window
 * on the canvas. Positions are local to the panel, whose origin is its centre, so layout runs
 * downwards from half the panel's height. Empty lists are valid and give a window whose plots show
 * their own empty text.
 */
using System.Globalization;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The chart windows, in the modal window frame over whatever window opened them: the match's chart (credits,
/// tower health, modules standing and enemies killed at every wave end, one chart above the other over the
/// same waves) and the last matches' chart (the waves each reached, oldest first).
/// </summary>
public static class ChartWindowObjects
{
    /// <summary>
    /// Shared by both windows, so a lookup by this name does not tell them apart; the names of the
    /// charts inside do.
    /// </summary>
    public const string WindowName = "ChartWindow";
    public const string MatchHeading = "MATCH CHART";
    public const string RecentHeading = "LAST MATCHES";
    public const string SubtitleName = "Subtitle";

    public const string CreditsName = "CreditsChart";
    public const string HealthName = "HealthChart";
    public const string ModulesName = "ModulesChart";
    public const string KillsName = "KillsChart";
    public const string RecentName = "RecentChart";

    /// <summary>Over the window it is opened from (the statistics window), under the fade.</summary>
    public const int CanvasOrder = ModalWindowObjects.CanvasOrder + 20;

    /// <summary>
    /// A series colour tints the line and its dots as well as the chart's title and latest value.
    /// </summary>
    public static readonly Rgba CreditsColor = new(1f, 0.86f, 0.35f, 1f);
    public static readonly Rgba HealthColor = new(1f, 0.45f, 0.5f, 1f);
    public static readonly Rgba ModulesColor = new(0.5f, 0.75f, 1f, 1f);
    public static readonly Rgba KillsColor = new(0.5f, 0.95f, 0.6f, 1f);

    private static readonly Rgba CoverColor = new(0f, 0f, 0f, 0.85f);
    /// <summary>
    /// Four of these with three gaps stack to 4 * 170 + 3 * 10 = 710 units, so a change of height
    /// or gap must still fit the panel.
    /// </summary>
    private static readonly Vec2 MatchPlotSize = new(520f, 170f);
    private const float MatchPlotGap = 10f;
    private static readonly Vec2 RecentPlotSize = new(520f, 420f);
    private static readonly Vec2 RecentPanelSize = new(560f, 680f);
    private const string Who = "Chart window";

    /// <summary>The match's chart from its wave-end figures.</summary>
    public static ChartWindow BuildMatch(World world, SceneObject canvas, IReadOnlyList<WaveSample> waves)
    {
        // Expects the samples in wave order: the subtitle takes its range from the first and last
        // entries, and the lines join the points as listed.
        SceneObject root = Frame(world, canvas, MatchHeading, ModalWindowObjects.PanelSize, out SceneObject panel);
        int n = waves.Count;
        // The count is tested before any entry is read, since waves[0] and waves[^1] would throw
        // on an empty list.
        string subtitle = n == 0 ? "No wave ended in this match"
            : n == 1 ? $"Wave {waves[0].Wave.ToString(CultureInfo.InvariantCulture)}, at its end"
            : $"Waves {waves[0].Wave.ToString(CultureInfo.InvariantCulture)} to {waves[^1].Wave.ToString(CultureInfo.InvariantCulture)}, each at its end";
        Subtitle(panel, ModalWindowObjects.PanelTop, subtitle);

        var xs = new int[n];
        var credits = new float[n];
        var health = new float[n];
        var modules = new float[n];
        var kills = new float[n];
        for (int i = 0; i < n; i++)
        {
            xs[i] = waves[i].Wave;
            credits[i] = waves[i].Credits;
            health[i] = waves[i].TowerHealth;
            modules[i] = waves[i].Modules;
            kills[i] = waves[i].EnemiesKilled;
        }
        // Centre of the first plot: its upper edge lies 225 - 85 = 140 below the panel's top,
        // clear of the subtitle, which ends at 125.
        float y = ModalWindowObjects.PanelTop - 225f;
        // Each series gets a scale from its own largest value, so heights compare within one plot
        // but not between plots.
        foreach (ChartPlotObjects.Series s in (ChartPlotObjects.Series[])[
                     new(CreditsName, "Credits", CreditsColor, credits),
                     new(HealthName, "Tower health", HealthColor, health),
                     new(ModulesName, "Modules standing", ModulesColor, modules),
                     new(KillsName, "Enemies killed", KillsColor, kills)])
        {
            ChartPlotObjects.Build(world, panel, s, xs, new Vec3(0f, y, 0f), MatchPlotSize);
            y -= MatchPlotSize.Y + MatchPlotGap;
        }
        // The loop has already stepped y one plot too far, so half a plot is added back: the
        // caption lands 10 + 18 = 28 units below the last plot's lower edge.
        AxisCaption(panel, "wave", y + MatchPlotSize.Y * 0.5f - 18f);
        return Finish(world, root, panel, canvas);
    }

    /// <summary>The last matches' chart: the wave each reached, oldest first.</summary>
    public static ChartWindow BuildRecent(World world, SceneObject canvas, IReadOnlyList<int> wavesReached)
    {
        SceneObject root = Frame(world, canvas, RecentHeading, RecentPanelSize, out SceneObject panel);
        float top = RecentPanelSize.Y * 0.5f;
        int n = wavesReached.Count;
        Subtitle(panel, top, n switch
        {
            0 => "No match has ended yet",
            1 => "The last match",
            _ => $"The last {n.ToString(CultureInfo.InvariantCulture)} matches, oldest first",
        });
        var xs = new int[n];
        var values = new float[n];
        for (int i = 0; i < n; i++)
        {
            // Numbers the matches by place in the list, from 1 for the oldest, not by any count
            // kept elsewhere.
            xs[i] = i + 1;
            values[i] = wavesReached[i];
        }
        // With a top of 340 this gives 340 - 170 - 210 = -40, so the plot runs from 170 down to
        // -250 and the caption sits at -270, above the panel's lower edge at -340.
        float y = top - 170f - RecentPlotSize.Y * 0.5f;
        ChartPlotObjects.Build(world, panel, new ChartPlotObjects.Series(RecentName, "Waves reached", CreditsColor, values), xs,
            new Vec3(0f, y, 0f), RecentPlotSize);
        AxisCaption(panel, "match", y - RecentPlotSize.Y * 0.5f - 20f);
        return Finish(world, root, panel, canvas);
    }

    private static SceneObject Frame(World world, SceneObject canvas, string heading, Vec2 panelSize, out SceneObject panel)
    {
        SceneObject root = ModalWindowObjects.BuildFrame(world, canvas, WindowName, heading, 46f, Who, out panel, panelSize);
        // Replaces the order the frame was built with; both lookups here rely on BuildFrame having
        // put a Canvas and a UIImage on the root.
        root.GetComponent<Canvas>()!.SortingOrder = CanvasOrder;
        // Darker than a single window's cover: the chart may stand over another window, whose rows must not show through.
        root.GetComponent<UIImage>()!.Color = CoverColor;
        ModalWindowObjects.BlockPointer(root);
        return root;
    }

    private static ChartWindow Finish(World world, SceneObject root, SceneObject panel, SceneObject canvas)
    {
        ChartWindow window = root.AddComponent<ChartWindow>();
        window.closeButton = ModalWindowObjects.BuildCloseButton(world, panel, Who);
        // Attached last, so the window joins the canvas with its plots and close button already in
        // place.
        root.SetParent(canvas);
        return window;
    }

    /// <summary>
    /// Takes the panel's top as an argument because the two windows have panels of different
    /// heights.
    /// </summary>
    private static void Subtitle(SceneObject panel, float panelTop, string text) =>
        ModalWindowObjects.Text(SubtitleName, text, new Vec3(0f, panelTop - 110f, 0f), new Vec2(500f, 30f), 20f, false,
            TextAlignment.Centre, ModalWindowObjects.SubtleColor).SetParent(panel);

    private static void AxisCaption(SceneObject panel, string text, float y) =>
        ModalWindowObjects.Text("AxisCaption", text, new Vec3(0f, y, 0f), new Vec2(200f, 24f), 18f, false, TextAlignment.Centre,
            ModalWindowObjects.SubtleColor).SetParent(panel);
}
