namespace Stackfort.Platform;

/// <summary>
/// Lays styled runs out into lines and single-style placements: hard breaks at '\n', soft breaks between words
/// when a wrap width is given (a word wider than the whole width is split between characters). Lines are
/// aligned inside a local rectangle, or around the origin when there is none. Runs only when the text, its style
/// or its rectangle changed; the lists are reused, and placements are ranges of the runs' characters, so a new
/// layout allocates nothing once the lists have grown.
/// </summary>
internal sealed class TextLayout
{
    private enum FragmentKind : byte
    {
        Word,
        Space,
        Break,
    }

    private struct Fragment
    {
        public int Run;
        public int Start;
        public int Length;
        public float Width;
        public float Size;
        public float LineHeight;
        public bool Bold;
        public FragmentKind Kind;
    }

    private struct Item
    {
        public int Run;
        public int Start;
        public int Length;
        public float X;
        public float Width;
        public float Size;
        public float LineHeight;
        public bool Bold;
        public bool IsSpace;
    }

    public readonly struct Settings
    {
        public float FontSize { get; init; }
        public bool Bold { get; init; }
        /// <summary>Soft-wrap width in local units; infinity for none.</summary>
        public float WrapWidth { get; init; }
        public TextAlignment Alignment { get; init; }
        public VerticalAlignment VerticalAlignment { get; init; }
        /// <summary>The rectangle to align in, or null to align around the origin.</summary>
        public Vector4Rect? Rect { get; init; }
    }

    private readonly List<Fragment> _fragments = new();
    private readonly List<Item> _items = new();
    private readonly List<float> _fullWidths = new(); // line widths with trailing spaces, for the caret

    public List<TextLine> Lines { get; } = new();
    public List<TextPlacement> Placements { get; } = new();

    /// <summary>The widest line if nothing were wrapped.</summary>
    public float UnwrappedWidth { get; private set; }

    /// <summary>Total height of the laid-out lines.</summary>
    public float Height { get; private set; }

    /// <summary>The laid-out block's local rectangle (empty at the anchor for no text).</summary>
    public Vector4Rect Block { get; private set; }

    /// <summary>Where a caret after the last character goes: right end of the last line, at its vertical middle.</summary>
    public Vec2 End { get; private set; }

    public void Build(List<TextRun> runs, in Settings s, ITextMeasurer measurer)
    {
        Lines.Clear();
        Placements.Clear();
        _items.Clear();
        _fullWidths.Clear();
        BuildFragments(runs, s, measurer);
        BreakLines(runs, s, measurer);
        Align(s, measurer);
    }

    private void BuildFragments(List<TextRun> runs, in Settings s, ITextMeasurer m)
    {
        _fragments.Clear();
        float lineSum = 0, lineSolid = 0, widest = 0;
        for (int r = 0; r < runs.Count; r++)
        {
            TextRun run = runs[r];
            ReadOnlySpan<char> text = run.Chars.Span;
            float size = run.Size ?? s.FontSize;
            bool bold = run.Bold || s.Bold;
            float lh = m.LineHeight(size);
            int i = 0;
            while (i < text.Length)
            {
                char c = text[i];
                FragmentKind kind = c == '\n' ? FragmentKind.Break : IsSpace(c) ? FragmentKind.Space : FragmentKind.Word;
                int j = i + 1;
                if (kind != FragmentKind.Break)
                    while (j < text.Length && text[j] != '\n' && IsSpace(text[j]) == (kind == FragmentKind.Space)) j++;
                float w = kind == FragmentKind.Break ? 0 : m.Measure(text.Slice(i, j - i), size, bold);
                _fragments.Add(new Fragment { Run = r, Start = i, Length = j - i, Width = w, Size = size, LineHeight = lh, Bold = bold, Kind = kind });
                if (kind == FragmentKind.Break)
                {
                    widest = MathF.Max(widest, lineSolid);
                    lineSum = lineSolid = 0;
                }
                else
                {
                    lineSum += w;
                    if (kind == FragmentKind.Word) lineSolid = lineSum;
                }
                i = j;
            }
        }
        UnwrappedWidth = MathF.Max(widest, lineSolid);
    }

    private void BreakLines(List<TextRun> runs, in Settings s, ITextMeasurer m)
    {
        float maxW = s.WrapWidth > 0 ? s.WrapWidth : float.PositiveInfinity;
        const float slack = 1e-3f;
        float x = 0, top = 0;
        bool wrapped = false; // the current line began at a soft break, so leading spaces are dropped
        int n = _fragments.Count;
        int i = 0;
        while (i < n)
        {
            Fragment f = _fragments[i];
            if (f.Kind == FragmentKind.Break)
            {
                top = EndLine(runs, top, f.LineHeight);
                x = 0;
                wrapped = false;
                i++;
                continue;
            }
            if (f.Kind == FragmentKind.Space)
            {
                if (!(wrapped && _items.Count == 0)) AddItem(f, f.Start, f.Length, ref x, f.Width, true);
                i++;
                continue;
            }

            // A word may run across several runs ("<b>Hel</b>lo"): it moves to the next line as a whole.
            int j = i;
            float wordW = 0;
            while (j < n && _fragments[j].Kind == FragmentKind.Word)
            {
                wordW += _fragments[j].Width;
                j++;
            }
            if (x + wordW > maxW + slack && HasSolidItem())
            {
                top = EndLine(runs, top, f.LineHeight);
                x = 0;
                wrapped = true;
                continue;
            }
            if (x + wordW > maxW + slack)
            {
                // Too wide even for a line of its own: split it between characters.
                for (int k = i; k < j; k++)
                {
                    Fragment g = _fragments[k];
                    ReadOnlySpan<char> text = runs[g.Run].Chars.Span;
                    int start = g.Start;
                    float acc = 0;
                    for (int c = g.Start; c < g.Start + g.Length; c++)
                    {
                        float cw = m.Measure(text.Slice(c, 1), g.Size, g.Bold);
                        if (x + acc + cw > maxW + slack && (x + acc > 0 || _items.Count > 0))
                        {
                            if (c > start) AddItem(g, start, c - start, ref x, acc, false);
                            top = EndLine(runs, top, g.LineHeight);
                            x = 0;
                            wrapped = true;
                            start = c;
                            acc = 0;
                        }
                        acc += cw;
                    }
                    if (g.Start + g.Length > start) AddItem(g, start, g.Start + g.Length - start, ref x, acc, false);
                }
                i = j;
                continue;
            }
            for (int k = i; k < j; k++)
            {
                Fragment g = _fragments[k];
                AddItem(g, g.Start, g.Length, ref x, g.Width, false);
            }
            i = j;
        }
        bool endsWithBreak = n > 0 && _fragments[n - 1].Kind == FragmentKind.Break;
        if (_items.Count > 0 || endsWithBreak) top = EndLine(runs, top, endsWithBreak ? _fragments[n - 1].LineHeight : m.LineHeight(s.FontSize));
        Height = -top;
    }

    private bool HasSolidItem()
    {
        for (int i = 0; i < _items.Count; i++)
            if (!_items[i].IsSpace) return true;
        return false;
    }

    private void AddItem(in Fragment f, int start, int length, ref float x, float width, bool isSpace)
    {
        _items.Add(new Item { Run = f.Run, Start = start, Length = length, X = x, Width = width, Size = f.Size, LineHeight = f.LineHeight, Bold = f.Bold, IsSpace = isSpace });
        x += width;
    }

    /// <summary>Turns the pending items into one line below the given top; returns the next line's top.</summary>
    private float EndLine(List<TextRun> runs, float top, float emptyHeight)
    {
        float height = 0, solidWidth = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            Item it = _items[i];
            height = MathF.Max(height, it.LineHeight);
            if (!it.IsSpace) solidWidth = it.X + it.Width;
        }
        if (_items.Count == 0) height = emptyHeight;

        int first = Placements.Count;
        int k = 0;
        while (k < _items.Count)
        {
            // Neighbouring items of one run are neighbouring text, so they merge into one placement.
            Item a = _items[k];
            int end = a.Start + a.Length;
            float width = a.Width;
            int next = k + 1;
            while (next < _items.Count && _items[next].Run == a.Run && _items[next].Start == end)
            {
                end += _items[next].Length;
                width += _items[next].Width;
                next++;
            }
            TextRun run = runs[a.Run];
            ReadOnlyMemory<char> text = run.Chars.Slice(a.Start, end - a.Start); // a range, not a copy
            // Pieces of a line share its bottom, so mixed sizes sit on one base.
            float pieceTop = top - (height - a.LineHeight);
            Placements.Add(new TextPlacement(text, new Vec2(a.X, pieceTop), a.Size, a.Bold, run.Color, width));
            k = next;
        }
        // Trailing spaces do not count for alignment; the caret still goes after them.
        _fullWidths.Add(_items.Count > 0 ? _items[^1].X + _items[^1].Width : 0);
        Lines.Add(new TextLine(0, top, solidWidth, height, first, Placements.Count - first));
        _items.Clear();
        return top - height;
    }

    private void Align(in Settings s, ITextMeasurer m)
    {
        float blockHeight = Height;
        float emptyLine = m.LineHeight(s.FontSize);
        float top0 = TopOf(s, Lines.Count > 0 ? blockHeight : emptyLine);
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity;
        for (int li = 0; li < Lines.Count; li++)
        {
            TextLine line = Lines[li];
            float fullWidth = _fullWidths[li];
            float x0 = LeftOf(s, line.Width);
            for (int p = line.FirstPlacement; p < line.FirstPlacement + line.PlacementCount; p++)
            {
                TextPlacement pl = Placements[p];
                Placements[p] = pl with { Offset = new Vec2(pl.Offset.X + x0, pl.Offset.Y + top0) };
            }
            Lines[li] = line with { X = x0, Top = line.Top + top0 };
            minX = MathF.Min(minX, x0);
            maxX = MathF.Max(maxX, x0 + line.Width);
            if (li == Lines.Count - 1) End = new Vec2(x0 + fullWidth, line.Top + top0 - line.Height * 0.5f);
        }
        if (Lines.Count == 0)
        {
            float x0 = LeftOf(s, 0);
            End = new Vec2(x0, top0 - emptyLine * 0.5f);
            Block = new Vector4Rect(x0, top0, x0, top0);
            return;
        }
        Block = new Vector4Rect(minX, top0 - blockHeight, maxX, top0);
    }

    private static float LeftOf(in Settings s, float width)
    {
        if (s.Rect is Vector4Rect r)
        {
            return s.Alignment switch
            {
                TextAlignment.Centre => (r.MinX + r.MaxX - width) * 0.5f,
                TextAlignment.Right => r.MaxX - width,
                _ => r.MinX,
            };
        }
        return s.Alignment switch
        {
            TextAlignment.Centre => -width * 0.5f,
            TextAlignment.Right => -width,
            _ => 0,
        };
    }

    private static float TopOf(in Settings s, float height)
    {
        if (s.Rect is Vector4Rect r)
        {
            return s.VerticalAlignment switch
            {
                VerticalAlignment.Middle => (r.MinY + r.MaxY + height) * 0.5f,
                VerticalAlignment.Bottom => r.MinY + height,
                _ => r.MaxY,
            };
        }
        return s.VerticalAlignment switch
        {
            VerticalAlignment.Middle => height * 0.5f,
            VerticalAlignment.Bottom => height,
            _ => 0,
        };
    }

    private static bool IsSpace(char c) => c == ' ' || c == '\t';
}
