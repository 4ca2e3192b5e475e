using Velmarsh.Engine.Resources;
using Velmarsh.Story.Scripts;

namespace Velmarsh.Story.Playback;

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
