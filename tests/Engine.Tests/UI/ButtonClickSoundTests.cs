/*
 * Checks that the static click-sound hook runs before a button's own listeners, and that an
 * exception from it is logged without stopping the click. Each test builds buttons in a UI
 * fixture, then clicks them while WithClickSound has a test sound installed.
 */
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Events;
using Velmarsh.Engine.Tests.Events;
using Velmarsh.Engine.UI;

namespace Velmarsh.Engine.Tests.UI;

public sealed class ButtonClickSoundTests
{
    [Fact]
    public void Every_press_of_an_interactable_button_sounds_before_its_click_runs()
    {
        using var ui = new UiFixture();
        // The two buttons do not overlap: x = 50 hits this one and x = 350 the silent one.
        var button = ui.Image("button", ui.Canvas("C"), 0, 0, 200, 100).SceneObject.AddComponent<Button>();
        var silent = ui.Image("silent", ui.Canvas("D", 1), 300, 0, 200, 100).SceneObject.AddComponent<Button>();
        silent.PlaysClickSound = false;
        var order = new List<string>();
        button.OnClick.AddListener(() => order.Add("click"));
        silent.OnClick.AddListener(() => order.Add("silent click"));
        ui.Host.StepFrame();

        WithClickSound(b => order.Add("sound " + b.SceneObject.Name), () =>
        {
            ui.Host.Click(50, 50);
            // A submit follows the same path as a pointer click, sound first.
            button.OnSubmit(new BaseEventData());
            ui.Host.Click(350, 50);
            button.Interactable = false;
            ui.Host.Click(50, 50);
        });

        // The last click adds nothing, because a button that is not interactable neither sounds
        // nor runs its listeners.
        Assert.Equal(new[] { "sound button", "click", "sound button", "click", "silent click" }, order);
    }

    [Fact]
    public void A_failing_click_sound_is_logged_and_the_click_still_runs()
    {
        using var ui = new UiFixture();
        using var log = new CapturingLogSink();
        var button = ui.Image("button", ui.Canvas("C"), 0, 0, 200, 100).SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Host.StepFrame();

        WithClickSound(b => { if (b == button) throw new InvalidOperationException("no click clip"); }, () => ui.Host.Click(50, 50));

        Assert.Equal(1, clicks);
        Assert.Contains(log.Errors, e => e.Contains("no click clip"));
    }

    // The hook is process-wide: the sound ignores other tests' buttons, and the hook is put back.
    private static void WithClickSound(Action<Button> sound, Action body)
    {
        var before = Button.ClickSound;
        Button.ClickSound = sound;
        // The finally block restores the hook even when the body throws, so a failed test does not
        // leave its sound behind.
        try { body(); }
        finally { Button.ClickSound = before; }
    }
}
