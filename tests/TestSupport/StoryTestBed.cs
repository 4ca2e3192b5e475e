/*
 * Runs the story engine on a headless host so that tests can play scripts and inspect the outcome.
 * A test adds scripts with Script, starts one with Play, moves time with Step, Advance or
 * RunUntil, and reads state through the service properties. Those properties look services up in
 * the static StoryEngine, so they need an initialised engine and only one bed can be in use at a
 * time. Time passes only when a member steps the host.
 */
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Input;
using Velmarsh.Story.Audio;
using Velmarsh.Story.Playback;
using Velmarsh.Story.Runtime;
using Velmarsh.Story.State;
using Xunit;

namespace Velmarsh.TestSupport;

/// <summary>
/// A headless host with an initialised story engine over in-memory scripts and a throwaway saves
/// folder. Text is shown at once unless a test sets a text speed.
/// </summary>
public sealed class StoryTestBed : IDisposable
{
    /// <summary>
    /// Frame length in seconds that Step, Advance and RunUntil give the host, so 50 frames make one
    /// second of engine time.
    /// </summary>
    public const float Frame = 0.02f;

    public StoryTestBed(Func<StoryConfiguration, StoryConfiguration>? configure = null, bool initialize = true, string? savesFolder = null)
    {
        // The engine is static, so one left behind by an earlier test has to go before this bed
        // sets up its own.
        StoryEngine.Destroy();
        Log = new CapturingLogSink();
        Host = new HeadlessHost();
        // Lines and buttons here are clicked the frame they appear; the tests of the press guard turn it on.
        Velmarsh.Engine.Events.PointerEventSystem.Install(Host.World).PressGuardTime = 0f;
        SavesFolder = savesFolder ?? Path.Combine(Path.GetTempPath(), "velmarsh-story-" + Guid.NewGuid().ToString("N"));
        // Dispose deletes only a folder named here. A folder passed in survives, so a second bed
        // can read the saves of the first.
        _ownsFolder = savesFolder is null;
        Configuration = new StoryConfiguration
        {
            ScriptSource = Scripts,
            SavesFolder = SavesFolder,
            AudioBackend = Audio,
            QuickSaveSlotCount = 3,
            SaveSlotCount = 6,
        };
        // The callback sees the finished defaults and may return another object. If it replaces
        // ScriptSource or Audio, the bed's Scripts and Audio no longer feed the engine.
        if (configure is not null) Configuration = configure(Configuration);
        if (initialize) Initialize();
    }

    private readonly bool _ownsFolder;

    public HeadlessHost Host { get; }
    public CapturingLogSink Log { get; }
    public MemoryScriptSource Scripts { get; } = new();
    public HeadlessAudioBackend Audio { get; } = new();
    public string SavesFolder { get; }
    public StoryConfiguration Configuration { get; private set; }

    public ScriptPlayer Player => StoryEngine.GetRequiredService<ScriptPlayer>();
    public StateManager State => StoryEngine.GetRequiredService<StateManager>();
    public CustomVariableManager Variables => StoryEngine.GetRequiredService<CustomVariableManager>();
    public StoryAudioManager AudioManager => StoryEngine.GetRequiredService<StoryAudioManager>();
    public ScriptManager ScriptManager => StoryEngine.GetRequiredService<ScriptManager>();
    public IPrinter Printer => StoryEngine.GetRequiredService<IPrinter>();
    /// <summary>
    /// These casts hold only while the configuration keeps the headless services; another
    /// implementation of the interface makes the property throw InvalidCastException.
    /// </summary>
    public HeadlessStageView Stage => (HeadlessStageView)StoryEngine.GetRequiredService<IStageView>();
    public HeadlessChoiceView Choices => (HeadlessChoiceView)StoryEngine.GetRequiredService<IChoiceView>();
    public HeadlessBacklog Backlog => (HeadlessBacklog)StoryEngine.GetRequiredService<IBacklog>();
    public HeadlessUIManager UI => (HeadlessUIManager)StoryEngine.GetRequiredService<IUIManager>();
    public double Now => Host.World.Time.SinceStartPrecise;

    public StoryTestBed Script(string name, params string[] lines)
    {
        Scripts.Add(name, string.Join("\n", lines));
        // Clearing the cache lets a test replace a script that was already loaded. The null check
        // covers scripts added before the engine is initialised.
        StoryEngine.GetService<ScriptManager>()?.ClearCache();
        return this;
    }

    public void Initialize(float textSpeed = 0f)
    {
        var init = StoryEngine.InitializeAsync(Configuration);
        Await(init);
        // State is itself an engine service, so the text speed can be set only once initialisation
        // has finished.
        State.ChangeSettings(s => s.TextSpeed = textSpeed);
    }

    /// <summary>Steps the host until the task is done and returns its result (rethrowing its failure).</summary>
    public void Await(Task task, float maxSeconds = 10f)
    {
        // Stepping the host lets work that needs frames go on, where blocking on the task would
        // stall it. GetResult then throws the task's own exception, not an AggregateException.
        Assert.True(Host.RunUntil(() => task.IsCompleted, maxSeconds), "the task did not finish in time");
        task.GetAwaiter().GetResult();
    }

    public T Await<T>(Task<T> task, float maxSeconds = 10f)
    {
        // The cast selects the non-generic overload; without it this method would call itself
        // endlessly.
        Await((Task)task, maxSeconds);
        return task.Result;
    }

    public void Play(string script, int line = 0, int inline = 0, string? label = null) =>
        Assert.True(Await(Player.PreloadAndPlayAsync(script, line, inline, label)));

    /// <summary>Presses Space (two frames).</summary>
    public void Continue() => Host.PressKey(Key.Space);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.StepFrame(Frame);
    }

    public void Advance(float seconds) => Host.Advance(seconds, Frame);

    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f) => Host.RunUntil(condition, maxSeconds, Frame);

    public string? Var(string name) => Variables.GetVariableValue(name);

    public void Dispose()
    {
        StoryEngine.Destroy();
        Host.Dispose();
        Log.Dispose();
        if (_ownsFolder)
        {
            // A saves folder that was never created also ends up here, as
            // DirectoryNotFoundException is an IOException.
            try { Directory.Delete(SavesFolder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
