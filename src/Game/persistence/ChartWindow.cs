using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// A chart over the scene's interface: the match's chart from the score screen, or the last matches' chart from
/// the statistics window. The cross or Esc closes it.
/// </summary>
public sealed class ChartWindow : ModalWindow
{
    /// <summary>Set by the builder: the close button.</summary>
    public UIButton? closeButton;

    /// <summary>Opens the chart of the match that just ended (or is running).</summary>
    public static ChartWindow? OpenMatch(World world) =>
        Open(world, canvas => ChartWindowObjects.BuildMatch(world, canvas, MatchHistory.Waves));

    /// <summary>Opens the chart of the last matches' waves reached.</summary>
    public static ChartWindow? OpenRecent(World world) =>
        Open(world, canvas => ChartWindowObjects.BuildRecent(world, canvas, MatchHistory.RecentWaves(world.Prefs, world.Log)));

    public static ChartWindow? FindOpen(World world) => FindOpen<ChartWindow>(world);

    protected override void Start() => closeButton?.OnClick.AddListener(Close);

    private static ChartWindow? Open(World world, Func<SceneObject, ChartWindow> build)
    {
        ChartWindow? open = FindOpen(world);
        if (open != null) return open;
        SceneObject? canvas = SceneCanvas.Find(world);
        if (canvas == null)
        {
            world.Log.Error("ChartWindow: the scene has no canvas to open the chart on.");
            return null;
        }
        if (Sampler.commonClips.TryGetValue("uiWhoosh", out AudioClip? whoosh)) Sampler.PlayUI(world, whoosh);
        return build(canvas);
    }
}
