using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The help window (F1, the menu's "How to play", the pause panel): the goal, how floors, modules, upgrades and
/// waves work, and the controls, in a scrolling text. The cross or Esc closes it.
/// </summary>
public sealed class HelpWindow : ModalWindow
{
    public const string WindowName = "HelpWindow";
    public const string TextName = "HelpText";

    /// <summary>Set by the builder: the close button.</summary>
    public UIButton? closeButton;

    private const string Who = "Help window";

    /// <summary>Opens the help over the scene's interface, or returns the one already open.</summary>
    public static HelpWindow? Open(World world)
    {
        HelpWindow? open = FindOpen(world);
        if (open != null) return open;
        SceneObject? canvas = SceneCanvas.Find(world);
        if (canvas == null)
        {
            world.Log.Error("HelpWindow: the scene has no canvas to open the help on.");
            return null;
        }
        SceneObject root = ModalWindowObjects.BuildFrame(world, canvas, WindowName, HelpText.Heading, 46f, Who, out SceneObject panel);
        root.GetComponent<Canvas>()!.SortingOrder = SettingsWindowObjects.CanvasOrder;
        ModalWindowObjects.BlockPointer(root);
        var viewport = new Vec2(ModalWindowObjects.ListWidth, ModalWindowObjects.PanelSize.Y - 160f);
        SceneObject text = ScrollText.Create(TextName, viewport, 24f);
        text.LocalPosition = new Vec3(0f, -40f, 0f);
        UIText content = text.GetComponent<ScrollText>()!.TextComponent!;
        content.RichText = true;
        content.Color = ModalWindowObjects.RowTitleColor;
        content.SortingOrder = ModalWindowObjects.TextOrder;
        content.Text = HelpText.Build();
        // The viewport's own image lifts it above the plate, so a drag on the text reaches the scroll view.
        UIImage well = text.AddComponent<UIImage>();
        well.Sprite = world.Resources.TrySprite(ModalWindowObjects.WhiteSpritePath, Who);
        well.Color = new Rgba(0f, 0f, 0f, 0.18f);
        well.SortingOrder = ModalWindowObjects.ListOrder;
        text.SetParent(panel);
        HelpWindow window = root.AddComponent<HelpWindow>();
        window.closeButton = ModalWindowObjects.BuildCloseButton(world, panel, Who);
        root.SetParent(canvas);
        return window;
    }

    /// <summary>The window that is open and not closing, if any.</summary>
    public static HelpWindow? FindOpen(World world) => FindOpen<HelpWindow>(world);



    protected override void Start() => closeButton?.OnClick.AddListener(Close);
}
