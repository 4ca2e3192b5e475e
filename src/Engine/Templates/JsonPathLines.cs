using System.Text;
using System.Text.Json;

namespace Velmarsh.Engine.Templates;

/// <summary>
/// The 1-based line of every member and list item of a JSON text, by JSON path in the form the
/// template reader writes in its messages (<c>$</c>, <c>$.children[0].components[1].fields.Sprite</c>),
/// so a template fault can be shown as file:line. A member's path points at the line of its name.
/// </summary>
public sealed class JsonPathLines
{
    private static readonly JsonReaderOptions ReaderOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private readonly Dictionary<string, int> _lines = new(StringComparer.Ordinal);

    private JsonPathLines() { }

    /// <summary>Maps a text; a text that is not valid JSON keeps the paths read before the fault.</summary>
    public static JsonPathLines Of(string text)
    {
        var map = new JsonPathLines();
        var bytes = Encoding.UTF8.GetBytes(text);
        var starts = LineStarts(bytes);
        var reader = new Utf8JsonReader(bytes, ReaderOptions);
        var open = new Stack<(string Path, bool IsList, int Next)>();
        string? member = null;
        try
        {
            while (reader.Read())
            {
                var line = LineAt(starts, (int)reader.TokenStartIndex);
                if (reader.TokenType == JsonTokenType.PropertyName)
                {
                    member = $"{open.Peek().Path}.{reader.GetString()}";
                    map._lines.TryAdd(member, line);
                    continue;
                }
                if (reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray)
                {
                    open.Pop();
                    continue;
                }
                string path;
                if (open.Count == 0) path = "$";
                else if (open.Peek().IsList)
                {
                    var (list, isList, next) = open.Pop();
                    open.Push((list, isList, next + 1));
                    path = $"{list}[{next}]";
                }
                else path = member ?? open.Peek().Path;
                map._lines.TryAdd(path, line);
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                    open.Push((path, reader.TokenType == JsonTokenType.StartArray, 0));
            }
        }
        catch (JsonException)
        {
            // the fault itself is reported by the template reader
        }
        return map;
    }

    /// <summary>
    /// The line of a path, or of its nearest enclosing member or item the text has (a message may
    /// name a member that is missing); 0 when not even the root is known.
    /// </summary>
    public int LineOf(string path)
    {
        for (var p = path; p.Length > 0; p = Parent(p))
            if (_lines.TryGetValue(p, out var line)) return line;
        return 0;
    }

    /// <summary>
    /// A template reader message ("file: $.path: message") as "file:line: $.path: message"; a JSON
    /// syntax fault takes the reader's own line. Messages of another shape are returned as they are.
    /// </summary>
    public string Locate(string file, string message)
    {
        var prefix = file + ": ";
        if (!message.StartsWith(prefix, StringComparison.Ordinal)) return message;
        var rest = message[prefix.Length..];
        var end = rest.IndexOf(": ", StringComparison.Ordinal);
        var line = SyntaxLine(rest) ?? (rest.StartsWith('$') ? LineOf(end < 0 ? rest : rest[..end]) : 0);
        return line > 0 ? $"{file}:{line}: {rest}" : message;
    }

    // System.Text.Json writes "LineNumber: n" (0-based) into the message of a syntax fault
    private static int? SyntaxLine(string message)
    {
        const string Key = "LineNumber: ";
        var at = message.IndexOf(Key, StringComparison.Ordinal);
        if (at < 0) return null;
        var digits = message.AsSpan(at + Key.Length);
        var length = 0;
        while (length < digits.Length && char.IsAsciiDigit(digits[length])) length++;
        return int.TryParse(digits[..length], out var n) ? n + 1 : null;
    }

    private static string Parent(string path)
    {
        var cut = Math.Max(path.LastIndexOf('.'), path.LastIndexOf('['));
        return cut <= 0 ? "" : path[..cut];
    }

    private static List<int> LineStarts(byte[] bytes)
    {
        var starts = new List<int> { 0 };
        for (var i = 0; i < bytes.Length; i++)
            if (bytes[i] == (byte)'\n') starts.Add(i + 1);
        return starts;
    }

    private static int LineAt(List<int> starts, int offset)
    {
        var index = starts.BinarySearch(offset);
        return (index >= 0 ? index : ~index - 1) + 1;
    }
}
