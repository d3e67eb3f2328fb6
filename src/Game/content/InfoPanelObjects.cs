using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The information panel on the HUD canvas: a plate resting just above the top edge of the view, so that its
/// slide of 225.31 canvas units downward brings it into view, with its tabs under "Tabs": "PlainText" and
/// "WarningText", each a "Title" and a wrapping "Content" text, and the four module stat tabs.
/// </summary>
public static class InfoPanelObjects
{
    public const string PanelName = "InformationPanel";

    private const float Width = 580f;
    private const float Height = 215f;

    /// <summary>Gap between the panel's top and the view's top edge once it is in.</summary>
    private const float TopGap = 5f;

    private const float TextWidth = 540f;
    private static readonly Rgba TitleColor = new(1f, 0.93f, 0.55f, 1f);
    private static readonly Rgba WarningTitleColor = new(1f, 0.45f, 0.4f, 1f);
    private static readonly Rgba ContentColor = new(0.92f, 0.94f, 1f, 1f);

    // Over the HUD panel.
    private const int PlateOrder = 5;
    public const int TextOrder = 6;

    public static void Build(World world, SceneObject canvas, float canvasHeight)
    {
        var panel = new SceneObject(PanelName)
        {
            LocalPosition = new Vec3(0f, canvasHeight * 0.5f - TopGap + InformationPanel.SlideDistance, 0f),
        };
        UIRect rect = panel.AddComponent<UIRect>();
        rect.Size = new Vec2(Width, Height);
        rect.Pivot = new Vec2(0.5f, 1f);
        UIImage plate = panel.AddComponent<UIImage>();
        plate.Sprite = LoadSprite(world, GameSceneBuilder.PanelSpritePath);
        plate.RaycastTarget = false;
        plate.SortingOrder = PlateOrder;

        var tabs = new SceneObject(InformationPanel.TabsChildName);
        tabs.SetParent(panel);
        BuildTextTab(InformationPanel.PlainTextTabName, TitleColor).SetParent(tabs);
        BuildTextTab(InformationPanel.WarningTextTabName, WarningTitleColor).SetParent(tabs);
        ModuleStatTabObjects.Build(world, tabs, name => TitledTab(name, TitleColor));

        panel.AddComponent<InformationPanel>();
        panel.SetParent(canvas);
    }

    // Hidden until the panel makes it the active tab.
    private static SceneObject BuildTextTab(string name, Rgba titleColor)
    {
        SceneObject tab = TitledTab(name, titleColor);
        Text(tab, InformationPanel.ContentTextName, new Vec3(0f, -80f, 0f), new Vec2(TextWidth, 120f), 30f, false, ContentColor);
        return tab;
    }

    // A hidden tab with its title along the top.
    private static SceneObject TitledTab(string name, Rgba titleColor)
    {
        var tab = new SceneObject(name);
        Text(tab, InformationPanel.TitleTextName, new Vec3(0f, -22f, 0f), new Vec2(TextWidth, 50f), 40f, true, titleColor);
        tab.SetActive(false);
        return tab;
    }

    private static void Text(SceneObject parent, string name, Vec3 position, Vec2 size, float fontSize, bool bold, Rgba color)
    {
        var o = new SceneObject(name) { LocalPosition = position };
        UIRect rect = o.AddComponent<UIRect>();
        rect.Size = size;
        rect.Pivot = new Vec2(0.5f, 1f);
        UIText text = TextObjects.AddText(o, fontSize, color, bold);
        text.Wrap = true;
        text.VerticalAlignment = VerticalAlignment.Top;
        text.SortingOrder = TextOrder;
        o.SetParent(parent);
    }

    private static Sprite? LoadSprite(World world, string path) => world.Resources.TrySprite(path, "Information panel");
}
