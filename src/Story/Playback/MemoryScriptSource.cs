namespace Velmarsh.Story.Playback;

/// <summary>Scripts held in memory (tests, tools, generated scripts).</summary>
public sealed class MemoryScriptSource : IScriptSource
{
    private readonly Dictionary<string, string> _scripts = new(StringComparer.Ordinal);

    /// <summary>Adds or replaces a script; returns this source for chaining.</summary>
    public MemoryScriptSource Add(string name, string text)
    {
        _scripts[name] = text;
        return this;
    }

    /// <inheritdoc />
    public bool TryRead(string name, out string text) => _scripts.TryGetValue(name, out text!);
}
