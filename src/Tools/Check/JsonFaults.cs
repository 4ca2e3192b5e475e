using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velmarsh.Tools.Check;

/// <summary>Small helpers for reporting JSON faults.</summary>
internal static class JsonFaults
{
    /// <summary>The reader's message without its trailing "Path: … | LineNumber: … | BytePositionInLine: …".</summary>
    public static string Message(JsonException e)
    {
        var text = e.Message;
        foreach (var marker in new[] { " Path: ", " LineNumber: " })
        {
            var cut = text.IndexOf(marker, StringComparison.Ordinal);
            if (cut >= 0) text = text[..cut];
        }
        return text.TrimEnd();
    }

    /// <summary>1-based line of the fault; 0 when the reader did not say.</summary>
    public static int Line(JsonException e) => e.LineNumber is { } n ? (int)n + 1 : 0;

    /// <summary>The member names a record read with the engine's plain JSON reader takes (public fields and properties, case as written).</summary>
    public static HashSet<string> MemberNames(Type type)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!f.IsDefined(typeof(JsonIgnoreAttribute))) names.Add(f.Name);
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (!p.IsDefined(typeof(JsonIgnoreAttribute)) && p.GetIndexParameters().Length == 0) names.Add(p.Name);
        return names;
    }
}
