using System.Globalization;
using System.Text;

namespace Stackfort.Platform;

/// <summary>
/// Splits rich text into styled runs. Understood tags: &lt;b&gt;…&lt;/b&gt;, &lt;size=N&gt;…&lt;/size&gt; (N in
/// the text's local units) and &lt;color=#RRGGBB[AA]&gt;…&lt;/color&gt;, nested freely, names case-insensitive,
/// values optionally quoted. Anything else that looks like a tag — unknown names, bad values, a closing tag with
/// nothing open, a lone '&lt;' — stays as plain text, so a typo shows on screen instead of breaking the label.
/// Tags left open at the end simply run to the end.
/// </summary>
public static class RichText
{
    private enum TagKind
    {
        None,
        Bold,
        Size,
        Color,
    }

    /// <summary>Clears the list and fills it with the runs of the text; adjacent runs of equal style are merged.</summary>
    public static void Parse(string? text, List<TextRun> runs) => Parse(text.AsMemory(), runs);

    /// <summary>
    /// As <see cref="Parse(string?, List{TextRun})"/> for characters that need not be a string: text without a
    /// tag becomes one run over the same characters, so a label showing a changing number parses without
    /// allocating; styled pieces of tagged text are new strings.
    /// </summary>
    public static void Parse(ReadOnlyMemory<char> chars, List<TextRun> runs)
    {
        runs.Clear();
        if (chars.IsEmpty) return;
        ReadOnlySpan<char> text = chars.Span;
        if (!text.Contains('<'))
        {
            runs.Add(new TextRun(chars, false, null, null));
            return;
        }

        var piece = new StringBuilder();
        int bold = 0;
        var sizes = new List<float>();
        var colors = new List<Rgba>();

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            int close = ch == '<' ? IndexAfter(text, '>', i + 1) : -1;
            if (close > i && TryReadTag(text.Slice(i + 1, close - i - 1), bold, sizes.Count, colors.Count, out TagKind kind, out bool closing, out float size, out Rgba color))
            {
                // The text so far keeps the style that was in force before the tag.
                Flush(piece, runs, bold, sizes, colors);
                switch (kind)
                {
                    case TagKind.Bold: bold += closing ? -1 : 1; break;
                    case TagKind.Size:
                        if (closing) sizes.RemoveAt(sizes.Count - 1);
                        else sizes.Add(size);
                        break;
                    case TagKind.Color:
                        if (closing) colors.RemoveAt(colors.Count - 1);
                        else colors.Add(color);
                        break;
                }
                i = close + 1;
                continue;
            }
            piece.Append(ch);
            i++;
        }
        Flush(piece, runs, bold, sizes, colors);
    }

    /// <summary>A fresh list of the runs (for callers outside hot paths).</summary>
    public static List<TextRun> Parse(string? text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        return runs;
    }

    /// <summary>The text without the tags that parse (broken tags stay, as they would be drawn).</summary>
    public static string Strip(string? text)
    {
        var sb = new StringBuilder();
        foreach (TextRun r in Parse(text)) sb.Append(r.Chars);
        return sb.ToString();
    }

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA"; false for anything else.</summary>
    public static bool TryParseHexColor(ReadOnlySpan<char> s, out Rgba color)
    {
        color = default;
        if (s.Length == 0 || s[0] != '#') return false;
        s = s[1..];
        if (s.Length != 6 && s.Length != 8) return false;
        Span<float> c = stackalloc float[4];
        c[3] = 1f;
        for (int k = 0; k < s.Length / 2; k++)
        {
            if (!byte.TryParse(s.Slice(k * 2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte v)) return false;
            c[k] = v / 255f;
        }
        color = new Rgba(c[0], c[1], c[2], c[3]);
        return true;
    }

    private static void Flush(StringBuilder piece, List<TextRun> runs, int bold, List<float> sizes, List<Rgba> colors)
    {
        if (piece.Length == 0) return;
        var run = new TextRun(piece.ToString(), bold > 0, sizes.Count > 0 ? sizes[^1] : null, colors.Count > 0 ? colors[^1] : null);
        piece.Clear();
        if (runs.Count > 0)
        {
            TextRun last = runs[^1];
            if (last.Bold == run.Bold && last.Size == run.Size && last.Color == run.Color)
            {
                runs[^1] = last with { Chars = string.Concat(last.Chars.Span, run.Chars.Span).AsMemory() };
                return;
            }
        }
        runs.Add(run);
    }

    /// <summary>Reads the inside of "&lt;…&gt;"; false when it is not a tag that applies here.</summary>
    private static bool TryReadTag(ReadOnlySpan<char> tag, int openBold, int openSizes, int openColors, out TagKind kind, out bool closing, out float size, out Rgba color)
    {
        size = 0;
        color = default;
        closing = tag.Length > 0 && tag[0] == '/';
        ReadOnlySpan<char> body = closing ? tag[1..] : tag;
        int eq = body.IndexOf('=');
        ReadOnlySpan<char> name = eq >= 0 ? body[..eq] : body;
        ReadOnlySpan<char> value = eq >= 0 ? Unquote(body[(eq + 1)..]) : default;

        kind = name.Equals("b", StringComparison.OrdinalIgnoreCase) ? TagKind.Bold
            : name.Equals("size", StringComparison.OrdinalIgnoreCase) ? TagKind.Size
            : name.Equals("color", StringComparison.OrdinalIgnoreCase) ? TagKind.Color
            : TagKind.None;
        if (kind == TagKind.None) return false;

        if (closing)
        {
            // A closing tag takes no value and needs something open to close.
            if (eq >= 0) return false;
            return kind switch
            {
                TagKind.Bold => openBold > 0,
                TagKind.Size => openSizes > 0,
                _ => openColors > 0,
            };
        }

        switch (kind)
        {
            case TagKind.Bold:
                return eq < 0;
            case TagKind.Size:
                return eq >= 0
                    && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out size)
                    && float.IsFinite(size) && size > 0;
            default:
                return eq >= 0 && TryParseHexColor(value, out color);
        }
    }

    private static int IndexAfter(ReadOnlySpan<char> text, char c, int from)
    {
        int k = text[from..].IndexOf(c);
        return k < 0 ? -1 : from + k;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }
}
