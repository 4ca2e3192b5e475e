using System.Numerics;
using Velmarsh.Engine.Desktop.Hosting;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Events;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;

namespace Velmarsh.Desktop.Tests.Hosting;

/// <summary>
/// Input-script steps that wait for the screen: a click on a shown button's label, a wait that
/// stops the script clock, an optional target that never comes, and one that makes the script give up.
/// </summary>
public sealed class ScriptTargetTests : IDisposable
{
    private const int Height = 960;
    private readonly HeadlessHost _host = new(540, Height);
    private readonly List<ScriptStep> _others = new();
    private readonly List<double> _clicks = new();
    private double _time;

    public ScriptTargetTests() => PointerEventSystem.Install(_host.World);

    public void Dispose() => _host.Dispose();

    private readonly List<double> _backdropClicks = new();

    // Over a backdrop that counts the clicks that miss, a button of 200 x 80 window pixels centred at
    // (270, 300), labelled 出发, shown at a given time.
    private void ButtonAt(double shownAt)
    {
        var canvas = new SceneObject("Canvas", rect: true).AddComponent<Canvas>();
        var backdrop = new SceneObject("Backdrop", rect: true, parent: canvas.Transform);
        backdrop.RectTransform!.Stretch();
        backdrop.AddComponent<Image>();
        backdrop.AddComponent<Button>().OnClick.AddListener(() => _backdropClicks.Add(_time));
        var obj = new SceneObject("Go", rect: true, parent: canvas.Transform);
        var rt = obj.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(200, 80);
        rt.AnchoredPosition = new Vector2(170, Height - 300 - 40);
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        button.OnClick.AddListener(() => _clicks.Add(_time));
        var label = new SceneObject("Label", rect: true, parent: obj.Transform);
        label.RectTransform!.Stretch();
        var text = label.AddComponent<Velmarsh.Engine.UI.Text>();
        text.Value = "<b>出发</b> 吧";
        text.RaycastTarget = false;
        obj.SetActive(false);
        _pending = (shownAt, obj);
    }

    private (double At, SceneObject Obj)? _pending;

    // Frames of 20 ms: the script plays, then the engine takes the frame's input.
    private void Run(ScriptedInput script, double seconds)
    {
        for (var end = _time + seconds; _time < end; _time += 0.02)
        {
            if (_pending is { } p && _time >= p.At) { p.Obj.SetActive(true); _pending = null; }
            script.Play(_time, _host.World, _host.World.Input, (x, y) => new Vector2(x, Height - y), _others.Add);
            _host.StepFrame(0.02f);
        }
    }

    [Fact]
    public void A_click_on_a_label_waits_for_its_button_and_the_clock_stands_still_meanwhile()
    {
        ButtonAt(shownAt: 2.0);
        var script = ScriptedInput.Parse("""
            0.5 click text:出发吧
            +0.5 screenshot after.png
            3.0 screenshot later.png
            """, "input.txt");
        Run(script, 6);

        Assert.Single(_clicks);
        // shown at 2.0; tapped once past the press guard (0.25 s) and settled (0.1 s); released 0.08 s later
        Assert.InRange(_clicks[0], 2.0 + 0.25 + ScriptedInput.SettleTime, 2.8);
        Assert.Equal(new[] { "after.png", "later.png" }, _others.Select(s => s.Path));
        Assert.True(script.Finished);
    }

    [Theory]
    [InlineData("0 click 400 800 until text:出发", 2)] // presses every 0.5 s until the label shows at 1.3: at 0.5 and 1.0 (at 0 the backdrop was new)
    [InlineData("0 click text:出发 within 1 optional", 0)] // not there within a second: passed over, and its click is not made
    public void Waiting_steps_end_when_their_target_comes_or_their_time_is_up(string step, int misses)
    {
        ButtonAt(shownAt: 1.3);
        var script = ScriptedInput.Parse(step + "\n+0 screenshot done.png", "input.txt");
        Run(script, 4);
        Assert.Equal(misses, _backdropClicks.Count);
        Assert.Empty(_clicks);
        Assert.Equal("done.png", Assert.Single(_others).Path);
    }

    [Fact]
    public void A_target_that_never_comes_ends_the_script_with_the_line_a_reason_and_a_screenshot()
    {
        using var log = new CapturingLogSink();
        ButtonAt(shownAt: 0.1);
        var script = ScriptedInput.Parse("0 wait text:出发\n+0 click text:别处 within 2\n+0 screenshot never.png", "input.txt");
        Run(script, 4);

        var error = Assert.Single(log.Errors);
        Assert.StartsWith("input.txt:2: text:别处 was not tappable within 2 s (nothing on the screen matches)", error);
        Assert.Equal(new[] { ScriptAction.Screenshot, ScriptAction.Quit }, _others.Select(s => s.Action));
        Assert.Equal("input.txt.stuck.png", _others[0].Path);
        Assert.True(script.Finished);
    }

    [Theory]
    [InlineData("1 click text:", "input.txt:1: \"text:\" is not a target")]
    [InlineData("1 click here:x", "input.txt:1: click needs X and Y")]
    [InlineData("1 wait text:a within", "input.txt:1: unknown option \"within\"")]
    [InlineData("1 wait text:a soon", "input.txt:1: unknown option \"soon\"")]
    [InlineData("1 click 1 2 until", "input.txt:1: until needs a target")]
    [InlineData("+x quit", "input.txt:1: time \"x\" is not a number")]
    public void Bad_waiting_steps_are_reported_with_file_and_line(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => ScriptedInput.Parse(text, "input.txt"));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void Relative_times_count_from_the_step_before_and_from_the_release_of_a_click()
    {
        var script = ScriptedInput.Parse("1 move 0 0\n+0.5 key Space\n+0 click 1 1\n+0 quit");
        Assert.Equal(new[] { 1.0, 1.5, 1.5, 1.5, 1.58, 1.58 }, script.Steps.Select(s => Math.Round(s.Time, 3)));
        Assert.Equal(ScriptAction.Quit, script.Steps[^1].Action); // after the click's release, not between press and release
    }
}
