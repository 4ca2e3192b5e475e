using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Resources;
using Velmarsh.Story.Scripts;

namespace Velmarsh.Story.Playback;

/// <summary>Where the script manager reads script text from, by script name.</summary>
public interface IScriptSource
{
    /// <summary>Reads the text of a script; false when there is no such script.</summary>
    bool TryRead(string name, out string text);
}

/// <summary>Scripts as <c>Name.txt</c> files (UTF-8) in a folder; names that are not plain script names are refused.</summary>
public sealed class FileScriptSource : IScriptSource
{
    /// <summary>Reads from <paramref name="folder"/>.</summary>
    public FileScriptSource(string folder) => Folder = folder;

    /// <summary>The scripts folder of the content: <c>Application.ContentRoot/<paramref name="scriptsFolder"/></c>.</summary>
    public static FileScriptSource InContent(string scriptsFolder = "Scripts") => new(Path.Combine(Application.ContentRoot, scriptsFolder));

    /// <summary>The folder read from.</summary>
    public string Folder { get; }

    /// <inheritdoc />
    public bool TryRead(string name, out string text)
    {
        text = string.Empty;
        var path = ScriptSource.PathOf(Folder, name);
        if (path is null || !File.Exists(path)) return false;
        text = File.ReadAllText(path);
        return true;
    }
}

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

/// <summary>Scripts as <c>&lt;folder&gt;/&lt;Name&gt;.txt</c> in the resource store (the content beside the app).</summary>
public sealed class ResourceScriptSource : IScriptSource
{
    private readonly ResourceStore? _store;

    /// <summary>Reads from <paramref name="store"/> (the default store when none), in <paramref name="folder"/>.</summary>
    public ResourceScriptSource(ResourceStore? store = null, string folder = "Scripts")
    {
        _store = store;
        Folder = folder;
    }

    /// <summary>The scripts folder inside the content.</summary>
    public string Folder { get; }

    /// <inheritdoc />
    public bool TryRead(string name, out string text)
    {
        text = string.Empty;
        if (!ScriptSource.IsValidName(name)) return false;
        var store = _store ?? ResourceStore.Default;
        if (!store.TryRead(Folder.Length == 0 ? name : Folder + "/" + name, out var bytes, ScriptSource.Extension)) return false;
        text = new System.Text.UTF8Encoding(false).GetString(bytes);
        return true;
    }
}
