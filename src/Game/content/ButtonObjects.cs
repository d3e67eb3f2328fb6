using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The game's wide interface button: the button plate with its centred label "Text" drawn just above it, a
/// click sound, and the hover and press tints of every button.
/// </summary>
public static class ButtonObjects
{
    public const string SpritePath = "Sprites/UI/WideButton";
    public const string LabelName = "Text";

    /// <summary>A button of this size whose plate draws at <paramref name="order"/> and its label one above.</summary>
    public static SceneObject Wide(World world, string name, string label, Action? onClick, Vec2 size, float fontSize, int order, string who)
    {
        var o = new SceneObject(name);
        o.AddComponent<UIRect>().Size = size;
        UIImage image = o.AddComponent<UIImage>();
        image.Sprite = world.Resources.TrySprite(SpritePath, who);
        image.SortingOrder = order;
        UIButton button = o.AddComponent<UIButton>();
        if (onClick != null) button.OnClick.AddListener(onClick);
        o.AddComponent<DefaultButton>();
        var text = new SceneObject(LabelName);
        text.AddComponent<UIRect>().Size = size;
        UIText t = text.AddComponent<UIText>();
        t.Text = label;
        t.FontSize = fontSize;
        t.Bold = true;
        t.Alignment = TextAlignment.Centre;
        t.VerticalAlignment = VerticalAlignment.Middle;
        t.Color = Rgba.White;
        t.RichText = false;
        t.SortingOrder = order + 1;
        text.SetParent(o);
        return o;
    }
}
