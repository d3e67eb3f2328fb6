namespace Stackfort.Platform;

/// <summary>
/// A viewport (its own rectangle) over a taller Content child. Dragging inside the viewport or turning the wheel
/// over it scrolls the content vertically, clamped so the content's top and bottom never leave the viewport's
/// edges; renderers under the content are clipped to the viewport. Content whose object has a UIText is sized
/// to the text: the viewport's width and the text's preferred height (so a wrapping text scrolls).
/// </summary>
public sealed class ScrollView : UIWidget
{
    private SceneObject? _content;
    private UIRect? _contentRect;
    private float _scroll;
    private bool _warnedNoContent;

    /// <summary>The scrolled child; by default the child named "Content".</summary>
    public SceneObject? Content
    {
        get => _content ??= Owner.FindChild("Content");
        set
        {
            _content = value;
            _contentRect = null;
        }
    }

    /// <summary>How far the content is scrolled up from its top position, in the view's local units.</summary>
    public float ScrollPosition
    {
        get => _scroll;
        set
        {
            Refresh();
            _scroll = Math.Clamp(float.IsFinite(value) ? value : 0, 0, MaxScroll);
            Place();
        }
    }

    /// <summary>The largest scroll position: the content's height beyond the viewport's (0 when it fits).</summary>
    public float MaxScroll { get; private set; }

    /// <summary>Local units one wheel notch scrolls.</summary>
    public float WheelStep { get; set; } = 40f;

    /// <summary>Size content that has a UIText to the text (width of the view, the text's preferred height).</summary>
    public bool FitContentToText { get; set; } = true;

    internal override bool HandsDragToScroll => false;

    public void ScrollBy(float delta) => ScrollPosition = _scroll + delta;

    public void ScrollToTop() => ScrollPosition = 0;

    public void ScrollToBottom() => ScrollPosition = float.MaxValue;

    internal override void PointerDrag(Vec2 world, Vec2 previousWorld)
    {
        SceneObject o = Owner;
        float now = o.InverseTransformPoint(world.WithZ(0)).Y;
        float before = o.InverseTransformPoint(previousWorld.WithZ(0)).Y;
        ScrollBy(now - before); // dragging up lifts the content
    }

    internal override void LayoutWidget()
    {
        Refresh();
        _scroll = Math.Clamp(_scroll, 0, MaxScroll);
        Place();
    }

    private UIRect? ContentRect
    {
        get
        {
            SceneObject? c = Content;
            if (c == null) return null;
            if (_contentRect == null || _contentRect.Owner != c) _contentRect = c.GetComponent<UIRect>();
            return _contentRect;
        }
    }

    /// <summary>Sizes text content and works out how far the content can scroll.</summary>
    private void Refresh()
    {
        UIRect? view = Rect;
        UIRect? cr = ContentRect;
        if (view == null || cr == null)
        {
            if (!_warnedNoContent && Owner.IsBorn)
                World.Log.Warning($"ScrollView on '{Owner.Name}' needs a UIRect and a \"Content\" child with a UIRect; it does not scroll.");
            _warnedNoContent = true;
            MaxScroll = 0;
            return;
        }
        SceneObject content = cr.Owner;
        Vec3 cs = content.LocalScale;
        if (FitContentToText && content.GetComponent<UIText>() is UIText text)
        {
            cr.Width = view.Width / (cs.X == 0 ? 1 : MathF.Abs(cs.X));
            cr.Height = text.PreferredHeight;
        }
        MaxScroll = MathF.Max(0, cr.Height * MathF.Abs(cs.Y) - view.Height);
    }

    /// <summary>Puts the content's top edge at the viewport's top, raised by the scroll position.</summary>
    private void Place()
    {
        UIRect? view = Rect;
        UIRect? cr = ContentRect;
        if (view == null || cr == null) return;
        SceneObject content = cr.Owner;
        Vec3 cs = content.LocalScale;
        Vector4Rect vb = view.LocalBounds;
        float w = cr.Width * MathF.Abs(cs.X), h = cr.Height * MathF.Abs(cs.Y);
        var p = new Vec3(vb.MinX + cr.Pivot.X * w, vb.MaxY - (1 - cr.Pivot.Y) * h + _scroll, content.LocalPosition.Z);
        if (p != content.LocalPosition) content.LocalPosition = p;
    }
}
