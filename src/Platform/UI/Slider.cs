/*
 * Funnels each route to the value (Value, NormalizedValue, range changes, the pointer) through
 * SetValue, which limits and stores it and raises OnValueChanged on a real change. Pointer
 * positions become a fraction of the rectangle first. Nothing moves on screen at that moment:
 * LayoutWidget later places the handle and fill, and returns early while the value and rectangle
 * version match the last placement.
 */
namespace Stackfort.Platform;

/// <summary>
/// A horizontal slider over its rectangle: pressing on it jumps the value to the pointer and dragging moves it.
/// A child "Handle" moves along the rectangle to show the value; an optional child "Fill" with a rectangle
/// stretches from the left edge to the handle.
/// </summary>
public sealed class Slider : UIWidget
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private SceneObject? _handle;
    private SceneObject? _fill;
    /// <summary>
    /// With the next two fields, records what the children were last placed for; LayoutWidget
    /// compares against it.
    /// </summary>
    private bool _placed;
    private float _placedValue;
    private int _placedRectVersion;

    public float Min
    {
        get => _min;
        set
        {
            _min = float.IsFinite(value) ? value : 0;
            // Fits the stored value to the new range, so listeners can be called from here. With
            // Max 1 and value 0, setting Min to 20 gives the range 1..20 and moves the value to 1.
            SetValue(_value, notify: true);
        }
    }

    public float Max
    {
        get => _max;
        set
        {
            _max = float.IsFinite(value) ? value : 1;
            SetValue(_value, notify: true);
        }
    }

    /// <summary>The value, always inside Min..Max (and whole when WholeNumbers is set).</summary>
    public float Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            SetValue(_value, notify: true);
        }
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get
        {
            // Min may exceed Max, so the ends are sorted. An empty range reads as 0 instead of
            // dividing by zero.
            float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
            return hi > lo ? (_value - lo) / (hi - lo) : 0;
        }
        set
        {
            float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
            SetValue(lo + Mathx.Clamp01(value) * (hi - lo), notify: true);
        }
    }

    public UIEvent<float> OnValueChanged { get; } = new();

    public SceneObject? Handle
    {
        get => _handle ??= Owner.FindChild("Handle");
        set
        {
            _handle = value;
            // Forces a placement at the next layout even though the value and rectangle are
            // unchanged.
            _placed = false;
        }
    }

    public SceneObject? Fill
    {
        get => _fill ??= Owner.FindChild("Fill");
        set
        {
            _fill = value;
            _placed = false;
        }
    }

    internal override bool HandsDragToScroll => false;

    public void SetValueWithoutNotify(float v) => SetValue(v, notify: false);

    private void SetValue(float v, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        // Math.Clamp lets NaN through, so it is replaced first; either infinity also lands on the
        // low end.
        if (!float.IsFinite(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (_wholeNumbers)
        {
            v = MathF.Round(v, MidpointRounding.AwayFromZero);
            // Rounding can leave a fractional range: in 0.4..2.6, 2.6 rounds to 3 and is brought
            // back to 2.
            float wlo = MathF.Ceiling(lo), whi = MathF.Floor(hi);
            if (wlo <= whi) v = Math.Clamp(v, wlo, whi);
        }
        // Stops a listener that writes the same value back from raising the event again.
        if (v == _value) return;
        _value = v;
        if (notify) OnValueChanged.Invoke(v, this, "Value change");
    }

    internal override void PointerDown(Vec2 world) => SetFromPointer(world);

    internal override void PointerDrag(Vec2 world, Vec2 previousWorld) => SetFromPointer(world);

    private void SetFromPointer(Vec2 world)
    {
        UIRect? rect = Rect;
        if (rect == null || rect.Width <= 0) return;
        Vector4Rect b = rect.LocalBounds;
        float x = Owner.InverseTransformPoint(world.WithZ(0)).X;
        // May fall outside 0..1 when dragged past an edge; the setter clamps it, so the value
        // stops at that end.
        NormalizedValue = (x - b.MinX) / (b.MaxX - b.MinX);
    }

    internal override void LayoutWidget()
    {
        UIRect? rect = Rect;
        if (rect == null) return;
        if (_placed && _placedValue == _value && _placedRectVersion == rect.Version) return;
        Vector4Rect b = rect.LocalBounds;
        float t = NormalizedValue;
        float x = b.MinX + t * (b.MaxX - b.MinX);
        SceneObject? handle = Handle;
        if (handle != null)
        {
            Vec3 lp = handle.LocalPosition;
            if (lp.X != x) handle.LocalPosition = new Vec3(x, lp.Y, lp.Z);
        }
        SceneObject? fill = Fill;
        UIRect? fr = fill?.GetComponent<UIRect>();
        if (fill != null && fr != null)
        {
            // Width is in the fill's own units, so its scale is divided out; zero scale counts as
            // 1.
            float sx = fill.LocalScale.X == 0 ? 1 : MathF.Abs(fill.LocalScale.X);
            fr.Width = (x - b.MinX) / sx;
            Vec3 lp = fill.LocalPosition;
            // Puts the fill's left edge on the slider's, whatever its pivot: pivot 0.5, width 40
            // and scale 2 put it 40 right of the edge.
            fill.LocalPosition = new Vec3(b.MinX + fr.Pivot.X * fr.Width * sx, lp.Y, lp.Z);
        }
        _placed = true;
        _placedValue = _value;
        _placedRectVersion = rect.Version;
    }
}
