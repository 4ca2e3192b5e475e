/*
 * Drives UI controls with simulated pointer input and checks what they call, which state they take
 * and how they look. UiFixture supplies a canvas, images at fixed pixel rectangles and a host that
 * turns Click, Drag or Wheel into events; the controls are then added as components to those
 * images. The button and toggle tests share a Make method that returns the fixture along with the
 * controls, so each of those tests has to dispose it. Fades and state changes need frames to run,
 * which is why assertions on colour follow StepFrame or Advance.
 */
using Velmarsh.Engine.Events;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;
using Xunit;
using K = Velmarsh.Engine.Events.PointerEventKind;

namespace Velmarsh.Engine.Tests.Events;

public class EventTriggerTests
{
    /// <summary>
    /// Receives persistent calls. PersistentCall is given a target and a method name, with or
    /// without an argument, so Hit covers the form with a string and Ping the form without one.
    /// </summary>
    public sealed class Target : Component
    {
        public List<string> Calls { get; } = new();
        public void Hit(string what) => Calls.Add(what);
        public void Ping() => Calls.Add("ping");
    }

    /// <summary>A trigger subclass as screens write them: base first, then its own listeners.</summary>
    public sealed class Registry : EventTrigger
    {
        public List<string> Order { get; } = new();
        public override void OnPointerClick(PointerEventData eventData)
        {
            // The base method runs the entries of the click kind. Leaving the call out would
            // silence them, and placing it last would put the entries after the subclass's own
            // work.
            base.OnPointerClick(eventData);
            Order.Add("own click");
        }
    }

    /// <summary>
    /// A click by the host first moves the pointer onto the image, so the enter entry runs before
    /// both click entries although it was added between them. The two click entries then run in the
    /// order they were added, and in the second one the persistent call comes before the listener.
    /// </summary>
    [Fact]
    public void Entries_of_the_events_kind_run_their_action_lists_in_order()
    {
        using var ui = new UiFixture();
        var c = ui.Canvas("C");
        var img = ui.Image("item", c, 0, 0, 100, 100);
        var target = new SceneObject("target").AddComponent<Target>();
        var trigger = img.SceneObject.AddComponent<EventTrigger>();
        trigger.AddEntry(K.PointerClick).Callback.AddPersistent(new PersistentCall(target, nameof(Target.Hit), "first"));
        trigger.AddEntry(K.PointerEnter).Callback.AddPersistent(new PersistentCall(target, nameof(Target.Hit), "enter"));
        var second = trigger.AddEntry(K.PointerClick);
        second.Callback.AddPersistent(new PersistentCall(target, nameof(Target.Ping)));
        second.Callback.AddListener(() => target.Calls.Add("code"));

        ui.Host.Click(50, 50);
        Assert.Equal(new[] { "enter", "first", "ping", "code" }, target.Calls);
    }

    [Fact]
    public void Subclass_runs_the_entries_then_its_own_work()
    {
        using var ui = new UiFixture();
        var c = ui.Canvas("C");
        var reg = ui.Image("item", c, 0, 0, 100, 100).SceneObject.AddComponent<Registry>();
        reg.AddEntry(K.PointerClick, () => reg.Order.Add("entry"));
        ui.Host.Click(50, 50);
        Assert.Equal(new[] { "entry", "own click" }, reg.Order);
    }

    [Fact]
    public void A_trigger_takes_only_the_kinds_it_has_entries_for_and_the_rest_reach_its_parents()
    {
        using var ui = new UiFixture();
        var c = ui.Canvas("C");
        // The parent handles dragging and scrolling, the item only clicks. A trigger that claimed
        // kinds it has no entry for would keep these events from reaching the parent.
        var parent = ui.Recorded("parent", c, 0, 0, 200, 200, K.BeginDrag, K.Drag, K.EndDrag, K.Scroll);
        var item = ui.Image("item", parent, 0, 0, 100, 100).SceneObject.AddComponent<EventTrigger>();
        var clicks = 0;
        item.AddEntry(K.PointerClick, () => clicks++);
        // The drag ends at y = 150, below the item, which is 100 high, but still inside the
        // parent. The drag belongs to the parent and the item must not count a click.
        ui.Host.Drag(new(50, 50), new(50, 150));
        Assert.Equal(new[] { "parent:BeginDrag" }, ui.Log.Take(1));
        Assert.Equal(0, clicks);
        // The drag left the pointer outside the item, so it is brought back: the wheel has to turn
        // over the item to show that the scroll passes it by.
        ui.Host.PointerMove(50, 50);
        ui.Host.Wheel(1);
        Assert.Contains("parent:Scroll", ui.Log);
        ui.Host.Click(50, 50);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The trigger lies on top and is hit first, but with no entries it must let the click through
    /// to the parent.
    /// </summary>
    [Fact]
    public void A_trigger_without_entries_takes_nothing()
    {
        using var ui = new UiFixture();
        var c = ui.Canvas("C");
        var parent = ui.Recorded("parent", c, 0, 0, 200, 200, K.PointerClick);
        ui.Image("item", parent, 0, 0, 100, 100).SceneObject.AddComponent<EventTrigger>();
        ui.Host.Click(50, 50);
        Assert.Contains("parent:PointerClick", ui.Log);
    }
}

public class ButtonTests
{
    /// <summary>
    /// The caller owns the fixture and disposes it, hence the extra using in each test. Clicks are
    /// collected in a list because the listener and the caller then share one object; an int in the
    /// tuple would be a copy that stays at 0.
    /// </summary>
    private static (UiFixture ui, Button button, Image image, List<int> clicks) Make()
    {
        var ui = new UiFixture();
        var c = ui.Canvas("C");
        var image = ui.Image("button", c, 0, 0, 200, 100);
        var button = image.SceneObject.AddComponent<Button>();
        var clicks = new List<int>();
        button.OnClick.AddListener(() => clicks.Add(1));
        return (ui, button, image, clicks);
    }

    /// <summary>
    /// The ways in which a button can be kept from clicking: by itself, by a CanvasGroup on its own
    /// object, by one on its parent, or by disabling the component.
    /// </summary>
    public enum Block { None, ButtonNotInteractable, GroupNotInteractable, GroupOnParentNotInteractable, ButtonDisabled }

    [Theory]
    [InlineData(Block.None, 1)]
    [InlineData(Block.ButtonNotInteractable, 0)]
    [InlineData(Block.GroupNotInteractable, 0)]
    [InlineData(Block.GroupOnParentNotInteractable, 0)]
    [InlineData(Block.ButtonDisabled, 0)]
    public void Click_runs_on_click_only_when_interactable(Block block, int expected)
    {
        var (ui, button, _, clicks) = Make();
        using var _ui = ui;
        // Make creates the image directly under the canvas, so the button's parent is the canvas
        // object. A group added there shows that the setting reaches down to children.
        var canvas = button.Transform.Parent!.SceneObject;
        switch (block)
        {
            case Block.ButtonNotInteractable: button.Interactable = false; break;
            case Block.GroupNotInteractable: button.SceneObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case Block.GroupOnParentNotInteractable: canvas.AddComponent<CanvasGroup>().Interactable = false; break;
            case Block.ButtonDisabled: button.Enabled = false; break;
        }
        ui.Host.StepFrame();
        ui.Host.Click(50, 50);
        Assert.Equal(expected, clicks.Count);
        // The disabled component is left out here: for it the test only demands that no click
        // runs, not which state it reports.
        if (block is Block.ButtonNotInteractable or Block.GroupNotInteractable or Block.GroupOnParentNotInteractable)
            Assert.Equal(SelectionState.Disabled, button.CurrentState);
    }

    /// <summary>
    /// Two clicks with the listener removed in between: "mine" runs once, while the persistent call
    /// and the listener added by Make run both times.
    /// </summary>
    [Fact]
    public void Removed_listener_no_longer_runs_and_template_calls_run_first()
    {
        var (ui, button, _, clicks) = Make();
        using var _ui = ui;
        var order = new List<string>();
        var target = new SceneObject("t").AddComponent<EventTriggerTests.Target>();
        button.OnClick.AddPersistent(new PersistentCall(target, nameof(EventTriggerTests.Target.Ping)));
        Action mine = () => order.Add("mine");
        button.OnClick.AddListener(mine);
        ui.Host.Click(50, 50);
        button.OnClick.RemoveListener(mine);
        ui.Host.Click(50, 50);
        Assert.Equal(new[] { "mine" }, order);
        Assert.Equal(new[] { "ping", "ping" }, target.Calls);
        Assert.Equal(2, clicks.Count);
    }

    /// <summary>
    /// The host's button 1 is the right button. It has to leave OnClick alone even though the press
    /// and release are both over the button.
    /// </summary>
    [Fact]
    public void Right_click_does_not_press()
    {
        var (ui, _, _, clicks) = Make();
        using var _ui = ui;
        ui.Host.Click(50, 50, button: 1);
        Assert.Empty(clicks);
    }

    /// <summary>
    /// The shown colour is the image's own colour times the tint of the current state. With a red
    /// base, R therefore reads the tint directly and G stays 0, which makes each step easy to
    /// follow.
    /// </summary>
    [Fact]
    public void Colour_follows_the_state_and_fades_over_the_duration()
    {
        var (ui, button, image, _) = Make();
        using var _ui = ui;
        var red = new Color(1, 0, 0, 1);
        image.Color = red;
        button.Colors = StateColors.Default with
        {
            HighlightedColor = new Color(0.5f, 0.5f, 0.5f, 1),
            PressedColor = new Color(0.2f, 0.2f, 0.2f, 1),
            DisabledColor = new Color(1, 1, 1, 0.5f),
            FadeDuration = 0.1f,
        };
        ui.Host.StepFrame();
        Assert.Equal(red, image.Color);

        ui.Host.PointerMove(50, 50);
        // Half of the 0.1 s fade from 1 to 0.5 gives about 0.75. The next step of 0.06 s takes the
        // total to 0.11 s, past the end, so the tint is then exactly 0.5.
        ui.Host.StepFrame(0.05f);                  // half way through the fade
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        Assert.InRange(image.Color.R, 0.7f, 0.8f);
        ui.Host.StepFrame(0.06f);
        Assert.Equal(0.5f, image.Color.R, 3);      // red × highlighted tint
        Assert.Equal(0f, image.Color.G, 3);

        ui.Host.PointerDown(50, 50);
        ui.Host.Advance(0.2f);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Equal(0.2f, image.Color.R, 3);

        ui.Host.PointerUp(50, 50);
        ui.Host.PointerMove(500, 500);
        ui.Host.Advance(0.2f);
        // After a press the button is the selected object: selected colour (the default, 245/255).
        Assert.Equal(SelectionState.Selected, button.CurrentState);
        Assert.Equal(245 / 255f, image.Color.R, 3);

        // Disabled wins over selected. Base (1, 0, 0, 1) times tint (1, 1, 1, 0.5) leaves red at
        // half alpha.
        button.Interactable = false;
        ui.Host.Advance(0.2f);
        Assert.Equal(new Color(1, 0, 0, 0.5f), image.Color);

        // A colour set by game code while tinted becomes the new base colour.
        image.Color = new Color(0, 1, 0, 1);
        // The new base has no red, so R is 0 under whichever tint applies. A tint of 245/255, as
        // above, would leave G at about 0.96, hence the limit of 0.9 and not an exact value.
        button.Interactable = true;
        ui.Host.Advance(0.2f);
        Assert.Equal(0f, image.Color.R, 3);
        Assert.True(image.Color.G > 0.9f);
    }

    /// <summary>
    /// Nothing on the button itself changes here: the group is switched after the button has
    /// already run a frame, and the button has to notice. Switching it back must also undo the
    /// block, so only the last click counts.
    /// </summary>
    [Fact]
    public void Canvas_group_turned_non_interactable_later_shows_disabled()
    {
        var (ui, button, image, clicks) = Make();
        using var _ui = ui;
        var group = button.SceneObject.AddComponent<CanvasGroup>();
        ui.Host.StepFrame();
        group.Interactable = false;
        ui.Host.Advance(0.2f);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Assert.Equal(StateColors.Default.DisabledColor.A, image.Color.A, 3);
        ui.Host.Click(50, 50);
        Assert.Empty(clicks);
        group.Interactable = true;
        ui.Host.Advance(0.2f);
        ui.Host.Click(50, 50);
        Assert.Single(clicks);
    }
}

public class ToggleTests
{
    /// <summary>
    /// Builds three toggles side by side, 100 px each, so x = 50, 150 and 250 hit t0, t1 and t2.
    /// Each has a mark whose Enabled follows IsOn. The group's rule is set before the toggles join
    /// it.
    /// </summary>
    private static (UiFixture ui, ToggleGroup group, Toggle[] toggles, Image[] marks, List<string> changes) Make(bool allowSwitchOff)
    {
        var ui = new UiFixture();
        var c = ui.Canvas("C");
        var group = new SceneObject("group").AddComponent<ToggleGroup>();
        group.AllowAllOff = allowSwitchOff;
        var toggles = new Toggle[3];
        var marks = new Image[3];
        var changes = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            var img = ui.Image("t" + i, c, i * 100, 0, 100, 100);
            var t = img.SceneObject.AddComponent<Toggle>();
            marks[i] = ui.Image("mark" + i, img, 10, 10, 20, 20);
            // The mark lies on top of its toggle, so it is taken out of hit testing and the
            // toggle's own image receives the pointer.
            marks[i].RaycastTarget = false;
            t.Graphic = marks[i];
            t.Group = group;
            // A copy for each round. The loop variable is shared by the closures, so capturing i
            // would make all three listeners report t3 once the loop is over.
            var n = i;
            t.OnValueChanged.AddListener(v => changes.Add($"t{n}={v}"));
            toggles[i] = t;
        }
        // The first frame lets the group settle: if it may not be all off, it switches the first
        // toggle on here. That is a recorded change, so tests that count changes clear the list
        // first.
        ui.Host.StepFrame();
        return (ui, group, toggles, marks, changes);
    }

    [Fact]
    public void Group_keeps_exactly_one_on_when_switching_off_is_not_allowed()
    {
        var (ui, group, toggles, marks, changes) = Make(allowSwitchOff: false);
        using var _ui = ui;
        Assert.True(toggles[0].IsOn);                    // made valid on its first run
        Assert.Equal(new[] { true, false, false }, marks.Select(m => m.Enabled));
        changes.Clear();

        ui.Host.Click(150, 50);
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.IsOn));
        Assert.Equal(new[] { false, true, false }, marks.Select(m => m.Enabled));
        // The toggle that gives way reports before the new one does, so a listener that acts on
        // the last value ends up with the chosen toggle.
        Assert.Equal(new[] { "t0=False", "t1=True" }, changes);

        // Clicking the active toggle would leave the group with none on. It stays on and raises no
        // event, so the count remains 2.
        ui.Host.Click(150, 50);                          // the only one on stays on
        Assert.True(toggles[1].IsOn);
        Assert.Equal(2, changes.Count);
        Assert.Single(group.ActiveToggles());
    }

    /// <summary>
    /// The opposite rule: the group starts with none on, and a second click on the same toggle
    /// switches it off again with an event of its own.
    /// </summary>
    [Fact]
    public void With_switching_off_allowed_the_on_toggle_can_be_turned_off()
    {
        var (ui, group, toggles, _, changes) = Make(allowSwitchOff: true);
        using var _ui = ui;
        Assert.False(group.AnyTogglesOn());
        ui.Host.Click(250, 50);
        ui.Host.Click(250, 50);
        Assert.False(group.AnyTogglesOn());
        Assert.Equal(new[] { "t2=True", "t2=False" }, changes);
        Assert.DoesNotContain(toggles, t => t.IsOn);
    }

    /// <summary>
    /// Only the listeners are skipped. The state and the visible mark still change, so the display
    /// cannot drift away from IsOn.
    /// </summary>
    [Fact]
    public void Setting_without_notify_changes_state_silently()
    {
        var (ui, _, toggles, marks, changes) = Make(allowSwitchOff: true);
        using var _ui = ui;
        toggles[1].SetIsOnWithoutNotify(true);
        Assert.True(toggles[1].IsOn);
        Assert.True(marks[1].Enabled);
        Assert.Empty(changes);
    }

    [Fact]
    public void Template_call_receives_the_new_value()
    {
        using var ui = new UiFixture();
        var c = ui.Canvas("C");
        var t = ui.Image("t", c, 0, 0, 100, 100).SceneObject.AddComponent<Toggle>();
        var sink = new SceneObject("sink").AddComponent<BoolSink>();
        // No argument is given to the call, so the event's own value is passed to Set. The toggle
        // starts off, and two clicks therefore send true and then false.
        t.OnValueChanged.AddPersistent(new PersistentCall(sink, nameof(BoolSink.Set)));
        ui.Host.Click(50, 50);
        ui.Host.Click(50, 50);
        Assert.Equal(new[] { true, false }, sink.Values);
    }

    public sealed class BoolSink : Component
    {
        public List<bool> Values { get; } = new();
        public void Set(bool v) => Values.Add(v);
    }
}
