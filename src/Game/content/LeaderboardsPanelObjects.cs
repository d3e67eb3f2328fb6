/*
 * Puts together a small object tree whose buttons call straight into a LeaderboardsUI behaviour.
 * Build creates that behaviour first, binds its methods as click handlers, hands it the status
 * text object and only then hangs the tree on the canvas. ScoreInput and Button each finish one
 * widget and attach it to the given parent, while Plate adds a coloured image to an object the
 * caller already has.
 */
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The games-service test panel of the main menu, built only with the development aids on: a small "DEV" button
/// in the top left corner opens and closes the panel, which holds the status text, the sign-in, sign-out and
/// leaderboards buttons, the "ScoreInput" field and the submit button. Its canvas lies under the modal windows, so
/// the leaderboard screen opens over it.
/// </summary>
public static class LeaderboardsPanelObjects
{
    public const string Name = "LeaderboardsUI";
    public const string ToggleButtonName = "DevPanelButton";
    public const string PanelName = "DevPanel";
    public const string StatusTextName = "StatusText";
    public const string LoginButtonName = "LoginButton";
    public const string LogoutButtonName = "LogoutButton";
    public const string ShowLeaderboardsButtonName = "ShowLeaderboardsButton";
    public const string SubmitButtonName = "SubmitButton";
    public const string Heading = "GAMES SERVICE TEST";
    private const string Who = "Games service test panel";

    /// <summary>Above the menu, below the modal windows.</summary>
    public const int CanvasOrder = 900;

    private static readonly Vec2 PanelSize = new(560f, 400f);
    private static readonly Vec2 ToggleSize = new(96f, 52f);
    private static readonly Vec2 SmallButtonSize = new(166f, 64f);
    private static readonly Vec2 FieldSize = new(330f, 64f);
    private static readonly Rgba PlateColor = new(0.05f, 0.06f, 0.12f, 0.95f);
    private static readonly Rgba FieldColor = new(0.9f, 0.92f, 1f, 1f);

    /// <summary>Builds the panel under the menu's canvas and returns its behaviour.</summary>
    public static LeaderboardsUI Build(World world, SceneObject canvas, Vec2 canvasSize)
    {
        var root = new SceneObject(Name);
        root.AddComponent<Canvas>().SortingOrder = CanvasOrder;
        // Made before the buttons, because their click handlers are methods bound to this very
        // instance.
        LeaderboardsUI ui = root.AddComponent<LeaderboardsUI>();

        // Sets the centre so that the top edge lies 90 units under the canvas top: at a canvas
        // height of 1000, 500 - 90 - 200 gives 210, and the plate spans 10 to 410.
        var panel = new SceneObject(PanelName) { LocalPosition = new Vec3(0f, canvasSize.Y * 0.5f - 90f - PanelSize.Y * 0.5f, 0f) };
        panel.AddComponent<UIRect>().Size = PanelSize;
        Plate(world, panel, PlateColor);
        ModalWindowObjects.Text("Heading", Heading, new Vec3(0f, 160f, 0f), new Vec2(500f, 50f), 30f, true, TextAlignment.Centre,
            ModalWindowObjects.HeadingColor).SetParent(panel);
        SceneObject status = ModalWindowObjects.Text(StatusTextName, "", new Vec3(0f, 110f, 0f), new Vec2(520f, 44f), 24f, false,
            TextAlignment.Centre, ModalWindowObjects.RowTitleColor);
        status.SetParent(panel);

        // Three buttons 166 wide, 180 apart, leave gaps of 14 and reach 263 to either side, inside
        // the panel's half width of 280.
        Button(world, panel, LoginButtonName, "LOGIN", new Vec3(-180f, 30f, 0f), SmallButtonSize, ui.UI_Login);
        Button(world, panel, LogoutButtonName, "LOGOUT", new Vec3(0f, 30f, 0f), SmallButtonSize, ui.UI_Logout);
        Button(world, panel, ShowLeaderboardsButtonName, "BOARDS", new Vec3(180f, 30f, 0f), SmallButtonSize, ui.UI_ShowLeaderboards);
        // The field spans -250 to 80 and the submit button 97 to 263, so the two share the row
        // without touching.
        ScoreInput(world, panel, new Vec3(-85f, -70f, 0f));
        Button(world, panel, SubmitButtonName, "SUBMIT", new Vec3(180f, -70f, 0f), SmallButtonSize, ui.UI_SubmitScore);
        // Fixed wording: the board that receives the score is chosen in UI_SubmitScore, so the
        // hint has to be kept in step with it.
        ModalWindowObjects.Text("Hint", "Submits to the enemies-killed leaderboard", new Vec3(0f, -150f, 0f), new Vec2(520f, 36f), 20f,
            false, TextAlignment.Centre, ModalWindowObjects.SubtleColor).SetParent(panel);
        // Starts hidden, so the first click on the toggle finds ActiveSelf false and opens the
        // panel.
        panel.SetActive(false);
        panel.SetParent(root);

        // Leaves 16 units to the left and top canvas edges. The button's lower edge is then 68
        // under the top, clear of the panel, which begins at 90.
        var togglePosition = new Vec3(-canvasSize.X * 0.5f + ToggleSize.X * 0.5f + 16f, canvasSize.Y * 0.5f - ToggleSize.Y * 0.5f - 16f, 0f);
        // Parented to the root and not to the panel: as a child of the panel it would vanish with
        // it and could not open it again.
        Button(world, root, ToggleButtonName, "DEV", togglePosition, ToggleSize, () => panel.SetActive(!panel.ActiveSelf));

        ui.statusTextObject = status;
        root.SetParent(canvas);
        return ui;
    }

    /// <summary>
    /// The object takes its name from LeaderboardsUI, so the builder and the behaviour share one
    /// constant for the field.
    /// </summary>
    private static void ScoreInput(World world, SceneObject panel, Vec3 position)
    {
        var o = new SceneObject(LeaderboardsUI.ScoreInputName) { LocalPosition = position };
        o.AddComponent<UIRect>().Size = FieldSize;
        // Raised above the order Plate sets, which is also that of the panel's own plate lying
        // behind the field.
        Plate(world, o, FieldColor).SortingOrder = ModalWindowObjects.ListOrder;
        InputField field = o.AddComponent<InputField>();
        field.CharacterLimit = 10;
        field.Placeholder = "score";
        // The text area is 306 by 56, which leaves 12 units free at the left and right and 4 above
        // and below.
        SceneObject text = ModalWindowObjects.Text("Text", "", Vec3.Zero, FieldSize - new Vec2(24f, 8f), 28f, true, TextAlignment.Left,
            new Rgba(0.08f, 0.09f, 0.16f, 1f));
        text.SetParent(o);
        o.SetParent(panel);
    }

    /// <summary>
    /// The label is a child of the same size as the button, centred on it, so it moves and hides
    /// with the button.
    /// </summary>
    private static void Button(World world, SceneObject parent, string name, string label, Vec3 position, Vec2 size, Action onClick)
    {
        var o = new SceneObject(name) { LocalPosition = position };
        o.AddComponent<UIRect>().Size = size;
        UIImage image = o.AddComponent<UIImage>();
        image.Sprite = world.Resources.TrySprite(MenuSceneBuilder.ButtonSpritePath, Who);
        image.SortingOrder = ModalWindowObjects.ListOrder; // over the plate, under the label
        UIButton button = o.AddComponent<UIButton>();
        button.OnClick.AddListener(onClick);
        o.AddComponent<DefaultButton>();
        ModalWindowObjects.Text("Text", label, Vec3.Zero, size, 24f, true, TextAlignment.Centre, Rgba.White).SetParent(o);
        o.SetParent(parent);
    }

    /// <summary>
    /// The colour tints a white sprite, so one image serves plates of different colours. The image
    /// is returned so that a caller can still change its order, as ScoreInput does.
    /// </summary>
    private static UIImage Plate(World world, SceneObject o, Rgba color)
    {
        UIImage image = o.AddComponent<UIImage>();
        image.Sprite = world.Resources.TrySprite(ModalWindowObjects.WhiteSpritePath, Who);
        image.Color = color;
        image.SortingOrder = ModalWindowObjects.PanelOrder;
        return image;
    }
}
