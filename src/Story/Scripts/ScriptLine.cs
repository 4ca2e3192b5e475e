namespace Velmarsh.Story.Scripts;

/// <summary>One physical line of a script. Its index is its 0-based physical line, blank and comment lines counted.</summary>
public abstract class ScriptLine
{
    private static readonly ScriptPart[] NoParts = Array.Empty<ScriptPart>();

    private protected ScriptLine(int lineIndex, string text, IReadOnlyList<ScriptPart>? parts)
    {
        LineIndex = lineIndex;
        Text = text;
        Parts = parts ?? NoParts;
    }

    /// <summary>0-based physical line index.</summary>
    public int LineIndex { get; }

    /// <summary>The line as written (without the line break).</summary>
    public string Text { get; }

    /// <summary>The playable parts, by inline index; empty for lines that play nothing.</summary>
    public IReadOnlyList<ScriptPart> Parts { get; }

    /// <summary>True when the line has anything to play.</summary>
    public bool IsPlayable => Parts.Count > 0;

    /// <inheritdoc />
    public override string ToString() => $"{LineIndex}: {Text}";
}

/// <summary>A line holding only whitespace.</summary>
public sealed class EmptyLine : ScriptLine
{
    internal EmptyLine(int lineIndex, string text) : base(lineIndex, text, null) { }
}

/// <summary>A comment: <c>; text</c>.</summary>
public sealed class CommentLine : ScriptLine
{
    internal CommentLine(int lineIndex, string text, string comment) : base(lineIndex, text, null) => Comment = comment;

    /// <summary>The comment text after ';', trimmed.</summary>
    public string Comment { get; }
}

/// <summary>A label: <c># Name</c>. Playing from a label starts at this line.</summary>
public sealed class LabelLine : ScriptLine
{
    internal LabelLine(int lineIndex, string text, string label) : base(lineIndex, text, null) => Label = label;

    /// <summary>The label name.</summary>
    public string Label { get; }
}

/// <summary>A command line: <c>@alias value name:value</c>. Its one part (inline index 0) is a <see cref="CommandPart"/>.</summary>
public sealed class CommandLine : ScriptLine
{
    internal CommandLine(int lineIndex, string text, CommandPart part) : base(lineIndex, text, new ScriptPart[] { part }) => Part = part;

    /// <summary>The command part.</summary>
    public CommandPart Part { get; }

    /// <summary>The command.</summary>
    public Commands.Command Command => Part.Command;
}

/// <summary>
/// A text line: <c>作者: 文本</c> or plain <c>文本</c>, with inline <c>[alias …]</c> commands and <c>[i]</c>
/// waits. Its parts are the text pieces and inline commands in order.
/// </summary>
public sealed class GenericTextLine : ScriptLine
{
    internal GenericTextLine(int lineIndex, string text, string? author, IReadOnlyList<ScriptPart> parts) : base(lineIndex, text, parts)
    {
        Author = author;
        foreach (var part in parts) if (part is PrintTextPart) HasText = true;
        EndsWithWait = parts.Count > 0 && parts[^1] is WaitForInputPart;
    }

    /// <summary>The author (speaker); null for narration.</summary>
    public string? Author { get; }

    /// <summary>True when the line prints any text; such a line waits for input after its last part.</summary>
    public bool HasText { get; }

    /// <summary>True when the last part is <c>[i]</c> (the end-of-line wait is then that one, not a second).</summary>
    public bool EndsWithWait { get; }
}

/// <summary>
/// A line that failed to parse. It is kept in place so line indexes stay true; the player
/// skips it, writing <see cref="LogMessage"/> to the error log, and goes on with the next line.
/// </summary>
public sealed class ErrorLine : ScriptLine
{
    internal ErrorLine(int lineIndex, string text, IReadOnlyList<ScriptError> errors) : base(lineIndex, text, null) => Errors = errors;

    /// <summary>The faults of this line (at least one).</summary>
    public IReadOnlyList<ScriptError> Errors { get; }

    /// <summary>The error log text for skipping the line: every fault with its location and caret.</summary>
    public string LogMessage => "Skipped a script line with errors:\n" + string.Join("\n", Errors.Select(e => e.ToString()));
}
