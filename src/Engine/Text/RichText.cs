/*
 * Turns marked-up text into a flat list of spans, each carrying the colour, bold, italic and size
 * in force where its text stood. Parse scans once from left to right, collecting plain characters
 * in a buffer and handing each candidate tag to TryApply. An accepted tag first flushes the buffer
 * as a span and then changes the style state, while a rejected one is copied out as text. Strip
 * runs the same parse and joins the span texts, so both agree on what counts as a tag.
 */
using System.Globalization;
using System.Text;
using Velmarsh.Engine.Mathematics;

namespace Velmarsh.Engine.Text;

/// <summary>A piece of text with one style; a sprite span (<see cref="SpriteIndex"/> ≥ 0) has no text.</summary>
public readonly record struct TextSpan(string Text, Color? Color = null, bool Bold = false, bool Italic = false, float? Size = null, int SpriteIndex = -1);

/// <summary>
/// Parses rich text: &lt;color=#RRGGBB[AA]&gt; / &lt;color=name&gt; … &lt;/color&gt;, &lt;b&gt;, &lt;i&gt;,
/// &lt;size=N&gt; and &lt;sprite=N&gt;. Known tags are stripped and nest; anything else that looks like
/// a tag (unknown names, bad values, closing tags without an opening one) stays as literal text.
/// </summary>
public static class RichText
{
    /// <summary>
    /// The comparer matters because TryApply lower-cases only the tag's key, so a value such as
    /// "Red" arrives here with its case intact.
    /// </summary>
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new(1, 0, 0), ["green"] = new(0, 0.5f, 0), ["blue"] = new(0, 0, 1), ["white"] = Color.White,
        ["black"] = Color.Black, ["yellow"] = new(1, 0.92f, 0.016f), ["cyan"] = new(0, 1, 1), ["magenta"] = new(1, 0, 1),
        ["grey"] = new(0.5f, 0.5f, 0.5f), ["gray"] = new(0.5f, 0.5f, 0.5f), ["orange"] = new(1, 0.65f, 0),
        ["purple"] = new(0.5f, 0, 0.5f), ["brown"] = new(0.65f, 0.16f, 0.16f), ["lime"] = new(0, 1, 0),
        ["navy"] = new(0, 0, 0.5f), ["maroon"] = new(0.5f, 0, 0), ["olive"] = new(0.5f, 0.5f, 0), ["teal"] = new(0, 0.5f, 0.5f),
        ["silver"] = new(0.75f, 0.75f, 0.75f), ["aqua"] = new(0, 1, 1), ["fuchsia"] = new(1, 0, 1),
        ["darkblue"] = new(0, 0, 0.63f), ["lightblue"] = new(0.68f, 0.85f, 0.9f),
    };

    /// <summary>Splits rich text into styled spans.</summary>
    public static List<TextSpan> Parse(string? text)
    {
        var spans = new List<TextSpan>();
        if (string.IsNullOrEmpty(text)) return spans;
        // Each kind of style has its own stack or counter, so tags may close out of order: in
        // "<b><i>x</b>y</i>", y is italic only.
        var colors = new List<Color>();
        var sizes = new List<float>();
        int bold = 0, italic = 0;
        var sb = new StringBuilder();

        void Flush()
        {
            // Skipping an empty buffer keeps adjacent tags such as "<b><i>" from producing empty
            // spans.
            if (sb.Length == 0) return;
            spans.Add(new TextSpan(sb.ToString(), colors.Count > 0 ? colors[^1] : null, bold > 0, italic > 0, sizes.Count > 0 ? sizes[^1] : null));
            sb.Clear();
        }

        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '<')
            {
                var close = text.IndexOf('>', i + 1);
                var nextOpen = text.IndexOf('<', i + 1);
                // The next '>' must come before any further '<'. In "a < b <b>x</b>" the first '<'
                // is therefore text and the second still opens a tag.
                if (close > i && (nextOpen < 0 || nextOpen > close))
                {
                    var tag = text.Substring(i + 1, close - i - 1);
                    if (TryApply(tag))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            // After a rejected tag only its '<' is added here; the scan goes on right behind it
            // and copies the rest as ordinary characters.
            sb.Append(ch);
            i++;
        }
        // Emits the text after the last tag; a style left open simply runs to the end.
        Flush();
        return spans;

        bool TryApply(string tag)
        {
            // Tags are written tight: "< b >" is text, not a tag.
            if (tag.Length == 0 || char.IsWhiteSpace(tag[0]) || char.IsWhiteSpace(tag[^1])) return false;
            var t = tag;
            if (t[0] == '/')
            {
                var name = t[1..].Trim().ToLowerInvariant();
                // The guards run before Flush, so a closing tag with nothing to close returns
                // false and leaves buffer and style untouched.
                switch (name)
                {
                    case "color" when colors.Count > 0: Flush(); colors.RemoveAt(colors.Count - 1); return true;
                    case "size" when sizes.Count > 0: Flush(); sizes.RemoveAt(sizes.Count - 1); return true;
                    case "b" when bold > 0: Flush(); bold--; return true;
                    case "i" when italic > 0: Flush(); italic--; return true;
                    default: return false;
                }
            }
            var eq = t.IndexOf('=');
            var key = (eq < 0 ? t : t[..eq]).Trim().ToLowerInvariant();
            var value = eq < 0 ? "" : Unquote(t[(eq + 1)..].Trim());
            switch (key)
            {
                // A value rules the tag out: "<b=1>" stays text.
                case "b" when eq < 0: Flush(); bold++; return true;
                case "i" when eq < 0: Flush(); italic++; return true;
                case "color" when TryColor(value, out var c): Flush(); colors.Add(c); return true;
                case "size" when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0:
                    Flush(); sizes.Add(s); return true;
                case "sprite" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0:
                    // Flushing first keeps the sprite behind the text that precedes it.
                    Flush();
                    spans.Add(new TextSpan("", colors.Count > 0 ? colors[^1] : null, bold > 0, italic > 0, sizes.Count > 0 ? sizes[^1] : null, n));
                    return true;
                default: return false;
            }
        }
    }

    /// <summary>The text without the tags <see cref="Parse"/> recognises.</summary>
    public static string Strip(string? text) => string.Concat(Parse(text).Select(s => s.Text));

    /// <summary>Parses a colour value: "#RGB", "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool TryColor(string value, out Color color)
    {
        if (value.StartsWith('#')) return Color.TryParseHex(value, out color);
        return Named.TryGetValue(value, out color);
    }

    /// <summary>
    /// The length check stops a lone quote from matching itself as both ends.
    /// </summary>
    private static string Unquote(string v) =>
        v.Length >= 2 && (v[0] == '"' && v[^1] == '"' || v[0] == '\'' && v[^1] == '\'') ? v[1..^1] : v;
}
