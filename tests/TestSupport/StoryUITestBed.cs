using Velmarsh.Engine.Resources;
using Velmarsh.Story.Runtime;
using Velmarsh.Story.UI;

namespace Velmarsh.TestSupport;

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

    /// <summary>The repository's content folder.</summary>
    public static string ContentFolder => Repo.Content;

    public void Dispose()
    {
        Bed.Dispose();
        ResourceStore.Default = _previousStore!;
    }
}
