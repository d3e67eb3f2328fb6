using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The settings window, from the main menu or the pause panel: the master volume and the on/off rows of
/// <see cref="SettingsRows"/>, each written to the preference store at once. The cross or Esc closes it; opening
/// it again builds a fresh one, so it always shows the stored values.
/// </summary>
public sealed class SettingsWindow : ModalWindow
{
    public const string OnText = "ON";
    public const string OffText = "OFF";

    /// <summary>Set by the builder: each toggle row's button, in the order of <see cref="SettingsRows.Toggles"/>.</summary>
    public readonly List<UIButton> toggleButtons = new();

    /// <summary>Set by the builder: the close button.</summary>
    public UIButton? closeButton;

    /// <summary>Opens the window over the scene's interface, or returns the one already open.</summary>
    public static SettingsWindow? Open(World world)
    {
        SettingsWindow? open = FindOpen(world);
        if (open != null) return open;
        SceneObject? canvas = SceneCanvas.Find(world);
        if (canvas == null)
        {
            world.Log.Error("SettingsWindow: the scene has no canvas to open the settings on.");
            return null;
        }
        return SettingsWindowObjects.Build(world, canvas);
    }

    /// <summary>The window that is open and not closing, if any.</summary>
    public static SettingsWindow? FindOpen(World world) => FindOpen<SettingsWindow>(world);

    /// <summary>Closes the open window, if there is one.</summary>
    public static void CloseOpen(World world) => FindOpen(world)?.Close();



    protected override void Start()
    {
        closeButton?.OnClick.AddListener(Close);
        for (int i = 0; i < toggleButtons.Count && i < SettingsRows.Toggles.Count; i++)
        {
            SettingsRows.Toggle row = SettingsRows.Toggles[i];
            UIButton button = toggleButtons[i];
            button.OnClick.AddListener(() =>
            {
                row.Set(World, !row.Get(World));
                ShowState(button, row.Get(World));
            });
            ShowState(button, row.Get(World));
        }
    }

    // F11 may change a setting while the window is open: the rows follow the stored values.
    protected override void Update()
    {
        for (int i = 0; i < toggleButtons.Count && i < SettingsRows.Toggles.Count; i++)
            ShowState(toggleButtons[i], SettingsRows.Toggles[i].Get(World));
    }

    private static void ShowState(UIButton button, bool on)
    {
        UIText? label = button.Owner.FindChild(ButtonObjects.LabelName)?.GetComponent<UIText>();
        if (label != null) label.Text = on ? OnText : OffText;
        UIImage? image = button.Image;
        if (image != null) image.Color = on ? SettingsWindowObjects.OnColor : SettingsWindowObjects.OffColor;
    }
}
