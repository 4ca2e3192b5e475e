using System.Text;

namespace Velmarsh.Story.Scripts;

/// <summary>The kind of a script error.</summary>
public enum ScriptErrorKind
{
    /// <summary>A command alias no registered command answers to.</summary>
    UnknownCommand,
    /// <summary>A required parameter was not given.</summary>
    MissingRequiredParameter,
    /// <summary>A value does not fit the parameter's type.</summary>
    InvalidValue,
    /// <summary>A parameter name the command does not have (or a nameless value for a command without one).</summary>
    UnknownParameter,
    /// <summary>The same parameter given twice.</summary>
    DuplicateParameter,
    /// <summary>A quoted value without its closing quote.</summary>
    UnterminatedQuote,
    /// <summary>An inline command '[' without its closing ']'.</summary>
    UnterminatedInlineCommand,
    /// <summary>A '{' without its closing '}'.</summary>
    UnterminatedExpression,
    /// <summary>An expression (in braces, <c>if:</c> or an expression parameter) with bad syntax.</summary>
    InvalidExpression,
    /// <summary>A label line without a usable name.</summary>
    InvalidLabel,
    /// <summary>A label already defined earlier in the script.</summary>
    DuplicateLabel,
    /// <summary>Any other malformed text (e.g. a value without a name after named ones).</summary>
    Syntax,
    /// <summary>The count of further errors left out once a line or script has too many.</summary>
    TooManyErrors,
}

/// <summary>
/// One fault in a script, located by line and column. <see cref="ToString"/> gives
/// <c>Name.txt:line:column: message</c> (1-based) followed by an excerpt of the source line around
/// the column (at most <see cref="ExcerptRadius"/> characters each side) and a caret under the column.
/// </summary>
public sealed class ScriptError
{
    /// <summary>Characters of the source line shown before and after the column in <see cref="Excerpt"/>.</summary>
    public const int ExcerptRadius = 40;

    /// <summary>Characters of <see cref="Message"/> kept; a longer message is cut with "…".</summary>
    public const int MaxMessageLength = 200;

    /// <summary>Creates an error.</summary>
    public ScriptError(string scriptName, int lineIndex, int column, ScriptErrorKind kind, string message, string sourceLine)
    {
        ScriptName = scriptName;
        LineIndex = lineIndex;
        Column = column;
        Kind = kind;
        // a message quoting a runaway token (an alias of thousands of characters) is cut short
        Message = message.Length <= MaxMessageLength ? message : string.Concat(message.AsSpan(0, MaxMessageLength), "…");
        SourceLine = sourceLine;
    }

    /// <summary>The script name (without extension).</summary>
    public string ScriptName { get; }

    /// <summary>File name shown in messages: the script name plus ".txt".</summary>
    public string FileName => ScriptName + ScriptSource.Extension;

    /// <summary>0-based physical line index.</summary>
    public int LineIndex { get; }

    /// <summary>0-based column (UTF-16 character offset) in the line.</summary>
    public int Column { get; }

    /// <summary>The kind of fault.</summary>
    public ScriptErrorKind Kind { get; }

    /// <summary>What is wrong.</summary>
    public string Message { get; }

    /// <summary>The line as written.</summary>
    public string SourceLine { get; }

    /// <summary>1-based line number as shown in messages.</summary>
    public int LineNumber => LineIndex + 1;

    /// <summary>1-based column as shown in messages.</summary>
    public int ColumnNumber => Column + 1;

    /// <summary>The first line of the message: <c>Name.txt:line:column: message</c>.</summary>
    public string Location => $"{FileName}:{LineNumber}:{ColumnNumber}: {Message}";

    /// <summary>
    /// The caret line: blanks up to the column, then '^'. Tabs are kept and East Asian wide
    /// characters become an ideographic space, so the caret sits under the column in a monospaced view.
    /// </summary>
    public string CaretLine => Caret(SourceLine, 0, Column);

    /// <summary>
    /// The part of the source line around the column (with "…" where it is cut) and its caret line:
    /// what messages show, so one long line with many faults does not repeat the whole line each time.
    /// </summary>
    public string Excerpt
    {
        get
        {
            var column = Math.Clamp(Column, 0, SourceLine.Length);
            var start = Math.Max(0, column - ExcerptRadius);
            var end = Math.Min(SourceLine.Length, column + ExcerptRadius);
            // never cut a surrogate pair in half
            if (start > 0 && char.IsLowSurrogate(SourceLine[start])) start--;
            if (end < SourceLine.Length && end > 0 && char.IsHighSurrogate(SourceLine[end - 1])) end++;
            var head = start > 0 ? "…" : string.Empty;
            var tail = end < SourceLine.Length ? "…" : string.Empty;
            var text = head + SourceLine.Substring(start, end - start) + tail;
            var caret = (head.Length > 0 ? " " : string.Empty) + Caret(SourceLine, start, Math.Max(Column, start));
            return $"{text}\n{caret}";
        }
    }

    private static string Caret(string line, int from, int column)
    {
        var builder = new StringBuilder(Math.Max(0, column - from) + 1);
        var end = Math.Min(column, line.Length);
        for (var i = from; i < end; i++)
        {
            var c = line[i];
            if (c == '\t') builder.Append('\t');
            else if (char.IsLowSurrogate(c)) continue;
            else if (char.IsHighSurrogate(c) || IsWide(c)) builder.Append('\u3000');
            else builder.Append(' ');
        }
        for (var i = Math.Max(end, from); i < column; i++) builder.Append(' ');
        return builder.Append('^').ToString();
    }

    /// <summary>The full text: location line, then the excerpt with its caret line.</summary>
    public override string ToString() => $"{Location}\n{Excerpt}";

    private static bool IsWide(char c) =>
        c is >= '\u1100' and <= '\u115F'
            or >= '\u2E80' and <= '\uA4CF'
            or >= '\uAC00' and <= '\uD7A3'
            or >= '\uF900' and <= '\uFAFF'
            or >= '\uFE30' and <= '\uFE4F'
            or >= '\uFF00' and <= '\uFF60'
            or >= '\uFFE0' and <= '\uFFE6';
}
