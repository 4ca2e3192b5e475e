using Velmarsh.Engine.Resources;
using Velmarsh.Story.Runtime;
using Velmarsh.Story.Tests.Runtime;
using Velmarsh.Story.UI;

namespace Velmarsh.Story.Tests.UI;

/// <summary>
/// The story test bed with the managed UIs built from the repository's own default templates
/// (content/Templates/Story), sprites loaded from the repository's content folder.
/// </summary>
public sealed class StoryUITestBed : IDisposable
{
    private readonly ResourceStore? _previousStore;

    public StoryUITestBed(Func<StoryConfiguration, StoryConfiguration>? configure = null, float textSpeed = 0f)
    {
        _previousStore = ResourceStore.Default;
        Store = new ResourceStore(ContentFolder);
        ResourceStore.Default = Store;
        Bed = new StoryTestBed(c => StoryUISetup.WithManagedUIs(configure?.Invoke(c) ?? c, Store), initialize: false);
        Bed.Initialize(textSpeed);
    }

    public StoryTestBed Bed { get; }
    public ResourceStore Store { get; }
    public StoryUIManager UI => (StoryUIManager)StoryEngine.GetRequiredService<IUIManager>();
    public T Get<T>() where T : CustomUI => UI.GetUI<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name}");

    /// <summary>The repository's content folder, found upwards from this source file (builds may put their output elsewhere).</summary>
    public static string ContentFolder { get; } = FindContent();

    private static string FindContent([System.Runtime.CompilerServices.CallerFilePath] string sourceFile = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(sourceFile) ?? AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "Templates", "Story"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/Templates/Story was not found above the test output.");
    }

    public void Dispose()
    {
        Bed.Dispose();
        ResourceStore.Default = _previousStore!;
    }
}
