namespace Velmarsh.Story.Scripts;

/// <summary>
/// A parsed script: one <see cref="ScriptLine"/> per physical line (index = 0-based physical line)
/// and its labels. Immutable after parsing; the commands in it are reused each time a line plays.
/// </summary>
public sealed class Script
{
    private readonly Dictionary<string, int> _labels;

    internal Script(string name, IReadOnlyList<ScriptLine> lines, Dictionary<string, int> labels, IReadOnlyList<ScriptError> errors)
    {
        Name = name;
        Lines = lines;
        _labels = labels;
        Errors = errors;
    }

    /// <summary>The script name (file name without ".txt").</summary>
    public string Name { get; }

    /// <summary>Every line, by line index.</summary>
    public IReadOnlyList<ScriptLine> Lines { get; }

    /// <summary>Number of lines.</summary>
    public int LineCount => Lines.Count;

    /// <summary>Label name → line index of its label line. Label names are case-sensitive.</summary>
    public IReadOnlyDictionary<string, int> Labels => _labels;

    /// <summary>Every parse error of the script (also held by the <see cref="ErrorLine"/>s).</summary>
    public IReadOnlyList<ScriptError> Errors { get; }

    /// <summary>The line index of a label; -1 when the script has no such label.</summary>
    public int FindLine(string label) => label is not null && _labels.TryGetValue(label, out var index) ? index : -1;

    /// <summary>True when the script defines <paramref name="label"/>.</summary>
    public bool HasLabel(string label) => FindLine(label) >= 0;

    /// <summary>The line at <paramref name="lineIndex"/>; null outside the script.</summary>
    public ScriptLine? GetLine(int lineIndex) => (uint)lineIndex < (uint)Lines.Count ? Lines[lineIndex] : null;

    /// <summary>The part at (line index, inline index); null when there is none.</summary>
    public ScriptPart? GetPart(int lineIndex, int inlineIndex)
    {
        var line = GetLine(lineIndex);
        return line is not null && (uint)inlineIndex < (uint)line.Parts.Count ? line.Parts[inlineIndex] : null;
    }

    /// <summary>
    /// The first playable spot at or after (line index, inline index), skipping lines without parts
    /// and error lines; null at the end of the script.
    /// </summary>
    public PlaybackSpot? NextPlayable(int lineIndex, int inlineIndex)
    {
        if (lineIndex < 0) { lineIndex = 0; inlineIndex = 0; }
        if (inlineIndex < 0) inlineIndex = 0;
        for (var i = lineIndex; i < Lines.Count; i++, inlineIndex = 0)
        {
            if (inlineIndex < Lines[i].Parts.Count) return new PlaybackSpot(Name, i, inlineIndex);
        }
        return null;
    }

    /// <summary>The nearest label at or above <paramref name="lineIndex"/>; null when there is none.</summary>
    public string? LabelAbove(int lineIndex)
    {
        for (var i = Math.Min(lineIndex, Lines.Count - 1); i >= 0; i--)
        {
            if (Lines[i] is LabelLine label && FindLine(label.Label) == i) return label.Label;
        }
        return null;
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Lines.Count} lines)";
}
