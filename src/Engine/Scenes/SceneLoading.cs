using Velmarsh.Engine.Diagnostics;

namespace Velmarsh.Engine.Scenes;

/// <summary>Where scenes come from: the template store registers itself as the world's source.</summary>
public interface ISceneSource
{
    /// <summary>Reads and checks a scene's description; none (with an error) when it cannot be had.</summary>
    object? Prepare(string sceneName, out string? error);

    /// <summary>Creates the scene's objects from a prepared description (new roots join the scene being built).</summary>
    void Build(object prepared, World world);
}

/// <summary>
/// A scene being loaded in the background. <see cref="Progress"/> climbs to 0.9 while loading and
/// holds there while <see cref="AllowActivation"/> is false; once allowed, the world switches
/// scenes at the end of a frame, progress becomes 1 and the operation is done.
/// </summary>
public sealed class SceneLoadOperation : Timing.IOperation
{
    private Action<SceneLoadOperation>? _completed;

    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    /// <summary>Name of the scene being loaded.</summary>
    public string SceneName { get; }

    /// <summary>0 to 0.9 while loading, 0.9 when ready to activate, 1 when done.</summary>
    public float Progress { get; internal set; }

    /// <summary>Whether the scene may switch in once ready.</summary>
    public bool AllowActivation { get; set; } = true;

    /// <summary>True once the scene is active (or the load failed).</summary>
    public bool IsDone { get; internal set; }

    /// <summary>The error when the scene could not be loaded.</summary>
    public string? Error { get; internal set; }

    /// <summary>The loaded scene once active.</summary>
    public Scene? Scene { get; internal set; }

    internal object? Prepared;
    internal int Stage;

    /// <summary>Raised once when done; attaching to a done operation runs the handler at once.</summary>
    public event Action<SceneLoadOperation> Completed
    {
        add { if (IsDone) Listeners.InvokeEach(value, this); else _completed += value; }
        remove => _completed -= value;
    }

    internal void Finish()
    {
        IsDone = true;
        var c = _completed;
        _completed = null;
        Listeners.InvokeEach(c, this);
    }
}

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
