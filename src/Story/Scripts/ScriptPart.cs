using Velmarsh.Story.Commands;
using Velmarsh.Story.Expressions;

namespace Velmarsh.Story.Scripts;

/// <summary>One playable part of a line, addressed by (line index, inline index).</summary>
public abstract class ScriptPart
{
    private protected ScriptPart(PlaybackSpot spot, int column)
    {
        Spot = spot;
        Column = column;
    }

    /// <summary>Where the part stands.</summary>
    public PlaybackSpot Spot { get; }

    /// <summary>0-based line index.</summary>
    public int LineIndex => Spot.LineIndex;

    /// <summary>0-based inline index within the line.</summary>
    public int InlineIndex => Spot.InlineIndex;

    /// <summary>0-based column where the part starts in its line.</summary>
    public int Column { get; }
}

/// <summary>
/// Text to print, with the author of its line (null for narration). A line's later text pieces
/// (after an inline command or <c>[i]</c>) continue the same message: <see cref="ContinuesLine"/>.
/// </summary>
public sealed class PrintTextPart : ScriptPart
{
    internal PrintTextPart(PlaybackSpot spot, int column, string? author, InterpolatedText text, bool continuesLine)
        : base(spot, column)
    {
        Author = author;
        Text = text;
        ContinuesLine = continuesLine;
    }

    /// <summary>The author (speaker) of the line; null for narration.</summary>
    public string? Author { get; }

    /// <summary>The text, escapes applied; may embed <c>{expression}</c>s (see <see cref="InterpolatedText.IsDynamic"/>).</summary>
    public InterpolatedText Text { get; }

    /// <summary>True when an earlier text piece of the same line was printed: append instead of starting a new message.</summary>
    public bool ContinuesLine { get; }

    /// <summary>The text to show, expressions evaluated; throws <see cref="ExpressionException"/> when one fails.</summary>
    public string ResolveText(IVariableSource variables) => Text.Resolve(variables);

    /// <inheritdoc />
    public override string ToString() => Author is null ? Text.Source : $"{Author}: {Text.Source}";
}

/// <summary>A command to run: a command line's only part, or an inline <c>[alias …]</c> of a text line.</summary>
public sealed class CommandPart : ScriptPart
{
    internal CommandPart(PlaybackSpot spot, int column, Command command) : base(spot, column) => Command = command;

    /// <summary>The command, parameters filled; its <see cref="Commands.Command.PlaybackSpot"/> equals <see cref="ScriptPart.Spot"/>.</summary>
    public Command Command { get; }

    /// <inheritdoc />
    public override string ToString() => $"[{Command.CommandName}]";
}

/// <summary>The inline <c>[i]</c>: wait for the player's input before the next part.</summary>
public sealed class WaitForInputPart : ScriptPart
{
    internal WaitForInputPart(PlaybackSpot spot, int column) : base(spot, column) { }

    /// <inheritdoc />
    public override string ToString() => "[i]";
}
