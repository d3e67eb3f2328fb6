namespace Stackfort.Platform;

/// <summary>
/// A one-line text entry. A click focuses it (one field at a time; a press anywhere else lets go); while focused
/// it takes the typed characters, Backspace deletes the last one (repeating while held) and Enter submits and
/// lets go. It shows its text, or the placeholder while empty and unfocused, through a UIText on its object or
/// its first child, and a blinking caret (in real time, so it blinks while the game is paused) through a child
/// UIText "Caret" that it adds to that text's object on first focus.
/// </summary>
public sealed class InputField : UIWidget
{
    private const float RepeatDelay = 0.5f;
    private const float RepeatInterval = 0.05f;

    private string _text = "";
    private string _placeholder = "";
    private int _characterLimit;
    private UIText? _textComponent;
    private Rgba? _textColor;
    private UIText? _caret;
    private bool _displayDirty = true;
    private double _blinkStart;
    private double _repeatAt;

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>Shown in the placeholder colour while the field is empty and unfocused.</summary>
    public string Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value ?? "";
            _displayDirty = true;
        }
    }

    /// <summary>The most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            if (_characterLimit > 0 && _text.Length > _characterLimit) SetText(_text, notify: true);
        }
    }

    /// <summary>Colour of the text; by default the text component's own colour when the field first drew.</summary>
    public Rgba TextColor
    {
        get => _textColor ?? TextComponent?.Color ?? Rgba.White;
        set
        {
            _textColor = value;
            _displayDirty = true;
        }
    }

    public Rgba PlaceholderColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.75f);

    /// <summary>Seconds the caret is shown, and then hidden, in each blink.</summary>
    public float CaretBlinkRate { get; set; } = 0.5f;

    /// <summary>Raised with the new text whenever it changes.</summary>
    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when Enter is pressed in the focused field.</summary>
    public UIEvent<string> OnSubmit { get; } = new();

    public bool IsFocused => Owner.World?.UI.Focused == this;

    /// <summary>The label that shows the text: a UIText on this object, else the first one below it.</summary>
    public UIText? TextComponent
    {
        get
        {
            if (_textComponent == null)
            {
                _textComponent = Owner.GetComponent<UIText>() ?? Owner.GetComponentInChildren<UIText>(includeInactive: true);
                if (_textComponent != null) Bind(_textComponent);
            }
            return _textComponent;
        }
        set
        {
            _textComponent = value;
            if (value != null) Bind(value);
        }
    }

    /// <summary>The caret label, once the field has been focused.</summary>
    public UIText? Caret => _caret;

    /// <summary>Sets the text, cut to the character limit; listeners hear of it only when notify is set.</summary>
    public void SetText(string? value, bool notify)
    {
        value ??= "";
        if (_characterLimit > 0 && value.Length > _characterLimit) value = value[.._characterLimit];
        if (value == _text) return;
        _text = value;
        _displayDirty = true;
        if (notify) OnValueChanged.Invoke(_text, this, "Value change");
    }

    public void SetTextWithoutNotify(string? value) => SetText(value, notify: false);

    public void Focus() => World.UI.SetFocus(this);

    private void Bind(UIText t)
    {
        _textColor ??= t.Color;
        t.RichText = false; // what the player types is shown as typed
        _displayDirty = true;
    }

    internal override void PointerUp(Vec2 world, bool overSelf)
    {
        if (overSelf && Interactable) World.UI.SetFocus(this);
    }

    internal void FocusChanged(bool focused)
    {
        _blinkStart = World.Time.RealTime;
        _displayDirty = true;
        if (focused && _caret == null) CreateCaret();
        if (_caret != null) _caret.Enabled = focused;
    }

    private void CreateCaret()
    {
        UIText? t = TextComponent;
        if (t == null)
        {
            World.Log.Warning($"InputField on '{Owner.Name}' has no UIText to show its text; no caret.");
            return;
        }
        var o = new SceneObject("Caret");
        _caret = o.AddComponent(new UIText
        {
            Text = "|",
            RichText = false,
            FontSize = t.FontSize,
            Color = TextColor,
            Alignment = TextAlignment.Centre,
            VerticalAlignment = VerticalAlignment.Middle,
            SortingOrder = t.SortingOrder,
        });
        o.SetParent(t.Owner);
        PlaceCaret();
    }

    internal void ProcessKeys(InputState input)
    {
        double now = World.Time.RealTime;
        List<char> typed = input.TypedChars;
        if (typed.Count > 0)
        {
            string before = _text;
            string after = before;
            for (int i = 0; i < typed.Count; i++)
            {
                char c = typed[i];
                if (char.IsControl(c)) continue;
                if (_characterLimit > 0 && after.Length >= _characterLimit) break;
                after += c;
            }
            if (!ReferenceEquals(after, before))
            {
                SetText(after, notify: true);
                _blinkStart = now;
            }
        }

        if (input.GetKeyDown(Key.Backspace))
        {
            DeleteLast();
            _repeatAt = now + RepeatDelay;
        }
        else if (input.GetKey(Key.Backspace) && now >= _repeatAt)
        {
            DeleteLast();
            _repeatAt = now + RepeatInterval;
        }

        if (input.GetKeyDown(Key.Enter))
        {
            OnSubmit.Invoke(_text, this, "Submit");
            if (IsFocused) World.UI.SetFocus(null);
        }
    }

    private void DeleteLast()
    {
        if (_text.Length == 0) return;
        int cut = _text.Length >= 2 && char.IsSurrogatePair(_text[^2], _text[^1]) ? 2 : 1;
        SetText(_text[..^cut], notify: true);
        _blinkStart = World.Time.RealTime;
    }

    internal override void LayoutWidget()
    {
        UIText? t = TextComponent;
        if (t == null) return;
        bool focused = IsFocused;
        if (_displayDirty)
        {
            bool showPlaceholder = _text.Length == 0 && !focused;
            t.Text = showPlaceholder ? _placeholder : _text;
            t.Color = showPlaceholder ? PlaceholderColor : TextColor;
            _displayDirty = false;
        }
        if (_caret != null)
        {
            float rate = CaretBlinkRate > 0 ? CaretBlinkRate : 0.5f;
            double phase = (World.Time.RealTime - _blinkStart) % (2 * rate);
            _caret.Enabled = focused && phase < rate;
            if (focused) PlaceCaret();
        }
    }

    private void PlaceCaret()
    {
        if (_caret == null || _textComponent == null) return;
        Vec2 end = _textComponent.EndOfText;
        var p = new Vec3(end.X, end.Y, 0);
        SceneObject o = _caret.Owner;
        if (o.LocalPosition != p) o.LocalPosition = p;
        if (_caret.FontSize != _textComponent.FontSize) _caret.FontSize = _textComponent.FontSize;
    }
}
