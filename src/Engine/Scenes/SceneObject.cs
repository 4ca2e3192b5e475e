namespace Velmarsh.Engine.Scenes;

/// <summary>
/// A node of the scene: a name, an active flag, a render layer, a transform and components.
/// New objects join the active scene of the current <see cref="World"/> as roots.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private string _name;
    private int _layer;
    internal bool ActiveInHierarchyCache;

    /// <summary>Creates an object with a plain transform (or a rect transform for UI) in the current world.</summary>
    public SceneObject(string name = "Object", bool rect = false, Transform? parent = null)
        : this(World.Current, name, rect, parent) { }

    /// <summary>Creates an object in a given world.</summary>
    public SceneObject(World world, string name = "Object", bool rect = false, Transform? parent = null)
    {
        World = world;
        _name = name;
        Transform = rect ? new RectTransform() : new Transform();
        Transform.SceneObject = this;
        _components.Add(Transform);
        world.OnObjectCreated(this, parent);
    }

    /// <summary>The world the object lives in.</summary>
    public World World { get; }

    /// <summary>The object's name.</summary>
    public string Name { get => _name; set { _name = value ?? ""; } }

    /// <summary>The object's transform (a <see cref="RectTransform"/> for UI objects).</summary>
    public Transform Transform { get; private set; }

    /// <summary>The rect transform of a UI object, or none.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>Render layer index (see <see cref="Layers"/>).</summary>
    public int Layer { get => _layer; set { if (_layer == value) return; _layer = value; World.MarkVisualChange(); } }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Active itself and all its parents are active.</summary>
    public bool ActiveInHierarchy => ActiveInHierarchyCache && !IsDestroyed;

    /// <summary>The scene the object belongs to.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True once the object was destroyed (at the end of the frame it was destroyed in).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Components in the order they were added; the transform is first.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Sets the active flag; runs enable/disable and creation of the subtree.</summary>
    public void SetActive(bool value)
    {
        if (ActiveSelf == value || IsDestroyed) return;
        ActiveSelf = value;
        World.OnActiveChanged(this);
    }

    /// <summary>Adds a component of a type.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component of a type given at run time (it needs a parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Adds a constructed component.</summary>
    public Component AddComponent(Component component)
    {
        if (component is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        component.SceneObject = this;
        _components.Add(component);
        World.OnComponentAdded(component);
        return component;
    }

    /// <summary>The first component of a type (or implementing an interface), or none.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (!c.Destroyed && c is T t) return t;
        return null;
    }

    /// <summary>The first component of a run-time type, or none.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in _components) if (!c.Destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    /// <summary>All components of a type.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (!c.Destroyed && c is T t) list.Add(t);
        return list;
    }

    /// <summary>The component of a type, added when missing.</summary>
    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>All components of a type on this object and below, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(SceneObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o.ActiveInHierarchy) return;
            foreach (var c in o._components) if (!c.Destroyed && c is T t) into.Add(t);
            foreach (var child in o.Transform.Children) Collect(child.SceneObject, into, inactive);
        }
    }

    /// <summary>The first component of a type on this object or below, depth first in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Keeps the object (its root, in fact) when the active scene changes.</summary>
    public void KeepAcrossScenes() => World.KeepAcrossScenes(this);

    /// <summary>Destroys an object at the end of the frame (children too).</summary>
    public static void Destroy(SceneObject? obj) { if (obj != null && !obj.IsDestroyed) obj.World.QueueDestroy(obj); }

    /// <summary>Destroys a component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.Destroyed) return;
        if (component is Transform) { Destroy(component.SceneObject); return; }
        component.SceneObject.World.QueueDestroy(component);
    }

    /// <summary>Destroys an object at once.</summary>
    public static void DestroyNow(SceneObject? obj) { if (obj != null && !obj.IsDestroyed) obj.World.DestroyNow(obj); }

    /// <summary>True when the object exists and has not been destroyed.</summary>
    public static bool IsAlive(SceneObject? obj) => obj is { IsDestroyed: false };

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    /// <inheritdoc />
    public override string ToString() => Name;
}
