using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velmarsh.Fuzz.Tests.Data;

/// <summary>
/// Seeded mutations of a valid input. Half the cases change bytes: bit flips, bytes that matter to
/// JSON, deleted, repeated and cut ranges, tokens spliced in (of the format and of the target).
/// The other half (for JSON input) change the tree, so the text stays JSON and reaches the
/// loader's own checks: values replaced by other kinds or by other values of the same document,
/// members removed, renamed or repeated. The same seed always gives the same input, so a failing
/// case is named by its number alone.
/// </summary>
public sealed class Mutator(params string[] targetTokens)
{
    /// <summary>Largest input produced; repeated ranges stop growing there.</summary>
    public const int MaxLength = 256 * 1024;

    private static readonly byte[] Interesting = "\"{}[],:\\0-.eE \n\t"u8.ToArray().Concat(new byte[] { 0, 0x7F, 0x80, 0xC0, 0xFF }).ToArray();

    private static readonly string[] JsonTokens =
    [
        "null", "true", "false", "0", "-0", "1e400", "-1e400", "2147483648", "-2147483649", "9223372036854775808",
        "1.5", "NaN", "\"\"", "\"\\ud800\"", "\"\\u0000\"", "{}", "[]", "{\"\":1}", "\"x\":", ",", ":", "\"",
        new string('[', 3000), new string('{', 100) + "\"a\":" , new string('x', 70_000), "\"" + new string('中', 5000) + "\"",
    ];

    private readonly string[] _tokens = JsonTokens.Concat(targetTokens).ToArray();

    /// <summary>The input of case <paramref name="seed"/>: one to four mutations of <paramref name="original"/>.</summary>
    public byte[] Mutate(byte[] original, int seed)
    {
        var random = new Random(seed);
        if (random.Next(2) == 0 && MutateTree(original, random) is { } tree) return tree;
        var data = new List<byte>(original);
        var count = 1 + random.Next(4);
        for (var i = 0; i < count; i++) MutateOnce(data, random);
        return data.ToArray();
    }

    private byte[]? MutateTree(byte[] original, Random r)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(original, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException) { return null; }
        if (root == null) return null;
        var count = 1 + r.Next(3);
        for (var i = 0; i < count; i++)
        {
            var nodes = new List<JsonNode>();
            Collect(root, nodes);
            var strings = nodes.OfType<JsonValue>().Select(v => v.TryGetValue<string>(out var s) ? s : null).Where(s => s != null).ToArray();
            var keys = nodes.OfType<JsonObject>().SelectMany(o => o.Select(p => p.Key)).Distinct().ToArray();
            var node = nodes[r.Next(nodes.Count)];
            var parent = node.Parent;
            switch (r.Next(6))
            {
                case 0 when parent != null: Replace(node, Value(r, strings)); break;
                case 1 when parent is JsonObject o: o.Remove(o.First(p => ReferenceEquals(p.Value, node)).Key); break;
                case 2 when parent is JsonArray a: a.Insert(a.IndexOf(node), node.DeepClone()); break;
                case 3 when parent is JsonObject o && keys.Length > 0:
                    var key = o.First(p => ReferenceEquals(p.Value, node)).Key;
                    var other = keys[r.Next(keys.Length)];
                    if (!o.ContainsKey(other)) { o.Remove(key); o[other] = node; }
                    break;
                case 4 when node is JsonObject o && keys.Length > 0:
                    var add = keys[r.Next(keys.Length)];
                    if (!o.ContainsKey(add)) o[add] = Value(r, strings);
                    break;
                case 5 when parent is JsonArray a: a.Remove(node); break;
                default: if (parent != null) Replace(node, Value(r, strings)); break;
            }
        }
        var bytes = Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
        return bytes.Length <= MaxLength ? bytes : null;
    }

    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject o) foreach (var p in o) { if (p.Value != null) Collect(p.Value, into); }
        else if (node is JsonArray a) foreach (var item in a) { if (item != null) Collect(item, into); }
    }

    private static void Replace(JsonNode node, JsonNode? value)
    {
        switch (node.Parent)
        {
            case JsonObject o: o[o.First(p => ReferenceEquals(p.Value, node)).Key] = value; break;
            case JsonArray a: a[a.IndexOf(node)] = value; break;
        }
    }

    // Another kind of value, an extreme one, or a text found elsewhere in the same document.
    private JsonNode? Value(Random r, string?[] strings) => r.Next(8) switch
    {
        0 => null,
        1 => JsonValue.Create(r.Next(2) == 0 ? int.MaxValue : -1),
        2 => JsonValue.Create(r.Next(2) == 0 ? 1e30 : -0.5),
        3 => new JsonObject(),
        4 => new JsonArray(JsonValue.Create(1), JsonValue.Create("x")),
        5 => JsonValue.Create(r.Next(2) == 0),
        6 when strings.Length > 0 => JsonValue.Create(strings[r.Next(strings.Length)]),
        _ => JsonValue.Create(_tokens[r.Next(_tokens.Length)].Trim('"')),
    };

    private void MutateOnce(List<byte> data, Random r)
    {
        var at = data.Count == 0 ? 0 : r.Next(data.Count);
        var span = data.Count == 0 ? 0 : 1 + r.Next(Math.Min(64, data.Count - at));
        switch (r.Next(7))
        {
            case 0 when data.Count > 0: data[at] ^= (byte)(1 << r.Next(8)); break;
            case 1 when data.Count > 0: data[at] = Interesting[r.Next(Interesting.Length)]; break;
            case 2 when data.Count > 0: data.RemoveRange(at, span); break;
            case 3 when data.Count > 0 && data.Count + span * 8 <= MaxLength:
                var piece = data.GetRange(at, span);
                for (var k = 1 + r.Next(8); k > 0; k--) data.InsertRange(at, piece);
                break;
            case 4 when data.Count > 0: data.RemoveRange(at, data.Count - at); break;
            default:
                var token = Encoding.UTF8.GetBytes(_tokens[r.Next(_tokens.Length)]);
                if (data.Count + token.Length <= MaxLength) data.InsertRange(at, token);
                break;
        }
    }
}
