namespace Velmarsh.Engine.Rendering;

/// <summary>
/// Named sorting layers, drawn in the order they are defined ("Default" first, then "UI").
/// Within a layer, a higher sorting order draws later (on top). Unknown names sort as "Default".
/// </summary>
public static class SortingLayers
{
    private static readonly List<string> Names = new() { "Default", "UI" };

    /// <summary>Layer names in draw order.</summary>
    public static IReadOnlyList<string> All { get { lock (Names) return Names.ToArray(); } }

    /// <summary>Draw position of a layer name (0 for "Default" and unknown names).</summary>
    public static int ValueOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        lock (Names)
        {
            var i = Names.IndexOf(name);
            return i < 0 ? 0 : i;
        }
    }
}
