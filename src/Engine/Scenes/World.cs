using System.Reflection;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Input;
using Velmarsh.Engine.Timing;

namespace Velmarsh.Engine.Scenes;

/// <summary>
/// Everything that lives in one running game: scenes and their objects, the component lifecycle,
/// the frame loop, routines, time, input and engine systems. A host creates one and steps it.
/// </summary>
public sealed partial class World
{
    [ThreadStatic] private static World? _threadCurrent;
    private static World? _current;

    private readonly List<Scene> _scenes = new();
    private readonly List<Component> _pendingFirstRun = new();
    private readonly List<Component?> _fixed = new();
    private readonly List<Component?> _frame = new();
    private readonly List<Component?> _late = new();
    private readonly List<object> _destroyQueue = new();
    private readonly List<IEngineSystem> _systems = new();
    private Scene? _persistent;
    private Scene? _buildScene;
    private double _accumulator;
    private int _compactDue;

    /// <summary>Creates a world with one empty active scene and makes it current.</summary>
    public World()
    {
        ActiveScene = new Scene("Untitled");
        _scenes.Add(ActiveScene);
        Routines = new RoutineRunner(this);
        Current = this;
    }

    /// <summary>The world game code runs in (the one the host is stepping).</summary>
    public static World Current
    {
        get => _threadCurrent ?? _current ?? throw new InvalidOperationException("No world is running.");
        set { _current = value; _threadCurrent = value; }
    }

    /// <summary>The current world, or none when no host has started.</summary>
    public static World? CurrentOrNull => _threadCurrent ?? _current;

    /// <summary>Engine time of this world.</summary>
    public EngineTime Time { get; } = new();

    /// <summary>Routines (step-by-step procedures) of this world's components.</summary>
    public RoutineRunner Routines { get; }

    /// <summary>Engine-time waits for asynchronous code.</summary>
    public TaskWaits Waits { get; } = new();

    /// <summary>Raw input of the current frame and the input state.</summary>
    public InputQueue Input { get; } = new();

    /// <summary>Size of the screen (window back buffer) in pixels.</summary>
    public ScreenInfo Screen { get; } = new();

    /// <summary>The scene new objects join.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Loaded scenes: the active one and, once used, the keep-across-scenes one.</summary>
    public IReadOnlyList<Scene> LoadedScenes => _scenes;

    /// <summary>Incremented on every change that may alter what is drawn.</summary>
    public long VisualVersion { get; private set; }

    /// <summary>Marks that something visible changed (the window redraws).</summary>
    public void MarkVisualChange() => VisualVersion++;

    // ---- systems ------------------------------------------------------------------------

    /// <summary>Adds a system to the frame loop.</summary>
    public T AddSystem<T>(T system) where T : IEngineSystem
    {
        _systems.Add(system);
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        return system;
    }

    /// <summary>The system of a type, or none.</summary>
    public T? GetSystem<T>() where T : class => _systems.OfType<T>().FirstOrDefault();

    /// <summary>The system of a type, created on first use.</summary>
    public T GetOrAddSystem<T>() where T : class, IEngineSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    // ---- the frame loop -----------------------------------------------------------------

    /// <summary>
    /// Runs one frame of <paramref name="elapsedSeconds"/> (clamped to <see cref="EngineTime.MaxFrameDelta"/>):
    /// queued main-thread work, input, first runs, as many fixed steps as the time needs, frame
    /// updates, routines and systems, late updates, then destruction and scene switching.
    /// </summary>
    public void Tick(double elapsedSeconds)
    {
        Current = this;
        var dt = (float)Math.Clamp(elapsedSeconds, 0, Time.MaxFrameDelta);
        Time.BeginFrame(dt);
        MainThread.Drain();
        Input.BeginFrame();
        foreach (var s in _systems.ToArray()) Guard(() => s.OnInput(this));
        RunFirstRuns();

        _accumulator += dt;
        var step = (double)Time.FixedStep;
        var steps = 0;
        while (_accumulator + 1e-9 >= step && steps < Time.MaxFixedStepsPerFrame)
        {
            _accumulator -= step;
            steps++;
            Time.BeginFixedStep();
            Run(_fixed, static c => c.OnFixedStep(), UpdateHook.Fixed);
            foreach (var s in _systems.ToArray()) Guard(() => s.OnFixedStep(this));
            Time.EndFixedStep();
        }
        if (steps == Time.MaxFixedStepsPerFrame) _accumulator = 0;

        RunFirstRuns();
        Run(_frame, static c => c.OnFrame(), UpdateHook.Frame);
        Routines.ResumeAll();
        Waits.Resume(Time);
        foreach (var s in _systems.ToArray()) Guard(() => s.OnFrame(this));
        Run(_late, static c => c.OnLateFrame(), UpdateHook.Late);
        foreach (var s in _systems.ToArray()) Guard(() => s.OnLateFrame(this));
        ProcessDestroyQueue();
        ProcessSceneOperations();
        foreach (var s in _systems.ToArray()) Guard(() => s.OnEndOfFrame(this));
        Input.EndFrame();
        Compact();
    }

    private void Run(List<Component?> list, Action<Component> call, UpdateHook hook)
    {
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null) continue;
            if (c.Destroyed) { list[i] = null; _compactDue++; continue; }
            if (!c.IsActiveAndEnabled) continue;
            try { call(c); }
            catch (Exception e) { ReportUpdateFault(c, hook, e); }
        }
    }

    // A component that throws in an update usually throws on every frame: the first time is
    // logged with the object's path, repeats of the same hook stay quiet, and the frame goes on.
    private static void ReportUpdateFault(Component c, UpdateHook hook, Exception e)
    {
        if ((c.FaultedHooks & hook) != 0) return;
        c.FaultedHooks |= hook;
        var where = c.SceneObject is { } o ? o.Transform.HierarchyPath : "(no object)";
        Log.Error($"{c.GetType().Name} on '{where}' failed in {HookName(hook)} (further failures of it are not logged): {e}");
    }

    private static string HookName(UpdateHook hook) => hook switch
    {
        UpdateHook.Fixed => "its fixed step",
        UpdateHook.Frame => "its frame update",
        _ => "its late frame update",
    };

    private void Compact()
    {
        if (_compactDue < 64) return;
        _fixed.RemoveAll(c => c == null);
        _frame.RemoveAll(c => c == null);
        _late.RemoveAll(c => c == null);
        _compactDue = 0;
    }

    private void RunFirstRuns()
    {
        if (_pendingFirstRun.Count == 0) return;
        var batch = _pendingFirstRun.ToArray();
        foreach (var c in batch)
        {
            if (c.Destroyed) { _pendingFirstRun.Remove(c); continue; }
            if (!c.Created || !c.IsActiveAndEnabled) continue;
            _pendingFirstRun.Remove(c);
            c.PendingFirstRun = false;
            c.FirstRunDone = true;
            var hooks = Hooks.Of(c.GetType());
            if (hooks.Fixed) _fixed.Add(c);
            if (hooks.Frame) _frame.Add(c);
            if (hooks.Late) _late.Add(c);
            Invoke(c, static x => x.OnFirstRun());
        }
    }

    internal static void Invoke(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e); }
    }

    // ---- objects and the lifecycle ------------------------------------------------------

    internal void OnObjectCreated(SceneObject obj, Transform? parent)
    {
        MarkVisualChange();
        if (parent != null)
        {
            obj.Scene = parent.SceneObject.Scene;
            obj.ActiveInHierarchyCache = parent.SceneObject.ActiveInHierarchy;
            obj.Transform.SetParentInternal(parent);
        }
        else
        {
            obj.Scene = _buildScene ?? ActiveScene;
            obj.Scene.AddRoot(obj);
            obj.ActiveInHierarchyCache = true;
        }
    }

    internal void OnComponentAdded(Component c)
    {
        MarkVisualChange();
        c.PendingFirstRun = true;
        _pendingFirstRun.Add(c);
        if (c.SceneObject.ActiveInHierarchy) Activate(c);
    }

    private void Activate(Component c)
    {
        if (!c.Created)
        {
            c.Created = true;
            Invoke(c, static x => x.OnCreated());
        }
        if (c.Enabled && !c.EnabledCalled && !c.Destroyed && c.SceneObject.ActiveInHierarchy)
        {
            c.EnabledCalled = true;
            Invoke(c, static x => x.OnEnabled());
        }
    }

    private void Deactivate(Component c)
    {
        if (c.Routines is { Count: > 0 }) Routines.StopAll(c);
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Invoke(c, static x => x.OnDisabled());
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        MarkVisualChange();
        if (c.Destroyed) return;
        if (c.Enabled) { if (c.Created && c.SceneObject.ActiveInHierarchy) Activate(c); }
        else if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Invoke(c, static x => x.OnDisabled());
        }
    }

    internal void OnActiveChanged(SceneObject obj)
    {
        MarkVisualChange();
        var parentActive = obj.Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        Propagate(obj, parentActive);
    }

    internal void OnReparented(SceneObject obj, bool wasActive)
    {
        MarkVisualChange();
        var parent = obj.Transform.Parent;
        if (parent == null)
        {
            obj.Scene ??= ActiveScene;
            SetSceneRecursive(obj, obj.Scene);
            obj.Scene.AddRoot(obj);
        }
        else
        {
            obj.Scene?.RemoveRoot(obj);
            SetSceneRecursive(obj, parent.SceneObject.Scene);
        }
        Propagate(obj, parent?.SceneObject.ActiveInHierarchy ?? true);
    }

    private static void SetSceneRecursive(SceneObject o, Scene? scene)
    {
        o.Scene = scene;
        foreach (var c in o.Transform.Children) SetSceneRecursive(c.SceneObject, scene);
    }

    private void Propagate(SceneObject obj, bool parentActive)
    {
        if (obj.IsDestroyed) return;
        var now = obj.ActiveSelf && parentActive;
        var was = obj.ActiveInHierarchyCache;
        obj.ActiveInHierarchyCache = now;
        if (now != was)
        {
            foreach (var c in obj.Components.ToArray())
            {
                if (c.Destroyed) continue;
                if (now) Activate(c); else Deactivate(c);
                if (obj.ActiveInHierarchyCache != now) return; // a callback flipped the state again
            }
        }
        else if (now == was && !now) return; // still inactive: the subtree stays inactive
        foreach (var child in obj.Transform.Children.ToArray()) Propagate(child.SceneObject, now);
    }

    internal void QueueDestroy(object target)
    {
        if (target is Component c) c.DestroyQueued = true;
        _destroyQueue.Add(target);
    }

    private void ProcessDestroyQueue()
    {
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var t in batch)
            {
                if (t is SceneObject o) DestroyNow(o);
                else if (t is Component c) DestroyComponentNow(c);
            }
        }
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        MarkVisualChange();
        var all = new List<SceneObject>();
        Collect(obj, all);
        foreach (var o in all)
            if (o.ActiveInHierarchyCache)
                foreach (var c in o.Components.ToArray()) Deactivate(c);
        foreach (var o in all)
            foreach (var c in o.Components.ToArray())
            {
                if (c.Destroyed) continue;
                c.Destroyed = true;
                if (c.Routines is { Count: > 0 }) Routines.StopAll(c);
                if (c.Created) Invoke(c, static x => x.OnDestroyed());
            }
        foreach (var o in all) { o.IsDestroyed = true; o.ActiveInHierarchyCache = false; }
        obj.Scene?.RemoveRoot(obj);
        obj.Transform.DetachForDestroy();
        _pendingFirstRun.RemoveAll(c => c.SceneObject.IsDestroyed);

        static void Collect(SceneObject o, List<SceneObject> into)
        {
            into.Add(o);
            foreach (var ch in o.Transform.Children) Collect(ch.SceneObject, into);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.Destroyed) return;
        MarkVisualChange();
        Deactivate(c);
        c.Destroyed = true;
        if (c.Routines is { Count: > 0 }) Routines.StopAll(c);
        if (c.Created) Invoke(c, static x => x.OnDestroyed());
        c.SceneObject.RemoveComponentEntry(c);
        _pendingFirstRun.Remove(c);
    }

    // ---- finding ------------------------------------------------------------------------

    /// <summary>Every object of the loaded scenes, depth first, roots in scene order.</summary>
    private IEnumerable<SceneObject> AllObjects()
    {
        foreach (var scene in _scenes.ToArray())
            foreach (var root in scene.Roots.ToArray())
                foreach (var o in Walk(root)) yield return o;

        static IEnumerable<SceneObject> Walk(SceneObject o)
        {
            yield return o;
            foreach (var c in o.Transform.Children.ToArray())
                foreach (var d in Walk(c.SceneObject)) yield return d;
        }
    }

    /// <summary>The first component of a type in the loaded scenes (active objects unless asked).</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in AllObjects())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Every component of a type in the loaded scenes.</summary>
    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in AllObjects())
            if (includeInactive || o.ActiveInHierarchy) list.AddRange(o.GetComponents<T>());
        return list;
    }

    /// <summary>The first object with a name in the loaded scenes.</summary>
    public SceneObject? FindObject(string name) => AllObjects().FirstOrDefault(o => o.Name == name);

    // ---- scenes -------------------------------------------------------------------------

    /// <summary>The scene of objects kept when the active scene changes.</summary>
    public Scene PersistentScene
    {
        get
        {
            if (_persistent == null)
            {
                _persistent = new Scene("KeepAcrossScenes");
                _scenes.Add(_persistent);
            }
            return _persistent;
        }
    }

    internal void KeepAcrossScenes(SceneObject obj)
    {
        var root = obj;
        while (root.Transform.Parent != null) root = root.Transform.Parent.SceneObject;
        if (root.Scene == PersistentScene) return;
        root.Scene?.RemoveRoot(root);
        SetSceneRecursive(root, PersistentScene);
        PersistentScene.AddRoot(root);
    }

    /// <summary>Runs <paramref name="build"/> with new root objects joining <paramref name="scene"/>.</summary>
    public void BuildInto(Scene scene, Action build)
    {
        var previous = _buildScene;
        _buildScene = scene;
        try { build(); }
        finally { _buildScene = previous; }
    }

    /// <summary>Hooks for the application's focus, pause and quit notifications.</summary>
    internal void BroadcastFocus(bool hasFocus) => Broadcast(c => c.OnFocusChanged(hasFocus));
    internal void BroadcastPause(bool paused) => Broadcast(c => c.OnPauseChanged(paused));
    internal void BroadcastQuit() => Broadcast(c => c.OnQuitting());

    private void Broadcast(Action<Component> call)
    {
        foreach (var o in AllObjects().ToArray())
            foreach (var c in o.Components.ToArray())
                if (c.IsActiveAndEnabled) Invoke(c, call);
    }

    /// <summary>Which update hooks a component type overrides (so idle components cost nothing).</summary>
    private static class Hooks
    {
        private static readonly Dictionary<Type, (bool Fixed, bool Frame, bool Late)> Cache = new();

        public static (bool Fixed, bool Frame, bool Late) Of(Type t)
        {
            lock (Cache)
            {
                if (Cache.TryGetValue(t, out var h)) return h;
                h = (Overrides(t, nameof(Component.OnFixedStep)), Overrides(t, nameof(Component.OnFrame)), Overrides(t, nameof(Component.OnLateFrame)));
                Cache[t] = h;
                return h;
            }
        }

        private static bool Overrides(Type t, string name) =>
            t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
    }
}
