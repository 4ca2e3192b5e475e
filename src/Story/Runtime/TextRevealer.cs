using Velmarsh.Engine.Timing;

namespace Velmarsh.Story.Runtime;

/// <summary>
/// Counts how much of a printer's text is revealed as engine time passes. Printers share it:
/// the headless printer only counts, a drawn printer shows the first <see cref="Revealed"/> visible characters.
/// </summary>
public sealed class TextRevealer
{
    private double _revealed;
    private int _generation;

    /// <summary>Visible characters of the whole text.</summary>
    public int Length { get; private set; }

    /// <summary>Visible characters revealed so far.</summary>
    public int Revealed => (int)Math.Min(Length, Math.Floor(_revealed + 1e-9));

    /// <summary>True while part of the text is hidden.</summary>
    public bool IsRevealing => Revealed < Length;

    /// <summary>Sets a new text length; <paramref name="alreadyRevealed"/> characters count as shown.</summary>
    public void SetLength(int length, int alreadyRevealed = 0)
    {
        Length = Math.Max(0, length);
        _revealed = Math.Clamp(alreadyRevealed, 0, Length);
        _generation++;
    }

    /// <summary>Shows everything.</summary>
    public void Complete() => _revealed = Length;

    /// <summary>
    /// Reveals <paramref name="charactersPerSecond"/> characters per second of engine time (0 or less
    /// reveals at once); completes once all is shown, or when the text is replaced.
    /// </summary>
    public async Task RevealAsync(float charactersPerSecond, CancellationToken token = default)
    {
        if (charactersPerSecond <= 0 || float.IsInfinity(charactersPerSecond)) { Complete(); return; }
        var generation = _generation;
        while (IsRevealing && generation == _generation)
        {
            await EngineTasks.NextFrame(token);
            if (generation != _generation) return;
            _revealed += charactersPerSecond * Engine.Scenes.World.Current.Time.FrameDelta;
        }
    }
}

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

    /// <summary>Text without its rich-text tags.</summary>
    public static string StripTags(string text)
    {
        var builder = new System.Text.StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '<' && TagEnd(text, i) is var end and > 0) { i = end; continue; }
            builder.Append(text[i]);
        }
        return builder.ToString();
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
