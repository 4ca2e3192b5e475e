using System.Numerics;
using Velmarsh.Engine.Desktop.Hosting;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Input;

namespace Velmarsh.Desktop.Tests.Hosting;

public sealed class ScriptedInputTests
{
    [Fact]
    public void Steps_play_in_time_order_with_clicks_split_into_press_and_release()
    {
        var script = ScriptedInput.Parse("""
            # the demo button
            1.0 click 270 690
            0.5 move 10 20   # earlier line later in the file
            1.5 key space
            2.0 screenshot /tmp/a.png
            2.5 quit
            """);
        Assert.Equal(new[] { ScriptAction.Move, ScriptAction.Move, ScriptAction.Down, ScriptAction.Up, ScriptAction.Key, ScriptAction.Screenshot, ScriptAction.Quit },
            script.Steps.Select(s => s.Action));
        Assert.Equal(1.08, script.Steps[3].Time, 6);
        Assert.Equal(Key.Space, script.Steps[4].Key);

        using var host = new HeadlessHost();
        var queue = host.World.Input;
        var others = new List<ScriptStep>();
        Vector2 ToScreen(float x, float y) => new(x, 960 - y);
        script.Play(1.0, queue, ToScreen, others.Add);
        var events = Drain(host);
        Assert.Equal(new[] { RawInputKind.PointerMove, RawInputKind.PointerMove, RawInputKind.PointerDown }, events.Select(e => e.Kind));
        Assert.Equal(new Vector2(270, 270), events[2].Position);

        script.Play(1.5, queue, ToScreen, others.Add);
        Assert.Equal(new[] { RawInputKind.PointerUp, RawInputKind.KeyDown }, Drain(host).Select(e => e.Kind));
        script.Play(2.6, queue, ToScreen, others.Add);
        Assert.Equal(RawInputKind.KeyUp, Drain(host)[0].Kind); // the key is released one frame later
        Assert.Equal(new[] { ScriptAction.Key, ScriptAction.Screenshot, ScriptAction.Quit }, others.Select(s => s.Action));
        Assert.True(script.Finished);
    }

    [Theory]
    [InlineData("1 jump 2 3", "input.txt:1: unknown action \"jump\"")]
    [InlineData("\n\n0.5 click 10", "input.txt:3: click needs X and Y")]
    [InlineData("-1 quit", "input.txt:1: time must not be negative")]
    [InlineData("x quit", "input.txt:1: time \"x\" is not a number")]
    [InlineData("1 key Hyper", "input.txt:1: key needs one key name")]
    [InlineData("1 click 1 NaN", "input.txt:1: Y \"NaN\" is not a number")]
    public void Bad_lines_are_reported_with_file_and_line(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => ScriptedInput.Parse(text, "input.txt"));
        Assert.StartsWith(message, e.Message);
    }

    private static List<RawInputEvent> Drain(HeadlessHost host)
    {
        host.StepFrame();
        return host.World.Input.FrameEvents.ToList();
    }
}
