using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The small panel that slides down from the top edge to explain what the player has picked: a module kind of
/// the build panel, an upgrade, a warning. Each owner uses it under its own tag ("modules", "upgrade"), and
/// while it shows one owner's content the other can neither change nor hide it. Its tabs sit under "Tabs"; at
/// most one is active. The HUD panel steps aside while it is out.
/// </summary>
public sealed class InformationPanel : Behaviour
{
    public const string TabsChildName = "Tabs";
    public const string PlainTextTabName = "PlainText";
    public const string WarningTextTabName = "WarningText";
    public const string TitleTextName = "Title";
    public const string ContentTextName = "Content";
    public const string UpgradeTag = "upgrade";
    public const string MaxLevelContent = "Max upgrade level reached";

    /// <summary>How far the panel slides down into view, in its parent's units.</summary>
    public const float SlideDistance = 225.31f;

    private const float SlideSeconds = 0.2f;

    public static InformationPanel? instance;
    public static SceneObject? tabsParent;

    /// <summary>The tab made active last.</summary>
    public static SceneObject? activeTab;

    public static bool isInformationPanelShown;

    /// <summary>The owner tag of the last show or hide that took effect.</summary>
    public static string? currentTag;

    /// <summary>A token the build panel uses to cancel its delayed hide.</summary>
    public static string currentID;

    static InformationPanel()
    {
        // The reset is the one place the static fields get their first values.
        ResetStatics();
        StaticState.Register(ResetStatics);
    }

    protected override void OnCreate()
    {
        // A new panel rests hidden where the scene put it, whatever the last match left the flags at.
        isInformationPanelShown = false;
        currentTag = null;
        currentID = "";
        activeTab = null;
        instance = this;
        tabsParent = Owner.FindChild(TabsChildName);
        if (tabsParent == null) World.Log.Warning($"InformationPanel: no child \"{TabsChildName}\"; nothing can be shown in it.");
    }

    /// <summary>
    /// Slides the panel in (or out) under an owner's tag. A hide under another owner's tag is ignored, and so is a
    /// request for the state the panel is already in.
    /// </summary>
    public static void Show(bool show, string tag)
    {
        if (!show && tag != currentTag) return;
        if (isInformationPanelShown == show) return;
        currentTag = tag;
        isInformationPanelShown = show;
        GameCanvas.PushHudPanelVertical(!show);

        InformationPanel? panel = instance;
        if (!Exists(panel)) return;
        SceneObject o = panel.Owner;
        World world = panel.World;
        Vec3 applied = Vec3.Zero;
        // A fresh key: a slide that overlaps the last one adds to it instead of stopping it.
        string key = world.Random.Value.ToString(CultureInfo.InvariantCulture);
        world.Tweens.Start(0f, show ? -1f : 1f, SlideSeconds, Ease.InOutQuad, v =>
        {
            o.LocalPosition -= applied;
            applied = new Vec3(0f, SlideDistance * v, 0f);
            o.LocalPosition += applied;
        }, null, o, key);
    }

    /// <summary>Makes one tab the active one (or none, when no tab has that name).</summary>
    public static void SetTabActive(string tabName)
    {
        if (SceneObject.Exists(activeTab)) activeTab.SetActive(false);
        activeTab = null;
        SceneObject? tab = SceneObject.Exists(tabsParent) ? tabsParent.FindChild(tabName) : null;
        if (tab == null) return;
        activeTab = tab;
        tab.SetActive(true);
    }

    /// <summary>The stat tab of the module's kind, filled from its behaviours. A kind with no tab changes nothing.</summary>
    public static void SetTab(string tag, BaseModule baseModule)
    {
        if (IsHeldByOther(tag)) return;
        int kind = baseModule.moduleType;
        if (kind < 0 || kind >= ModuleStatTabs.TabNames.Length) return;
        string tabName = ModuleStatTabs.TabNames[kind];
        SceneObject? tab = SceneObject.Exists(tabsParent) ? tabsParent.FindChild(tabName) : null;
        if (tab == null)
        {
            baseModule.World.Log.Warning($"InformationPanel: no tab \"{tabName}\" for the module '{baseModule.Owner.Name}'.");
            return;
        }
        ModuleStatTabs.Fill(tab, baseModule);
        SetTabActive(tabName);
    }

    /// <summary>An upgrade's name and what its next level brings, or that it is maxed.</summary>
    public static void SetTab(string tag, BaseModule.Upgrade upgrade)
    {
        if (IsHeldByOther(tag)) return;
        string content = upgrade.Level < upgrade.maxLevel ? upgrade.description : MaxLevelContent;
        SetTab(UpgradeTag, upgrade.name, content, false);
    }

    /// <summary>A title and a text, on the plain tab or the warning tab.</summary>
    public static void SetTab(string tag, string title, string content, bool isWarning)
    {
        if (IsHeldByOther(tag)) return;
        string tabName = isWarning ? WarningTextTabName : PlainTextTabName;
        SceneObject? tab = SceneObject.Exists(tabsParent) ? tabsParent.FindChild(tabName) : null;
        if (tab == null)
        {
            World.Current.Log.Warning($"InformationPanel: no tab \"{tabName}\" to write \"{title}\" into.");
            return;
        }
        SetText(tab, TitleTextName, title);
        SetText(tab, ContentTextName, content);
        SetTabActive(tabName);
    }

    private static bool IsHeldByOther(string tag) => isInformationPanelShown && currentTag != tag;

    private static void SetText(SceneObject tab, string name, string text)
    {
        UIText? label = tab.FindChild(name)?.GetComponent<UIText>();
        if (label != null) label.Text = text;
        else tab.World?.Log.Warning($"InformationPanel: the tab \"{tab.Name}\" has no text \"{name}\".");
    }

    [MemberNotNull(nameof(currentID))]
    private static void ResetStatics()
    {
        instance = null;
        tabsParent = null;
        activeTab = null;
        isInformationPanelShown = false;
        currentTag = null;
        currentID = "";
    }
}
