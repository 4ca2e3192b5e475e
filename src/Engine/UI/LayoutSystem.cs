using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.UI;

/// <summary>
/// Late-frame UI work: places root canvases over the current viewport (screen size, scaler) and
/// rebuilds layout groups and size fitters. Added to a world when its first canvas is enabled.
/// </summary>
public sealed class LayoutSystem : IEngineSystem
{
    /// <inheritdoc />
    public int Order => 900;

    /// <inheritdoc />
    public void OnLateFrame(World world) => Update(world);

    /// <summary>Places canvases and runs layout now.</summary>
    public static void Update(World world)
    {
        var canvases = RenderRegistry.Of(world).Canvases;
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i] is Canvas { IsActiveAndEnabled: true } c && c.IsRootCanvas) c.UpdatePlacement();
        LayoutUpdater.RebuildAll(world);
    }
}
