/*
 * Replaces the static TableManager.TextSource with a lookup in a dictionary until disposed.
 * Because the hook is static, sources that overlap must be disposed in reverse order.
 */
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Resources;
using Velmarsh.Game.Content;

namespace Velmarsh.Game.Tests.Content;

/// <summary>Table texts from memory (or the shipped files) for the life of a test.</summary>
public sealed class TableTextSource : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the loader that was in
    /// place before the swap.
    /// </summary>
    private readonly Func<string, TextAsset?> _previous = TableManager.TextSource;
    private readonly Dictionary<string, string> _texts;

    public TableTextSource(Dictionary<string, string> texts)
    {
        _texts = texts;
        TableManager.TextSource = Load;
    }

    /// <summary>The shipped content/Jsons files.</summary>
    public static TableTextSource Shipped()
    {
        var folder = Path.Combine(Repo.Content, "Jsons");
        // Keys take the form the loader asks for: RoleTable.json becomes Jsons/RoleTable.
        var texts = Directory.GetFiles(folder, "*.json")
            .ToDictionary(f => "Jsons/" + Path.GetFileNameWithoutExtension(f), File.ReadAllText);
        return new TableTextSource(texts);
    }

    public List<string> Requested { get; } = new();

    private TextAsset? Load(string path)
    {
        // Recorded before the lookup, so paths that fail are listed too.
        Requested.Add(path);
        if (_texts.TryGetValue(path, out var text)) return new TextAsset(text);
        Log.Error(path + " load fail!");
        return null;
    }

    public void Dispose() => TableManager.TextSource = _previous;
}
