/*
 * Cuts script text into lines and reads each by its first visible character as a comment, label,
 * command or text. Parse hands the text to a new LineParser, whose ParseAll finds the line breaks
 * and calls ParseLine for each piece. The routines below it note faults in the shared _lineErrors
 * list, and ParseLine decides from that list alone whether to keep the parsed line. The current
 * line and the buffers are fields reused from line to line, so ParseLine has to set them before a
 * helper runs, and whatever outlives the line has to be copied out.
 */
using System.Text;
using Velmarsh.Story.Commands;
using Velmarsh.Story.Expressions;

namespace Velmarsh.Story.Scripts;

/// <summary>
/// Turns script text into a <see cref="Script"/>. Every physical line becomes one
/// <see cref="ScriptLine"/>; a line with faults becomes an <see cref="ErrorLine"/> and parsing goes
/// on, so one pass reports every error of the script.
/// </summary>
public static class ScriptParser
{
    /// <summary>
    /// Parses <paramref name="text"/> as the script <paramref name="scriptName"/>; commands are looked up in
    /// <paramref name="registry"/>. The errors reported are bounded by <paramref name="limits"/> (default <see cref="ScriptLimits.Default"/>).
    /// </summary>
    public static ParseResult Parse(string scriptName, string text, CommandRegistry registry, ScriptLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(scriptName);
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(registry);
        // The parser gathers labels and errors of one script in its fields, so each call needs its
        // own instance.
        return new LineParser(scriptName, registry, limits ?? ScriptLimits.Default).ParseAll(text);
    }

    /// <summary>Parses a script source.</summary>
    public static ParseResult Parse(ScriptSource source, CommandRegistry registry, ScriptLimits? limits = null) => Parse(source.Name, source.Text, registry, limits);

    /// <summary>Parses a script file (UTF-8); the script name is the file name without extension.</summary>
    public static ParseResult ParseFile(string path, CommandRegistry registry, ScriptLimits? limits = null) => Parse(ScriptSource.FromFile(path), registry, limits);

    /// <summary>
    /// Holds the state of one parse. Positions and columns are 0-based indexes into _line, and
    /// helpers that take "ref int pos" move it past what they have read.
    /// </summary>
    private sealed class LineParser(string scriptName, CommandRegistry registry, ScriptLimits limits)
    {
        /// <summary>
        /// Counts errors left out of _allErrors once the script's limit is reached; _firstOmitted
        /// keeps the first of them, whose place the closing summary error takes.
        /// </summary>
        private int _omittedErrors;
        private ScriptError? _firstOmitted;

        private readonly ValueScanner _scanner = new();
        private readonly StringBuilder _text = new();
        private readonly List<ScanError> _lineErrors = new();
        private readonly List<ScriptError> _allErrors = new();
        /// <summary>
        /// Maps a label to the 0-based line that first defined it. The comparison is ordinal, so
        /// "Start" and "start" are two labels.
        /// </summary>
        private readonly Dictionary<string, int> _labels = new(StringComparer.Ordinal);
        /// <summary>
        /// Parts of the text line being read. The count before an add is the inline index of the
        /// next part, so a part's place in the list and the index in its playback spot agree.
        /// </summary>
        private readonly List<ScriptPart> _parts = new();
        /// <summary>
        /// Finished segments of the current text piece, in order; characters still being collected
        /// are in _text until FlushText moves them here.
        /// </summary>
        private readonly List<ValueSegment> _textSegments = new();
        /// <summary>
        /// Marks, by parameter index, what the current command has been given. It serves both the
        /// duplicate check and the required check, and is reused between commands.
        /// </summary>
        private bool[] _assigned = new bool[8];

        private string _line = string.Empty;
        private int _lineIndex;

        /// <summary>
        /// Empty text still gives one empty line, because a line is added before the loop looks for
        /// an end. The lists and labels are handed to the Script without a copy, so an instance is
        /// good for one call.
        /// </summary>
        public ParseResult ParseAll(string text)
        {
            var lines = new List<ScriptLine>(EstimateLines(text));
            var start = text.Length > 0 && text[0] == '\uFEFF' ? 1 : 0;
            var index = 0;
            while (true)
            {
                var end = text.AsSpan(start).IndexOfAny('\n', '\r');
                var lineEnd = end < 0 ? text.Length : start + end;
                lines.Add(ParseLine(index++, text.Substring(start, lineEnd - start)));
                if (end < 0) break;
                start = lineEnd + 1;
                // Treats "\r\n" as one break, while a lone '\r' or '\n' also ends a line. "a\r\nb"
                // gives two lines; without this step an empty line would appear between them and
                // shift every later index.
                if (text[lineEnd] == '\r' && start < text.Length && text[start] == '\n') start++;
                if (start >= text.Length) break; // a final line break does not start another line
            }
            if (_firstOmitted is { } first)
            {
                // The summary is added past the limit, so the list can hold one entry more than
                // MaxErrorsPerScript.
                _allErrors.Add(new ScriptError(scriptName, first.LineIndex, first.Column, ScriptErrorKind.TooManyErrors,
                    $"… and {_omittedErrors} more errors in this script", first.SourceLine));
            }
            return new ParseResult(new Script(scriptName, lines, _labels, _allErrors));
        }

        private static int EstimateLines(string text)
        {
            // Only a starting capacity for the list: lone '\r' breaks are not counted, and the
            // list grows if the guess is low.
            var n = 1;
            foreach (var c in text.AsSpan()) if (c == '\n') n++;
            return n;
        }

        /// <summary>
        /// Parses one line and settles its errors. A routine may return a usable line and still
        /// have noted faults, as with a bad inline command in a text line; the error count decides,
        /// not the result.
        /// </summary>
        private ScriptLine ParseLine(int lineIndex, string line)
        {
            _line = line;
            _lineIndex = lineIndex;
            _lineErrors.Clear();
            var pos = SkipSpaces(0);
            if (pos >= line.Length) return new EmptyLine(lineIndex, line);
            // Leading spaces do not matter to the choice. A backslash falls to the text branch, so
            // "\#1" is read as text and prints "#1".
            ScriptLine? result = line[pos] switch
            {
                ';' => new CommentLine(lineIndex, line, line.Substring(pos + 1).Trim()),
                '#' => ParseLabel(pos),
                '@' => ParseCommandLine(pos),
                _ => ParseTextLine(pos),
            };
            // The result is not null here, since a routine that returns null has put an error in
            // _lineErrors first.
            if (_lineErrors.Count == 0) return result!;
            // At least one error is shown even when the limit is zero or negative, so an error
            // line is not left without a reason. With 8 errors and a limit of 5, shown is 5, the
            // array has 6 entries and the last one says 3 more.
            var shown = Math.Min(_lineErrors.Count, Math.Max(1, limits.MaxErrorsPerLine));
            var errors = new ScriptError[shown < _lineErrors.Count ? shown + 1 : shown];
            for (var i = 0; i < shown; i++)
            {
                var e = _lineErrors[i];
                errors[i] = new ScriptError(scriptName, lineIndex, e.Column, e.Kind, e.Message, line);
            }
            if (shown < _lineErrors.Count)
            {
                errors[shown] = new ScriptError(scriptName, lineIndex, _lineErrors[shown].Column, ScriptErrorKind.TooManyErrors,
                    $"… and {_lineErrors.Count - shown} more errors on this line", line);
            }
            foreach (var error in errors)
            {
                // The script limit trims only the script's list; the ErrorLine below still gets
                // its full array, so its log message does not depend on how many errors came
                // before.
                if (_allErrors.Count < Math.Max(1, limits.MaxErrorsPerScript)) _allErrors.Add(error);
                else
                {
                    _firstOmitted ??= error;
                    _omittedErrors++;
                }
            }
            return new ErrorLine(lineIndex, line, errors);
        }

        private int SkipSpaces(int pos)
        {
            while (pos < _line.Length && char.IsWhiteSpace(_line[pos])) pos++;
            return pos;
        }

        private void Error(string message, int column, ScriptErrorKind kind) => _lineErrors.Add(new ScanError(message, column, kind));

        /// <summary>
        /// Reads "# Name" and records it in _labels. The name is checked before it is recorded, so
        /// a rejected one does not take the place of a later good label.
        /// </summary>
        private ScriptLine? ParseLabel(int hash)
        {
            var start = SkipSpaces(hash + 1);
            var label = _line.AsSpan(start).TrimEnd().ToString();
            if (label.Length == 0)
            {
                Error("label without a name (write '# Name')", hash, ScriptErrorKind.InvalidLabel);
                return null;
            }
            for (var i = 0; i < label.Length; i++)
            {
                var c = label[i];
                if (!(char.IsLetterOrDigit(c) || c is '_' or '-'))
                {
                    Error($"a label name holds only letters, digits, '_' and '-'; '{c}' is not allowed", start + i, ScriptErrorKind.InvalidLabel);
                    return null;
                }
            }
            // On a duplicate the first definition stays in the map. The message adds 1 to the
            // stored index to give a line number that counts from 1.
            if (!_labels.TryAdd(label, _lineIndex))
            {
                Error($"label '{label}' is already defined on line {_labels[label] + 1}", start, ScriptErrorKind.DuplicateLabel);
                return null;
            }
            return new LabelLine(_lineIndex, _line, label);
        }

        private ScriptLine? ParseCommandLine(int at)
        {
            var pos = at + 1;
            // Reads to the end of the line, as there is no bracket to close. The spot that
            // ParseCommand sets on the command is reused for the part, so the two agree.
            var command = ParseCommand(ref pos, inline: false, inlineIndex: 0, at);
            if (command is null) return null;
            return new CommandLine(_lineIndex, _line, new CommandPart(command.PlaybackSpot, at, command));
        }

        /// <summary>
        /// Parses "alias params…" from <paramref name="pos"/> (just after '@' or '['). For an inline
        /// command, reads through the closing ']'. Returns null when the command has errors.
        /// </summary>
        private Command? ParseCommand(ref int pos, bool inline, int inlineIndex, int partColumn)
        {
            // Remembered so that only faults of this command make it fail; an earlier fault on the
            // same text line does not.
            var errorsBefore = _lineErrors.Count;
            var aliasStart = pos;
            while (pos < _line.Length && !char.IsWhiteSpace(_line[pos]) && !(inline && _line[pos] == ']')) pos++;
            var alias = _line.AsSpan(aliasStart, pos - aliasStart);
            CommandInfo? info = null;
            if (alias.Length == 0) Error("command alias missing", partColumn, ScriptErrorKind.UnknownCommand);
            else
            {
                // An unknown alias does not stop the scan. Its values are still read, which finds
                // the closing ']' and lets faults further along the line be reported in the same
                // pass.
                info = registry.Find(alias);
                if (info is null) Error($"unknown command '{alias}'", aliasStart, ScriptErrorKind.UnknownCommand);
            }
            var command = info?.CreateInstance();
            if (info is not null)
            {
                // Grows to twice the need: a command with 10 parameters replaces the 8 slots with
                // 20. Only the slots this command uses are cleared, since the array may hold marks
                // from the command before.
                if (_assigned.Length < info.Parameters.Count) _assigned = new bool[info.Parameters.Count * 2];
                Array.Clear(_assigned, 0, info.Parameters.Count);
            }
            var first = true;
            // A command line needs no closing mark and counts as closed from the start; an inline
            // one must meet its ']'.
            var closed = !inline;
            while (true)
            {
                pos = SkipSpaces(pos);
                if (pos >= _line.Length) break;
                if (inline && _line[pos] == ']')
                {
                    pos++;
                    closed = true;
                    break;
                }
                var tokenStart = pos;
                // Decides between "name:value" and a bare value. A bare value is accepted only as
                // the first token, where it goes to the nameless parameter.
                var name = ScanName(ref pos);
                CommandParameterInfo? parameter = null;
                if (name is not null)
                {
                    parameter = info?.FindParameter(name);
                    if (info is not null && parameter is null)
                        Error($"unknown parameter '{name}' of command '{info.Name}'", tokenStart, ScriptErrorKind.UnknownParameter);
                }
                else if (!first)
                {
                    Error("a value without a parameter name; only the nameless parameter, right after the command, is written without one (quote a value that holds spaces)",
                        tokenStart, ScriptErrorKind.Syntax);
                }
                else if (info is not null)
                {
                    parameter = info.Nameless;
                    if (parameter is null) Error($"command '{info.Name}' has no nameless parameter", tokenStart, ScriptErrorKind.UnknownParameter);
                }
                first = false;

                ParameterText? value;
                if (parameter is { IsRestOfLine: true })
                {
                    value = ScanRestOfLine(ref pos, inline);
                    if (value is null) return null;
                }
                else
                {
                    // The value is scanned even when its parameter is unknown, to move pos to the
                    // next token; the result is then dropped.
                    value = _scanner.Scan(_line, ref pos, inline ? ValueMode.Inline : ValueMode.Command, _lineErrors);
                    if (value is null) return null; // the rest of the line cannot be read
                }
                if (parameter is null || command is null) continue;
                // Checked after the scan, so pos is already past the repeated value and the loop
                // can go on. The first value is kept.
                if (_assigned[parameter.Index])
                {
                    Error($"parameter '{parameter.DisplayName}' is given twice", tokenStart, ScriptErrorKind.DuplicateParameter);
                    continue;
                }
                // Marked before the value is converted, so a value that fails to convert is not
                // reported as a missing parameter too.
                _assigned[parameter.Index] = true;
                Assign(info!, command, parameter, value);
            }
            if (!closed)
            {
                Error("unterminated inline command (missing closing ])", partColumn, ScriptErrorKind.UnterminatedInlineCommand);
                return null;
            }
            if (info is null || command is null) return null;
            foreach (var required in info.Required)
            {
                if (!_assigned[required.Index])
                    Error($"command '{info.Name}' is missing its required parameter '{required.DisplayName}'", aliasStart, ScriptErrorKind.MissingRequiredParameter);
            }
            if (_lineErrors.Count > errorsBefore) return null;
            // Set only once the command is free of faults; callers build the CommandPart from this
            // spot.
            command.PlaybackSpot = new PlaybackSpot(scriptName, _lineIndex, inlineIndex);
            return command;
        }

        /// <summary>
        /// Stores a scanned value in the command's parameter. Faults go to _lineErrors, where
        /// ParseCommand sees them by its count and drops the command.
        /// </summary>
        private void Assign(CommandInfo info, Command command, CommandParameterInfo parameter, ParameterText value)
        {
            var target = parameter.Get(command);
            if (ReferenceEquals(parameter, info.Condition))
            {
                // if: holds an expression, taken as written (braces are not interpolation here)
                var source = value.PlainText();
                // Parsed at load time, so a malformed condition is reported with the script's
                // other errors. The value's column is passed along so faults can be placed within
                // the line.
                var condition = ValueScanner.ParseExpression(source, value.Column, _lineErrors);
                target.Assign(new ParameterText(value.Column, source));
                if (condition is not null) command.SetCondition(condition);
                return;
            }
            if (target.Assign(value) is { } error)
                Error($"parameter '{parameter.DisplayName}': {error.Message}", error.Column, error.Kind);
        }

        /// <summary>A parameter name followed by ':' at <paramref name="pos"/>; null (pos unchanged) when the token is a plain value.</summary>
        private string? ScanName(ref int pos)
        {
            if (!ExpressionLexer.IsIdentifierStart(_line[pos])) return null;
            var end = pos + 1;
            while (end < _line.Length && ExpressionLexer.IsIdentifierPart(_line[end])) end++;
            // The ':' must follow the name directly. "time:3" gives the name "time" and leaves pos
            // on the 3, while "time :3" is taken as a value. An unquoted value of the form a:b is
            // therefore read as parameter a.
            if (end >= _line.Length || _line[end] != ':') return null;
            var name = _line.Substring(pos, end - pos);
            pos = end + 1;
            return name;
        }

        /// <summary>The rest of the command verbatim (for an inline command, up to its ']' outside quoted strings).</summary>
        private ParameterText? ScanRestOfLine(ref int pos, bool inline)
        {
            var start = pos;
            var end = _line.Length;
            if (inline)
            {
                // Holds the open quote character, or '\0' outside quotes. A ']' within quotes does
                // not end the command: in [x "a]b" c] the last bracket closes it. Inside quotes a
                // backslash skips the next character, so an escaped quote does not end the string.
                var quote = '\0';
                end = -1;
                for (var i = pos; i < _line.Length; i++)
                {
                    var c = _line[i];
                    if (quote != '\0')
                    {
                        if (c == '\\') i++;
                        else if (c == quote) quote = '\0';
                    }
                    else if (c is '"' or '\'') quote = c;
                    else if (c == ']') { end = i; break; }
                }
                if (end < 0)
                {
                    Error("unterminated inline command (missing closing ])", start, ScriptErrorKind.UnterminatedInlineCommand);
                    return null;
                }
            }
            // For an inline command pos stops on the ']', not after it, because the loop in
            // ParseCommand consumes the bracket and marks the command closed.
            pos = end;
            var text = _line.AsSpan(start, end - start).TrimEnd().ToString();
            return new ParameterText(start, text);
        }

        /// <summary>
        /// Splits a text line into print, command and wait parts. Characters collect in _text,
        /// FlushText turns them into a segment, and AddTextPart turns the segments into one part at
        /// each '[' and at the end of the line.
        /// </summary>
        private ScriptLine? ParseTextLine(int start)
        {
            _parts.Clear();
            var pos = start;
            var author = ScanAuthor(ref pos);
            pos = SkipSpaces(pos);
            // Trailing blanks are cut, but the cut stops at a blank that follows a backslash:
            // "Hi\" and three spaces keeps one space, which the escape branch then adds to the
            // text.
            var end = _line.Length;
            while (end > pos && char.IsWhiteSpace(_line[end - 1]) && !(end - 2 >= 0 && _line[end - 2] == '\\')) end--;
            // Becomes true once a text part is added, so later text parts of the same line can be
            // told from the first.
            var printed = false;
            var pieceStart = pos;
            _text.Clear();
            _textSegments.Clear();
            // Column of the first character of the current literal run; it is set again whenever
            // _text is empty, as after an expression.
            var literalStart = pos;
            while (pos < end)
            {
                var c = _line[pos];
                // An escaped character skips the '{' and '[' checks below, so "\[" prints a
                // bracket. A backslash that is the last character has nothing to escape and is
                // kept as text.
                if (c == '\\' && pos + 1 < end)
                {
                    if (_text.Length == 0) literalStart = pos;
                    var escaped = _line[pos + 1];
                    _text.Append(escaped switch { 'n' => '\n', 't' => '\t', _ => escaped });
                    pos += 2;
                    continue;
                }
                if (c == '{')
                {
                    // The text before the brace must become a segment first to keep the order: "Hi
                    // {n}!" gives the literal "Hi ", the expression "n" and the literal "!".
                    FlushText(literalStart);
                    var braceStart = pos;
                    var closing = InterpolatedText.FindClosingBrace(_line, pos + 1);
                    if (closing < 0 || closing >= end)
                    {
                        Error("unterminated expression (missing closing })", braceStart, ScriptErrorKind.UnterminatedExpression);
                        return null;
                    }
                    var source = _line.Substring(pos + 1, closing - pos - 1);
                    // The segment's column is the brace itself, while the expression is parsed
                    // with the column after it, where its source begins.
                    _textSegments.Add(new ValueSegment(ValueSegmentKind.Expression, source, braceStart, ValueScanner.ParseExpression(source, braceStart + 1, _lineErrors)));
                    pos = closing + 1;
                    continue;
                }
                if (c == '[')
                {
                    FlushText(literalStart);
                    // Closes the text piece before the bracket, so that it takes its inline index
                    // ahead of the command or wait.
                    AddTextPart(author, pieceStart, ref printed);
                    var bracket = pos;
                    pos++;
                    // Tested before the registry lookup, so [i] is a wait whatever commands are
                    // registered. Something like [i x] is not a wait and is parsed as a command
                    // with the alias "i".
                    if (IsWaitMark(ref pos)) _parts.Add(new WaitForInputPart(Spot(_parts.Count), bracket));
                    else
                    {
                        var command = ParseCommand(ref pos, inline: true, _parts.Count, bracket);
                        if (command is not null) _parts.Add(new CommandPart(command.PlaybackSpot, bracket, command));
                        else if (pos >= _line.Length || _line[pos - 1] != ']') return null; // cannot find the end of the bracket
                        else _parts.Add(new WaitForInputPart(Spot(_parts.Count), bracket)); // placeholder keeps later indexes; the line is an error line anyway
                    }
                    pieceStart = pos;
                    literalStart = pos;
                    continue;
                }
                if (_text.Length == 0) literalStart = pos;
                _text.Append(c);
                pos++;
            }
            FlushText(literalStart);
            AddTextPart(author, pieceStart, ref printed);
            if (_parts.Count == 0)
                _parts.Add(new PrintTextPart(Spot(0), start, author, InterpolatedText.FromPlain(string.Empty), false)); // "作者:" alone shows the author with no text
            // Copied because _parts is cleared and refilled by the next text line.
            return new GenericTextLine(_lineIndex, _line, author, _parts.ToArray());
        }

        private PlaybackSpot Spot(int inlineIndex) => new(scriptName, _lineIndex, inlineIndex);

        private void FlushText(int column)
        {
            if (_text.Length == 0) return;
            _textSegments.Add(new ValueSegment(ValueSegmentKind.Literal, _text.ToString(), column));
            _text.Clear();
        }

        /// <summary>
        /// Turns the collected segments into one print part. A piece of blanks alone gives none, so
        /// "[a] [b]" has two parts with indexes 0 and 1; an expression counts as text whatever its
        /// value will be.
        /// </summary>
        private void AddTextPart(string? author, int column, ref bool printed)
        {
            if (_textSegments.Count == 0) return;
            var onlySpace = true;
            foreach (var s in _textSegments)
            {
                if (s.Kind != ValueSegmentKind.Literal || !string.IsNullOrWhiteSpace(s.Text)) { onlySpace = false; break; }
            }
            if (!onlySpace)
            {
                // A single literal needs no interpolation and is wrapped directly. Otherwise the
                // segments are copied to a new list, as the shared one is cleared below.
                var text = _textSegments is [{ Kind: ValueSegmentKind.Literal } only]
                    ? InterpolatedText.FromPlain(only.Text)
                    : new ParameterText(column, new List<ValueSegment>(_textSegments)).ToInterpolatedText();
                _parts.Add(new PrintTextPart(Spot(_parts.Count), column, author, text, printed));
                printed = true;
            }
            // Cleared for a dropped blank piece as well, or its spaces would turn up at the start
            // of the next piece.
            _textSegments.Clear();
        }

        /// <summary><c>[i]</c> (spaces allowed inside the brackets), with <paramref name="pos"/> just after '['.</summary>
        private bool IsWaitMark(ref int pos)
        {
            // Works on a copy of the position, so pos stays just after '[' when the answer is no
            // and ParseCommand can read the same text.
            var p = SkipSpaces(pos);
            if (p >= _line.Length || _line[p] is not ('i' or 'I')) return false;
            p = SkipSpaces(p + 1);
            if (p >= _line.Length || _line[p] != ']') return false;
            pos = p + 1;
            return true;
        }

        /// <summary>
        /// An author prefix "名字:" — a run without whitespace, brackets, braces, quotes or backslashes
        /// before the first ':'. <c>\:</c> keeps a colon in the text instead.
        /// </summary>
        private string? ScanAuthor(ref int pos)
        {
            for (var i = pos; i < _line.Length; i++)
            {
                var c = _line[i];
                if (c == ':')
                {
                    // A colon with nothing before it names no author; the line stays narration and
                    // keeps the colon in its text.
                    if (i == pos) return null;
                    var author = _line.Substring(pos, i - pos);
                    pos = i + 1;
                    return author;
                }
                // Blanks end the search, so "Anna: hi" has the author "Anna" while "She said: hi"
                // is narration, printed whole.
                if (char.IsWhiteSpace(c) || c is '[' or ']' or '{' or '}' or '"' or '\\') return null;
            }
            return null;
        }
    }
}
