namespace Velmarsh.Story.Runtime;

/// <summary>Text measures that skip rich-text tags such as <c>&lt;color=#940000&gt;</c>.</summary>
public static class RichText
{
    private static readonly string[] TagNames = { "color", "b", "i", "size", "u", "s" };

    /// <summary>Number of visible characters (tags left out, a surrogate pair counted once).</summary>
    public static int VisibleLength(string text)
    {
        var count = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '<' && TagEnd(text, i) is var end and > 0) { i = end; continue; }
            if (char.IsLowSurrogate(text[i])) continue;
            count++;
        }
        return count;
    }

    // index of the '>' closing a known tag that starts at 'start'; -1 when it is not a tag
    private static int TagEnd(string text, int start)
    {
        var close = text.IndexOf('>', start + 1);
        if (close < 0) return -1;
        var inner = text.AsSpan(start + 1, close - start - 1);
        if (inner.Length > 0 && inner[0] == '/') inner = inner[1..];
        var nameEnd = inner.IndexOf('=');
        var name = nameEnd >= 0 ? inner[..nameEnd] : inner;
        foreach (var tag in TagNames)
        {
            if (name.Equals(tag, StringComparison.OrdinalIgnoreCase)) return close;
        }
        return -1;
    }
}
