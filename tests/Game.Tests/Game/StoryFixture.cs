using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Scenes;
using Velmarsh.Game.Ads;
using Velmarsh.Game.Content;
using Velmarsh.Game.Game;
using Velmarsh.Game.Tests.Content;
using Velmarsh.Sdk.Analytics;
using Velmarsh.Engine.Input;
using Velmarsh.Story.Playback;
using Velmarsh.Story.Runtime;
using Velmarsh.Story.UI;

namespace Velmarsh.Game.Tests.Game;

/// <summary>
/// A fresh user data folder, the shipped tables and scripts, and a story engine started by a
/// <see cref="GameMgr"/> on a headless host. Dispose tears the story engine down again.
/// </summary>
public sealed class StoryFixture : IDisposable
{
    public TestHost Host { get; private set; }
    public TempUserData Data { get; }
    public CapturingLogSink Log { get; } = new();
    private readonly TableTextSource _tables = TableTextSource.Shipped();

    private readonly bool _withScreens;

    /// <param name="withScreens">Build the game's managed screens (title menu, printer, choices…) as the game does.</param>
    public StoryFixture(bool withScreens = false)
    {
        _withScreens = withScreens;
        Data = new TempUserData();
        Host = new TestHost();
        Configure();
    }

    private void Configure()
    {
        StoryEngine.Destroy();
        // The shipped content: scripts name its music, backgrounds and characters.
        Velmarsh.Engine.Resources.ResourceStore.Default = new Velmarsh.Engine.Resources.ResourceStore(Repo.Content);
        GameMgr.StoryConfiguration = new StoryConfiguration
        {
            ScriptSource = new Velmarsh.Story.Playback.FileScriptSource(Path.Combine(Repo.Content, "Scripts")),
            SavesFolder = Path.Combine(Data.Root, "saves"),
        };
        if (_withScreens) GameMgr.StoryConfiguration = GameScreens.Apply(GameMgr.StoryConfiguration);
        Environment.SetEnvironmentVariable("VELMARSH_ANALYTICS_APPKEY", "0123456789abcdef01234567");
        Environment.SetEnvironmentVariable("VELMARSH_ANALYTICS_CHANNEL", "tapio");
    }

    public GameMgr Boot(bool waitForText = true)
    {
        var mgr = new SceneObject("GameMgr").AddComponent<GameMgr>();
        Assert.True(Host.Pump(() => mgr.StartTask is { IsCompleted: true }), "the start routine did not finish");
        if (waitForText) Assert.True(Host.Pump(() => mgr.ScriptPlayer!.WaitingForInput), "the start script did not reach its first text");
        return mgr;
    }

    private static IChoiceView Choices => StoryEngine.GetService<IChoiceView>()!;

    /// <summary>
    /// Reads the story on as a player would, pressing on at every wait, until <paramref name="done"/>
    /// holds or the story stops. At a choice it takes the first option containing a text of
    /// <paramref name="plan"/>; when the plan names none, the first option not yet taken at that
    /// spot (so a wrong deduction is retried with the next answer). Returns the options taken.
    /// </summary>
    public List<string> ReadOn(Func<bool> done, params string[] plan)
    {
        var player = StoryEngine.GetService<ScriptPlayer>()!;
        var taken = new List<string>();
        var tried = new HashSet<(string, int, string)>();
        for (var step = 0; step < 20000; step++)
        {
            if (done()) return taken;
            if (player.WaitingForChoice && Choices.Options.Count > 0)
            {
                var options = Choices.Options.ToList();
                var pick = options.FirstOrDefault(o => plan.Any(p => o.Text.Contains(p, StringComparison.Ordinal)))
                           ?? options.FirstOrDefault(o => tried.Add((o.Spot.ScriptName, o.Spot.LineIndex, o.Text)))
                           ?? options[0];
                taken.Add(pick.Text);
                Choose(options.IndexOf(pick));
            }
            else if (!player.Playing) return taken;
            else Host.Host.PressKey(Key.Space); // goes on, or shows the rest of a text being revealed
        }
        throw new InvalidOperationException($"the story did not get there; it is at {player.PlaybackSpot}");
    }

    /// <summary>Picks an option of the choices on screen, as a tap on its button would.</summary>
    public static void Choose(int index)
    {
        var chosen = Choices switch
        {
            ChoiceHandler handler => handler.Choose(index),
            HeadlessChoiceView headless => headless.Choose(index),
            var other => throw new InvalidOperationException($"no way to choose on {other.GetType().Name}"),
        };
        Assert.True(chosen);
    }

    /// <summary>A second launch: a new host and story engine over the same user data.</summary>
    public void Relaunch()
    {
        Analytics.Stop();
        Host.Dispose();
        Velmarsh.Engine.Platform.PreferenceStore.ResetDefault();
        Host = new TestHost();
        Configure();
    }

    public void Dispose()
    {
        Analytics.Stop();
        StoryEngine.Destroy();
        // The shipped content: scripts name its music, backgrounds and characters.
        Velmarsh.Engine.Resources.ResourceStore.Default = new Velmarsh.Engine.Resources.ResourceStore(Repo.Content);
        GameMgr.StoryConfiguration = null;
        Environment.SetEnvironmentVariable("VELMARSH_ANALYTICS_APPKEY", null);
        Environment.SetEnvironmentVariable("VELMARSH_ANALYTICS_CHANNEL", null);
        _tables.Dispose();
        Log.Dispose();
        Host.Dispose();
        Data.Dispose();
    }
}
