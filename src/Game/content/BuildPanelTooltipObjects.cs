/*
 * Assembles the build panel's tooltip as a holder with a plate under it and a label under the
 * plate. The BuildPanelTooltip component sits on the holder, while only the plate is switched off,
 * so showing the plate brings the label with it and the component's own object stays active. The
 * label starts without text.
 */
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>The build panel's tooltip on the panel: a dark plate with one line, hidden until a kind is hovered.</summary>
public static class BuildPanelTooltipObjects
{
    private static readonly Vec2 PlateSize = new(2.9f, 0.62f);
    private static readonly Rgba PlateColor = new(0.05f, 0.06f, 0.14f, 0.9f);
    private const int PlateOrder = 110; // over the panel's buttons and prices
    private const int TextOrder = 111;

    public static void Build(World world, SceneObject panel, int layer)
    {
        var holder = new SceneObject(BuildPanelTooltip.Name) { Layer = layer };
        BuildPanelTooltip tooltip = holder.AddComponent<BuildPanelTooltip>();
        // Distance between the centres of panel and plate that leaves a 0.1 gap between their
        // edges: 0.75 + 1.45 + 0.1 = 2.3 world units.
        tooltip.offsetX = BuildPanelObjects.PanelWidth * 0.5f + PlateSize.X * 0.5f + 0.1f;
        var plate = new SceneObject("Plate") { Layer = layer };
        SpriteRenderer back = plate.AddComponent<SpriteRenderer>();
        back.Sprite = world.Resources.TrySprite(ModalWindowObjects.WhiteSpritePath, "Build panel tooltip");
        back.StretchedSize = PlateSize;
        back.Color = PlateColor;
        back.SortingOrder = PlateOrder;
        var label = new SceneObject(BuildPanelTooltip.TextChildName) { Layer = layer, LocalScale = new Vec3(GameSceneBuilder.CanvasScale, GameSceneBuilder.CanvasScale, 1f) };
        UIText text = label.AddComponent<UIText>();
        text.FontSize = 26f;
        text.Bold = true;
        text.Alignment = TextAlignment.Centre;
        text.VerticalAlignment = VerticalAlignment.Middle;
        text.RichText = false;
        // One above the plate, or the plate could cover its own text.
        text.SortingOrder = TextOrder;
        label.SetParent(plate);
        plate.SetParent(holder);
        plate.SetActive(false);
        tooltip.plate = plate;
        holder.SetParent(panel);
    }
}
