/*
 * Finds by reflection which members of a type templates and copies may touch, and reads or writes
 * them through one wrapper. TemplateMembers.Of collects them once per type and serves later calls
 * from the cache; Find looks up a name from a template in that result. Copying and parsing both
 * rely on Of, so a change in its filter changes both.
 */
using System.Reflection;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.Templates;

/// <summary>A field or property a template may set: public fields, public settable properties, [TemplateField] fields.</summary>
internal sealed class TemplateMember
{
    /// <summary>
    /// Exactly one of _field and _property is set, depending on the constructor.
    /// </summary>
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public TemplateMember(FieldInfo field) { _field = field; Name = field.Name; Type = field.FieldType; CanSet = !field.IsInitOnly; }

    public TemplateMember(PropertyInfo property)
    {
        _property = property; Name = property.Name; Type = property.PropertyType;
        // A property with a private or protected setter counts as read-only.
        CanSet = property.SetMethod is { IsPublic: true };
    }

    public string Name { get; }
    public Type Type { get; }

    /// <summary>False for read-only members that are still filled in place (an existing <see cref="ActionList"/>).</summary>
    public bool CanSet { get; }

    public object? Get(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (_field != null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }
}

/// <summary>The settable members of a type, base class first, in declaration order; cached per type.</summary>
internal static class TemplateMembers
{
    /// <summary>
    /// Guarded by its own lock. The cached array itself is handed out, so callers must not change
    /// it.
    /// </summary>
    private static readonly Dictionary<Type, TemplateMember[]> Cache = new();

    public static TemplateMember[] Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var members)) return members;
            members = Collect(type).ToArray();
            Cache[type] = members;
            return members;
        }
    }

    /// <summary>The member with a name: exact match first, then the only case-insensitive match.</summary>
    public static TemplateMember? Find(Type type, string name, out bool ambiguous)
    {
        ambiguous = false;
        var members = Of(type);
        foreach (var m in members) if (m.Name == name) return m;
        var loose = members.Where(m => string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase)).ToArray();
        // With members speed and Speed, "SPEED" matches both: ambiguous is true and the result
        // null, while "speed" is found exactly.
        ambiguous = loose.Length > 1;
        return loose.Length == 1 ? loose[0] : null;
    }

    private static IEnumerable<TemplateMember> Collect(Type type)
    {
        var chain = new List<Type>();
        // Walks type by type because reflection on a derived type leaves out private fields of its
        // bases. Stopping at Component keeps that class's own members out of reach.
        for (var t = type; t != null && t != typeof(object) && t != typeof(Component); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var seen = new HashSet<string>();
        foreach (var t in chain)
        {
            var fields = t.GetFields(declared)
                .Where(f => !f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
                .Where(f => f.IsPublic ? !f.IsInitOnly || f.FieldType == typeof(ActionList) : f.IsDefined(typeof(TemplateFieldAttribute)))
                .Select(f => (f.MetadataToken, Member: new TemplateMember(f)));
            var props = t.GetProperties(declared)
                .Where(p => p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true })
                .Where(p => p.SetMethod is { IsPublic: true } || p.PropertyType == typeof(ActionList))
                .Select(p => (p.MetadataToken, Member: new TemplateMember(p)));
            // Field tokens sort below property tokens, so a type yields its fields first, then its
            // properties. As bases come first, the base's entry is the one kept for a repeated
            // name.
            foreach (var (_, m) in fields.Concat(props).OrderBy(x => x.MetadataToken))
                if (seen.Add(m.Name)) yield return m; // an override or a hiding member counts once
        }
    }
}
