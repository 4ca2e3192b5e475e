using System.Globalization;
using System.Text;

namespace Velmarsh.Story.UI;

/// <summary>
/// Partial reveal of rich text by visible characters. Tags are read as the engine's text drawing
/// reads them (colour, size, bold, italic, inline sprites; anything else is literal text), so a cut
/// never falls inside a tag. The hidden rest stays in the text, transparent, so lines do not re-wrap
/// while the text is revealed.
/// </summary>
public static class RevealText
{
    /// <summary>Colour tag the hidden rest is wrapped in.</summary>
    public const string HiddenColorTag = "<color=#00000000>";

    /// <summary>Visible characters of a rich text (an inline sprite counts as one).</summary>
    public static int VisibleLength(string? text)
    {
        var count = 0;
        Walk(text ?? string.Empty, (_, _, isTag) => { if (!isTag) count++; return true; });
        return count;
    }

    /// <summary>
    /// The text with only its first <paramref name="visible"/> visible characters shown: every tag is
    /// kept whole; the rest follows in a transparent colour with its colour tags left out (its size,
    /// bold and italic stay, so it takes the same room).
    /// </summary>
    public static string Cut(string? text, int visible)
    {
        text ??= string.Empty;
        if (visible >= VisibleLength(text)) return text;
        var shown = new StringBuilder(text.Length + 32);
        var hidden = new StringBuilder(text.Length);
        var count = 0;
        Walk(text, (piece, tagName, isTag) =>
        {
            if (count < visible)
            {
                shown.Append(piece);
                if (!isTag) count++;
                return true;
            }
            if (isTag && tagName == "color") return true;
            hidden.Append(piece);
            return true;
        });
        if (hidden.Length == 0) return shown.ToString();
        return shown.Append(HiddenColorTag).Append(hidden).Append("</color>").ToString();
    }

    /// <summary>The visible characters of a rich text, without its tags (inline sprites left out).</summary>
    public static string Strip(string? text)
    {
        var sb = new StringBuilder();
        Walk(text ?? string.Empty, (piece, tagName, isTag) => { if (!isTag) sb.Append(piece); return true; });
        return sb.ToString();
    }

    // Visits the text as tags (whole) and visible characters (a surrogate pair or an inline sprite as one).
    private static void Walk(string text, Func<string, string?, bool, bool> visit)
    {
        int colors = 0, sizes = 0, bold = 0, italic = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                var close = text.IndexOf('>', i + 1);
                var nextOpen = text.IndexOf('<', i + 1);
                if (close > i && (nextOpen < 0 || nextOpen > close))
                {
                    var inner = text.Substring(i + 1, close - i - 1);
                    var kind = Classify(inner, ref colors, ref sizes, ref bold, ref italic, out var name);
                    if (kind != TagKind.None)
                    {
                        var piece = text.Substring(i, close - i + 1);
                        // an inline sprite is a visible character drawn by a tag
                        if (!visit(piece, name, kind != TagKind.Sprite)) return;
                        i = close + 1;
                        continue;
                    }
                }
            }
            var length = char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
            if (!visit(text.Substring(i, length), null, false)) return;
            i += length;
        }
    }

    private enum TagKind { None, Style, Sprite }

    private static TagKind Classify(string inner, ref int colors, ref int sizes, ref int bold, ref int italic, out string? name)
    {
        name = null;
        var t = inner.Trim();
        if (t.Length == 0) return TagKind.None;
        if (t[0] == '/')
        {
            var closing = t[1..].Trim().ToLowerInvariant();
            name = closing;
            switch (closing)
            {
                case "color" when colors > 0: colors--; return TagKind.Style;
                case "size" when sizes > 0: sizes--; return TagKind.Style;
                case "b" when bold > 0: bold--; return TagKind.Style;
                case "i" when italic > 0: italic--; return TagKind.Style;
                default: return TagKind.None;
            }
        }
        var eq = t.IndexOf('=');
        var key = (eq < 0 ? t : t[..eq]).Trim().ToLowerInvariant();
        var value = eq < 0 ? "" : Unquote(t[(eq + 1)..].Trim());
        name = key;
        switch (key)
        {
            case "b" when eq < 0: bold++; return TagKind.Style;
            case "i" when eq < 0: italic++; return TagKind.Style;
            case "color" when Engine.Text.RichText.TryColor(value, out _): colors++; return TagKind.Style;
            case "size" when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0: sizes++; return TagKind.Style;
            case "sprite" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0: return TagKind.Sprite;
            default: return TagKind.None;
        }
    }

    private static string Unquote(string v) =>
        v.Length >= 2 && (v[0] == '"' && v[^1] == '"' || v[0] == '\'' && v[^1] == '\'') ? v[1..^1] : v;
}
