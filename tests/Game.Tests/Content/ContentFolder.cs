/*
 * Writes the given files to a uniquely named temporary folder and points both process-wide default
 * stores at it until Dispose. Because the defaults are shared, nested instances must be disposed
 * in reverse order.
 */
using Velmarsh.Engine.Resources;

namespace Velmarsh.Game.Tests.Content;

/// <summary>A temporary content folder behind the default resource and addressable stores for one test.</summary>
public sealed class ContentFolder : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the stores that were in
    /// place earlier.
    /// </summary>
    private readonly ResourceStore _previousResources = ResourceStore.Default;
    private readonly AddressableStore _previousAddressables = AddressableStore.Default;

    public ContentFolder(params (string Path, string Text)[] files)
    {
        Root = Path.Combine(Path.GetTempPath(), "velmarsh-content-" + Guid.NewGuid().ToString("N"));
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(Root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        // Needed when no files are given; otherwise the folder exists and this does nothing.
        Directory.CreateDirectory(Root);
        ResourceStore.Default = new ResourceStore(Root);
        AddressableStore.Default = new AddressableStore(ResourceStore.Default);
    }

    public string Root { get; }

    public void Dispose()
    {
        ResourceStore.Default = _previousResources;
        AddressableStore.Default = _previousAddressables;
        // A file still held open leaves the folder behind instead of failing the test.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
