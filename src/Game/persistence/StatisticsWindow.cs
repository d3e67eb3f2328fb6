using System.Globalization;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The statistics window: one line per listed statistic with its lifetime total and its record, read from the
/// store once, before the window's first frame. The close button or Esc destroys it; opening it again builds a
/// fresh one.
/// </summary>
public sealed class StatisticsWindow : ModalWindow
{
    /// <summary>The line template, "Prefabs/UI/StatisticContainer"; loaded before the first frame.</summary>
    public Template? statisticContainerPrefab;

    /// <summary>The container of the lines (the scrolling list's content).</summary>
    public SceneObject? containerParent;

    /// <summary>The container moves by this after each line: half a line, as the centred container grows by one.</summary>
    public static readonly Vec3 LineShift = new(0f, -40f, 0f);

    /// <summary>
    /// Opens the window over the current scene's interface (the canvas under the main camera, else any canvas but
    /// the fade overlay) and returns it; a window already open is returned as it is. Null, with an error in the
    /// log, when the scene has no canvas.
    /// </summary>
    public static StatisticsWindow? Open(World world)
    {
        StatisticsWindow? open = FindOpen(world);
        if (open != null) return open;
        SceneObject? canvas = SceneCanvas.Find(world);
        if (canvas == null)
        {
            world.Log.Error("StatisticsWindow: the scene has no canvas to open the statistics window on.");
            return null;
        }
        return StatisticsWindowObjects.Build(world, canvas);
    }

    /// <summary>Opens the window on the given canvas, unless one is already open somewhere.</summary>
    public static StatisticsWindow Open(World world, SceneObject canvas)
    {
        return FindOpen(world) ?? StatisticsWindowObjects.Build(world, canvas);
    }

    /// <summary>The window that is open and not closing, if any.</summary>
    public static StatisticsWindow? FindOpen(World world) => FindOpen<StatisticsWindow>(world);


    protected override void Start()
    {
        UIButton? close = Owner.Find(StatisticsWindowObjects.PanelName + "/" + StatisticsWindowObjects.CloseButtonName)?.GetComponent<UIButton>();
        if (close != null) close.OnClick.AddListener(Close);
        else World.Log.Warning("StatisticsWindow: no close button; only Esc closes the window.");
        BuildLines();
    }


    private void BuildLines()
    {
        if (containerParent == null)
        {
            World.Log.Error("StatisticsWindow: no container for the lines; the window stays empty.");
            return;
        }
        statisticContainerPrefab = World.Resources.TryTemplate(StatisticLineTemplate.Path, nameof(StatisticsWindow));
        if (statisticContainerPrefab == null) return;

        for (int i = 0; i < Statistics.Count; i++)
        {
            if (!Statistics.statisticsByKey.TryGetValue((Statistics.StatisticKey)i, out Statistics.Statistic? s))
            {
                World.Log.Warning($"StatisticsWindow: statistic {i} is not in the registry; its line is left out.");
                continue;
            }
            if (!s.canBeLogged) continue;
            SceneObject line = World.Instantiate(statisticContainerPrefab, containerParent);
            SetText(line, StatisticLineTemplate.TitleChild, s.name);
            SetText(line, StatisticLineTemplate.TotalChild, s.GetTotal(0).ToString(CultureInfo.InvariantCulture));
            SetText(line, StatisticLineTemplate.RecordChild, s.GetRecord(0).ToString(CultureInfo.InvariantCulture));
            line.LocalScale = Vec3.One;
            containerParent.LocalPosition += LineShift;
        }
    }

    private void SetText(SceneObject line, string child, string text)
    {
        UIText? label = line.FindChild(child)?.GetComponent<UIText>();
        if (label != null) label.Text = text;
        else World.Log.Warning($"StatisticsWindow: the line template has no \"{child}\" text.");
    }
}
