using Velmarsh.Engine.Diagnostics;

namespace Velmarsh.Engine.Scenes;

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
