using System.Collections;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Timing;
using Velmarsh.Game.Core;

namespace Velmarsh.Game.Game;

/// <summary>Loads a scene in the background, reports the load as a percentage and activates it when told.</summary>
public sealed class SceneMgr : Singleton<SceneMgr>
{
    /// <summary>Load progress in percent (0 to 100).</summary>
    public Action<int>? ProgressValueNotify;

    private SceneLoadOperation? _operation;
    private Routine? _routine;
    private bool _comeIn;

    protected override void OnCreated() => SceneObject.KeepAcrossScenes();

    protected override void OnDestroyed()
    {
        ProgressValueNotify = null;
        base.OnDestroyed();
    }

    /// <summary>Starts loading; with <paramref name="active"/> false the scene waits for <see cref="ComeInScene"/>.</summary>
    public void LoadSceneAsync(string sceneName, bool active)
    {
        // One load is tracked at a time: the newer call replaces the older one's count.
        StopRoutine(_routine);
        _routine = StartRoutine(LoadRoutine(sceneName, active));
        Tools.Notify(ProgressValueNotify, 0);
    }

    /// <summary>Lets the pending scene activate.</summary>
    public void ComeInScene()
    {
        _comeIn = true;
        if (_operation != null) _operation.AllowActivation = true;
    }

    private IEnumerator LoadRoutine(string sceneName, bool active)
    {
        var operation = SceneObject.World.LoadSceneAsync(sceneName);
        _operation = operation;
        _comeIn = false;
        operation.AllowActivation = false;
        var reported = 0;
        while (!operation.IsDone)
        {
            // The whole part is taken before scaling: 0 while loading, 100 once ready to activate.
            var target = (int)Math.Clamp(operation.Progress / 0.9f, 0f, 1f) * 100;
            while (reported < target)
            {
                reported++;
                Tools.Notify(ProgressValueNotify, reported);
                yield return new WaitSeconds(0.01f);
            }
            if (reported > 94)
            {
                Tools.Notify(ProgressValueNotify, reported);
                // Once asked in, the permission stays: the engine switches scenes at the end of the
                // frame, after this pass, so resetting it here would undo every ComeInScene.
                operation.AllowActivation = active || _comeIn;
            }
            yield return null;
        }
    }
}
