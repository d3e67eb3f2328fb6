using System.Globalization;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The build panel's tooltip: while the pointer rests on a kind's buy button, its name and price stand in a small
/// plate just left of that button. It rides on the panel, so it slides with it.
/// </summary>
public sealed class BuildPanelTooltip : Behaviour
{
    public const string Name = "KindTooltip";
    public const string TextChildName = "Text";

    /// <summary>Set by the builder: the plate, shown while a kind is hovered.</summary>
    public SceneObject? plate;

    /// <summary>Set by the builder: how far left of the hovered button's centre the plate's centre stands.</summary>
    public float offsetX = 2.3f;

    private UIText? _text;
    private int _shownKind = -1;
    private float _shownPrice = float.NaN;

    /// <summary>The kind whose tooltip shows, or -1.</summary>
    public int ShownKind => _shownKind;

    protected override void Start() => _text = plate?.FindChild(TextChildName)?.GetComponent<UIText>();

    protected override void Update()
    {
        int kind = -1;
        SceneObject? button = null;
        List<SceneObject> buttons = ModuleManager.buyModulebuttons;
        for (int i = 0; i < buttons.Count; i++)
        {
            WorldButtonHover? hover = SceneObject.Exists(buttons[i]) ? buttons[i].GetComponent<WorldButtonHover>() : null;
            if (hover == null || !hover.IsHovered) continue;
            button = buttons[i];
            kind = button.GetComponent<ModuleButton>()?.moduleTypeInt ?? -1;
        }
        if (plate == null) return;
        if (button == null || kind < 0 || kind >= ModuleManager.KindCount)
        {
            if (plate.ActiveSelf) plate.SetActive(false);
            _shownKind = -1;
            return;
        }
        float price = ModuleManager.GetModulePrice(kind);
        if (kind != _shownKind || price != _shownPrice)
        {
            _shownKind = kind;
            _shownPrice = price;
            if (_text != null) _text.Text = ModuleManager.names[kind] + "   " + MathF.Floor(price).ToString(CultureInfo.InvariantCulture);
            plate.Position = button.Position - new Vec3(offsetX, 0f, 0f);
        }
        if (!plate.ActiveSelf) plate.SetActive(true);
    }
}
