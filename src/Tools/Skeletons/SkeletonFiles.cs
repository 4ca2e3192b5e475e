/*
 * Lays out JSON trees as text that is easy to read and compare, and writes them to disk. Write and
 * EffectTemplate both go through Pretty, whose recursive Append either puts a node on one line,
 * spaced out by Spaced, or breaks it up and calls itself for the children. Line ends are written
 * as plain newlines, so the text is the same on every platform.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velmarsh.Tools.Skeletons;

/// <summary>Writes skeleton files and the effect templates that show them.</summary>
public static class SkeletonFiles
{
    private static readonly JsonSerializerOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private const int LineWidth = 110;

    public static void Write(string folder, string name, JsonObject skeleton) =>
        File.WriteAllText(Path.Combine(folder, name + Engine.Skeletons.SkeletonReader.Extension), Pretty(skeleton) + "\n");

    /// <summary>JSON with every object or list that fits in a line on one line (a keyframe, a bone), the rest indented.</summary>
    public static string Pretty(JsonNode node)
    {
        var sb = new System.Text.StringBuilder();
        Append(sb, node, 0);
        return sb.ToString();
    }

    private static void Append(System.Text.StringBuilder sb, JsonNode? node, int indent)
    {
        // A JSON null is a null reference in the tree, so it has to be written by hand.
        var compact = node?.ToJsonString(Compact) ?? "null";
        // Plain values stay on one line whatever their length. At indent 2 an object of 106
        // characters still fits (4 + 106 = 110) and one of 107 is broken up. The key before it and
        // the spaces added later are not counted, so a finished line can be somewhat longer than
        // LineWidth.
        if (node is not (JsonObject or JsonArray) || indent * 2 + compact.Length <= LineWidth)
        {
            sb.Append(Spaced(compact));
            return;
        }
        var pad = new string(' ', (indent + 1) * 2);
        if (node is JsonObject o)
        {
            sb.Append("{\n");
            var i = 0;
            foreach (var (key, value) in o)
            {
                sb.Append(pad).Append(JsonSerializer.Serialize(key, Compact)).Append(": ");
                Append(sb, value, indent + 1);
                // Counts entries as they are written, since the loop has no index, to leave out
                // the comma after the last one.
                sb.Append(++i < o.Count ? ",\n" : "\n");
            }
            sb.Append(new string(' ', indent * 2)).Append('}');
        }
        else
        {
            var a = (JsonArray)node;
            sb.Append("[\n");
            for (var i = 0; i < a.Count; i++)
            {
                sb.Append(pad);
                Append(sb, a[i], indent + 1);
                sb.Append(i + 1 < a.Count ? ",\n" : "\n");
            }
            sb.Append(new string(' ', indent * 2)).Append(']');
        }
    }

    // {"a":1,"b":[2,3]} -> { "a": 1, "b": [2, 3] } (texts in the file hold no separators that matter here)
    private static string Spaced(string compact)
    {
        var sb = new System.Text.StringBuilder();
        var inText = false;
        for (var i = 0; i < compact.Length; i++)
        {
            var ch = compact[i];
            // A quote after a backslash belongs to the text. The opening quote is copied by the
            // next line, the closing one by the default case below.
            if (ch == '"' && (i == 0 || compact[i - 1] != '\\')) inText = !inText;
            if (inText) { sb.Append(ch); continue; }
            switch (ch)
            {
                // Braces get inner spaces only when something is between them: {"a":{}} becomes {
                // "a": {} }. Square brackets get none.
                case '{' when i + 1 < compact.Length && compact[i + 1] != '}': sb.Append("{ "); break;
                case '}' when i > 0 && compact[i - 1] != '{': sb.Append(" }"); break;
                case ':': sb.Append(": "); break;
                case ',': sb.Append(", "); break;
                default: sb.Append(ch); break;
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// A pooled UI effect: the root carries the effect component, its first child the skeleton
    /// graphic (not hit by the pointer), centred on the root.
    /// </summary>
    public static void EffectTemplate(string file, string name, string skeletonPath, float width, float height)
    {
        // Both rects put their anchors at the parent's centre, so sizeDelta is their full size.
        // Pair is called anew for each entry because a node cannot be placed twice.
        var template = new JsonObject
        {
            ["name"] = name,
            ["rect"] = new JsonObject { ["anchorMin"] = Pair(0.5f, 0.5f), ["anchorMax"] = Pair(0.5f, 0.5f), ["sizeDelta"] = Pair(width, height) },
            ["components"] = new JsonArray(new JsonObject { ["type"] = "EffectUISkeletonEntity" }),
            ["children"] = new JsonArray(new JsonObject
            {
                ["name"] = "View",
                ["rect"] = new JsonObject { ["anchorMin"] = Pair(0.5f, 0.5f), ["anchorMax"] = Pair(0.5f, 0.5f), ["sizeDelta"] = Pair(width, height) },
                ["components"] = new JsonArray(new JsonObject
                {
                    ["type"] = "SkeletonGraphic",
                    ["fields"] = new JsonObject { ["Data"] = new JsonObject { ["skeleton"] = skeletonPath }, ["RaycastTarget"] = false },
                }),
            }),
        };
        // WriteAllText does not create folders. The path must include one, since CreateDirectory
        // refuses an empty name.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, Pretty(template) + "\n");
    }

    private static JsonArray Pair(float a, float b) => new(a, b);
}
