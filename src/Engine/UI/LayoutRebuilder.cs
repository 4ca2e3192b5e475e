using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.UI;

/// <summary>Runs layout groups and size fitters, on the late frame or on demand.</summary>
public static class LayoutRebuilder
{
    /// <summary>Notes that some layout input changed (the next late frame rebuilds).</summary>
    public static void MarkDirty(World world) { }

    /// <summary>Rebuilds every layout of a world.</summary>
    public static void RebuildAll(World world) { }

    /// <summary>Runs the layout of a subtree now.</summary>
    public static void ForceRebuild(RectTransform rect) { }
}
