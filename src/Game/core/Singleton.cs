using Velmarsh.Engine.Scenes;

namespace Velmarsh.Game.Core;

/// <summary>
/// Base of the managers that live as components on scene objects. <see cref="Instance"/> takes a
/// component of type <typeparamref name="T"/> already in the loaded scenes, or makes a scene
/// object named after the type with one. Once the instance is destroyed, <see cref="Destory"/> is
/// set and <see cref="Instance"/> yields none (unless <see cref="GlobalGameData.ResetSingleton"/>),
/// so late callers during shutdown do not bring a manager back to life.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private static readonly object Gate = new();
    private static T? _instance;
    // The flag belongs to the world it happened in: a new world (a new host) starts clean.
    private static WeakReference<World>? _destroyedIn;

    /// <summary>True once the instance of the running world was destroyed.</summary>
    public static bool Destory
    {
        get
        {
            lock (Gate) return IsDestroyedIn(World.CurrentOrNull);
        }
    }

    /// <summary>The manager, made on first use; none after it was destroyed.</summary>
    public static T? Instance
    {
        get
        {
            lock (Gate)
            {
                var world = World.CurrentOrNull;
                if (world == null) return null;
                if (IsDestroyedIn(world))
                {
                    if (!GlobalGameData.ResetSingleton) return null;
                    _destroyedIn = null;
                }
                if (_instance is { IsDestroyed: false } live && live.SceneObject.World == world) return live;
                _instance = world.FindComponent<T>(includeInactive: true)
                            ?? new SceneObject(world, typeof(T).Name).AddComponent<T>();
                return _instance;
            }
        }
    }

    /// <summary>Whether an instance exists in the running world without making one.</summary>
    public static bool HasInstance
    {
        get
        {
            lock (Gate) return _instance is { IsDestroyed: false } live && live.SceneObject.World == World.CurrentOrNull;
        }
    }

    protected override void OnDestroyed()
    {
        lock (Gate)
        {
            // A stray second copy going away does not switch off the live manager.
            if (_instance != null && !ReferenceEquals(_instance, this) && !_instance.IsDestroyed) return;
            _instance = null;
            _destroyedIn = new WeakReference<World>(SceneObject.World);
        }
    }

    private static bool IsDestroyedIn(World? world) =>
        world != null && _destroyedIn != null && _destroyedIn.TryGetTarget(out var w) && w == world;
}
