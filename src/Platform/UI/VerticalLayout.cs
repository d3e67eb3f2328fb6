using System.Runtime.CompilerServices;

namespace Stackfort.Platform;

/// <summary>
/// Stacks the active children that have a rectangle from top to bottom in child order, inside its own
/// rectangle's padding, with spacing between them. It can give every child the layout's inner width and grow its
/// own rectangle to fit the children. It runs in the layout phase whenever the children, their sizes or their
/// activity changed, told by a cheap signature of them, so a steady layout costs a short loop and no allocation.
/// </summary>
public sealed class VerticalLayout : Component
{
    private float _spacing;
    private Padding _padding;
    private bool _childControlWidth;
    private bool _fitContentHeight;
    private TextAlignment _childAlignment = TextAlignment.Left;
    private bool _settingsChanged = true;
    private int _signature;
    private bool _warnedNoRect;
    private UIRect? _rect;

    public float Spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    public Padding Padding
    {
        get => _padding;
        set => Set(ref _padding, value);
    }

    /// <summary>Children take the layout's width inside the padding.</summary>
    public bool ChildControlWidth
    {
        get => _childControlWidth;
        set => Set(ref _childControlWidth, value);
    }

    /// <summary>The layout's own rectangle grows or shrinks to the children's height plus padding.</summary>
    public bool FitContentHeight
    {
        get => _fitContentHeight;
        set => Set(ref _fitContentHeight, value);
    }

    /// <summary>Where children narrower than the layout sit.</summary>
    public TextAlignment ChildAlignment
    {
        get => _childAlignment;
        set => Set(ref _childAlignment, value);
    }

    public bool IsActive => !IsDestroyed && Owner.IsBorn && Owner.ActiveInHierarchy;

    /// <summary>The height the children need, padding included (as of the last layout).</summary>
    public float ContentHeight { get; private set; }

    internal override void Register(World world) => world.UI.AddLayout(this);

    internal override void Unregister(World world) => world.UI.RemoveLayout(this);

    /// <summary>Forces the next layout phase to lay the children out again.</summary>
    public void MarkDirty() => _settingsChanged = true;

    /// <summary>Lays the children out now, whether or not anything changed.</summary>
    public void LayoutNow()
    {
        _settingsChanged = true;
        Apply();
    }

    /// <summary>Lays out if anything changed; true when it did.</summary>
    internal bool Apply()
    {
        UIRect? rect = _rect ??= Owner.GetComponent<UIRect>();
        if (rect == null)
        {
            if (!_warnedNoRect) World.Log.Warning($"VerticalLayout on '{Owner.Name}' has no UIRect; its children are not laid out.");
            _warnedNoRect = true;
            return false;
        }
        int signature = Signature(rect);
        if (!_settingsChanged && signature == _signature) return false;
        Arrange(rect);
        _settingsChanged = false;
        _signature = Signature(rect); // after arranging: the sizes it wrote are part of the steady state
        return true;
    }

    private void Arrange(UIRect rect)
    {
        var children = Owner.Children;
        float total = _padding.Top + _padding.Bottom;
        int count = 0;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject c = children[i];
            UIRect? cr = c.ActiveSelf ? c.GetComponent<UIRect>() : null;
            if (cr == null) continue;
            if (_childControlWidth) cr.Width = InnerWidth(rect) / NonZero(c.LocalScale.X);
            total += cr.Height * MathF.Abs(c.LocalScale.Y);
            count++;
        }
        if (count > 1) total += _spacing * (count - 1);
        ContentHeight = total;
        if (_fitContentHeight) rect.Height = total;

        Vector4Rect b = rect.LocalBounds;
        float inner = InnerWidth(rect);
        float y = b.MaxY - _padding.Top;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject c = children[i];
            UIRect? cr = c.ActiveSelf ? c.GetComponent<UIRect>() : null;
            if (cr == null) continue;
            Vec3 s = c.LocalScale;
            float cw = cr.Width * MathF.Abs(s.X), ch = cr.Height * MathF.Abs(s.Y);
            float left = _childAlignment switch
            {
                TextAlignment.Centre => b.MinX + _padding.Left + (inner - cw) * 0.5f,
                TextAlignment.Right => b.MaxX - _padding.Right - cw,
                _ => b.MinX + _padding.Left,
            };
            var p = new Vec3(left + cr.Pivot.X * cw, y - (1 - cr.Pivot.Y) * ch, c.LocalPosition.Z);
            if (p != c.LocalPosition) c.LocalPosition = p;
            y -= ch + _spacing;
        }
    }

    private float InnerWidth(UIRect rect) => MathF.Max(0, rect.Width - _padding.Left - _padding.Right);

    private static float NonZero(float s) => s == 0 ? 1 : MathF.Abs(s);

    private int Signature(UIRect rect)
    {
        var h = new HashCode();
        h.Add(rect.Version);
        var children = Owner.Children;
        h.Add(children.Count);
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject c = children[i];
            h.Add(RuntimeHelpers.GetHashCode(c));
            h.Add(c.ActiveSelf);
            UIRect? cr = c.GetComponent<UIRect>();
            h.Add(cr?.Version ?? -1);
            h.Add(c.LocalScale);
        }
        return h.ToHashCode();
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _settingsChanged = true;
    }
}
