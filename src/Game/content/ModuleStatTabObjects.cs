/*
 * Lays out the information panel's module tabs once, from tables indexed by module kind. Build
 * gets each tab from the caller's titledTab, writes the kind's name into its title, has Cell place
 * an icon, a label and an empty value text per stat, and only then parents the tab. Nothing here
 * hides a tab: it keeps the active state titledTab gave it.
 */
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The information panel's four module tabs: the kind's name as the title and, in two columns under it, one cell
/// per stat: the stat's icon, a small label and the value text the panel fills (named as the stat).
/// </summary>
public static class ModuleStatTabObjects
{
    /// <summary>Label and icon of each stat.</summary>
    private static readonly Dictionary<string, (string label, string icon)> Looks = new()
    {
        [ModuleStatTabs.HealthStat] = ("Health", Destructible.HealthIconPath),
        [ModuleStatTabs.FirerateStat] = ("Fire rate", Cannon.FirerateIconPath),
        [ModuleStatTabs.RangeStat] = ("Range", RangeUpgrade.RangeIconPath),
        [ModuleStatTabs.RotateSpeedStat] = ("Turn speed", BaseAim.RotationSpeedIconPath),
        [ModuleStatTabs.RepairEffStat] = ("Repair", Repairer.EfficiencyIconPath),
        [ModuleStatTabs.CreditsMultiplierStat] = ("Credits", Bank.EfficiencyIconPath),
    };

    private const float ColumnX = 140f;
    private const float FirstRowY = -100f;
    private const float RowPitch = 62f;
    private const float IconX = -92f;
    /// <summary>
    /// With rectangles centred on their positions, the icon spans -117 to -67 from the cell's
    /// centre and the text -66 to 114, so widening either makes them overlap.
    /// </summary>
    private const float TextX = 24f;
    private const float TextWidth = 180f;
    private static readonly Vec2 IconSize = new(50f, 50f);
    private static readonly Rgba LabelColor = new(0.66f, 0.72f, 0.88f, 1f);
    private static readonly Rgba ValueColor = new(0.95f, 0.97f, 1f, 1f);

    /// <summary>Adds the four tabs, hidden, under the panel's "Tabs".</summary>
    public static void Build(World world, SceneObject tabs, Func<string, SceneObject> titledTab)
    {
        // The kind indexes TabNames, names and StatsByKind alike, so the three must keep the same
        // order, and the last two must be at least as long as the first.
        for (int kind = 0; kind < ModuleStatTabs.TabNames.Length; kind++)
        {
            SceneObject tab = titledTab(ModuleStatTabs.TabNames[kind]);
            // The tab must arrive with its title text already in place; without it this throws.
            tab.FindChild(InformationPanel.TitleTextName)!.GetComponent<UIText>()!.Text = ModuleManager.names[kind];
            string[] stats = ModuleStatTabs.StatsByKind[kind];
            for (int i = 0; i < stats.Length; i++)
            {
                // Even indices go left, odd right, and the integer division gives the row: i = 3
                // lands at (140, -162).
                var centre = new Vec3(i % 2 == 0 ? -ColumnX : ColumnX, FirstRowY - i / 2 * RowPitch, 0f);
                Cell(world, tab, stats[i], centre);
            }
            tab.SetParent(tabs);
        }
    }

    /// <summary>
    /// A stat without an entry in Looks throws here, so a new stat needs one.
    /// </summary>
    private static void Cell(World world, SceneObject tab, string stat, Vec3 centre)
    {
        (string label, string iconPath) = Looks[stat];
        var icon = new SceneObject(stat + "Icon") { LocalPosition = centre + new Vec3(IconX, 0f, 0f) };
        icon.AddComponent<UIRect>().Size = IconSize;
        UIImage image = icon.AddComponent<UIImage>();
        image.Sprite = world.Resources.TrySprite(iconPath, "Information panel");
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        image.SortingOrder = InfoPanelObjects.TextOrder;
        icon.SetParent(tab);

        Text(tab, stat + "Label", centre + new Vec3(TextX, 14f, 0f), 22f, false, LabelColor).Text = label;
        // Named exactly as the stat, because the panel finds the text by that name to fill it.
        Text(tab, stat, centre + new Vec3(TextX, -12f, 0f), 30f, true, ValueColor);
    }

    private static UIText Text(SceneObject parent, string name, Vec3 position, float fontSize, bool bold, Rgba color)
    {
        var o = new SceneObject(name) { LocalPosition = position };
        o.AddComponent<UIRect>().Size = new Vec2(TextWidth, 32f);
        UIText text = TextObjects.AddText(o, fontSize, color, bold, TextAlignment.Left);
        text.SortingOrder = InfoPanelObjects.TextOrder;
        o.SetParent(parent);
        return text;
    }
}
