using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Velmarsh.Engine.Platform;

/// <summary>
/// JSON for plain records: public fields and properties in declaration order with base-class
/// members first, compact, non-ASCII text (Chinese) written as UTF-8, enums as numbers.
/// Reading keeps defaults for missing members and ignores unknown ones.
/// Stored records use fields and auto-properties: a computed property (no field of its own) has no
/// recorded place among the fields and is written just before the next auto-property, or last;
/// give such a member an explicit <see cref="System.Text.Json.Serialization.JsonPropertyOrderAttribute"/> when its place matters.
/// </summary>
public static class PlainJson
{
    /// <summary>The shared options (built once so type metadata is cached).</summary>
    internal static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>Writes <paramref name="value"/> as compact JSON ("null" for null).</summary>
    public static string ToJson(object? value) =>
        value is null ? "null" : JsonSerializer.Serialize(value, value.GetType(), Options);

    /// <summary>
    /// Reads a <typeparamref name="T"/> from <paramref name="text"/>. Null, empty or whitespace text
    /// gives the default (null). Invalid JSON throws a <see cref="JsonException"/>.
    /// </summary>
    public static T? FromJson<T>(string? text) =>
        string.IsNullOrWhiteSpace(text) ? default : JsonSerializer.Deserialize<T>(text, Options);

    /// <summary>
    /// Reads a value of <paramref name="type"/> from <paramref name="text"/>. Null, empty or whitespace
    /// text gives null. Invalid JSON throws a <see cref="JsonException"/>.
    /// </summary>
    public static object? FromJson(string? text, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return string.IsNullOrWhiteSpace(text) ? null : JsonSerializer.Deserialize(text, type, Options);
    }

    /// <summary>
    /// Like <see cref="FromJson{T}(string?)"/> but reports invalid JSON as false with the parser's
    /// message in <paramref name="error"/> instead of throwing.
    /// </summary>
    public static bool TryFromJson<T>(string? text, out T? value, out string? error)
    {
        try
        {
            value = FromJson<T>(text);
            error = null;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            value = default;
            error = e.Message;
            return false;
        }
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            // A NaN in a record must not make saving throw.
            NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { DeclarationOrder.Apply } },
        };
        options.MakeReadOnly();
        return options;
    }
}

/// <summary>
/// Orders an object's JSON members as they are declared: base classes first, then each class's
/// fields and properties in source order. The serializer's own order puts derived members and
/// properties first, so the order is rebuilt from metadata.
/// </summary>
internal static class DeclarationOrder
{
    private const BindingFlags Declared =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static void Apply(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2) return;
        var ranked = info.Properties
            .Select((p, index) => (Property: p, Key: RankOf(p, index)))
            .OrderBy(x => x.Property.Order)
            .ThenBy(x => x.Key.Depth)
            .ThenBy(x => x.Key.Position)
            .ThenBy(x => x.Key.Index)
            .Select(x => x.Property)
            .ToList();
        info.Properties.Clear();
        foreach (var p in ranked) info.Properties.Add(p);
    }

    private static (int Depth, double Position, int Index) RankOf(JsonPropertyInfo property, int index)
    {
        var member = property.AttributeProvider as MemberInfo;
        if (member is PropertyInfo prop) member = BaseDeclaration(prop);
        if (member?.DeclaringType is not { } owner) return (int.MaxValue, 0, index);
        return (DepthOf(owner), PositionIn(owner, member), index);
    }

    /// <summary>An override is placed where its base class first declared it.</summary>
    private static PropertyInfo BaseDeclaration(PropertyInfo prop)
    {
        var accessor = prop.GetMethod ?? prop.SetMethod;
        var root = accessor?.GetBaseDefinition();
        if (root is null || root.DeclaringType == prop.DeclaringType) return prop;
        return root.DeclaringType?.GetProperty(prop.Name, Declared) ?? prop;
    }

    private static int DepthOf(Type type)
    {
        var depth = 0;
        for (var t = type.BaseType; t is not null; t = t.BaseType) depth++;
        return depth;
    }

    /// <summary>
    /// Fields, including auto-property backing fields, are stored in declaration order, so a
    /// member's place is its field's metadata token. A property without a backing field has no
    /// such place; it goes just before the next auto-property declared after it, or last.
    /// </summary>
    private static double PositionIn(Type owner, MemberInfo member)
    {
        if (member is FieldInfo field) return field.MetadataToken;
        var properties = owner.GetProperties(Declared).OrderBy(p => p.MetadataToken).ToArray();
        var at = Array.FindIndex(properties, p => p.Name == member.Name);
        if (at < 0) return double.MaxValue;
        for (var next = at; next < properties.Length; next++)
        {
            var backing = owner.GetField($"<{properties[next].Name}>k__BackingField", Declared);
            if (backing is not null) return backing.MetadataToken - (next - at) / 1024.0;
        }
        return int.MaxValue + (double)at;
    }
}
