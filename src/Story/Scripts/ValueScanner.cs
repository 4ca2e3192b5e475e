using System.Text;
using Velmarsh.Story.Commands;
using Velmarsh.Story.Expressions;

namespace Velmarsh.Story.Scripts;

/// <summary>A fault found while scanning a line: message, 0-based column, kind.</summary>
internal readonly record struct ScanError(string Message, int Column, ScriptErrorKind Kind);

/// <summary>How a value ends.</summary>
internal enum ValueMode : byte
{
    /// <summary>At whitespace (command lines).</summary>
    Command,
    /// <summary>At whitespace or ']' (inline commands).</summary>
    Inline,
    /// <summary>At the end of the text (a whole text taken as one value).</summary>
    Whole,
}

/// <summary>
/// Scans parameter values: quoted (<c>"…"</c>) or plain, with backslash escapes, <c>{expression}</c>
/// segments and list commas. Shared by command lines, inline commands and <see cref="CommandParameter.TrySetFromText"/>.
/// </summary>
internal sealed class ValueScanner
{
    private readonly StringBuilder _literal = new();
    private readonly StringBuilder _expression = new();

    public static (ParameterText? Value, ScanError? Error) ScanWhole(string text)
    {
        var errors = new List<ScanError>(1);
        var pos = 0;
        var value = new ValueScanner().Scan(text, ref pos, ValueMode.Whole, errors);
        return errors.Count > 0 ? (null, errors[0]) : (value, null);
    }

    /// <summary>
    /// Scans one value starting at <paramref name="pos"/>; on return <paramref name="pos"/> is just after it.
    /// Returns null when the value is broken so badly that the rest of the line cannot be read
    /// (unterminated quote or expression); other faults are added to <paramref name="errors"/> and scanning goes on.
    /// </summary>
    public ParameterText? Scan(string line, ref int pos, ValueMode mode, List<ScanError> errors)
    {
        var start = pos;
        var quoted = mode != ValueMode.Whole && pos < line.Length && line[pos] == '"';
        if (quoted) pos++;
        List<ValueSegment>? segments = null;
        _literal.Clear();
        var literalStart = pos;
        while (true)
        {
            if (pos >= line.Length)
            {
                if (quoted)
                {
                    errors.Add(new ScanError("unterminated quoted value (missing closing \")", start, ScriptErrorKind.UnterminatedQuote));
                    return null;
                }
                break;
            }
            var c = line[pos];
            if (quoted)
            {
                if (c == '"')
                {
                    pos++;
                    if (pos < line.Length && !char.IsWhiteSpace(line[pos]) && !(mode == ValueMode.Inline && line[pos] == ']'))
                    {
                        errors.Add(new ScanError($"unexpected '{line[pos]}' after the closing quote", pos, ScriptErrorKind.Syntax));
                        while (pos < line.Length && !char.IsWhiteSpace(line[pos]) && !(mode == ValueMode.Inline && line[pos] == ']')) pos++;
                    }
                    break;
                }
            }
            else if (char.IsWhiteSpace(c) && mode != ValueMode.Whole) break;
            else if (c == ']' && mode == ValueMode.Inline) break;

            switch (c)
            {
                case '\\' when pos + 1 < line.Length:
                    if (_literal.Length == 0) literalStart = pos;
                    var escaped = line[pos + 1];
                    _literal.Append(escaped switch { 'n' => '\n', 't' => '\t', _ => escaped });
                    pos += 2;
                    continue;
                case '{':
                    Flush(ref segments, literalStart);
                    var expressionStart = pos;
                    if (!ScanExpression(line, ref pos, quoted, errors, out var text)) return null;
                    (segments ??= new List<ValueSegment>(2)).Add(new ValueSegment(ValueSegmentKind.Expression, text, expressionStart, ParseExpression(text, expressionStart + 1, errors)));
                    continue;
                case ',':
                    Flush(ref segments, literalStart);
                    (segments ??= new List<ValueSegment>(2)).Add(new ValueSegment(ValueSegmentKind.Separator, ",", pos));
                    pos++;
                    continue;
                default:
                    if (_literal.Length == 0) literalStart = pos;
                    _literal.Append(c);
                    pos++;
                    continue;
            }
        }
        var column = quoted ? start + 1 : start;
        if (segments is null) return new ParameterText(column, _literal.ToString());
        Flush(ref segments, literalStart);
        return new ParameterText(column, segments);
    }

    private void Flush(ref List<ValueSegment>? segments, int column)
    {
        if (_literal.Length == 0) return;
        (segments ??= new List<ValueSegment>(1)).Add(new ValueSegment(ValueSegmentKind.Literal, _literal.ToString(), column));
        _literal.Clear();
    }

    /// <summary>Reads <c>{…}</c> from the '{' at <paramref name="pos"/>; quoted strings inside may hold '}'.</summary>
    private bool ScanExpression(string line, ref int pos, bool inQuotedValue, List<ScanError> errors, out string text)
    {
        var start = pos++;
        _expression.Clear();
        var quote = '\0';
        while (pos < line.Length)
        {
            var c = line[pos];
            if (inQuotedValue && c == '\\' && pos + 1 < line.Length && line[pos + 1] == '"')
            {
                // \" inside a quoted value is a '"' of the expression
                _expression.Append('"');
                if (quote == '\0') quote = '"';
                else if (quote == '"') quote = '\0';
                pos += 2;
                continue;
            }
            if (inQuotedValue && c == '"') break; // the value's closing quote came first
            if (quote != '\0')
            {
                if (c == '\\' && pos + 1 < line.Length)
                {
                    _expression.Append(c).Append(line[pos + 1]);
                    pos += 2;
                    continue;
                }
                if (c == quote) quote = '\0';
            }
            else if (c is '"' or '\'') quote = c;
            else if (c == '}')
            {
                pos++;
                text = _expression.ToString();
                return true;
            }
            _expression.Append(c);
            pos++;
        }
        errors.Add(new ScanError("unterminated expression (missing closing })", start, ScriptErrorKind.UnterminatedExpression));
        text = string.Empty;
        return false;
    }

    /// <summary>Parses an expression found in braces; a syntax fault is reported at its column.</summary>
    public static ScriptExpression? ParseExpression(string text, int column, List<ScanError> errors)
    {
        if (ScriptExpression.TryParse(text, out var expression, out var error)) return expression;
        errors.Add(new ScanError(error!.Reason, column + Math.Min(error.Position, text.Length), ScriptErrorKind.InvalidExpression));
        return null;
    }
}
