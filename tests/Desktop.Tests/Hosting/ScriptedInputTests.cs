/*
 * Checks ScriptedInput, which parses text lines into timed steps and plays them into a world's
 * input queue, first with a handwritten script and then with one written by InputRecorder. Play is
 * called with rising times and queues the steps that have come due since the last call, while
 * steps the host must act on go to a callback. Drain then runs one frame and returns the events it
 * saw, so each Play and Drain pair stands for one frame of the game.
 */
using System.Numerics;
using Velmarsh.Engine.Desktop.Hosting;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Events;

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
        // The first Move is the 0.5 line, sorted ahead of the click written above it; the click
        // itself becomes Move, Down and Up.
        Assert.Equal(new[] { ScriptAction.Move, ScriptAction.Move, ScriptAction.Down, ScriptAction.Up, ScriptAction.Key, ScriptAction.Screenshot, ScriptAction.Quit },
            script.Steps.Select(s => s.Action));
        // The click's press is at 1.0 and its release 0.08 s later.
        Assert.Equal(1.08, script.Steps[3].Time, 6);
        Assert.Equal(Key.Space, script.Steps[4].Key);

        using var host = new HeadlessHost();
        var queue = host.World.Input;
        var others = new List<ScriptStep>();
        Vector2 ToScreen(float x, float y) => new(x, 960 - y);
        script.Play(1.0, queue, ToScreen, others.Add);
        var events = Drain(host);
        Assert.Equal(new[] { RawInputKind.PointerMove, RawInputKind.PointerMove, RawInputKind.PointerDown }, events.Select(e => e.Kind));
        // Script coordinates have Y down and the engine has Y up: 960 - 690 = 270.
        Assert.Equal(new Vector2(270, 270), events[2].Position);

        script.Play(1.5, queue, ToScreen, others.Add);
        // The release at 1.08 was not yet due in the first Play, so it arrives here, ahead of the
        // key at 1.5.
        Assert.Equal(new[] { RawInputKind.PointerUp, RawInputKind.KeyDown }, Drain(host).Select(e => e.Kind));
        script.Play(2.6, queue, ToScreen, others.Add);
        Assert.Equal(RawInputKind.KeyUp, Drain(host)[0].Kind); // the key is released one frame later
        script.Play(2.62, queue, ToScreen, others.Add); // a screenshot is of its own frame: what follows it plays in the next
        // The key step is handed to the callback as well as queued as engine input.
        Assert.Equal(new[] { ScriptAction.Key, ScriptAction.Screenshot, ScriptAction.Quit }, others.Select(s => s.Action));
        Assert.True(script.Finished);
    }

    [Fact]
    public void A_recording_plays_back_as_the_same_engine_input()
    {
        var live = new[]
        {
            (0.0, new RawInputEvent(RawInputKind.PointerMove), 270f, 480f),
            (1.25, new RawInputEvent(RawInputKind.PointerDown, Button: 0), 270f, 622f),
            (1.25, new RawInputEvent(RawInputKind.PointerUp, Button: 0), 270f, 622f),
            (2.5, new RawInputEvent(RawInputKind.PointerDown, Button: 1), 10.5f, 20f),
            (2.5, new RawInputEvent(RawInputKind.PointerUp, Button: 1), 10.5f, 20f),
            (3.0, new RawInputEvent(RawInputKind.Wheel, Wheel: 1), 10.5f, 20f),
            (4.0, new RawInputEvent(RawInputKind.KeyDown, Key: Key.Control), 0f, 0f),
            (6.0, new RawInputEvent(RawInputKind.KeyUp, Key: Key.Control), 0f, 0f),
        };
        var text = new StringWriter();
        using (var recorder = new InputRecorder(text, "540x960"))
        {
            foreach (var (time, e, x, y) in live)
            {
                recorder.Time = time;
                recorder.Record(e, x, y);
            }
            // Nothing is recorded at 7, yet the script read back ends in a Quit step that has
            // played by then, so a recording also carries its own end. The text is read only after
            // the recorder is disposed.
            recorder.Time = 7;
        }
        var script = ScriptedInput.Parse(text.ToString());
        // Eight events give eight steps plus Quit. The press at (270, 622) gets no Move of its
        // own, although the pointer was last seen elsewhere.
        Assert.Equal(new[] { ScriptAction.Move, ScriptAction.Down, ScriptAction.Up, ScriptAction.Down, ScriptAction.Up,
            ScriptAction.Wheel, ScriptAction.KeyDown, ScriptAction.KeyUp, ScriptAction.Quit }, script.Steps.Select(s => s.Action));

        using var host = new HeadlessHost();
        var queue = host.World.Input;
        var played = new List<(double, RawInputEvent)>();
        // Each distinct time in the recording gets its own Play and Drain, so a played event can
        // be tagged with the time it came out at.
        foreach (var time in new[] { 0.0, 1.25, 2.5, 3.0, 4.0, 6.0, 7.0 })
        {
            script.Play(time, queue, (x, y) => new Vector2(x, y), _ => { });
            played.AddRange(Drain(host).Select(e => (time, e)));
        }
        // Positions are left out because the live events are built without one; their coordinates
        // went to Record separately. The right-button press below checks a position instead, with
        // a fraction that must survive the text form.
        Assert.Equal(live.Select(l => (l.Item1, l.Item2.Kind, l.Item2.Button, l.Item2.Wheel, l.Item2.Key)),
            played.Select(p => (p.Item1, p.Item2.Kind, p.Item2.Button, p.Item2.Wheel, p.Item2.Key)));
        var down = played.First(p => p.Item2.Kind == RawInputKind.PointerDown && p.Item2.Button == 1).Item2;
        Assert.Equal(new Vector2(10.5f, 20f), down.Position);
        Assert.True(script.Finished);
    }

    /// <summary>
    /// Blank lines count towards the line number, hence ":3:" in the second row. "NaN" and "999"
    /// are refused although .NET's float and enum parsing can accept such text.
    /// </summary>
    [Theory]
    [InlineData("1 jump 2 3", "input.txt:1: unknown action \"jump\"")]
    [InlineData("\n\n0.5 click 10", "input.txt:3: click needs X and Y")]
    [InlineData("-1 quit", "input.txt:1: time must not be negative")]
    [InlineData("x quit", "input.txt:1: time \"x\" is not a number")]
    [InlineData("1 key Hyper", "input.txt:1: key needs one key name")]
    [InlineData("1 click 1 NaN", "input.txt:1: Y \"NaN\" is not a number")]
    [InlineData("1 down 1 2 thumb", "input.txt:1: button \"thumb\" is not left, right or middle")]
    [InlineData("1 keydown 999", "input.txt:1: keydown needs one key name")]
    [InlineData("1 wheel 1 2", "input.txt:1: wheel needs X, Y and a number of notches")]
    public void Bad_lines_are_reported_with_file_and_line(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => ScriptedInput.Parse(text, "input.txt"));
        Assert.StartsWith(message, e.Message);
    }

    private static List<RawInputEvent> Drain(HeadlessHost host)
    {
        // Queued input shows up in FrameEvents only once a frame has run. The list is copied, so a
        // later frame can't change what a test already holds.
        host.StepFrame();
        return host.World.Input.FrameEvents.ToList();
    }
}
