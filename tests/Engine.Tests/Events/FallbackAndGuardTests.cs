/*
 * Checks two rules of the event system: input that nothing under the pointer takes goes to
 * registered fallback handlers, and a press counts for a control only after the control has been
 * there for PressGuardTime. Fallbacks are added with AddFallback, whose result removes them again
 * when disposed. The newest is asked first, and an event it marks as used goes no further. The
 * guard tests move the host's clock before clicking, since the outcome depends on how long the
 * button has been able to take the pointer.
 */
using Velmarsh.Engine.Events;
using Velmarsh.Engine.Input;
using Velmarsh.Engine.UI;
using Xunit;
using K = Velmarsh.Engine.Events.PointerEventKind;

namespace Velmarsh.Engine.Tests.Events;

/// <summary>What nothing under the pointer takes goes to the fallback handlers; a press acts on a control only once it has been seen.</summary>
public class FallbackAndGuardTests
{
    /// <summary>
    /// Records what reaches it. With Uses set it also marks the event as used, which keeps it from
    /// fallbacks registered earlier.
    /// </summary>
    private sealed class Catcher : IFallbackHandler
    {
        public List<string> Seen { get; } = new();
        public bool Uses { get; init; }
        public string Name { get; init; } = "fallback";

        public void OnUnhandled(PointerEventKind kind, BaseEventData data)
        {
            Seen.Add($"{Name}:{kind}");
            if (Uses) data.Use();
        }
    }

    /// <summary>
    /// The case "nothing" matches no branch of the switch and leaves the canvas empty. Down, up and
    /// click go to the fallback together or not at all: a handler that takes the press keeps the
    /// whole sequence.
    /// </summary>
    [Theory]
    [InlineData("nothing", true)]      // empty screen
    [InlineData("image", true)]        // a plain picture takes no presses
    [InlineData("button", false)]
    [InlineData("draggable", false)]   // a press there may become a drag: it is taken
    public void A_press_goes_to_the_fallback_only_when_nothing_under_the_pointer_takes_it(string under, bool reaches)
    {
        using var ui = new UiFixture();
        var c = ui.Canvas("C");
        switch (under)
        {
            case "image": ui.Image("picture", c, 0, 0, 400, 400); break;
            case "button": ui.Image("button", c, 0, 0, 400, 400).SceneObject.AddComponent<Button>(); break;
            // The object handles only Drag and no press, yet it must hold the press back, or the
            // fallback would act on what may turn into a drag.
            case "draggable": ui.Recorded("list", c, 0, 0, 400, 400, K.Drag); break;
        }
        var fallback = new Catcher();
        using var registration = ui.Events.AddFallback(fallback);

        ui.Host.Click(50, 50);
        Assert.Equal(reaches ? new[] { "fallback:PointerDown", "fallback:PointerUp", "fallback:PointerClick" } : Array.Empty<string>(), fallback.Seen);
    }

    /// <summary>
    /// The button covers x from 500 to 600, so the press starts on empty screen and ends on the
    /// button. The fallback gets the release because it had the press, but a click needs both in
    /// the same place, so neither side gets one.
    /// </summary>
    [Fact]
    public void A_fallback_press_released_over_a_button_does_not_click_the_button_nor_the_fallback()
    {
        using var ui = new UiFixture();
        var c = ui.Canvas("C");
        var clicks = 0;
        ui.Image("button", c, 500, 0, 100, 100).SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var fallback = new Catcher();
        using var registration = ui.Events.AddFallback(fallback);

        ui.Down(50, 50);
        ui.Move(550, 50);
        ui.Up(550, 50);
        Assert.Equal(0, clicks);
        Assert.Equal(new[] { "fallback:PointerDown", "fallback:PointerUp" }, fallback.Seen);
    }

    [Fact]
    public void Newest_fallback_goes_first_one_that_uses_the_event_stops_it_and_a_removed_one_gets_nothing()
    {
        using var ui = new UiFixture();
        var older = new Catcher { Name = "older" };
        var newer = new Catcher { Name = "newer", Uses = true };
        using var first = ui.Events.AddFallback(older);
        var second = ui.Events.AddFallback(newer);
        ui.Down(50, 50);
        Assert.Equal(new[] { "newer:PointerDown" }, newer.Seen);
        Assert.Empty(older.Seen);

        // Removed in the middle of a press. The older handler then takes over and gets the release
        // and the click, although it never saw the press.
        second.Dispose();
        ui.Up(50, 50);
        ui.Host.Wheel(1);
        Assert.Equal(new[] { "older:PointerUp", "older:PointerClick", "older:Scroll" }, older.Seen);
        Assert.Single(newer.Seen);
    }

    /// <summary>
    /// Submit goes to the selected control, not to whatever is under the pointer. After Select,
    /// Enter acts as a click on the button and the fallback's record stays at one entry.
    /// </summary>
    [Fact]
    public void Enter_submits_to_the_selected_control_and_only_without_one_to_the_fallback()
    {
        using var ui = new UiFixture();
        var c = ui.Canvas("C");
        var clicks = 0;
        var button = ui.Image("button", c, 0, 0, 100, 100).SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks++);
        var fallback = new Catcher();
        using var registration = ui.Events.AddFallback(fallback);

        ui.Host.PressKey(Key.Enter);
        Assert.Equal(new[] { "fallback:Submit" }, fallback.Seen);

        button.Select();
        ui.Host.PressKey(Key.Enter);
        Assert.Equal(1, clicks);
        Assert.Single(fallback.Seen);
    }

    [Theory]
    [InlineData(0.0f, false)]   // the frame it appeared
    [InlineData(0.2f, false)]   // within the guard time
    [InlineData(0.3f, true)]
    public void A_button_is_clicked_only_by_a_press_that_began_a_guard_time_after_it_appeared(float wait, bool clicked)
    {
        using var ui = new UiFixture();
        ui.Events.PressGuardTime = 0.25f;
        var c = ui.Canvas("C");
        // Lets time pass before the button exists. A guard measured from the start of the world
        // would already be over, so the first two cases show that it counts from the button's
        // appearance.
        ui.Host.Advance(1f);
        var clicks = 0;
        ui.Image("button", c, 0, 0, 100, 100).SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        ui.Host.Advance(wait);
        ui.Host.Click(50, 50);
        Assert.Equal(clicked ? 1 : 0, clicks);
    }

    /// <summary>
    /// Becoming interactable again counts as appearing again. The first second outlasts the 0.25 s
    /// guard, so the first click counts. After the group returns, a click at once is ignored, and
    /// one made 0.3 s later counts as the second.
    /// </summary>
    [Fact]
    public void A_screen_that_takes_the_pointer_again_restarts_the_guard_of_its_controls()
    {
        using var ui = new UiFixture();
        ui.Events.PressGuardTime = 0.25f;
        var c = ui.Canvas("C");
        var group = c.SceneObject.AddComponent<CanvasGroup>();
        var clicks = 0;
        ui.Image("button", c, 0, 0, 100, 100).SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        ui.Host.Advance(1f);
        ui.Host.Click(50, 50);
        Assert.Equal(1, clicks);

        group.Interactable = false;
        ui.Host.Advance(1f);
        group.Interactable = true; // the screen comes back: a press in the next frame is too soon
        ui.Host.Click(50, 50);
        Assert.Equal(1, clicks);
        ui.Host.Advance(0.3f);
        ui.Host.Click(50, 50);
        Assert.Equal(2, clicks);
    }
}
