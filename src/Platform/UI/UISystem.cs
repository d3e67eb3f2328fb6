namespace Stackfort.Platform;

/// <summary>
/// The interface's pointer handling and layout. In the input phase it finds the topmost interface element under
/// the pointer (overlay above world, then the higher canvas and renderer sorting order, then later in the scene
/// tree) and routes the pointer's down, drag and up to the widget that owns it; the focused text field reads the
/// keyboard. In the layout phase, before the draw snapshot, it runs the vertical layouts, places the widgets'
/// moving parts and clips what lies under scroll views.
/// </summary>
public sealed class UISystem
{
    private const int MaxLayoutPasses = 8;
    private const string WhiteSpritePath = "Sprites/UI/White";

    private readonly World _world;
    private readonly List<UIWidget> _widgets = new();
    private readonly List<UIImage> _images = new();
    private readonly List<VerticalLayout> _layouts = new();
    private readonly List<ScrollView> _scrollViews = new();
    private readonly List<Renderer> _clipped = new();

    private UIWidget? _pressed;
    private Vec2 _downScreen;
    private Vec2 _downWorld;
    private Vec2 _lastWorld;
    private bool _handedOver;

    private int _overFrame = -1;
    private bool _over;

    private UIWidget? _hovered;

    private bool _whiteLooked;
    private Sprite? _white;

    internal UISystem(World world) => _world = world;

    /// <summary>Screen pixels the pointer must travel before a press inside a scroll view becomes a scroll.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The widget holding the current press, if any.</summary>
    public UIWidget? PressedWidget => _pressed;

    /// <summary>
    /// True in the frame the pointer went down over an interface widget (interactable or not): that press belongs
    /// to the interface, and the game's own pointer handling leaves it alone until the pointer comes up.
    /// </summary>
    public bool DownTakenByWidget { get; private set; }

    /// <summary>The widget under the pointer while no press is held, or the pressed one while it is under the pointer.</summary>
    public UIWidget? HoveredWidget => _hovered;

    /// <summary>The text field that receives typing, if any.</summary>
    public InputField? Focused { get; private set; }

    /// <summary>True when the pointer is over an interface element this frame (a widget or an image that stops the pointer).</summary>
    public bool IsPointerOverUI
    {
        get
        {
            int frame = _world.Time.FrameCount;
            if (_overFrame != frame)
            {
                _overFrame = frame;
                _over = TryPointerWorld(out Vec2 p) && TopmostAt(p) != null;
            }
            return _over;
        }
    }

    /// <summary>The plain white sprite for images without a sprite, when the game ships one.</summary>
    public Sprite? WhiteSprite
    {
        get
        {
            if (_whiteLooked) return _white;
            _whiteLooked = true;
            try
            {
                if (_world.Resources.Source.Exists(WhiteSpritePath + ".png")) _white = _world.Resources.Sprite(WhiteSpritePath);
                else _world.Log.Warning($"No \"{WhiteSpritePath}\" sprite: images without a sprite are not drawn.");
            }
            catch (Exception e)
            {
                _world.Log.Warning($"Could not load \"{WhiteSpritePath}\" ({e.Message}): images without a sprite are not drawn.");
            }
            return _white;
        }
    }

    /// <summary>The number of registered widgets (tests and benchmarks read it).</summary>
    public int WidgetCount => _widgets.Count;

    // ----- registration ----------------------------------------------------------------------------------------

    internal void AddWidget(UIWidget w)
    {
        _widgets.Add(w);
        if (w is ScrollView sv) _scrollViews.Add(sv);
    }

    internal void RemoveWidget(UIWidget w)
    {
        _widgets.Remove(w);
        if (w is ScrollView sv) _scrollViews.Remove(sv);
        if (_pressed == w) _pressed = null;
        if (_hovered == w) _hovered = null;
        if (Focused == w) Focused = null;
    }

    internal void AddImage(UIImage i) => _images.Add(i);

    internal void RemoveImage(UIImage i) => _images.Remove(i);

    internal void AddLayout(VerticalLayout l) => _layouts.Add(l);

    internal void RemoveLayout(VerticalLayout l) => _layouts.Remove(l);

    // ----- focus -----------------------------------------------------------------------------------------------

    /// <summary>Gives the keyboard to a field (or to none); the previous field loses it.</summary>
    public void SetFocus(InputField? field)
    {
        if (Focused == field) return;
        InputField? old = Focused;
        Focused = field;
        old?.FocusChanged(false);
        field?.FocusChanged(true);
    }

    // ----- input -----------------------------------------------------------------------------------------------

    internal void ProcessInput()
    {
        InputState input = _world.Input;
        bool havePoint = TryPointerWorld(out Vec2 p);

        if (_pressed != null && (!_pressed.IsActive || !_pressed.Interactable)) Cancel();

        DownTakenByWidget = false;
        if (input.PointerWentDown)
        {
            if (_pressed != null) Cancel();
            UIWidget? target = havePoint ? WidgetAt(p) : null;
            DownTakenByWidget = target != null;
            if (Focused != null && (target != Focused || !Focused.IsActive)) SetFocus(null);
            if (target != null && target.Interactable)
            {
                _pressed = target;
                _handedOver = false;
                _downScreen = input.PointerPosition;
                _downWorld = _lastWorld = p;
                Call(target, WidgetCall.Down, p, p, false);
            }
        }

        // The frame it comes up still counts: the pointer may have moved since the last frame.
        if (_pressed != null && (input.PointerHeld || input.PointerWentUp) && havePoint && p != _lastWorld)
        {
            if (!_handedOver && _pressed.HandsDragToScroll && Vec2.Distance(input.PointerPosition, _downScreen) > DragThreshold)
            {
                ScrollView? sv = ScrollViewAbove(_pressed.Owner.Parent);
                if (sv != null && sv.Interactable)
                {
                    // The press becomes a scroll: the widget lets go and the view drags from where it began.
                    UIWidget old = _pressed;
                    Call(old, WidgetCall.Cancel, p, p, false);
                    _pressed = sv;
                    _handedOver = true;
                    _lastWorld = _downWorld;
                    Call(sv, WidgetCall.Down, _downWorld, _downWorld, false);
                }
            }
            UIWidget w = _pressed;
            Vec2 previous = _lastWorld;
            _lastWorld = p;
            Call(w, WidgetCall.Drag, p, previous, false);
        }

        if (input.PointerWentUp && _pressed != null)
        {
            UIWidget w = _pressed;
            _pressed = null;
            bool over = havePoint && WidgetAt(p) == w;
            Call(w, WidgetCall.Up, p, p, over);
        }

        if (input.WheelDelta != 0 && havePoint)
        {
            SceneObject? hit = TopmostAt(p);
            ScrollView? sv = hit == null ? null : ScrollViewAbove(hit);
            if (sv != null && sv.Interactable) sv.ScrollBy(-input.WheelDelta * sv.WheelStep);
        }

        UpdateHover(havePoint, p);

        InputField? f = Focused;
        if (f != null)
        {
            if (!f.IsActive || !f.Interactable) SetFocus(null);
            else Call(f, WidgetCall.Keys, p, p, false);
        }
    }

    // A held press hovers only its own widget; otherwise whatever widget is under the pointer.
    private void UpdateHover(bool havePoint, Vec2 p)
    {
        UIWidget? over = havePoint ? WidgetAt(p) : null;
        if (_pressed != null && over != _pressed) over = null;
        if (over == _hovered) return;
        UIWidget? old = _hovered;
        _hovered = over;
        if (old != null && !old.IsDestroyed) old.HoverChanged(false);
        over?.HoverChanged(true);
    }

    private void Cancel()
    {
        UIWidget? w = _pressed;
        _pressed = null;
        if (w != null && !w.IsDestroyed) Call(w, WidgetCall.Cancel, default, default, false);
    }

    private enum WidgetCall
    {
        Down,
        Drag,
        Up,
        Cancel,
        Keys,
    }

    /// <summary>One guarded call into a widget: a throwing widget is logged and the frame goes on.</summary>
    private void Call(UIWidget w, WidgetCall what, Vec2 p, Vec2 previous, bool over)
    {
        try
        {
            switch (what)
            {
                case WidgetCall.Down: w.PointerDown(p); break;
                case WidgetCall.Drag: w.PointerDrag(p, previous); break;
                case WidgetCall.Up: w.PointerUp(p, over); break;
                case WidgetCall.Cancel: w.PointerCancel(); break;
                case WidgetCall.Keys: ((InputField)w).ProcessKeys(_world.Input); break;
            }
        }
        catch (Exception e)
        {
            _world.Log.Exception(e, $"{what} of {w.GetType().Name} on '{w.Owner.Name}'");
        }
    }

    /// <summary>The pointer in world space through the main camera; false without a camera.</summary>
    private bool TryPointerWorld(out Vec2 world)
    {
        Camera? cam = _world.MainCamera;
        if (cam == null)
        {
            world = default;
            return false;
        }
        Vec2 s = _world.Input.PointerPosition;
        world = cam.ScreenToWorldPoint(new Vec3(s.X, s.Y, 0)).XY();
        return true;
    }

    /// <summary>The widget that handles the pointer at a world point: the topmost element's own widget or its nearest ancestor's.</summary>
    public UIWidget? WidgetAt(Vec2 world)
    {
        for (SceneObject? o = TopmostAt(world); o != null; o = o.Parent)
        {
            UIWidget? w = o.GetComponent<UIWidget>();
            if (w != null && w.IsActive) return w;
        }
        return null;
    }

    /// <summary>The object of the topmost interface element (widget rectangle or pointer-stopping image) at a world point.</summary>
    public SceneObject? TopmostAt(Vec2 world)
    {
        SceneObject? best = null;
        int bestOrder = 0;
        for (int i = 0; i < _widgets.Count; i++)
        {
            UIWidget w = _widgets[i];
            if (!w.IsActive) continue;
            UIRect? rect = w.Rect;
            if (rect == null || !rect.ContainsWorldPoint(world) || !InsideScrollViews(w.Owner, world)) continue;
            UIHitOrder.Consider(w.Owner, UIHitOrder.HighestRendererOrder(w.Owner), ref best, ref bestOrder);
        }
        for (int i = 0; i < _images.Count; i++)
        {
            UIImage img = _images[i];
            if (!img.RaycastTarget || !img.IsVisibleNow || !img.ContainsWorldPoint(world) || !InsideScrollViews(img.Owner, world)) continue;
            UIHitOrder.Consider(img.Owner, img.SortingOrder, ref best, ref bestOrder);
        }
        return best;
    }

    /// <summary>Elements under a scroll view take the pointer only inside its viewport.</summary>
    private static bool InsideScrollViews(SceneObject o, Vec2 world)
    {
        for (SceneObject? p = o.Parent; p != null; p = p.Parent)
        {
            ScrollView? sv = p.GetComponent<ScrollView>();
            if (sv != null && sv.IsActive && sv.Rect is UIRect r && !r.ContainsWorldPoint(world)) return false;
        }
        return true;
    }

    private static ScrollView? ScrollViewAbove(SceneObject? from)
    {
        for (SceneObject? o = from; o != null; o = o.Parent)
        {
            ScrollView? sv = o.GetComponent<ScrollView>();
            if (sv != null && sv.IsActive) return sv;
        }
        return null;
    }

    // ----- layout ----------------------------------------------------------------------------------------------

    internal void Layout()
    {
        // A layout that changes size can change its parent layout's children, so repeat until nothing moves.
        for (int pass = 0; pass < MaxLayoutPasses; pass++)
        {
            bool changed = false;
            for (int i = 0; i < _layouts.Count; i++)
            {
                VerticalLayout l = _layouts[i];
                if (!l.IsActive) continue;
                try
                {
                    changed |= l.Apply();
                }
                catch (Exception e)
                {
                    _world.Log.Exception(e, $"Layout of '{l.Owner.Name}'");
                }
            }
            if (!changed) break;
        }

        for (int i = 0; i < _widgets.Count; i++)
        {
            UIWidget w = _widgets[i];
            if (!w.IsActive) continue;
            try
            {
                w.LayoutWidget();
            }
            catch (Exception e)
            {
                _world.Log.Exception(e, $"Layout of {w.GetType().Name} on '{w.Owner.Name}'");
            }
        }

        ApplyClipping();
    }

    /// <summary>Renderers under a scroll view's content are clipped to its viewport and skipped when wholly outside.</summary>
    private void ApplyClipping()
    {
        for (int i = 0; i < _clipped.Count; i++)
        {
            Renderer r = _clipped[i];
            r.ClipActive = false;
            r.ClippedAway = false;
        }
        _clipped.Clear();
        for (int i = 0; i < _scrollViews.Count; i++)
        {
            ScrollView sv = _scrollViews[i];
            if (!sv.IsActive || sv.Rect == null) continue;
            SceneObject? content = sv.Content;
            if (content == null || !content.ActiveInHierarchy) continue;
            ClipTree(content, sv.Rect.WorldBounds);
        }
    }

    private void ClipTree(SceneObject o, Vector4Rect clip)
    {
        if (!o.ActiveSelf) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Renderer r) continue;
            Vector4Rect c = clip;
            if (r.ClipActive)
            {
                // Nested scroll views: the inner viewport is cut by the outer one.
                Vector4Rect p = r.ClipRect;
                c = new Vector4Rect(MathF.Max(p.MinX, c.MinX), MathF.Max(p.MinY, c.MinY), MathF.Min(p.MaxX, c.MaxX), MathF.Min(p.MaxY, c.MaxY));
            }
            else _clipped.Add(r);
            r.ClipActive = true;
            r.ClipRect = c;
            r.ClippedAway = c.MinX > c.MaxX || c.MinY > c.MaxY || (UIGeometry.TryGetWorldBounds(r, out Vector4Rect b) && !UIGeometry.Overlaps(b, c));
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) ClipTree(children[i], clip);
    }
}
