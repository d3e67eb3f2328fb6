namespace Stackfort.Platform;

/// <summary>A component that puts something in the draw list.</summary>
public abstract class Renderer : Component
{
    private Material? _material;
    private bool _ownsMaterial;

    public bool Enabled
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            DrawableChanged();
        }
    } = true;

    /// <summary>Higher orders are drawn later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>
    /// The material the renderer draws with, shared with other renderers: the override while one is set, else the
    /// assigned material. Assigning it clears the override.
    /// </summary>
    public Material SharedMaterial
    {
        get => OverrideMaterial ?? _material ?? Material.Default;
        set
        {
            OverrideMaterial = null;
            _material = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>
    /// Drawn instead of the assigned material for a moment (a hit flash). The assigned material stays in place, so a
    /// tint written to <see cref="Material"/> meanwhile shows once the override is cleared.
    /// </summary>
    public Material? OverrideMaterial { get; set; }

    /// <summary>This renderer's own material: the shared one is copied on first access, so tints stay local.</summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _material = (_material ?? Material.Default).Clone();
                _ownsMaterial = true;
            }
            return _material!;
        }
        set
        {
            _material = value;
            _ownsMaterial = true;
        }
    }

    /// <summary>Drawn on a canvas, over the world.</summary>
    public bool IsOverlay => Owner.IsUnderCanvas;

    /// <summary>The nearest canvas above the renderer: it is interface, drawn in that canvas's order. Null in the world.</summary>
    public Canvas? OverlayCanvas => Owner.NearestCanvas;

    public bool IsVisibleNow => Enabled && !IsDestroyed && !ClippedAway && Owner.ActiveInHierarchy;

    /// <summary>Visible and with something to draw: the draw-list snapshot visits exactly these.</summary>
    internal bool CanDraw => IsVisibleNow && HasContent;

    /// <summary>False while the renderer has nothing it could draw (a sprite renderer without a sprite).</summary>
    private protected virtual bool HasContent => true;

    // Set by the interface layout for renderers under a scroll view: the viewport clip, and wholly outside it.
    internal bool ClipActive;
    internal Vector4Rect ClipRect;

    internal bool ClippedAway
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            DrawableChanged();
        }
    }

    // The renderer's place in the world's renderer table; -1 while it is in none.
    internal int Slot = -1;

    /// <summary>Something <see cref="CanDraw"/> reads has changed: the world's table takes the renderer's new state.</summary>
    private protected void DrawableChanged()
    {
        if (Slot >= 0) Owner.World?.Renderers.Refresh(this);
    }

    /// <summary>Adds this renderer's commands to the list; called only when it is visible.</summary>
    internal abstract void Emit(DrawList list, bool overlay);

    internal override void Register(World world) => world.Renderers.Add(this);

    internal override void Unregister(World world) => world.Renderers.Remove(this);

    /// <summary>The key the point ray cast uses to report what the player sees on top first.</summary>
    public (bool overlay, int order, float depth) SortKey => (IsOverlay, SortingOrder, Owner.Position.Z);
}
