using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.Templates;

/// <summary>
/// Scenes from template files: "Scenes/&lt;Name&gt;.json" in the resource store. Preparing reads and
/// checks the file (errors are logged with file and JSON path); building creates its roots in the
/// scene being loaded. The world's asynchronous load does the staging (progress, activation).
/// </summary>
public sealed class TemplateSceneSource : ISceneSource
{
    /// <summary>Creates a source over a store and a folder of scene files.</summary>
    public TemplateSceneSource(ResourceStore store, string folder = "Scenes")
    {
        Store = store;
        Folder = folder.TrimEnd('/');
    }

    /// <summary>Where scene files are read from.</summary>
    public ResourceStore Store { get; }

    /// <summary>The folder of scene files inside the content folder.</summary>
    public string Folder { get; }

    /// <summary>Makes template scenes the world's scene source.</summary>
    public static TemplateSceneSource Install(World world, ResourceStore? store = null, string folder = "Scenes")
    {
        var source = new TemplateSceneSource(store ?? ResourceStore.Default, folder);
        world.SceneSource = source;
        return source;
    }

    /// <inheritdoc />
    public object? Prepare(string sceneName, out string? error)
    {
        error = null;
        var path = ContentPath.Join(Folder, sceneName);
        var scene = Store.Load<SceneTemplate>(path);
        if (scene != null) return scene;
        error = Store.FindFile(path, ".json") == null
            ? $"Scene '{sceneName}' not found ({path}.json)."
            : $"Scene '{sceneName}' has errors ({path}.json; see the lines above).";
        return null;
    }

    /// <inheritdoc />
    public void Build(object prepared, World world) => ((SceneTemplate)prepared).Instantiate(world);
}
