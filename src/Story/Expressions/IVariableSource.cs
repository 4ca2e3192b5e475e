namespace Velmarsh.Story.Expressions;

/// <summary>
/// Where expressions read variables from. The story engine keeps every variable as a string;
/// numbers are written with the invariant culture.
/// </summary>
public interface IVariableSource
{
    /// <summary>Gets the text of a variable; false when no variable of that name exists.</summary>
    bool TryGet(string name, out string value);
}

/// <summary>A variable source that assignments can also write to.</summary>
public interface IVariableStore : IVariableSource
{
    /// <summary>Sets (or creates) a variable.</summary>
    void Set(string name, string value);
}

/// <summary>A plain in-memory variable store (tools, tests, previews). Names are case-sensitive.</summary>
public sealed class VariableDictionary : IVariableStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    /// <summary>Creates an empty store.</summary>
    public VariableDictionary() { }

    /// <summary>Creates a store holding the given values.</summary>
    public VariableDictionary(IEnumerable<KeyValuePair<string, string>> values)
    {
        foreach (var (name, value) in values) _values[name] = value;
    }

    /// <summary>Every variable, by name.</summary>
    public IReadOnlyDictionary<string, string> Values => _values;

    /// <summary>Gets or sets a variable; reading a missing one throws <see cref="KeyNotFoundException"/>.</summary>
    public string this[string name]
    {
        get => _values[name];
        set => Set(name, value);
    }

    /// <inheritdoc />
    public bool TryGet(string name, out string value)
    {
        if (_values.TryGetValue(name, out var found)) { value = found; return true; }
        value = string.Empty;
        return false;
    }

    /// <inheritdoc />
    public void Set(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _values[name] = value ?? string.Empty;
    }
}
