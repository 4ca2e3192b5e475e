/*
 * Checks one rule across the story engine's events: a listener that throws is logged and the
 * remaining listeners still run. Each theory row is a name that Make turns into a Source, a pair
 * of delegates for subscribing to an event and for causing it. The test adds three listeners, of
 * which the second throws, raises the event once, and reads the order of calls and the log.
 */
using Velmarsh.Story.Runtime;
using Velmarsh.Story.Tests.UI;
using Velmarsh.Story.UI;

namespace Velmarsh.Story.Tests.Runtime;

/// <summary>Every story-engine event with several listeners goes on past one that throws, and logs it.</summary>
[Collection(StoryEngineCollection.Name)]
public sealed class ListenerSourceTests
{
    /// <summary>How a test adds a listener to a source and then makes it raise.</summary>
    private sealed record Source(Action<Action> Subscribe, Action Raise);

    /// <summary>
    /// Each name must have a case in Make, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string> Sources => new()
    {
        "initialisation finished", "settings changed", "game saved", "game loaded", "state reset",
        "variable changed", "script played", "script stopped", "managed UI visibility",
    };

    /// <summary>
    /// Work done in a case before its return runs before the listeners are added; only the Raise
    /// delegate should trigger the event under test.
    /// </summary>
    private static Source Make(string name, StoryTestBed bed)
    {
        switch (name)
        {
            case "initialisation finished":
                return new(l => StoryEngine.InitializationFinished += l, () => bed.Initialize());
            case "settings changed":
                return new(l => bed.State.SettingsChanged += _ => l(), () => bed.State.ChangeSettings(s => s.TextSpeed = 0.5f));
            case "game saved":
                return new(l => bed.State.GameSaved += _ => l(), () => Assert.True(bed.Await(bed.State.QuickSaveAsync())));
            case "game loaded":
                // Loading needs an existing quick save, so it is made here, ahead of the
                // subscriptions.
                Assert.True(bed.Await(bed.State.QuickSaveAsync()));
                return new(l => bed.State.GameLoaded += _ => l(), () => Assert.True(bed.Await(bed.State.QuickLoadAsync())));
            case "state reset":
                return new(l => bed.State.StateReset += l, () => bed.Await(bed.State.ResetStateAsync()));
            case "variable changed":
                return new(l => bed.Variables.VariableChanged += (_, _) => l(), () => bed.Variables.SetVariableValue("线索", "1"));
            case "script played":
                bed.Script("章", "第一句。");
                return new(l => bed.Player.OnPlay += _ => l(), () => bed.Play("章"));
            case "script stopped":
                bed.Script("章", "第一句。");
                // The script must already be playing, so that Stop has something to stop.
                bed.Play("章");
                return new(l => bed.Player.OnStop += _ => l(), () => bed.Player.Stop());
            case "managed UI visibility":
            {
                // The cast holds because the test builds a StoryUITestBed for this name; the plain
                // bed is used for the others.
                var ui = (StoryUIManager)StoryEngine.GetRequiredService<IUIManager>();
                return new(l => ui.VisibilityChanged += (_, _) => l(), () => ui.GetUI<BacklogPanel>()!.SetVisibleImmediate(true));
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(name), name, null);
        }
    }

    [Theory]
    [MemberData(nameof(Sources))]
    public void A_failing_listener_is_logged_and_the_ones_after_it_still_run(string source)
    {
        using var ui = source == "managed UI visibility" ? new StoryUITestBed() : null;
        // Exactly one of the two beds is created. For the initialisation event the engine is left
        // unstarted, since starting it is what raises the event.
        using var own = ui == null ? new StoryTestBed(initialize: source != "initialisation finished") : null;
        var bed = ui?.Bed ?? own!;
        var ran = new List<string>();
        var s = Make(source, bed);
        // Cleared after Make, so that nothing logged during setup counts towards the single
        // expected error.
        bed.Log.Clear();
        s.Subscribe(() => ran.Add("first"));
        s.Subscribe(() => throw new InvalidOperationException("listener broke"));
        s.Subscribe(() => ran.Add("third"));

        s.Raise();

        // Exact equality also proves that the event was raised only once and that listeners run in
        // the order they were added.
        Assert.Equal(new[] { "first", "third" }, ran);
        Assert.Single(bed.Log.Errors, e => e.Contains("listener broke"));
    }
}
