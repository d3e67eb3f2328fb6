using System.Globalization;
using System.Runtime.InteropServices;

namespace Stackfort.Platform;

/// <summary>
/// A text label. The text is parsed into styled runs once per change and laid out into lines and placements once
/// per change of the text, its style, its rectangle or the measurer; drawing reads the cached result, so a
/// steady label costs no allocation. A changing number is best written with <see cref="SetNumber{T}"/> or
/// <see cref="SetText(ReadOnlySpan{char})"/>: the characters go into a buffer the label keeps, and parsing, layout
/// and drawing read ranges of it, so a new count allocates nothing.
///
/// For the backend: the frame's Text command carries the object's world position (the anchor), rotation, and in
/// Size the world size of one local unit. Each <see cref="Placements"/> entry is drawn with its top-left corner
/// at Position + Rotate(Offset * Size, Rotation), at a font height of placement.Size * Size.Y, in
/// placement.ResolveColor(command.Color).
/// </summary>
public sealed class UIText : Renderer
{
    private static readonly ITextMeasurer Fallback = new ApproxTextMeasurer();

    private readonly List<TextRun> _runs = new();
    private readonly TextLayout _layout = new();

    private string _text = "";
    // Set from characters: _chars[.._charCount] is the text and _text is only a copy made when asked for.
    private char[] _chars = [];
    private int _charCount;
    private bool _fromChars;
    private bool _textCopied;
    private float _fontSize = 32f;
    private TextAlignment _alignment = TextAlignment.Left;
    private VerticalAlignment _verticalAlignment = VerticalAlignment.Top;
    private bool _richText = true;
    private bool _wrap;
    private bool _bold;

    private bool _parseDirty = true;
    private bool _layoutDirty = true;
    private SiblingLookup<UIRect> _rect = new();
    private int _rectVersion = -1;
    private ITextMeasurer? _measurerUsed;

    /// <summary>
    /// The text as a string. After <see cref="SetText(ReadOnlySpan{char})"/> reading it makes a copy once (for
    /// tests and tools); the frame loop writes numbers through the buffer instead.
    /// </summary>
    public string Text
    {
        get
        {
            if (_fromChars && !_textCopied)
            {
                _text = new string(_chars, 0, _charCount);
                _textCopied = true;
            }
            return _text;
        }
        set
        {
            value ??= "";
            if (!_fromChars && (ReferenceEquals(value, _text) || value == _text)) return;
            _text = value;
            _fromChars = false;
            _parseDirty = true;
        }
    }

    /// <summary>The current text's characters, whichever way it was set.</summary>
    public ReadOnlySpan<char> Chars => _fromChars ? _chars.AsSpan(0, _charCount) : _text.AsSpan();

    /// <summary>Sets the text from characters, copied into the label's own buffer: no string is made.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Chars)) return;
        if (value.Length > _chars.Length) _chars = new char[Math.Max(value.Length, Math.Max(16, _chars.Length * 2))];
        value.CopyTo(_chars);
        _charCount = value.Length;
        _fromChars = true;
        _textCopied = false;
        _text = "";
        _parseDirty = true;
    }

    /// <summary>
    /// Sets the text to a number written with a .NET format (as value.ToString(format, invariant culture) would
    /// write it), straight into the label's buffer.
    /// </summary>
    public void SetNumber<T>(T value, ReadOnlySpan<char> format = default) where T : ISpanFormattable
    {
        Span<char> digits = stackalloc char[64];
        if (!value.TryFormat(digits, out int written, format, CultureInfo.InvariantCulture))
        {
            // Only a custom format with a long literal writes more than that.
            Text = value.ToString(format.ToString(), CultureInfo.InvariantCulture);
            return;
        }
        SetText(digits[..written]);
    }

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Font size in local units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (!float.IsFinite(value) || value <= 0) value = 1f;
            if (value == _fontSize) return;
            _fontSize = value;
            _layoutDirty = true;
        }
    }

    public TextAlignment Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    public VerticalAlignment VerticalAlignment
    {
        get => _verticalAlignment;
        set => Set(ref _verticalAlignment, value);
    }

    /// <summary>Read &lt;b&gt;, &lt;size&gt; and &lt;color&gt; tags; when off the text is drawn as written.</summary>
    public bool RichText
    {
        get => _richText;
        set
        {
            if (value == _richText) return;
            _richText = value;
            _parseDirty = true;
        }
    }

    /// <summary>Wrap lines at the width of the rectangle (no effect without one).</summary>
    public bool Wrap
    {
        get => _wrap;
        set => Set(ref _wrap, value);
    }

    /// <summary>The whole text in bold.</summary>
    public bool Bold
    {
        get => _bold;
        set => Set(ref _bold, value);
    }

    /// <summary>The rectangle the text sits in, if its object has one.</summary>
    public UIRect? Rect => _rect.Get(Owner);

    /// <summary>The styled runs of the current text.</summary>
    public ReadOnlySpan<TextRun> Runs
    {
        get
        {
            EnsureLayout();
            return CollectionsMarshal.AsSpan(_runs);
        }
    }

    public ReadOnlySpan<TextLine> Lines
    {
        get
        {
            EnsureLayout();
            return CollectionsMarshal.AsSpan(_layout.Lines);
        }
    }

    public ReadOnlySpan<TextPlacement> Placements
    {
        get
        {
            EnsureLayout();
            return CollectionsMarshal.AsSpan(_layout.Placements);
        }
    }

    /// <summary>Bumped on every new layout, so a backend can key its caches (glyph buffers) by it.</summary>
    public int LayoutVersion { get; private set; }

    /// <summary>Width of the widest line without wrapping, in local units.</summary>
    public float PreferredWidth
    {
        get
        {
            EnsureLayout();
            return _layout.UnwrappedWidth;
        }
    }

    /// <summary>Height of all lines as laid out (wrapped at the rectangle's width when wrapping), in local units.</summary>
    public float PreferredHeight
    {
        get
        {
            EnsureLayout();
            return _layout.Height;
        }
    }

    /// <summary>The local rectangle the laid-out text covers.</summary>
    public Vector4Rect TextBounds
    {
        get
        {
            EnsureLayout();
            return _layout.Block;
        }
    }

    /// <summary>The local point just after the last character, at the middle of the last line (for a caret).</summary>
    public Vec2 EndOfText
    {
        get
        {
            EnsureLayout();
            return _layout.End;
        }
    }

    private ITextMeasurer Measurer => Owner.World?.TextMeasurer ?? Fallback;

    /// <summary>Parses and lays out again if anything the layout depends on changed; cheap when nothing did.</summary>
    public void EnsureLayout()
    {
        UIRect? rect = Rect;
        ITextMeasurer measurer = Measurer;
        int rectVersion = rect?.Version ?? -1;
        if (!_parseDirty && !_layoutDirty && rectVersion == _rectVersion && ReferenceEquals(measurer, _measurerUsed)) return;

        if (_parseDirty)
        {
            ReadOnlyMemory<char> chars = _fromChars ? _chars.AsMemory(0, _charCount) : _text.AsMemory();
            if (_richText) Platform.RichText.Parse(chars, _runs);
            else
            {
                _runs.Clear();
                if (chars.Length > 0) _runs.Add(new TextRun(chars, false, null, null));
            }
            _parseDirty = false;
        }
        var settings = new TextLayout.Settings
        {
            FontSize = _fontSize,
            Bold = _bold,
            WrapWidth = _wrap && rect != null && rect.Size.X > 0 ? rect.Size.X : float.PositiveInfinity,
            Alignment = _alignment,
            VerticalAlignment = _verticalAlignment,
            Rect = rect?.LocalBounds,
        };
        _layout.Build(_runs, settings, measurer);
        _layoutDirty = false;
        _rectVersion = rectVersion;
        _measurerUsed = measurer;
        LayoutVersion++;
    }

    internal bool TryGetWorldBounds(out Vector4Rect bounds)
    {
        EnsureLayout();
        bounds = UIGeometry.LocalToWorld(Owner, _layout.Block);
        return true;
    }

    internal override void Emit(DrawList list, bool overlay)
    {
        EnsureLayout();
        if (_layout.Placements.Count == 0) return;
        SceneObject o = Owner;
        Vec3 p = o.Position;
        if (!overlay)
        {
            Vector4Rect b = UIGeometry.LocalToWorld(o, _layout.Block);
            var centre = new Vec3((b.MinX + b.MaxX) * 0.5f, (b.MinY + b.MaxY) * 0.5f, p.Z);
            if (!list.IsVisible(centre, MathF.Max(b.MaxX - b.MinX, b.MaxY - b.MinY) * 0.5f)) return;
        }
        Vec3 s = o.LossyScale;
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Text,
            Renderer = this,
            Position = p,
            Rotation = o.Rotation,
            Size = new Vec2(s.X, s.Y),
            Pivot = Rect?.Pivot ?? Vec2.Zero,
            Color = Color * SharedMaterial.Color,
            Overlay = overlay,
            Order = SortingOrder,
        });
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _layoutDirty = true;
    }
}
