using System.Text;
using System.Text.Json;

namespace Velmarsh.Tools.Check;

/// <summary>
/// The line of every member and list item of a JSON text, by JSON path in the form the template
/// reader writes in its messages: <c>$</c>, <c>$.roots[0].components[1].fields.Sprite</c>.
/// Paths of a member point at the line of its name.
/// </summary>
internal sealed class JsonLineMap
{
    private static readonly JsonReaderOptions ReaderOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private readonly Dictionary<string, int> _lines = new(StringComparer.Ordinal);

    private JsonLineMap() { }

    /// <summary>Maps a text; a text that is not valid JSON keeps the paths read before the fault.</summary>
    public static JsonLineMap Of(string text)
    {
        var map = new JsonLineMap();
        var bytes = Encoding.UTF8.GetBytes(text);
        var lineStarts = LineStarts(bytes);
        var reader = new Utf8JsonReader(bytes, ReaderOptions);
        var containers = new Stack<(string Path, bool IsList, int Next)>();
        string? member = null;
        try
        {
            while (reader.Read())
            {
                var line = LineOf(lineStarts, (int)reader.TokenStartIndex);
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        member = $"{containers.Peek().Path}.{reader.GetString()}";
                        map._lines.TryAdd(member, line);
                        continue;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        containers.Pop();
                        continue;
                }
                string path;
                if (containers.Count == 0) path = "$";
                else if (containers.Peek().IsList)
                {
                    var (listPath, isList, next) = containers.Pop();
                    containers.Push((listPath, isList, next + 1));
                    path = $"{listPath}[{next}]";
                }
                else path = member ?? containers.Peek().Path;
                map._lines.TryAdd(path, line);
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                    containers.Push((path, reader.TokenType == JsonTokenType.StartArray, 0));
            }
        }
        catch (JsonException)
        {
            // the fault itself is reported by whoever parses the text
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

    private static int LineOf(List<int> lineStarts, int offset)
    {
        var index = lineStarts.BinarySearch(offset);
        return (index >= 0 ? index : ~index - 1) + 1;
    }
}
