namespace Stackfort.Platform;

/// <summary>
/// A scrollable text field: a ScrollView whose "Content" child is a wrapping UIText. <see cref="Create"/> builds
/// one; the text is read and written through this component on the view's object.
/// </summary>
public sealed class ScrollText : Component
{
    /// <summary>The content's text, or null when the view has no text content.</summary>
    public UIText? TextComponent => View?.Content?.GetComponent<UIText>();

    public ScrollView? View => Owner.GetComponent<ScrollView>();

    public string Text
    {
        get => TextComponent?.Text ?? "";
        set
        {
            UIText? t = TextComponent;
            if (t == null)
            {
                World.Log.Warning($"ScrollText on '{Owner.Name}' has no \"Content\" child with a UIText; the text is dropped.");
                return;
            }
            t.Text = value;
        }
    }

    /// <summary>
    /// Builds an unborn scroll text: the object (rectangle of the given size, pivot in the middle, ScrollView,
    /// ScrollText) and its child "Content" (rectangle with its pivot at the top, wrapping top-left UIText).
    /// </summary>
    public static SceneObject Create(string name, Vec2 size, float fontSize = 28f)
    {
        var root = new SceneObject(name);
        root.AddComponent(new UIRect { Size = size });
        root.AddComponent<ScrollView>();
        root.AddComponent<ScrollText>();
        var content = new SceneObject("Content");
        content.AddComponent(new UIRect { Size = new Vec2(size.X, 0), Pivot = new Vec2(0.5f, 1f) });
        content.AddComponent(new UIText
        {
            FontSize = fontSize,
            Wrap = true,
            Alignment = TextAlignment.Left,
            VerticalAlignment = VerticalAlignment.Top,
        });
        content.SetParent(root);
        return root;
    }
}
