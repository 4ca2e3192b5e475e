using Velmarsh.Engine.Diagnostics;
using Velmarsh.Story.Expressions;
using Velmarsh.Story.Runtime;

namespace Velmarsh.Story.State;

/// <summary>
/// The story's variables, all strings. Variables whose names start with <c>G_</c> are global: they
/// are kept with the global state and survive loading a save and starting a new game; the others
/// belong to the story state (saved in slots, cleared by a reset).
/// </summary>
public sealed class CustomVariableManager : IVariableStore, IStoryService
{
    /// <summary>Name prefix of global variables.</summary>
    public const string GlobalPrefix = "G_";

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    /// <summary>True for a global variable name.</summary>
    public static bool IsGlobal(string name) => name.StartsWith(GlobalPrefix, StringComparison.Ordinal);

    /// <summary>Raised after a variable changed; the value is null when it was deleted.</summary>
    public event Action<string, string?>? VariableChanged;

    /// <summary>True when a global variable changed since the global state was last written.</summary>
    public bool GlobalsChanged { get; internal set; }

    /// <summary>Every variable by name.</summary>
    public IReadOnlyDictionary<string, string> Variables => _values;

    /// <summary>The value of a variable; null when it does not exist.</summary>
    public string? GetVariableValue(string name) => _values.GetValueOrDefault(name);

    /// <summary>Sets (or creates) a variable.</summary>
    public void SetVariableValue(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        value ??= string.Empty;
        if (_values.TryGetValue(name, out var old) && old == value) return;
        _values[name] = value;
        if (IsGlobal(name)) GlobalsChanged = true;
        Listeners.InvokeEach(VariableChanged, name, value);
    }

    /// <summary>True when the variable exists.</summary>
    public bool VariableExists(string name) => _values.ContainsKey(name);

    /// <summary>Deletes a variable; false when it did not exist.</summary>
    public bool DeleteVariable(string name)
    {
        if (!_values.Remove(name)) return false;
        if (IsGlobal(name)) GlobalsChanged = true;
        Listeners.InvokeEach(VariableChanged, name, (string?)null);
        return true;
    }

    /// <summary>The story-state variables, by name.</summary>
    public IEnumerable<KeyValuePair<string, string>> LocalVariables => _values.Where(p => !IsGlobal(p.Key)).OrderBy(p => p.Key, StringComparer.Ordinal);

    /// <summary>The global variables, by name.</summary>
    public IEnumerable<KeyValuePair<string, string>> GlobalVariables => _values.Where(p => IsGlobal(p.Key)).OrderBy(p => p.Key, StringComparer.Ordinal);

    /// <summary>Deletes every story-state variable; globals stay.</summary>
    public void ResetLocalVariables()
    {
        foreach (var name in _values.Keys.Where(n => !IsGlobal(n)).ToArray()) DeleteVariable(name);
    }

    /// <summary>Replaces the story-state variables (globals in the list are ignored).</summary>
    public void RestoreLocalVariables(IEnumerable<KeyValuePair<string, string>> values)
    {
        ResetLocalVariables();
        foreach (var (name, value) in values)
        {
            if (!string.IsNullOrEmpty(name) && !IsGlobal(name)) SetVariableValue(name, value);
        }
    }

    /// <summary>Replaces the global variables (non-global names in the list are ignored).</summary>
    public void RestoreGlobalVariables(IEnumerable<KeyValuePair<string, string>> values)
    {
        foreach (var name in _values.Keys.Where(IsGlobal).ToArray()) _values.Remove(name);
        foreach (var (name, value) in values)
        {
            if (!string.IsNullOrEmpty(name) && IsGlobal(name)) _values[name] = value ?? string.Empty;
        }
        GlobalsChanged = false;
    }

    bool IVariableSource.TryGet(string name, out string value) => _values.TryGetValue(name, out value!);

    void IVariableStore.Set(string name, string value) => SetVariableValue(name, value);

    void IStoryService.ResetService() => ResetLocalVariables();

    void IStoryService.DestroyService()
    {
        _values.Clear();
        VariableChanged = null;
    }
}
