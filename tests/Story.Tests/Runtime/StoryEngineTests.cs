using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Hosting;
using Velmarsh.Story.Audio;
using Velmarsh.Story.Playback;
using Velmarsh.Story.Runtime;
using Velmarsh.Story.State;

namespace Velmarsh.Story.Tests.Runtime;

[Collection(StoryEngineCollection.Name)]
public sealed class StoryEngineTests
{
    [Fact]
    public void Initialisation_finishes_after_the_caller_subscribed_and_the_services_are_found_by_type()
    {
        using var bed = new StoryTestBed(initialize: false);
        var finished = 0;
        var init = StoryEngine.InitializeAsync(bed.Configuration);
        StoryEngine.InitializationFinished += () => finished++; // subscribing after starting is in time
        Assert.False(StoryEngine.IsInitialized);
        Assert.Same(init, StoryEngine.InitializeAsync(bed.Configuration));
        bed.Await(init);

        Assert.True(StoryEngine.IsInitialized);
        Assert.Equal(1, finished);
        Assert.NotNull(StoryEngine.GetService<ScriptPlayer>());
        Assert.NotNull(StoryEngine.GetService<StateManager>());
        Assert.NotNull(StoryEngine.GetService<ScriptManager>());
        Assert.NotNull(StoryEngine.GetService<CustomVariableManager>());
        Assert.NotNull(StoryEngine.GetService<StoryAudioManager>());
        Assert.NotNull(StoryEngine.GetService<IUIManager>());
        Assert.Same(StoryEngine.GetService<IUIManager>(), StoryEngine.GetService<IUIVisibility>());
        Assert.IsType<HeadlessPrinter>(StoryEngine.GetService<IPrinter>());
        Assert.Null(StoryEngine.GetService<IDisposable>());
    }

    [Fact]
    public void A_UI_layer_replaces_the_headless_views_before_the_services_initialise()
    {
        var printer = new HeadlessPrinter();
        var ui = new RecordingUIManager();
        using var bed = new StoryTestBed(c => c with
        {
            ConfigureServices = services =>
            {
                services.Set<IPrinter>(printer);
                services.Set<IUIManager>(ui);
            },
        });
        Assert.Same(printer, StoryEngine.GetService<IPrinter>());
        Assert.Same(ui, StoryEngine.GetService<IUIVisibility>());
        Assert.True(ui.Initialised);
        bed.Script("甲", "@showUI 面板", "你好。");
        bed.Play("甲");
        Assert.Equal("你好。", printer.Text);
        Assert.True(ui.IsVisible("面板"));
    }

    [Fact]
    public void Destroy_forgets_everything_and_a_new_initialisation_starts_fresh()
    {
        using var bed = new StoryTestBed();
        bed.Variables.SetVariableValue("a", "1");
        StoryEngine.Destroy();
        Assert.False(StoryEngine.IsInitialized);
        Assert.Null(StoryEngine.GetService<ScriptPlayer>());
        bed.Initialize();
        Assert.Null(bed.Var("a"));
    }

    [Fact]
    public void The_script_manager_reads_files_from_the_scripts_folder_and_refuses_path_names()
    {
        var content = Path.Combine(Path.GetTempPath(), "velmarsh-content-" + Guid.NewGuid().ToString("N"));
        var previous = Application.ContentRoot;
        try
        {
            Directory.CreateDirectory(Path.Combine(content, "Scripts"));
            File.WriteAllText(Path.Combine(content, "Scripts", "Title.txt"), "; 标题\n# OnLoad\n继续前的一段。\n");
            File.WriteAllText(Path.Combine(content, "secret.txt"), "秘密");
            Application.ContentRoot = content;
            using var bed = new StoryTestBed(c => c with { ScriptSource = null, TitleScriptName = "Title" });
            var manager = bed.ScriptManager;
            Assert.Equal("Title", manager.TitleScriptName);
            var title = manager.LoadScript(manager.TitleScriptName);
            Assert.NotNull(title);
            Assert.True(title!.HasLabel("OnLoad"));
            Assert.True(manager.HasLabel("Title", "OnLoad"));
            Assert.Same(title, manager.LoadScript("Title"));
            Assert.Null(manager.LoadScript("../secret"));
            Assert.Null(manager.LoadScript("Missing"));
            Assert.Equal(2, bed.Log.Errors.Count);
        }
        finally
        {
            Application.ContentRoot = previous;
            Directory.Delete(content, recursive: true);
        }
    }

    [Theory]
    [InlineData("你好", 2)]
    [InlineData("<color=#940000>无法恢复</color>", 4)]
    [InlineData("a<x>c", 5)]
    [InlineData("1 < 2", 5)]
    [InlineData("<b>粗</b><i>斜</i><size=40>大</size>", 3)]
    public void Reveal_counts_visible_characters_only(string text, int visible)
    {
        Assert.Equal(visible, RichText.VisibleLength(text));
    }

    private sealed class RecordingUIManager : HeadlessUIManager, IStoryService
    {
        public bool Initialised;

        public Task InitializeServiceAsync()
        {
            Initialised = true;
            return Task.CompletedTask;
        }
    }
}
