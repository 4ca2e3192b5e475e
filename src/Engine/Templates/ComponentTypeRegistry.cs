using System.Reflection;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.Templates;

/// <summary>
/// Component types that templates may name, found by short name ("Image") or full name
/// ("Velmarsh.Engine.UI.Image"). Assemblies are registered explicitly: the engine's own is in
/// <see cref="Default"/> from the start; the game registers its own. Nothing is looked up in
/// other loaded assemblies, so template data cannot reach arbitrary types.
/// </summary>
public sealed class ComponentTypeRegistry
{
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _byShortName = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _assemblies = new();

    /// <summary>Creates a registry holding the engine's component types.</summary>
    public ComponentTypeRegistry() => Register(typeof(Component).Assembly);

    /// <summary>The registry templates use unless a resource store is given another.</summary>
    public static ComponentTypeRegistry Default { get; } = new();

    /// <summary>Registers every component type of an assembly (registering twice does nothing).</summary>
    public void Register(Assembly assembly)
    {
        lock (_byFullName)
        {
            if (!_assemblies.Add(assembly)) return;
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types) AddLocked(t);
        }
    }

    /// <summary>Registers one component type.</summary>
    public void Register(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.FullName} is not a component type.", nameof(type));
        lock (_byFullName) AddLocked(type);
    }

    /// <summary>
    /// The type with a full or short name; none with a reason when unknown or when the short name
    /// belongs to more than one registered type.
    /// </summary>
    public Type? Find(string name, out string? error)
    {
        error = null;
        lock (_byFullName)
        {
            if (_byFullName.TryGetValue(name, out var t)) return t;
            if (_byShortName.TryGetValue(name, out var list))
            {
                if (list.Count == 1) return list[0];
                error = $"component type name '{name}' is ambiguous ({string.Join(", ", list.Select(x => x.FullName))}); use the full name";
                return null;
            }
        }
        error = $"unknown component type '{name}'";
        return null;
    }

    /// <summary>The type with a full or short name, or none.</summary>
    public Type? Find(string name) => Find(name, out _);

    private void AddLocked(Type t)
    {
        if (!typeof(Component).IsAssignableFrom(t) || t.IsGenericTypeDefinition || t.FullName == null) return;
        var full = t.FullName.Replace('+', '.');
        if (_byFullName.TryAdd(full, t) && full != t.FullName) _byFullName.TryAdd(t.FullName, t);
        if (!_byShortName.TryGetValue(t.Name, out var list)) _byShortName[t.Name] = list = new List<Type>();
        if (!list.Contains(t)) list.Add(t);
    }
}
