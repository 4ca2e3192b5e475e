using System.Text;
using Velmarsh.Engine.Resources;
using Xunit;

namespace Velmarsh.TestSupport;

/// <summary>
/// A throwaway content folder with a resource store over it; <see cref="AsDefault"/> puts that store
/// behind the default resource and addressable stores until dispose.
/// </summary>
public sealed class ContentFolder : IDisposable
{
    private (ResourceStore Resources, AddressableStore Addressables)? _previousDefaults;

    public ContentFolder(params (string Path, string Text)[] files)
    {
        Directory.CreateDirectory(Root);
        Store = new ResourceStore(Root);
        foreach (var (path, text) in files) Write(path, text);
    }

    /// <summary>
    /// A folder that holds copies of the repository's <paramref name="copied"/> folders (content
    /// paths, e.g. "Templates/Story"), free to change, and reaches the rest of the repository's
    /// content (art, fonts, other templates) through links.
    /// </summary>
    public static ContentFolder LinkedToRepo(params string[] copied)
    {
        var folder = new ContentFolder();
        var repo = Repo.Content;
        foreach (var path in copied)
        {
            var from = Path.Combine(repo, path);
            foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
                folder.Write(Path.GetRelativePath(repo, file), File.ReadAllBytes(file));
        }
        Link(repo, folder.Root, copied.Select(p => p.Replace('\\', '/').Trim('/')).ToArray());
        return folder;
    }

    // links every entry of `from` that no copied path lies in or under; descends into the folders a copy lies in
    private static void Link(string from, string to, string[] copied, string prefix = "")
    {
        foreach (var entry in Directory.EnumerateFileSystemEntries(from))
        {
            var relative = prefix + Path.GetFileName(entry);
            if (copied.Contains(relative)) continue;
            var target = Path.Combine(to, Path.GetFileName(entry));
            if (copied.Any(c => c.StartsWith(relative + "/", StringComparison.Ordinal)))
            {
                Directory.CreateDirectory(target);
                Link(entry, target, copied, relative + "/");
            }
            else if (Directory.Exists(entry)) Directory.CreateSymbolicLink(target, entry);
            else File.CreateSymbolicLink(target, entry);
        }
    }

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "velmarsh-content-" + Guid.NewGuid().ToString("N"));

    public ResourceStore Store { get; }

    /// <summary>Makes <see cref="Store"/> the default resource store (and an addressable store over it) until dispose.</summary>
    public ContentFolder AsDefault()
    {
        _previousDefaults ??= (ResourceStore.Default, AddressableStore.Default);
        ResourceStore.Default = Store;
        AddressableStore.Default = new AddressableStore(Store);
        return this;
    }

    /// <summary>Writes a UTF-8 text file (no byte order mark), creating its folders.</summary>
    public ContentFolder Write(string relative, string text) => Write(relative, new UTF8Encoding(false).GetBytes(text));

    public ContentFolder Write(string relative, byte[] bytes)
    {
        var file = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        return this;
    }

    public void Delete(string relative) => File.Delete(Path.Combine(Root, relative));

    /// <summary>Replaces one piece of a file's text; fails when the piece is not there (a fixture that no longer plants its fault).</summary>
    public void Replace(string relative, string oldText, string newText)
    {
        var text = File.ReadAllText(Path.Combine(Root, relative));
        Assert.Contains(oldText, text);
        Write(relative, text.Replace(oldText, newText));
    }

    /// <summary>1-based line of the first line of a file containing <paramref name="marker"/>.</summary>
    public int LineOf(string relative, string marker)
    {
        var lines = File.ReadAllLines(Path.Combine(Root, relative));
        var index = Array.FindIndex(lines, l => l.Contains(marker, StringComparison.Ordinal));
        Assert.True(index >= 0, $"'{marker}' is not in {relative}");
        return index + 1;
    }

    public void Dispose()
    {
        if (_previousDefaults is var (resources, addressables))
        {
            ResourceStore.Default = resources;
            AddressableStore.Default = addressables;
        }
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
