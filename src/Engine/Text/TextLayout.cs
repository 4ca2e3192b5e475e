using System.Text;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Resources;

namespace Velmarsh.Engine.Text;

/// <summary>Where text sits in its box: vertical (upper/middle/lower) × horizontal (left/center/right).</summary>
public enum TextAnchor
{
    /// <summary>Top, left.</summary>
    UpperLeft,
    /// <summary>Top, centred.</summary>
    UpperCenter,
    /// <summary>Top, right.</summary>
    UpperRight,
    /// <summary>Middle, left.</summary>
    MiddleLeft,
    /// <summary>Middle, centred.</summary>
    MiddleCenter,
    /// <summary>Middle, right.</summary>
    MiddleRight,
    /// <summary>Bottom, left.</summary>
    LowerLeft,
    /// <summary>Bottom, centred.</summary>
    LowerCenter,
    /// <summary>Bottom, right.</summary>
    LowerRight,
}

/// <summary>What happens to lines below the box.</summary>
public enum VerticalOverflow
{
    /// <summary>Lines that do not fit are dropped (the first line always stays).</summary>
    Truncate,
    /// <summary>Lines run past the box.</summary>
    Overflow,
}

/// <summary>Inputs of a text layout. Sizes are in the caller's units (canvas units, world units).</summary>
public sealed record TextSettings
{
    /// <summary>Font (none = default).</summary>
    public FontAsset? Font { get; init; }
    /// <summary>Font size.</summary>
    public float FontSize { get; init; } = 32;
    /// <summary>Base style.</summary>
    public FontStyle Style { get; init; }
    /// <summary>Alignment in the box.</summary>
    public TextAnchor Alignment { get; init; } = TextAnchor.UpperLeft;
    /// <summary>Wrap lines at the box width.</summary>
    public bool Wrap { get; init; } = true;
    /// <summary>Vertical overflow.</summary>
    public VerticalOverflow VerticalOverflow { get; init; } = VerticalOverflow.Overflow;
    /// <summary>Multiplier of the line height.</summary>
    public float LineSpacing { get; init; } = 1f;
    /// <summary>Parse rich-text tags.</summary>
    public bool RichText { get; init; } = true;
    /// <summary>Box width (used for wrapping and horizontal alignment).</summary>
    public float Width { get; init; }
    /// <summary>Box height (used for vertical alignment and truncation).</summary>
    public float Height { get; init; }
    /// <summary>Width ÷ height of an inline sprite by index (none = square).</summary>
    public Func<int, float>? SpriteAspect { get; init; }
}

/// <summary>
/// A piece of a laid-out line: text (or an inline sprite) in one style. <see cref="X"/> is from the
/// box's left edge; <see cref="Color"/> is none where the text uses the component's colour.
/// </summary>
public sealed record TextRun(string Text, float X, float Width, float Size, Color? Color, FontStyle Style, int SpriteIndex = -1);

/// <summary>A laid-out line. <see cref="Top"/> and <see cref="Baseline"/> are measured downwards from the box's top edge.</summary>
public sealed record TextLine(IReadOnlyList<TextRun> Runs, float Width, float Top, float Height, float Baseline);

/// <summary>Result of a layout: lines, and the size the text needs (widest line, total height).</summary>
public sealed record TextLayoutResult(IReadOnlyList<TextLine> Lines, float Width, float Height);

/// <summary>
/// Lays text out in a box: rich-text spans, explicit breaks ("\n", "\r\n", "\r"), wrapping at spaces
/// and between CJK characters (no line starts with closing punctuation), line spacing, alignment
/// and truncation. Pure: the same input and measurer give the same lines.
/// </summary>
public static class TextLayout
{
    // Characters a wrapped line must not start with.
    private const string NoLineStart = "，。！？、；：）》」』】〉”’…·,.!?;:)]}%";

    private struct Atom
    {
        public string Text; public float Advance; public float Size; public Color? Color; public FontStyle Style; public int Sprite;
        public bool IsSpace; public bool IsWide; public bool IsBreak;
    }

    /// <summary>Lays out <paramref name="text"/>.</summary>
    public static TextLayoutResult Layout(string? text, TextSettings settings, ITextMeasurer measurer)
    {
        var atoms = ToAtoms(text ?? "", settings, measurer);
        var lines = BreakLines(atoms, settings);
        return Place(lines, settings, measurer);
    }

    private static List<Atom> ToAtoms(string text, TextSettings s, ITextMeasurer m)
    {
        var spans = s.RichText ? RichText.Parse(text) : new List<TextSpan> { new(text) };
        var atoms = new List<Atom>(text.Length);
        foreach (var span in spans)
        {
            var size = span.Size ?? s.FontSize;
            var style = s.Style | (span.Bold ? FontStyle.Bold : 0) | (span.Italic ? FontStyle.Italic : 0);
            if (span.SpriteIndex >= 0)
            {
                var aspect = s.SpriteAspect?.Invoke(span.SpriteIndex) ?? 1f;
                atoms.Add(new Atom { Text = "", Advance = size * aspect, Size = size, Color = span.Color, Style = style, Sprite = span.SpriteIndex, IsWide = true });
                continue;
            }
            var t = span.Text;
            for (var i = 0; i < t.Length; i++)
            {
                var c = t[i];
                if (c == '\r' || c == '\n')
                {
                    if (c == '\r' && i + 1 < t.Length && t[i + 1] == '\n') i++;
                    atoms.Add(new Atom { Text = "", Size = size, Style = style, Sprite = -1, IsBreak = true });
                    continue;
                }
                int cp; string str;
                if (char.IsHighSurrogate(c) && i + 1 < t.Length && char.IsLowSurrogate(t[i + 1]))
                {
                    cp = char.ConvertToUtf32(c, t[i + 1]); str = t.Substring(i, 2); i++;
                }
                else { cp = c; str = c.ToString(); }
                atoms.Add(new Atom
                {
                    Text = str, Advance = m.GetAdvance(cp, s.Font, size, style), Size = size, Color = span.Color, Style = style, Sprite = -1,
                    IsSpace = c == ' ' || c == '\t' || c == '\u3000', IsWide = MonospaceTextMeasurer.IsWide(cp),
                });
            }
        }
        return atoms;
    }

    private static List<List<Atom>> BreakLines(List<Atom> atoms, TextSettings s)
    {
        var lines = new List<List<Atom>>();
        var line = new List<Atom>();
        var width = 0f;
        var wrap = s.Wrap && s.Width > 0;
        var afterWrap = false;
        foreach (var a in atoms)
        {
            if (a.IsBreak)
            {
                if (line.Count == 0) line.Add(a); // keeps the empty line's size
                lines.Add(line); line = new List<Atom>(); width = 0; afterWrap = false;
                continue;
            }
            if (wrap && line.Count > 0 && !a.IsSpace && width + a.Advance > s.Width + 1e-3f)
            {
                var cut = FindBreak(line, a);
                var rest = line.GetRange(cut, line.Count - cut);
                line.RemoveRange(cut, line.Count - cut);
                TrimTrailingSpaces(line);
                lines.Add(line);
                TrimLeadingSpaces(rest);
                line = rest;
                width = Sum(line);
                afterWrap = true;
            }
            if (afterWrap && line.Count == 0 && a.IsSpace) continue; // no space at the start of a wrapped line
            line.Add(a);
            width += a.Advance;
        }
        lines.Add(line);
        return lines;
    }

    // Index in `line` where the wrapped line should end so that `next` can follow on a new line.
    private static int FindBreak(List<Atom> line, Atom next)
    {
        for (var i = line.Count; i > 0; i--)
        {
            var after = i == line.Count ? next : line[i];
            var before = line[i - 1];
            if (CanBreakBetween(before, after)) return i;
        }
        return line.Count; // one long word: break before the new character
    }

    private static bool CanBreakBetween(Atom before, Atom after)
    {
        if (after.Text.Length > 0 && NoLineStart.Contains(after.Text[0])) return false;
        if (before.IsSpace) return true;
        return before.IsWide || after.IsWide;
    }

    private static void TrimTrailingSpaces(List<Atom> l) { while (l.Count > 0 && l[^1].IsSpace) l.RemoveAt(l.Count - 1); }
    private static void TrimLeadingSpaces(List<Atom> l) { while (l.Count > 0 && l[0].IsSpace) l.RemoveAt(0); }
    private static float Sum(List<Atom> l) { var w = 0f; foreach (var a in l) w += a.Advance; return w; }

    private static TextLayoutResult Place(List<List<Atom>> rawLines, TextSettings s, ITextMeasurer m)
    {
        var lines = new List<TextLine>(rawLines.Count);
        var top = 0f;
        var maxWidth = 0f;
        foreach (var raw in rawLines)
        {
            var maxSize = s.FontSize;
            if (raw.Count > 0) { maxSize = 0; foreach (var a in raw) maxSize = MathF.Max(maxSize, a.Size); }
            var height = m.GetLineHeight(s.Font, maxSize) * s.LineSpacing;
            var ascent = m.GetAscent(s.Font, maxSize);
            var runs = new List<TextRun>();
            var x = 0f;
            var sb = new StringBuilder();
            var i = 0;
            while (i < raw.Count)
            {
                var a = raw[i];
                if (a.IsBreak) { i++; continue; }
                if (a.Sprite >= 0)
                {
                    runs.Add(new TextRun("", x, a.Advance, a.Size, a.Color, a.Style, a.Sprite));
                    x += a.Advance; i++;
                    continue;
                }
                sb.Clear();
                var start = x;
                var j = i;
                while (j < raw.Count && raw[j].Sprite < 0 && !raw[j].IsBreak && raw[j].Size == a.Size && raw[j].Color == a.Color && raw[j].Style == a.Style)
                {
                    sb.Append(raw[j].Text); x += raw[j].Advance; j++;
                }
                runs.Add(new TextRun(sb.ToString(), start, x - start, a.Size, a.Color, a.Style));
                i = j;
            }
            lines.Add(new TextLine(runs, x, top, height, top + ascent));
            maxWidth = MathF.Max(maxWidth, x);
            top += height;
        }

        if (s.VerticalOverflow == VerticalOverflow.Truncate && s.Height > 0)
        {
            var keep = 1;
            while (keep < lines.Count && lines[keep].Top + lines[keep].Height <= s.Height + 1e-3f) keep++;
            if (keep < lines.Count) lines.RemoveRange(keep, lines.Count - keep);
        }
        var total = lines.Count == 0 ? 0 : lines[^1].Top + lines[^1].Height;

        var (h, v) = Split(s.Alignment);
        var dy = v switch { 0 => 0f, 1 => (s.Height - total) / 2f, _ => s.Height - total };
        var boxWidth = s.Width > 0 ? s.Width : maxWidth;
        for (var k = 0; k < lines.Count; k++)
        {
            var l = lines[k];
            var dx = h switch { 0 => 0f, 1 => (boxWidth - l.Width) / 2f, _ => boxWidth - l.Width };
            if (dx == 0 && dy == 0) continue;
            var runs = l.Runs.Select(r => r with { X = r.X + dx }).ToList();
            lines[k] = l with { Runs = runs, Top = l.Top + dy, Baseline = l.Baseline + dy };
        }
        return new TextLayoutResult(lines, maxWidth, total);
    }

    /// <summary>Horizontal (0 left, 1 centre, 2 right) and vertical (0 upper, 1 middle, 2 lower) parts of an anchor.</summary>
    public static (int Horizontal, int Vertical) Split(TextAnchor a) => ((int)a % 3, (int)a / 3);
}
