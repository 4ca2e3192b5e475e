using Velmarsh.Engine.Diagnostics;
using Velmarsh.Story.Commands;
using Velmarsh.Story.Runtime;
using Velmarsh.Story.Scripts;
using Velmarsh.Story.State;

namespace Velmarsh.Story.Playback;

/// <summary>
/// Loads scripts by name, parses them with the registered commands and keeps them. Parse errors
/// are written to the error log when a script is loaded (each with its location and caret); the
/// script still plays, skipping its broken lines.
/// </summary>
public sealed class ScriptManager : IStoryService
{
    private readonly Dictionary<string, Script> _cache = new(StringComparer.Ordinal);
    private readonly Func<CommandRegistry> _commands;

    /// <summary>Creates the manager; <paramref name="commands"/> gives the registry at parse time.</summary>
    public ScriptManager(StoryConfiguration configuration, Func<CommandRegistry> commands)
    {
        Configuration = configuration;
        Source = configuration.ScriptSource ?? new ResourceScriptSource(folder: configuration.ScriptsFolder);
        _commands = commands;
    }

    /// <summary>The configuration the manager was made with.</summary>
    public StoryConfiguration Configuration { get; }

    /// <summary>Where script text comes from.</summary>
    public IScriptSource Source { get; set; }

    /// <summary>Name of the title script (from the configuration).</summary>
    public string TitleScriptName => Configuration.TitleScriptName;

    /// <summary>Name of the start script of a new game (from the configuration).</summary>
    public string StartScriptName => Configuration.StartScriptName;

    /// <summary>Loads (or returns the loaded) script; null with an error log line when it does not exist.</summary>
    public Task<Script?> LoadScriptAsync(string name) => Task.FromResult(LoadScript(name));

    /// <summary>Loads (or returns the loaded) script at once; null with an error log line when it does not exist.</summary>
    public Script? LoadScript(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Error("A script was asked for without a name.");
            return null;
        }
        if (_cache.TryGetValue(name, out var cached)) return cached;
        string text;
        try
        {
            if (!Source.TryRead(name, out text))
            {
                Log.Error($"Script '{name}' was not found.");
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Script '{name}' could not be read: {e.Message}");
            return null;
        }
        var result = ScriptParser.Parse(name, text, _commands(), Configuration.Limits);
        foreach (var error in result.Errors) Log.Error(error.ToString());
        _cache[name] = result.Script;
        // read-line records past the end of the script (a damaged or outdated file) are dropped
        StoryEngine.GetService<StateManager>()?.GlobalState.SetLineCount(name, result.Script.LineCount);
        return result.Script;
    }

    /// <summary>
    /// Reads and parses a script again (a writer saved it while the game runs). A version that parses
    /// without errors replaces the loaded one, so later loads and jumps get it; a version with errors,
    /// or a file that is gone, leaves the loaded one in place. Nothing is logged: the caller reports.
    /// </summary>
    public ScriptReload Reload(string name)
    {
        var previous = GetLoadedScript(name);
        string text;
        try
        {
            if (!ScriptSource.IsValidName(name) || !Source.TryRead(name, out text)) return new ScriptReload(name, previous, null, Array.Empty<ScriptError>());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var error = new ScriptError(name, 0, 0, ScriptErrorKind.Syntax, $"cannot be read: {e.Message}", string.Empty);
            return new ScriptReload(name, previous, null, new[] { error });
        }
        var result = ScriptParser.Parse(name, text, _commands(), Configuration.Limits);
        if (result.HasErrors) return new ScriptReload(name, previous, null, result.Errors);
        _cache[name] = result.Script;
        StoryEngine.GetService<StateManager>()?.GlobalState.SetLineCount(name, result.Script.LineCount);
        return new ScriptReload(name, previous, result.Script, Array.Empty<ScriptError>());
    }

    /// <summary>The script if it is loaded; null otherwise.</summary>
    public Script? GetLoadedScript(string name) => _cache.GetValueOrDefault(name);

    /// <summary>True when the script is loaded.</summary>
    public bool IsLoaded(string name) => _cache.ContainsKey(name);

    /// <summary>True when the script exists and defines the label.</summary>
    public bool HasLabel(string scriptName, string label) => LoadScript(scriptName)?.HasLabel(label) == true;

    /// <summary>Forgets every loaded script (they are parsed again on next use).</summary>
    public void ClearCache() => _cache.Clear();

    void IStoryService.DestroyService() => _cache.Clear();
}
