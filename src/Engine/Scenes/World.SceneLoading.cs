using Velmarsh.Engine.Diagnostics;

namespace Velmarsh.Engine.Scenes;

public sealed partial class World
{
    private readonly List<SceneLoadOperation> _sceneOps = new();
    private readonly Dictionary<string, Action<World>> _codeScenes = new();

    /// <summary>Where <see cref="LoadScene"/> and <see cref="LoadSceneAsync"/> find scenes.</summary>
    public ISceneSource? SceneSource { get; set; }

    /// <summary>Registers a scene built by code (tests and tools); it takes precedence over the source.</summary>
    public void RegisterScene(string name, Action<World> build) => _codeScenes[name] = build;

    /// <summary>Loads a scene at once, replacing the active scene (kept objects survive).</summary>
    public Scene? LoadScene(string name)
    {
        var prepared = Prepare(name, out var error);
        if (error != null) { Log.Error(error); return null; }
        return Switch(name, prepared);
    }

    /// <summary>Starts loading a scene in the background; see <see cref="SceneLoadOperation"/>.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        _sceneOps.Add(op);
        return op;
    }

    private object? Prepare(string name, out string? error)
    {
        error = null;
        if (_codeScenes.TryGetValue(name, out var build)) return build;
        if (SceneSource == null) { error = $"Scene '{name}' cannot be loaded: no scene source."; return null; }
        var prepared = SceneSource.Prepare(name, out error);
        if (prepared == null) error ??= $"Scene '{name}' not found.";
        return prepared;
    }

    private Scene Switch(string name, object? prepared)
    {
        var old = ActiveScene;
        var scene = new Scene(name);
        // The new scene is active before the old one goes, so objects made while it is torn down
        // (in destroy hooks) join the scene that stays.
        _scenes.Insert(0, scene);
        ActiveScene = scene;
        foreach (var root in old.Roots.ToArray()) DestroyNow(root);
        old.IsLoaded = false;
        _scenes.Remove(old);
        BuildInto(scene, () =>
        {
            if (prepared is Action<World> code) code(this);
            else if (prepared != null) SceneSource!.Build(prepared, this);
        });
        MarkVisualChange();
        return scene;
    }

    private void ProcessSceneOperations()
    {
        if (_sceneOps.Count == 0) return;
        foreach (var op in _sceneOps.ToArray())
        {
            switch (op.Stage)
            {
                case 0:
                    op.Prepared = Prepare(op.SceneName, out var error);
                    if (error != null)
                    {
                        op.Error = error;
                        Log.Error(error);
                        _sceneOps.Remove(op);
                        op.Finish();
                        continue;
                    }
                    op.Progress = 0.5f;
                    op.Stage = 1;
                    break;
                case 1:
                    op.Progress = 0.9f;
                    op.Stage = 2;
                    break;
                case 2:
                    if (!op.AllowActivation) break;
                    _sceneOps.Remove(op);
                    op.Scene = Switch(op.SceneName, op.Prepared);
                    op.Progress = 1f;
                    op.Finish();
                    break;
            }
        }
    }
}
