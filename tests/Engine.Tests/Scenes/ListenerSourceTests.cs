/*
 * Checks that an exception in one listener neither stops the listeners after it nor goes unlogged,
 * across a range of engine event sources. Each theory case is a name from Sources, which Make
 * turns into two actions: one adds a parameterless listener whatever the event's own signature,
 * the other provokes the raise. The shared test adds a good, a throwing and another good listener,
 * raises, then reads the captured log. A separate fact calls Listeners.InvokeEach directly with a
 * failure text of its own.
 */
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Events;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Tests.Resources;
using Velmarsh.Engine.Tests.UI;
using Velmarsh.Engine.UI;

namespace Velmarsh.Engine.Tests.Scenes;

/// <summary>Every engine event with several listeners goes on past one that throws, and logs it.</summary>
public sealed class ListenerSourceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each theory case, so a scene registered or a file written by
    /// one case is not seen by the next.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly ContentFolder _content = new();

    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    /// <summary>How a test adds a listener to a source and then makes it raise.</summary>
    private sealed record Source(Action<Action> Subscribe, Action Raise);

    /// <summary>
    /// Names rather than Source objects, because member data is static while Make needs the
    /// instance's host and folder. A name without a matching case in Make ends in its default
    /// branch and throws.
    /// </summary>
    public static TheoryData<string> Sources => new()
    {
        "application focus", "application pause", "application quit", "screen resize",
        "scene load", "scene load already done", "asset load", "asset load already done",
        "action list", "value changed list", "scroll view",
    };

    private Source Make(string name)
    {
        switch (name)
        {
            case "application focus":
                return new(l => Application.FocusChanged += _ => l(), () => _host.SetFocus(false));
            case "application pause":
                return new(l => Application.PauseChanged += _ => l(), () => _host.SetPaused(true));
            case "application quit":
                // The raise covers both the Quit call and one frame, so the case holds whichever
                // of the two runs the listeners.
                return new(l => Application.Quitting += l, () => { Application.Quit(); _host.StepFrame(); });
            case "screen resize":
                return new(l => _host.World.Screen.Resized += l, () => _host.World.Screen.SetSize(720, 1280));
            case "scene load":
            {
                _host.World.RegisterScene("Main", _ => new SceneObject("main-root"));
                var op = _host.World.LoadSceneAsync("Main");
                // No frame runs between starting the load and subscribing, so the listeners are
                // attached to a pending operation. Asserting RunUntil makes a load that never
                // finishes fail here.
                return new(l => op.Completed += _ => l(), () => Assert.True(_host.RunUntil(() => op.IsDone)));
            }
            case "scene load already done":
            {
                _host.World.RegisterScene("Main", _ => new SceneObject("main-root"));
                var op = _host.World.LoadSceneAsync("Main");
                Assert.True(_host.RunUntil(() => op.IsDone));
                // Attaching to a finished operation fires at once, so adding the listeners one by
                // one would make three separate raises. They are combined into one delegate first
                // and attached together in Raise; it is non-null there because the test subscribes
                // before raising.
                Action<SceneLoadOperation>? all = null;
                return new(l => all += _ => l(), () => op.Completed += all!);
            }
            case "asset load":
            {
                var op = AssetStore().LoadAsync<TextAsset>("A");
                return new(l => op.Completed += _ => l(), () => Assert.True(_host.PumpUntil(() => op.IsDone)));
            }
            case "asset load already done":
            {
                var op = AssetStore().LoadAsync<TextAsset>("A");
                Assert.True(_host.PumpUntil(() => op.IsDone));
                // Combined for the same reason as in the finished scene load: one attachment has
                // to carry all three listeners.
                Action<AssetOperation<TextAsset>>? all = null;
                return new(l => all += _ => l(), () => op.Completed += all!);
            }
            case "action list":
            {
                var list = new ActionList();
                return new(list.AddListener, list.Invoke);
            }
            case "value changed list":
            {
                var list = new ValueChangedList<int>();
                return new(l => list.AddListener(_ => l()), () => list.Invoke(3));
            }
            case "scroll view":
            {
                var view = UiScene.Box(UiScene.RootCanvas().Transform, "view", 0, 0, 300, 300);
                var content = UiScene.Rect(view, "content", new(0, 1), new(1, 1), new(0.5f, 1), new(0, 1000), System.Numerics.Vector2.Zero);
                var scroll = view.SceneObject.AddComponent<ScrollView>();
                scroll.Content = content;
                // Stepped before any listener is added, so a change raised during this frame is
                // not counted; the test expects each good listener to run exactly once.
                _host.StepFrame();
                return new(l => scroll.ValueChanged += _ => l(), () => scroll.VerticalNormalizedPosition = 0.5f);
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(name), name, null);
        }
    }

    private AddressableStore AssetStore()
    {
        // The address "A" leads to the path "Jsons/A", written without the .json extension. The
        // load delegate runs inside the call and comes back as a completed task, so no background
        // thread is involved.
        _content.Write("Jsons/A.json", "a").Write("addresses.json", "{\"A\":\"Jsons/A\"}");
        return new AddressableStore(_content.Store, load => Task.FromResult(load()));
    }

    [Theory]
    [MemberData(nameof(Sources))]
    public void A_failing_listener_is_logged_and_the_ones_after_it_still_run(string source)
    {
        using var log = new CapturingLogSink();
        var ran = new List<string>();
        var s = Make(source);
        s.Subscribe(() => ran.Add("first"));
        // The failing listener sits in the middle: "third" can only appear if the raise carries on
        // past it.
        s.Subscribe(() => throw new InvalidOperationException("listener broke"));
        s.Subscribe(() => ran.Add("third"));

        s.Raise();

        // Compares order and count together, so a source that raised twice would fail with extra
        // entries.
        Assert.Equal(new[] { "first", "third" }, ran);
        Assert.Single(log.Errors, e => e.Contains("listener broke"));
    }

    [Fact]
    public void A_failure_text_given_by_the_caller_is_the_logged_line()
    {
        using var log = new CapturingLogSink();
        Action<int, string>? handlers = (_, _) => throw new InvalidOperationException("boom");
        var seen = new List<string>();
        handlers += (n, s) => seen.Add(s + n);

        // The first handler throws and the second must still get both arguments, giving "x" + 2.
        // The last argument builds the logged line, and the whole log is compared, so an added
        // prefix or second entry would fail.
        Listeners.InvokeEach(handlers, 2, "x", e => "listener failed: " + e.Message);

        Assert.Equal(new[] { "x2" }, seen);
        Assert.Equal(new[] { "listener failed: boom" }, log.Errors);
    }
}
