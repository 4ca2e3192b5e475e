using System.Numerics;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;
using Velmarsh.Game.Core;
using Velmarsh.Game.Game;
using Velmarsh.Game.StoryUI;
using Velmarsh.Game.Tests.Game;
using Velmarsh.Story.Audio;
using Velmarsh.Story.Playback;
using Velmarsh.Story.Runtime;
using Velmarsh.Story.State;
using Velmarsh.Story.UI;

namespace Velmarsh.Game.Tests.StoryUI;

/// <summary>
/// The game booted on a headless host with its own screens (the game's templates) over in-memory
/// scripts: "Start" shows the title menu, whose new game plays "故事". Text shows at once.
/// </summary>
public sealed class FrontEndBed : IDisposable
{
    public const string StoryScript = "故事";
    public static readonly string[] StoryLines = { "侦探: 第一句。", "第二句。", "侦探: 第三句。", "第四句。" };

    public const string TitleWithOnLoad = "# 标题\n@stop\n# OnLoad\n@wait 1\n@stop";
    public const string TitleWithoutOnLoad = "# 标题\n@stop";

    private readonly StoryFixture _f = new();

    public FrontEndBed(string titleScript = TitleWithOnLoad)
    {
        Scripts.Add("Start", "@showUI TitleMenu\n@stop");
        Scripts.Add("StartDirect", "@showUI TitleMenu\n@stop");
        Scripts.Add(StoryScript, "@bgm bgm_story\n" + string.Join("\n", StoryLines));
        Scripts.Add("Title", titleScript);
        Configure();
    }

    public MemoryScriptSource Scripts { get; } = new();
    public HeadlessAudioBackend Audio { get; private set; } = new();
    public TestHost Host => _f.Host;
    public Velmarsh.Engine.Diagnostics.CapturingLogSink Log => _f.Log;
    public GameMgr Mgr { get; private set; } = null!;
    public StoryUIManager UI => (StoryUIManager)Mgr.UIManager!;
    public ScriptPlayer Player => Mgr.ScriptPlayer!;
    public StateManager State => Mgr.StateManager!;
    public StoryAudioManager AudioManager => Mgr.AudioManager!;
    public MyTitleMenu Title => Get<MyTitleMenu>();
    public RevealableTextPrinter Printer => Get<CustomDialoguePrinter>();
    public string QuickSlot => State.Configuration.GetQuickSaveSlotId(1);

    public T Get<T>() where T : CustomUI => UI.GetUI<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name}");

    private void Configure()
    {
        Audio = new HeadlessAudioBackend();
        GameMgr.StoryConfiguration = GameScreens.Apply(GameMgr.StoryConfiguration! with
        {
            ScriptSource = Scripts,
            AudioBackend = Audio,
            StartScriptName = StoryScript,
        });
    }

    /// <summary>Boots the main scene's boot component and steps until the title menu is up.</summary>
    public FrontEndBed Boot()
    {
        Mgr = new SceneObject("GameMgr").AddComponent<GameMgr>();
        Assert.True(Host.Pump(() => Mgr.StartTask is { IsCompleted: true } && Mgr.UIManager is StoryUIManager ui
            && ui.GetUI<MyTitleMenu>() is { Visible: true } && !Mgr.ScriptPlayer!.Playing), "the title menu did not come up");
        Advance(0.5f); // the title menu's first run, its fade and the buttons' press guard
        State.ChangeSettings(s => s.TextSpeed = 0f);
        return this;
    }

    /// <summary>A first launch: "Start" plays the story straight away, with no title before it.</summary>
    public FrontEndBed BootIntoTheOpening()
    {
        Scripts.Add("Start", "@bgm bgm_story\n" + string.Join("\n", StoryLines));
        Mgr = new SceneObject("GameMgr").AddComponent<GameMgr>();
        Assert.True(Host.Pump(() => Mgr.StartTask is { IsCompleted: true } && Mgr.UIManager is StoryUIManager), "the story did not start");
        State.ChangeSettings(s => s.TextSpeed = 0f);
        Assert.True(RunUntil(() => Printer.Text == Text(0)), "the opening did not start");
        return this;
    }

    /// <summary>A second launch over the same user data.</summary>
    public FrontEndBed Relaunch()
    {
        _f.Relaunch();
        Configure();
        return Boot();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.Host.StepFrame(0.02f);
    }

    public void Advance(float seconds) => Host.Host.Advance(seconds, 0.02f);

    public bool RunUntil(Func<bool> condition, float seconds = 5f) => Host.Host.RunUntil(condition, seconds, 0.02f);

    /// <summary>Clicks the middle of an object's rect through the pointer event system.</summary>
    public void Click(Component target)
    {
        var c = Centre(target);
        Host.Host.Click(c.X, c.Y);
    }

    /// <summary>The button under <paramref name="root"/> whose template binding calls <paramref name="method"/>.</summary>
    public static Button BoundButton(Component root, string method) =>
        Walk(root.SceneObject).Select(o => o.GetComponent<Button>())
            .First(b => b != null && b.OnClick.PersistentCalls.Any(c => c.MethodName == method))!;

    private static IEnumerable<SceneObject> Walk(SceneObject o)
    {
        yield return o;
        foreach (var c in o.Transform.Children.ToArray())
            foreach (var d in Walk(c.SceneObject)) yield return d;
    }

    public static Vector2 Centre(Component target)
    {
        var r = target.SceneObject.RectTransform!.WorldRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    /// <summary>Start on the title, then reads on until the printer shows <paramref name="line"/> (0-based).</summary>
    public void StartAndReadTo(int line)
    {
        Click(Title.StartBtn!);
        Assert.True(RunUntil(() => Printer.Text == Text(0)), "the story did not start");
        for (var i = 1; i <= line; i++)
        {
            GoOn();
            var want = Text(i);
            Assert.True(RunUntil(() => Printer.Text == want), $"the story did not reach line {i}");
        }
    }

    /// <summary>Space, as a reader does once the line has been up past the press guard.</summary>
    public void GoOn()
    {
        Advance(0.3f);
        Host.Host.PressKey(Velmarsh.Engine.Events.Key.Space);
    }

    /// <summary>The printed text of a story line.</summary>
    public static string Text(int line) => StoryLines[line].Contains(": ") ? StoryLines[line][(StoryLines[line].IndexOf(": ") + 2)..] : StoryLines[line];

    /// <summary>A quick save into slot 1, as the story engine makes it.</summary>
    public bool QuickSave()
    {
        var save = State.QuickSaveAsync();
        Assert.True(RunUntil(() => save.IsCompleted, 1f), "the quick save did not finish");
        return save.Result;
    }

    public int QuickSaveRequests => Log.Infos.Count(l => l == "======================================QuickSaveAsync Start=========================");

    public void Dispose()
    {
        GameMgr.StoryConfiguration = null;
        _f.Dispose();
    }
}
