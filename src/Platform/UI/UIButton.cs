namespace Stackfort.Platform;

/// <summary>
/// A button: a click is the pointer going down over it and coming up over it again. Clicks use no game time, so
/// they work while the game is paused. Its image on the same object is tinted while it is held or disabled.
/// </summary>
public sealed class UIButton : UIWidget
{
    private UIImage? _image;

    public UIEvent OnClick { get; } = new();

    public Rgba PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    public Rgba DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 1f);

    /// <summary>Above 1: a button under the pointer brightens (the sprite shader lets colours go past white).</summary>
    public Rgba HoverTint { get; set; } = new(1.18f, 1.18f, 1.25f, 1f);

    /// <summary>The pointer is over the button.</summary>
    public bool IsHovered { get; private set; }

    /// <summary>The pointer went down on the button and has not come up yet.</summary>
    public bool IsPressed { get; private set; }

    public UIImage? Image => _image ??= Owner.GetComponent<UIImage>();

    internal override void Register(World world)
    {
        base.Register(world);
        ApplyTint();
    }

    internal override void PointerDown(Vec2 world)
    {
        IsPressed = true;
        ApplyTint();
    }

    internal override void PointerUp(Vec2 world, bool overSelf)
    {
        IsPressed = false;
        ApplyTint();
        if (overSelf && Interactable) OnClick.Invoke(this, "Click");
    }

    internal override void PointerCancel()
    {
        IsPressed = false;
        ApplyTint();
    }

    internal override void HoverChanged(bool over)
    {
        IsHovered = over;
        ApplyTint();
    }

    protected override void InteractableChanged() => ApplyTint();

    private void ApplyTint()
    {
        UIImage? image = Image;
        if (image == null) return;
        image.StateTint = !Interactable ? DisabledTint : IsPressed ? PressedTint : IsHovered ? HoverTint : Rgba.White;
    }
}
