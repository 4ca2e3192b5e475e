/*
 * Pins down the order in which the engine calls component hooks, and what activation, destruction,
 * exceptions and scene changes do to it. Probe components write their calls to one static journal,
 * the headless host advances frames, and the tests compare the journal with an exact sequence.
 * Creation and enabling happen at once inside AddComponent or SetActive, while the first run and
 * the updates wait for a step. Many tests clear the journal after a first step, so that only the
 * calls under study remain.
 */
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.Tests.Scenes;

/// <summary>Records every lifecycle call into a shared journal.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// Static, so that calls from several probes fall into one sequence. xUnit runs the tests of
    /// one class one after another, which keeps their entries apart; probes used from another class
    /// could run in parallel and mix in.
    /// </summary>
    public static readonly List<string> Journal = new();
    public string Tag = "";

    private void Note(string what) => Journal.Add($"{Tag}:{what}");
    protected internal override void OnCreated() => Note("created");
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnFirstRun() => Note("first");
    protected internal override void OnFixedStep() => Note("fixed");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnLateFrame() => Note("late");
    protected internal override void OnDestroyed() => Note("destroyed");
}

public class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The journal outlives the test instance, so entries of the previous test have to be removed
    /// first.
    /// </summary>
    public LifecycleTests() => Probe.Journal.Clear();
    public void Dispose() => _host.Dispose();

    private static Probe Add(SceneObject o, string tag)
    {
        // The tag is set before the component is added, because AddComponent can already call
        // OnCreated and OnEnabled, which write it.
        var p = new Probe { Tag = tag };
        o.AddComponent(p);
        return p;
    }

    [Fact]
    public void Frame_runs_created_enabled_first_fixed_frame_late_in_order()
    {
        var o = new SceneObject("a");
        Add(o, "a");
        // Checked before a step: both hooks have run by the time AddComponent returns.
        Assert.Equal(new[] { "a:created", "a:enabled" }, Probe.Journal);
        Probe.Journal.Clear();
        _host.StepFixed(1);
        Assert.Equal(new[] { "a:first", "a:fixed", "a:frame", "a:late" }, Probe.Journal);
    }

    [Fact]
    public void Component_added_to_inactive_object_is_created_only_when_activated()
    {
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c", parent: parent.Transform);
        Add(child, "c");
        _host.StepFixed(2);
        // The child's own flag is on, but the inactive parent holds back even creation, and two
        // frames change nothing.
        Assert.Empty(Probe.Journal);

        parent.SetActive(true);
        Assert.Equal(new[] { "c:created", "c:enabled" }, Probe.Journal);
        _host.StepFixed(1);
        // Index 2 is the entry right after created and enabled. The first run waits for a frame
        // even when activation came late.
        Assert.Equal("c:first", Probe.Journal[2]);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_without_recreating()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent: parent.Transform);
        Add(parent, "p");
        Add(child, "c");
        _host.StepFixed(1);
        Probe.Journal.Clear();

        parent.SetActive(false);
        Assert.Equal(new[] { "p:disabled", "c:disabled" }, Probe.Journal);
        // ActiveInHierarchy takes the parents into account, while ActiveSelf keeps the child's own
        // setting, which is why the child comes back with its parent.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        _host.StepFixed(1);
        Assert.Equal(2, Probe.Journal.Count); // no updates while inactive

        Probe.Journal.Clear();
        parent.SetActive(true);
        // Neither created nor first shows up again; both belong to the component's first start
        // only.
        Assert.Equal(new[] { "p:enabled", "c:enabled" }, Probe.Journal);
    }

    [Fact]
    public void Enabled_flag_toggles_enable_and_disable_and_skips_updates()
    {
        var o = new SceneObject("a");
        var p = Add(o, "a");
        _host.StepFixed(1);
        Probe.Journal.Clear();
        p.Enabled = false;
        _host.StepFixed(1);
        p.Enabled = true;
        // The frame stepped while the component was disabled left no entry between the two.
        Assert.Equal(new[] { "a:disabled", "a:enabled" }, Probe.Journal);
    }

    [Fact]
    public void Disabled_component_gets_its_first_run_when_enabled_later()
    {
        var o = new SceneObject("a");
        // Disabled before it is added. The object is active, so creation still happens, but
        // enabling and the first run are held back until the flag is set.
        var p = new Probe { Tag = "a", Enabled = false };
        o.AddComponent(p);
        _host.StepFixed(1);
        Assert.Equal(new[] { "a:created" }, Probe.Journal);
        p.Enabled = true;
        _host.StepFixed(1);
        Assert.Equal(new[] { "a:created", "a:enabled", "a:first", "a:fixed", "a:frame", "a:late" }, Probe.Journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_for_the_whole_subtree()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", parent: root.Transform);
        Add(root, "r");
        Add(child, "c");
        _host.StepFixed(1);
        Probe.Journal.Clear();

        // Added after the victims, so the destruction is requested in the middle of a frame in
        // which they are already taking part.
        var killer = new SceneObject("killer");
        killer.AddComponent(new Killer { Victim = root });
        _host.StepFixed(1);

        // The victim still ran its frame and late update in the frame it was destroyed in.
        Assert.Equal(new[] { "r:fixed", "c:fixed", "r:frame", "c:frame", "r:late", "c:late", "r:disabled", "c:disabled", "r:destroyed", "c:destroyed" }, Probe.Journal);
        // The flag is set once the step has returned. The journal shows each phase finishing for
        // parent and child before the next begins, so both are disabled before either is
        // destroyed.
        Assert.True(root.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(root, _host.World.ActiveScene.Roots);
        Probe.Journal.Clear();
        _host.StepFixed(1);
        Assert.Empty(Probe.Journal);
    }

    private sealed class Killer : Component
    {
        public SceneObject? Victim;
        protected internal override void OnFrame()
        {
            if (Victim == null) return;
            SceneObject.Destroy(Victim);
            // Destroy only schedules the removal, so during the same frame the object still counts
            // as alive.
            Assert.False(Victim.IsDestroyed);
            // Cleared so that later frames do not request the destruction again.
            Victim = null;
        }
    }

    [Fact]
    public void Destroying_a_component_that_was_never_created_calls_no_destroyed_hook()
    {
        var o = new SceneObject("a");
        o.SetActive(false);
        var p = Add(o, "a");
        // Destroys the component alone. Its object was inactive from the start, so OnCreated never
        // ran, and a matching OnDestroyed would clean up something that was never set up.
        SceneObject.Destroy(p);
        _host.StepFixed(1);
        Assert.Empty(Probe.Journal);
        // The object lives on without the component.
        Assert.Null(o.GetComponent<Probe>());
    }

    [Fact]
    public void An_exception_in_one_component_does_not_stop_the_others()
    {
        using var log = new Velmarsh.Engine.Diagnostics.CapturingLogSink();
        // The throwing component is added before the good one, whose frame entry shows that the
        // update loop carried on.
        new SceneObject("bad").AddComponent<Thrower>();
        Add(new SceneObject("good"), "g");
        _host.StepFixed(1);
        Assert.Contains("g:frame", Probe.Journal);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void A_failing_update_is_logged_once_with_the_object_path_and_later_frames_go_on()
    {
        using var log = new Velmarsh.Engine.Diagnostics.CapturingLogSink();
        var parent = new SceneObject("Panel");
        var bad = new SceneObject("List", parent: parent.Transform);
        bad.AddComponent<Thrower>();
        Add(new SceneObject("good"), "g");
        _host.StepFixed(5);
        // Five frames ran, yet just one entry contains the message, so a permanently failing
        // update does not flood the log.
        var error = Assert.Single(log.Errors, e => e.Contains("boom"));
        // The entry names the component type, the object's path through its parents and the phase
        // that failed.
        Assert.Contains("Thrower on 'Panel/List' failed in its frame update", error);
        Assert.Equal(5, Probe.Journal.Count(e => e == "g:frame"));
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Find_component_and_keep_across_scenes()
    {
        // Registers a builder under a scene name; the fresh marker comes into being only when
        // LoadScene runs it.
        _host.World.RegisterScene("Next", _ => new SceneObject("fresh").AddComponent<Marker>());
        var kept = new SceneObject("kept");
        kept.AddComponent<Marker>();
        kept.KeepAcrossScenes();
        var dropped = new SceneObject("dropped");

        Assert.Same(kept.GetComponent<Marker>(), _host.World.FindComponent<Marker>());
        _host.World.LoadScene("Next");

        Assert.False(kept.IsDestroyed);
        // No step was made in between: changing the scene destroys the old objects right away,
        // unlike Destroy during a frame.
        Assert.True(dropped.IsDestroyed);
        // One marker was carried over on the kept object, the other comes from the new scene's
        // builder.
        Assert.Equal(2, _host.World.FindComponents<Marker>().Count);
        Assert.Equal("Next", _host.World.ActiveScene.Name);
    }

    private sealed class Marker : Component { }

    [Fact]
    public void Application_notifications_reach_components_and_events()
    {
        var seen = new List<string>();
        new SceneObject("a").AddComponent(new AppWatcher(seen));
        Application.FocusChanged += f => seen.Add($"event-focus:{f}");
        _host.SetFocus(false);
        _host.SetPaused(true);
        _host.SetPaused(true); // repeated report changes nothing
        Application.Quit();
        _host.StepFrame();
        // The component hears of the focus change before the static event is raised. The second
        // pause report adds nothing because the state did not change.
        Assert.Equal(new[] { "focus:False", "event-focus:False", "pause:True", "quit" }, seen);
        Assert.True(_host.HasQuit);
    }

    /// <summary>
    /// Writes to the list passed in by the test, so component calls and event calls end up in one
    /// order.
    /// </summary>
    private sealed class AppWatcher(List<string> seen) : Component
    {
        protected internal override void OnFocusChanged(bool hasFocus) => seen.Add($"focus:{hasFocus}");
        protected internal override void OnPauseChanged(bool paused) => seen.Add($"pause:{paused}");
        protected internal override void OnQuitting() => seen.Add("quit");
    }
}
