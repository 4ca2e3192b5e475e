using Velmarsh.Engine.Hosting;
using Velmarsh.Story.Scripts;

namespace Velmarsh.Story.Playback;

/// <summary>Scripts as <c>Name.txt</c> files (UTF-8) in a folder; names that are not plain script names are refused.</summary>
public sealed class FileScriptSource : IScriptSource
{
    /// <summary>Reads from <paramref name="folder"/>.</summary>
    public FileScriptSource(string folder) => Folder = folder;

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
