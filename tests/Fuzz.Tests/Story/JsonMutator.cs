/*
 * Turns a valid JSON text into a damaged one, repeatably for a given seed. Mutate parses the text
 * afresh, makes one to three edits to the tree, writes it out and, on two rolls of eight, goes on
 * to damage the bytes. The edits and the byte damage draw from one Random, which callers can also
 * use, so a result depends on all the draws before it and a failing case comes back only by
 * replaying the run from its start.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Velmarsh.Fuzz.Tests.Story;

/// <summary>
/// Seeded mutations of a JSON document: a value swapped for one of another kind or size, a member
/// dropped or added, an array grown; now and then the text itself is cut short or has bytes changed.
/// </summary>
internal sealed class JsonMutator(int seed)
{
    private const int MaxBytes = 8 * 1024 * 1024;

    private readonly Random _random = new(seed);

    public Random Random => _random;

    public byte[] Mutate(string json)
    {
        JsonNode? root = JsonNode.Parse(json);
        // Next(1, 4) gives 1 to 3 rounds. A round may replace the root with null, which ends the
        // loop and is written as "null".
        for (var i = _random.Next(1, 4); i > 0 && root is not null; i--) root = MutateNode(root);
        var bytes = Encoding.UTF8.GetBytes(root?.ToJsonString() ?? "null");
        // Cuts by bytes, so the end may fall inside a character or leave the JSON unclosed.
        if (bytes.Length > MaxBytes) bytes = bytes[..MaxBytes];
        switch (_random.Next(8))
        {
            case 0:
                // Next excludes its upper bound; the + 1 lets the cut keep anything from no bytes
                // to all of them.
                return bytes[.._random.Next(bytes.Length + 1)];
            case 1:
                for (var i = _random.Next(1, 6); i > 0 && bytes.Length > 0; i--) bytes[_random.Next(bytes.Length)] = (byte)_random.Next(256);
                return bytes;
            default:
                return bytes;
        }
    }

    private JsonNode? MutateNode(JsonNode root)
    {
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        // Collect adds the root first, so the list is never empty. If the root is drawn, three
        // times in four the round changes nothing.
        var target = nodes[_random.Next(nodes.Count)];
        if (target == root) return _random.Next(4) == 0 ? RandomValue() : root;
        var parent = target.Parent!;
        // A roll whose guard does not fit the parent falls to default. An object member is thus
        // removed or given an extra sibling on one roll each and replaced on four; an array item
        // is copied on one and replaced on five.
        switch (_random.Next(6))
        {
            case 0 when parent is JsonObject obj:
                obj.Remove(target.GetPropertyName());
                break;
            case 1 when parent is JsonArray array:
                // many copies of a small item; a few of a big one, so inputs stay within a few megabytes
                var copies = target.ToJsonString().Length < 1000 ? _random.Next(1, 300) : _random.Next(1, 3);
                // A JsonNode can have only one parent, so each added item must be its own clone.
                for (var i = copies; i > 0; i--) array.Add(target.DeepClone());
                break;
            case 2 when parent is JsonObject obj:
                obj["Extra" + _random.Next(10)] = RandomValue();
                break;
            default:
                Replace(parent, target, RandomValue());
                break;
        }
        return root;
    }

    private static void Replace(JsonNode parent, JsonNode target, JsonNode? value)
    {
        if (parent is JsonObject obj) obj[target.GetPropertyName()] = value;
        else if (parent is JsonArray array) array[target.GetElementIndex()] = value;
    }

    /// <summary>
    /// A C# null here stands for JSON null. The long string reaches 199,999 characters, about 1.2
    /// MB once the default encoder writes each as a six-byte escape.
    /// </summary>
    private JsonNode? RandomValue() => _random.Next(16) switch
    {
        0 => null,
        1 => JsonValue.Create(""),
        2 => JsonValue.Create(new string('字', _random.Next(1, 200_000))),
        3 => JsonValue.Create(-1),
        4 => JsonValue.Create(int.MaxValue),
        5 => JsonValue.Create(long.MinValue),
        6 => JsonValue.Create(1e308),
        7 => JsonValue.Create(true),
        8 => new JsonArray(),
        9 => new JsonObject(),
        10 => Nested(_random.Next(1, 200)),
        11 => JsonValue.Create("\uD800\0\"\\"),
        12 => JsonValue.Create(-0.5f),
        13 => JsonValue.Create("gen../../../etc"),
        14 => new JsonArray(Enumerable.Range(0, _random.Next(1, 2000)).Select(i => (JsonNode?)JsonValue.Create(i)).ToArray()),
        _ => JsonValue.Create(_random.Next()),
    };

    /// <summary>
    /// Depth counts the wraps round the innermost array: Nested(1) is [[]], and Nested(199) is 200
    /// deep, past the default reader limit of 64.
    /// </summary>
    private static JsonNode Nested(int depth)
    {
        JsonNode node = new JsonArray();
        for (var i = 0; i < depth; i++) node = new JsonArray(node);
        return node;
    }

    /// <summary>
    /// Null children are left out, so an existing JSON null is never picked as a target.
    /// </summary>
    private static void Collect(JsonNode? node, List<JsonNode> into)
    {
        if (node is null) return;
        into.Add(node);
        if (node is JsonObject obj) foreach (var (_, child) in obj) Collect(child, into);
        else if (node is JsonArray array) foreach (var child in array) Collect(child, into);
    }
}
