/*
 * Checks the loaders handed out by ResourceMgr: direct loads that return a value or null, and
 * LoadAsset, which reports through callbacks and keeps a handle per address. A first LoadAsset
 * finishes only after frames have run, so tests pump the host; once an address has finished, later
 * calls complete before they return. Handles outlive a load unless auto-unload or UnLoadAsset
 * gives them back, and the tests follow them through HasHandle and the store's reference count.
 */
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Templates;
using Velmarsh.Game.Content;

namespace Velmarsh.Game.Tests.Content;

public class ResourceLoaderTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly ContentFolder _content = new ContentFolder(("Fx/Spark.json", """{"name":"Spark"}"""), ("Jsons/Note.json", """{"a":1}""")).AsDefault();
    private readonly CapturingLogSink _log = new();
    private readonly ResourcesLoader _loader = (ResourcesLoader)ResourceMgr.GetManager(LoadType.Resource)!;

    public void Dispose()
    {
        _log.Dispose();
        _content.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The lambda counts its own copy of n down at each poll: with 3 it is false at 3, 2 and 1, and
    /// true on the fourth poll.
    /// </summary>
    private void Frames(int n = 3) => _host.Host.RunUntil(() => n-- <= 0);

    [Fact]
    public void Managers_are_singletons_and_the_empty_loader_loads_nothing()
    {
        Assert.Same(_loader, ResourceMgr.GetManager(LoadType.Resource));
        var empty = ResourceMgr.GetManager(LoadType.AssetBundle)!;
        Assert.IsType<AssetBundleLoader>(empty);
        Assert.Null(empty.Load<TextAsset>("Jsons/Note", AssetType.TextAsset));
        var called = false;
        // Both callbacks set the flag, so this loader must report neither success nor failure.
        empty.LoadAsset<ObjectTemplate>("Fx/Spark", _ => called = true, false, () => called = true);
        Frames();
        Assert.False(called);
    }

    [Fact]
    public void Text_loads_by_path_and_a_missing_one_is_logged()
    {
        Assert.Equal("""{"a":1}""", _loader.Load<TextAsset>("Jsons/Note", AssetType.TextAsset)!.Text);
        Assert.Null(_loader.Load<TextAsset>("Jsons/None", AssetType.TextAsset));
        // Comparing the whole list also proves that the successful load above logged nothing.
        Assert.Equal(new[] { "Jsons/None load fail!" }, _log.Errors);
    }

    /// <summary>
    /// A path without a slash, such as single, serves as both atlas and sprite name.
    /// </summary>
    [Theory]
    [InlineData("Atlas/Ui/button", "Atlas/Ui", "button")]
    [InlineData("Ui/icon", "Ui", "icon")]
    [InlineData("single", "single", "single")]
    public void Atlas_path_is_the_path_without_its_last_piece(string path, string atlas, string sprite) =>
        Assert.Equal((atlas, sprite), ResourcesLoader.SplitAtlasPath(path));

    [Theory]
    [InlineData("a/b/c", "c")]
    [InlineData("abc", "abc")]
    public void GetName_is_the_last_piece(string path, string name) => Assert.Equal(name, ResourcesLoader.GetName(path));

    [Fact]
    public void Prefab_gives_a_copy_only_once_the_address_has_finished_loading()
    {
        // Returns null but also sets the load going: nothing else here asks for the address, yet
        // the repeated calls below end up with a copy.
        Assert.Null(_loader.Load<SceneObject>("Fx/Spark", AssetType.Prefab));
        // Checked before pumping, since each early poll may log the same failure again.
        Assert.Equal(new[] { "Fx/Spark load fail!" }, _log.Errors);
        Assert.True(_host.Pump(() => _loader.Load<SceneObject>("Fx/Spark", AssetType.Prefab) is { } copy && copy.Name == "Spark"));
    }

    [Fact]
    public void Two_loads_before_completion_share_one_load_and_both_complete()
    {
        var got = new List<string>();
        _loader.LoadAsset<ObjectTemplate>("Fx/Spark", t => got.Add("1:" + t!.RootName), false, null);
        _loader.LoadAsset<ObjectTemplate>("Fx/Spark", t => got.Add("2:" + t!.RootName), false, null);
        Assert.Empty(got);
        Assert.True(_host.Pump(() => got.Count == 2));
        Assert.Equal(new[] { "1:Spark", "2:Spark" }, got);
        // Two requests, one reference: the second joined the load under way, so a single unload is
        // enough to release it.
        Assert.Equal(1, AddressableStore.Default.ReferenceCount<ObjectTemplate>("Fx/Spark"));
    }

    [Fact]
    public void Auto_unload_gives_the_handle_back_after_a_fresh_load_but_not_on_the_at_once_path()
    {
        var done = 0;
        _loader.LoadAsset<ObjectTemplate>("Fx/Spark", _ => done++, true, null);
        Assert.True(_host.Pump(() => done == 1));
        // The third argument asked for auto-unload, so the handle is gone once the callback has
        // run.
        Assert.False(_loader.HasHandle("Fx/Spark"));

        _loader.LoadAsset<ObjectTemplate>("Fx/Spark", _ => done++, false, null);
        Assert.True(_host.Pump(() => done == 2));
        // The address is loaded and held by now, so this call takes the immediate path, where the
        // auto-unload flag has no effect and the handle stays.
        _loader.LoadAsset<ObjectTemplate>("Fx/Spark", _ => done++, true, null);
        Assert.Equal(3, done); // called back before returning
        Assert.True(_loader.HasHandle("Fx/Spark"));
    }

    [Fact]
    public void A_failed_address_keeps_its_handle_and_later_loads_complete_with_nothing()
    {
        var failed = 0;
        var completions = new List<ObjectTemplate?>();
        _loader.LoadAsset<ObjectTemplate>("Fx/Missing", completions.Add, false, () => failed++);
        Assert.True(_host.Pump(() => failed == 1));
        // The first failure reaches only the failure callback, never the completion one.
        Assert.Empty(completions);
        Assert.True(_loader.HasHandle("Fx/Missing"));
        _loader.LoadAsset<ObjectTemplate>("Fx/Missing", completions.Add, false, () => failed++);
        // The second request is the other way round: it completes at once with null and does not
        // report failure again, so a completion callback has to accept null.
        Assert.Equal(new ObjectTemplate?[] { null }, completions);
        Assert.Equal(1, failed);
    }

    [Fact]
    public void Unload_releases_the_handle_and_forgets_it()
    {
        var done = false;
        _loader.LoadAsset<ObjectTemplate>("Fx/Spark", _ => done = true, false, null);
        Assert.True(_host.Pump(() => done));
        _loader.UnLoadAsset("Fx/Spark");
        // Repeated on purpose: unloading a forgotten address must log no error and must not
        // release the reference twice.
        _loader.UnLoadAsset("Fx/Spark");
        Assert.False(_loader.HasHandle("Fx/Spark"));
        Assert.Equal(0, AddressableStore.Default.ReferenceCount<ObjectTemplate>("Fx/Spark"));
        Assert.Empty(_log.Errors);
    }
}
