namespace Stackfort.Platform;

/// <summary>
/// An interface element that takes the pointer: buttons, fields, sliders, scroll views. The world's UISystem
/// finds the topmost one under the pointer by its rectangle and routes down, drag and up to it.
/// </summary>
public abstract class UIWidget : Component
{
    private bool _interactable = true;
    private SiblingLookup<UIRect> _rect = new();

    /// <summary>A widget that is not interactable still stops the pointer, but ignores it.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            InteractableChanged();
        }
    }

    /// <summary>The rectangle that is hit-tested; a widget without one cannot be hit.</summary>
    public UIRect? Rect => _rect.Get(Owner);

    /// <summary>Alive and on an object that is active in the hierarchy.</summary>
    public bool IsActive => !IsDestroyed && Owner.IsBorn && Owner.ActiveInHierarchy;

    internal override void Register(World world) => world.UI.AddWidget(this);

    internal override void Unregister(World world) => world.UI.RemoveWidget(this);

    /// <summary>Whether a drag that begins on this widget inside a scroll view scrolls the view instead.</summary>
    internal virtual bool HandsDragToScroll => true;

    internal virtual void PointerDown(Vec2 world) { }

    internal virtual void PointerDrag(Vec2 world, Vec2 previousWorld) { }

    /// <summary>The press ends; overSelf tells whether the pointer came up over this same widget.</summary>
    internal virtual void PointerUp(Vec2 world, bool overSelf) { }

    /// <summary>The press was taken away (a scroll view took the drag, the widget was switched off).</summary>
    internal virtual void PointerCancel() { }

    /// <summary>The pointer came over the widget or left it.</summary>
    internal virtual void HoverChanged(bool over) { }

    /// <summary>Per-frame placement work in the layout phase, after the vertical layouts.</summary>
    internal virtual void LayoutWidget() { }

    protected virtual void InteractableChanged() { }
}
