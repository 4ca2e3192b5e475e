/*
 * Times saving and loading against a real story engine that has been played into the middle of a
 * script. StoryInProgress starts the engine, plays a generated script and presses a key
 * repeatedly; both benchmarks build one in Setup and then work on the slot "save1". The engine is
 * reached through static calls, so building a new StoryInProgress destroys the engine that the
 * previous one used.
 */
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Events;
using Velmarsh.Story.Audio;
using Velmarsh.Story.Playback;
using Velmarsh.Story.Runtime;
using Velmarsh.Story.State;

namespace Velmarsh.Bench.StoryState;

/// <summary>A story engine in the middle of a chapter: 60 variables, a full backlog, three characters, music, a UI shown.</summary>
internal sealed class StoryInProgress
{
    public readonly HeadlessHost Host = new();
    /// <summary>
    /// The random part gives each instance its own folder, so the save and load benchmarks do not
    /// share slots.
    /// </summary>
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "velmarsh-bench-" + Guid.NewGuid().ToString("N"));

    public StoryInProgress(IThumbnailProvider? thumbnails)
    {
        StoryEngine.Destroy();
        var lines = new List<string> { "@back 警局", "@char 林警官.严肃 pos:0.3,0", "@char 小张 pos:0.7,0", "@char 老王", "@bgm 雨夜 volume:0.6", "@showUI UiBattlePanel" };
        for (var i = 0; i < 60; i++) lines.Add($"@set 线索{i} = {i}; 名字{i} = \"第{i}条线索\"");
        for (var i = 0; i < 80; i++) lines.Add($"林警官: 这是第{i}句对白，雨还在下，街灯在积水里摇晃。");
        var source = new MemoryScriptSource().Add("章", string.Join("\n", lines));
        var init = StoryEngine.InitializeAsync(new StoryConfiguration
        {
            ScriptSource = source, SavesFolder = Folder, AudioBackend = new HeadlessAudioBackend(), ThumbnailProvider = thumbnails,
        });
        // The host is stepped until the task ends, because nothing else drives its frames here.
        // Waiting on the task directly would leave the host standing still.
        Host.RunUntil(() => init.IsCompleted);
        StoryEngine.GetRequiredService<StateManager>().ChangeSettings(s => s.TextSpeed = 0);
        var play = StoryEngine.GetRequiredService<ScriptPlayer>().PreloadAndPlayAsync("章");
        Host.RunUntil(() => play.IsCompleted);
        // The script has 80 dialogue lines, more than the 60 key presses.
        for (var i = 0; i < 60; i++) Host.PressKey(Key.Space);
    }

    public StateManager State => StoryEngine.GetRequiredService<StateManager>();
}

/// <summary>A thumbnail of the size the desktop stores (a quarter-size screen grab, ~60 KB PNG).</summary>
internal sealed class FixedThumbnail : IThumbnailProvider
{
    /// <summary>
    /// The cast keeps the low eight bits, so index 9 gives 279 - 256 = 23. The array is built once,
    /// which keeps capture cost out of the timed save.
    /// </summary>
    private readonly byte[] _png = Enumerable.Range(0, 60_000).Select(i => (byte)(i * 31)).ToArray();
    public byte[]? CaptureThumbnailPng() => _png;
}

/// <summary>Saves the story state with its thumbnail into a slot.</summary>
public sealed class StorySaveBenchmark : IBenchmark
{
    private StoryInProgress _story = null!;

    public string Name => "story/save-with-thumbnail";

    public void Setup() => _story = new StoryInProgress(new FixedThumbnail());

    public void Run()
    {
        var save = _story.State.SaveGameAsync("save1");
        // The save has to be finished when the call returns. Testing completion first means Result
        // never blocks, and a save that is still running counts as a failure.
        if (!save.IsCompletedSuccessfully || !save.Result) throw new InvalidOperationException("save failed");
    }
}

/// <summary>Loads a slot back: reads and checks the file, restores the screen and resumes playback.</summary>
public sealed class StoryLoadBenchmark : IBenchmark
{
    private StoryInProgress _story = null!;

    public string Name => "story/load";

    public void Setup()
    {
        _story = new StoryInProgress(new FixedThumbnail());
        var save = _story.State.SaveGameAsync("save1");
        if (!save.Result) throw new InvalidOperationException("save failed");
    }

    public void Run()
    {
        var load = _story.State.LoadGameAsync("save1");
        if (!load.IsCompletedSuccessfully || !load.Result) throw new InvalidOperationException("load failed");
    }
}
