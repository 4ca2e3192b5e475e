using Velmarsh.Engine.Templates;
using System.Text.Json;
using Velmarsh.Engine.Resources;

namespace Velmarsh.Tools.Check;

/// <summary>
/// Checks the address catalogue: every address maps to a path text that names an existing asset,
/// and every address the game's code loads a template by resolves (through the catalogue, or as
/// a path of its own) to an object template.
/// </summary>
internal sealed class AddressCheck(CheckContext context)
{
    /// <summary>Every extension the resource store reads an asset from.</summary>
    private static readonly string[] AssetExtensions = { ".json", ".txt", ".bytes", ".csv", ".png", ".jpg", ".jpeg", ".atlas.json", ".skeleton.json", ".wav", ".ogg", ".ttf", ".otf" };

    public void Run()
    {
        var faulty = new HashSet<string>(StringComparer.Ordinal);
        var mapped = ReadCatalogue(faulty, out var lines);
        foreach (var (address, user) in context.Options.UsedAddresses.OrderBy(a => a.Key, StringComparer.Ordinal))
        {
            if (faulty.Contains(address)) continue; // its catalogue entry is reported already
            var path = mapped.GetValueOrDefault(address, address);
            if (context.Store.FindFile(path, ".json") != null) continue;
            var how = mapped.ContainsKey(address) ? $"maps to '{path}'" : "is not in the catalogue and is no template path itself";
            var line = mapped.ContainsKey(address) ? lines!.LineOf($"$.{address}") : 0;
            context.Problem(AddressableStore.CatalogueFile, line, $"address '{address}', loaded by {user}, {how}: there is no template {path}.json");
        }
    }

    // The catalogue's address → path entries; addresses whose entry is faulty go into `faulty`.
    private Dictionary<string, string> ReadCatalogue(HashSet<string> faulty, out JsonPathLines? lines)
    {
        var mapped = new Dictionary<string, string>(StringComparer.Ordinal);
        lines = null;
        var path = context.Full(AddressableStore.CatalogueFile);
        if (!File.Exists(path)) return mapped; // without a catalogue every address is its own path
        var file = AddressableStore.CatalogueFile;
        var text = File.ReadAllText(path);
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            context.Problem(file, JsonFaults.Line(e), $"not valid JSON: {JsonFaults.Message(e)}; no address resolves");
            faulty.UnionWith(context.Options.UsedAddresses.Keys);
            return mapped;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            context.Problem(file, 1, "$: the catalogue must be one object of address to path");
            faulty.UnionWith(context.Options.UsedAddresses.Keys);
            return mapped;
        }
        lines = JsonPathLines.Of(text);
        foreach (var entry in root.EnumerateObject())
        {
            var at = $"$.{entry.Name}";
            var line = lines.LineOf(at);
            if (entry.Value.ValueKind != JsonValueKind.String)
            {
                context.Problem(file, line, $"{at}: address '{entry.Name}' must map to a path text");
                faulty.Add(entry.Name);
                continue;
            }
            var target = entry.Value.GetString()!;
            mapped[entry.Name] = target;
            if (string.IsNullOrWhiteSpace(target) || !Exists(target))
                context.Problem(file, line, $"{at}: address '{entry.Name}' maps to '{target}', where there is no asset");
            else if (IsTemplatePath(target) && context.Store.FindFile(target, ".json") == null)
                context.Problem(file, line, $"{at}: address '{entry.Name}' maps to '{target}', where there is no template ({target}.json)");
            else continue;
            faulty.Add(entry.Name);
        }
        return mapped;
    }

    private static bool IsTemplatePath(string path) => path.Replace('\\', '/').StartsWith("Templates/", StringComparison.Ordinal);

    private bool Exists(string path)
    {
        if (context.Store.FindFile(path, AssetExtensions) != null) return true;
        // a text asset may have any other extension; the path must still stay inside the content folder
        var full = Path.GetFullPath(context.Full(path));
        if (!full.StartsWith(context.Root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return false;
        var dir = Path.GetDirectoryName(full)!;
        return Directory.Exists(dir) && Directory.EnumerateFiles(dir, Path.GetFileName(full) + ".*").Any();
    }
}
