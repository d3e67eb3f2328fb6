using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The settings window's objects in the modal window frame: the heading, the volume row (label, slider,
/// percentage) and one row per entry of <see cref="SettingsRows.Toggles"/> with its label and an ON/OFF button;
/// the plate grows with the rows. The volume row is shared with the pause panel.
/// </summary>
public static class SettingsWindowObjects
{
    public const string WindowName = "SettingsWindow";
    public const string Heading = "SETTINGS";
    public const string VolumeRowName = "VolumeRow";
    public const string VolumeSliderName = "VolumeSlider";
    public const string VolumeLabel = "Volume";
    public const string RowLabelName = "Label";

    public static readonly Rgba OnColor = new(0.45f, 0.85f, 0.5f, 1f);
    public static readonly Rgba OffColor = new(0.55f, 0.55f, 0.62f, 1f);
    private static readonly Rgba TrackColor = new(0f, 0f, 0f, 0.45f);
    private static readonly Rgba FillColor = new(1f, 0.86f, 0.35f, 1f);

    /// <summary>Over the pause panel, which is a modal window too.</summary>
    public const int CanvasOrder = ModalWindowObjects.CanvasOrder + 10;

    public const float RowWidth = 500f;
    public const float RowHeight = 90f;
    private const float FirstRowDrop = 150f;
    private const float BottomMargin = 20f;
    private const float LabelFontSize = 28f;
    private const float LabelWidth = 350f;
    private static readonly Vec2 ToggleSize = new(130f, 62f);
    private static readonly Vec2 SliderSize = new(230f, 22f);
    private const float HandleSize = 40f;
    private const string Who = "Settings window";

    public static SettingsWindow Build(World world, SceneObject canvas)
    {
        int rows = 1 + SettingsRows.Toggles.Count;
        var size = new Vec2(ModalWindowObjects.PanelSize.X, FirstRowDrop + rows * RowHeight + BottomMargin);
        SceneObject root = ModalWindowObjects.BuildFrame(world, canvas, WindowName, Heading, 46f, Who, out SceneObject panel, size);
        root.GetComponent<Canvas>()!.SortingOrder = CanvasOrder;
        ModalWindowObjects.BlockPointer(root);
        float top = size.Y * 0.5f - FirstRowDrop;

        VolumeRow(world, top, ModalWindowObjects.ListOrder, null, Who).SetParent(panel);
        SettingsWindow window = root.AddComponent<SettingsWindow>();
        for (int i = 0; i < SettingsRows.Toggles.Count; i++)
        {
            SettingsRows.Toggle toggle = SettingsRows.Toggles[i];
            SceneObject row = Row(toggle.Name + "Row", toggle.Label, top - (i + 1) * RowHeight);
            SceneObject button = ButtonObjects.Wide(world, toggle.Name, SettingsWindow.OffText, null, ToggleSize, 28f, ModalWindowObjects.ListOrder, Who);
            button.LocalPosition = new Vec3(RowWidth * 0.5f - ToggleSize.X * 0.5f, 0f, 0f);
            button.SetParent(row);
            row.SetParent(panel);
            window.toggleButtons.Add(button.GetComponent<UIButton>()!);
        }
        window.closeButton = ModalWindowObjects.BuildCloseButton(world, panel, Who);
        root.SetParent(canvas);
        return window;
    }

    /// <summary>
    /// The volume row at height <paramref name="y"/>: "Volume", the slider and its percentage. The slider sets the
    /// master volume, or calls <paramref name="setVolume"/> when one is given.
    /// </summary>
    public static SceneObject VolumeRow(World world, float y, int order, Action<float>? setVolume, string who)
    {
        SceneObject row = Row(VolumeRowName, VolumeLabel, y);
        var slider = new SceneObject(VolumeSliderName) { LocalPosition = new Vec3(RowWidth * 0.5f - 90f - SliderSize.X * 0.5f, 0f, 0f) };
        slider.AddComponent<UIRect>().Size = new Vec2(SliderSize.X, HandleSize);
        // An invisible image of the slider's own lifts it above the plate, so a press on it reaches the slider.
        UIImage hit = slider.AddComponent<UIImage>();
        hit.Sprite = world.Resources.TrySprite(ModalWindowObjects.WhiteSpritePath, who);
        hit.Color = Rgba.Clear;
        hit.SortingOrder = order;
        Slider s = slider.AddComponent<Slider>();
        slider.AddComponent<VolumeSlider>().setVolume = setVolume;
        Bar(world, "Track", new Vec2(SliderSize.X, SliderSize.Y), new Vec2(0.5f, 0.5f), TrackColor, order, who).SetParent(slider);
        SceneObject fill = Bar(world, "Fill", new Vec2(0f, SliderSize.Y), new Vec2(0f, 0.5f), FillColor, order + 1, who);
        fill.SetParent(slider);
        SceneObject handle = Bar(world, "Handle", new Vec2(HandleSize * 0.6f, HandleSize), new Vec2(0.5f, 0.5f), Rgba.White, order + 2, who);
        handle.SetParent(slider);
        s.Fill = fill;
        s.Handle = handle;
        SceneObject value = ModalWindowObjects.Text(VolumeSlider.ValueChildName, "", new Vec3(SliderSize.X * 0.5f + 50f, 0f, 0f),
            new Vec2(80f, RowHeight), LabelFontSize, true, TextAlignment.Right, ModalWindowObjects.RowTitleColor);
        value.SetParent(slider);
        slider.SetParent(row);
        return row;
    }

    // A row as wide as the list, its label on the left; the row's control stands on the right.
    private static SceneObject Row(string name, string label, float y)
    {
        var row = new SceneObject(name) { LocalPosition = new Vec3(0f, y, 0f) };
        row.AddComponent<UIRect>().Size = new Vec2(RowWidth, RowHeight);
        ModalWindowObjects.Text(RowLabelName, label, new Vec3((LabelWidth - RowWidth) * 0.5f, 0f, 0f), new Vec2(LabelWidth, RowHeight), LabelFontSize, false,
            TextAlignment.Left, ModalWindowObjects.RowTitleColor).SetParent(row);
        return row;
    }

    private static SceneObject Bar(World world, string name, Vec2 size, Vec2 pivot, Rgba color, int order, string who)
    {
        var o = new SceneObject(name);
        UIRect rect = o.AddComponent<UIRect>();
        rect.Size = size;
        rect.Pivot = pivot;
        UIImage image = o.AddComponent<UIImage>();
        image.Sprite = world.Resources.TrySprite(ModalWindowObjects.WhiteSpritePath, who);
        image.Color = color;
        image.RaycastTarget = false;
        image.SortingOrder = order;
        return o;
    }
}
