/*
 * Covers the static StoryEngine from start to teardown, along with script loading, audio playback
 * and rich text counting. Initialisation is a task that advances as the test bed steps, so tests
 * can subscribe, call again or destroy the engine while it is under way. Services are replaced
 * through the configuration's ConfigureServices and looked up by type afterwards. Because the
 * engine is static, the class belongs to the collection that keeps such tests from running in
 * parallel.
 */
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Resources;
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
        // This works only because InitializeAsync returns before the work is finished; if it
        // completed within the call, the event would be missed and the count stay 0.
        StoryEngine.InitializationFinished += () => finished++; // subscribing after starting is in time
        Assert.False(StoryEngine.IsInitialized);
        // A second call during initialisation joins the running task instead of starting another.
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
        // One object answers for both interfaces, so visibility changes made through either reach
        // the same screens.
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
                // Set registers the replacement under the interface type, so later lookups by that
                // type return this object.
                services.Set<IPrinter>(printer);
                services.Set<IUIManager>(ui);
            },
        });
        Assert.Same(printer, StoryEngine.GetService<IPrinter>());
        // The manager was registered only as IUIManager, yet it must also be found as
        // IUIVisibility.
        Assert.Same(ui, StoryEngine.GetService<IUIVisibility>());
        // The flag is set by the manager's own InitializeServiceAsync, so a replacement takes part
        // in initialisation like any other service.
        Assert.True(ui.Initialised);
        bed.Script("甲", "@showUI 面板", "你好。");
        bed.Play("甲");
        Assert.Equal("你好。", printer.Text);
        Assert.True(ui.IsVisible("面板"));
    }

    [Fact]
    public void Destroying_during_initialisation_abandons_it()
    {
        using var bed = new StoryTestBed(initialize: false);
        var finished = 0;
        var init = StoryEngine.InitializeAsync(bed.Configuration);
        StoryEngine.InitializationFinished += () => finished++;
        StoryEngine.Destroy();
        // Stepping after Destroy gives the abandoned work a chance to go on. The task must still
        // complete, so nobody awaiting it hangs, but without starting services or raising the
        // event.
        bed.Step(3);
        Assert.True(init.IsCompleted);
        Assert.False(StoryEngine.IsInitialized);
        Assert.Null(StoryEngine.GetService<ScriptPlayer>());
        Assert.Equal(0, finished);
    }

    [Fact]
    public void A_failing_service_fails_the_initialisation_with_an_error_line()
    {
        using var bed = new StoryTestBed(c => c with { ConfigureServices = s => s.Set(new FailingService()) }, initialize: false);
        var init = StoryEngine.InitializeAsync(bed.Configuration);
        // Only waits for the task to end, so the failure can be read from IsFaulted.
        Assert.True(bed.RunUntil(() => init.IsCompleted));
        Assert.True(init.IsFaulted);
        Assert.False(StoryEngine.IsInitialized);
        Assert.Contains(bed.Log.Errors, e => e.Contains("initialisation failed"));
    }

    private sealed class FailingService : IStoryService
    {
        /// <summary>
        /// Throws from the call itself instead of returning a faulted task; initialisation must
        /// turn this into its own failure as well.
        /// </summary>
        public Task InitializeServiceAsync() => throw new InvalidOperationException("no");
    }

    [Fact]
    public void Destroy_forgets_everything_and_a_new_initialisation_starts_fresh()
    {
        using var bed = new StoryTestBed();
        bed.Variables.SetVariableValue("a", "1");
        StoryEngine.Destroy();
        Assert.False(StoryEngine.IsInitialized);
        Assert.Null(StoryEngine.GetService<ScriptPlayer>());
        // The same bed starts the engine again; the variable set before Destroy must not survive
        // into the new services.
        bed.Initialize();
        Assert.Null(bed.Var("a"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_script_manager_reads_scripts_from_the_content_and_refuses_path_names(bool throughResourceStore)
    {
        // The GUID gives each run its own folder, so runs cannot collide.
        var content = Path.Combine(Path.GetTempPath(), "velmarsh-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(content, "Scripts"));
            File.WriteAllText(Path.Combine(content, "Scripts", "Title.txt"), "\uFEFF; 标题\n# OnLoad\n继续前的一段。\n");
            // This file really exists one level above Scripts, so the null result for "../secret"
            // comes from refusing the name and not from a missing file.
            File.WriteAllText(Path.Combine(content, "secret.txt"), "秘密");
            // The two sources take different roots: the store gets the content folder, the file
            // source the Scripts folder itself.
            IScriptSource source = throughResourceStore
                ? new ResourceScriptSource(new ResourceStore(content))
                : new FileScriptSource(Path.Combine(content, "Scripts"));
            using var bed = new StoryTestBed(c => c with { ScriptSource = source, TitleScriptName = "Title" });
            var manager = bed.ScriptManager;
            Assert.Equal("Title", manager.TitleScriptName);
            var title = manager.LoadScript(manager.TitleScriptName);
            Assert.NotNull(title);
            Assert.Equal(1, title!.FindLine("OnLoad"));
            Assert.True(manager.HasLabel("Title", "OnLoad"));
            // A second load returns the cached instance rather than parsing the text again.
            Assert.Same(title, manager.LoadScript("Title"));
            Assert.Null(manager.LoadScript("../secret"));
            Assert.Null(manager.LoadScript("Missing"));
            // One error each for the refused path and the missing script; the successful loads log
            // none.
            Assert.Equal(2, bed.Log.Errors.Count);
        }
        finally { Directory.Delete(content, recursive: true); }
    }

    [Fact]
    public void Engine_audio_plays_clips_from_the_content_on_audio_sources()
    {
        var content = Path.Combine(Path.GetTempPath(), "velmarsh-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(content, "Audio"));
            File.WriteAllBytes(Path.Combine(content, "Audio", "敲门.wav"), Wav(seconds: 0.5f));
            using var bed = new StoryTestBed(c => c with { AudioBackend = new EngineAudioBackend(new ResourceStore(content)) });
            bed.Await(bed.AudioManager.PlaySfxAsync("敲门", volume: 0.5f));
            var source = bed.Host.World.FindComponent<Velmarsh.Engine.Audio.AudioSource>();
            Assert.NotNull(source);
            Assert.True(source!.IsPlaying);
            Assert.Equal(0.5f, source.Volume, 3);
            // The clip lasts 0.5 seconds, so after 0.6 it has ended and must have left the list of
            // effects.
            bed.Advance(0.6f);
            Assert.Empty(bed.AudioManager.Effects);
            // The task is not awaited and no step follows, so the missing clip has to be logged
            // before the call returns.
            bed.AudioManager.PlayMusicAsync("没有");
            Assert.Contains(bed.Log.Errors, e => e.Contains("'没有' was not found"));
        }
        finally { Directory.Delete(content, recursive: true); }
    }

    /// <summary>
    /// Builds a silent mono 16-bit PCM file in memory. For 0.5 seconds at 8000 Hz that is 4000
    /// samples, 8000 data bytes, a RIFF size of 8036 and 16000 bytes per second.
    /// </summary>
    private static byte[] Wav(float seconds, int rate = 8000)
    {
        var samples = (int)(seconds * rate);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        // The chunk names are written as byte arrays because BinaryWriter puts a length prefix
        // before a string, which would break the header.
        w.Write("RIFF"u8.ToArray()); w.Write(36 + samples * 2); w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(samples * 2);
        for (var i = 0; i < samples; i++) w.Write((short)0);
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>
    /// Known tags count for nothing, while an unknown tag or a lone &lt; is ordinary text:
    /// "a&lt;x&gt;c" keeps all 5 characters, and "1 &lt; 2" counts its spaces too.
    /// </summary>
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
