using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Scenes;
using Velmarsh.Game.Ads;
using Velmarsh.Game.Content;
using Velmarsh.Game.Deduction;
using Velmarsh.Game.Explore;
using Velmarsh.Game.Game;
using Velmarsh.Game.Tests.Content;
using Velmarsh.Sdk.Analytics;
using Velmarsh.Engine.Events;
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
            else if (CommandFillLogicTree.Asking is { } slot && CoveringScreen() is not null)
            {
                taken.Add(FillBoard(slot, plan, tried));
                Host.Host.PressKey(Key.Escape);
            }
            else if (player.WaitingForInput && CoveringScreen() is not null) Host.Host.PressKey(Key.Escape); // the board shown over a line: close it to read on
            else if (!player.Playing && NextThingToTap() is { } thing) Tap(thing);
            else if (!player.Playing) return taken;
            else Host.Host.PressKey(Key.Space); // goes on, or shows the rest of a text being revealed
        }
        throw new InvalidOperationException($"the story did not get there; it is at {player.PlaybackSpot}");
    }

    // The story waits on the board: fill the slot it asks about as a player would, with a keyword the
    // plan names, else the first candidate not yet tried there (a wrong one is retried with the next).
    private static string FillBoard((int RelationId, int RoleId) slot, string[] plan, HashSet<(string, int, string)> tried)
    {
        var tables = Velmarsh.Game.Content.TableManager.Instance!;
        var candidates = slot.RelationId > 0
            ? tables.GetTableById<Velmarsh.Game.Content.RoleRelationTable>(slot.RelationId)!.RelationId
            : tables.GetTableById<Velmarsh.Game.Content.RoleTable>(slot.RoleId)!.IdentityId;
        var texts = candidates.Select(id => (Id: id, Text: tables.GetTableById<Velmarsh.Game.Content.KeywordTable>(id)!.Content)).ToList();
        var key = ("board", slot.RelationId * 100000 + slot.RoleId, "");
        var pick = texts.FirstOrDefault(t => plan.Any(p => t.Text.Contains(p, StringComparison.Ordinal)));
        if (pick.Text == null) pick = texts.FirstOrDefault(t => tried.Add(key with { Item3 = t.Text }));
        if (pick.Text == null) pick = texts[0];
        var type = slot.RelationId > 0 ? 2 : 1;
        Velmarsh.Game.Core.EventManager.OnRelationKeyConfirm.BroadCastEvent(new AlreadyConfirmedData(slot.RelationId > 0 ? -1 : slot.RoleId, type, pick.Id, slot.RelationId > 0 ? slot.RelationId : -1));
        return pick.Text;
    }

    private static IEnumerable<CustomUI> ShownScreens =>
        StoryEngine.GetService<IUIManager>() is StoryUIManager ui ? ui.UIs.Where(u => u.Visible && !u.IsDestroyed) : Enumerable.Empty<CustomUI>();

    private static CustomUI? CoveringScreen() => ShownScreens.FirstOrDefault(u => u.BlocksStoryInput && u.ClosesOnEscape);

    /// <summary>
    /// On an exploration screen waiting for a tap: the first difference not found yet, else the first
    /// thing still in the scene that leads somewhere (not the empty-tap catcher).
    /// </summary>
    public static ExploreScriptButton? NextThingToTap()
    {
        if (ShownScreens.OfType<ExploreScreen>().LastOrDefault() is not { } screen) return null;
        var things = screen.SceneObject.GetComponentsInChildren<ExploreScriptButton>();
        return things.OfType<ExploreDifferent>().FirstOrDefault(d => d.Unfound)
               ?? things.FirstOrDefault(t => t is ExploreFixedLineButton and not ExploreClickNone || t is ExploreButton { LineIndex: not ExploreButton.NoLine });
    }

    /// <summary>A tap at the centre of a thing through the pointer route, once it has been up past the press guard.</summary>
    public void Tap(Velmarsh.Engine.Scenes.Component thing)
    {
        Host.Host.Advance(0.3f, 0.02f);
        var centre = thing.SceneObject.RectTransform!.WorldRect.Center;
        Host.Host.Click(centre.X, centre.Y);
        Host.Host.StepFrame(0.02f);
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
