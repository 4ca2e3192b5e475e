/*
 * Plays the demo story in the built game and judges the result by counting pixels that differ
 * between screenshots. The first test writes a timed input script with Line and Shot and hands it
 * to Play, which returns after the game has ended, so the images promised by Shot can then be
 * loaded. The second drives a live game with xdotool while it records, then feeds the recording to
 * a second run and compares the last screenshot of each. Every run gets its own data folder from
 * Fresh, so nothing stored by one reaches another.
 */
using System.Globalization;
using System.Text;

namespace Velmarsh.Desktop.Tests.Windowed;

/// <summary>
/// The demo story in a real window: presses meant for the line before a choice never pick the
/// choice, a quick tap does, and a recorded session plays back to the same screen.
/// </summary>
public sealed class StoryWindowTests : IDisposable
{
    // Window pixels at 540 x 960: the title's start button, a spot on the printer's text, the
    // second choice ("先问问林夫人", which keeps the study behind it) and the printer's message.
    private const int StartX = 270, StartY = 622, TextX = 270, TextY = 800, ChoiceX = 270, ChoiceY = 460;
    private static readonly (int X0, int Y0, int X1, int Y1) ChoiceArea = (140, 440, 400, 480), MessageArea = (50, 750, 480, 800);
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(40);
    private readonly string _dir = Directory.CreateTempSubdirectory("velmarsh-story-window-").FullName;

    [Theory]
    [InlineData("burst")] // five clicks 50 ms apart: the first goes on, the choices appear under the rest
    [InlineData("held")]  // a press that goes on and is still held when the choices appear, let go over one
    public void Presses_from_before_the_choices_appeared_pick_nothing_and_a_quick_tap_then_picks(string presses)
    {
        var script = new StringBuilder();
        Line(script, 1.0, $"click {StartX} {StartY}");
        // The clicks fall at 3.6, 4.5 and so on to 11.7, which leaves 0.8 s before the screenshot.
        // Their number is tied to the demo's text: a line more or less before the choice needs a
        // different count.
        for (var k = 0; k < 10; k++) Line(script, 3.6 + 0.9 * k, $"click {TextX} {TextY}"); // up to "先从哪里查起呢？"
        var line = Shot(script, 12.5, "line");
        if (presses == "burst")
        {
            for (var k = 0; k < 5; k++)
            {
                // Each press lasts 0.02 s: down at 12.60, up at 12.62, down again at 12.65, with
                // the last release at 12.82.
                Line(script, 12.6 + 0.05 * k, $"down {ChoiceX} {ChoiceY}");
                Line(script, 12.62 + 0.05 * k, $"up {ChoiceX} {ChoiceY}");
            }
        }
        else
        {
            Line(script, 12.6, $"down {ChoiceX} {ChoiceY}");
            Line(script, 13.3, $"up {ChoiceX} {ChoiceY}");
        }
        // Taken after the last early release (12.82 or 13.30) and before the tap at 14.5, so it
        // shows what the early presses alone did.
        var waiting = Shot(script, 14.0, "waiting");
        // The tap lands on the same spot as the early presses, so only its timing can explain why
        // it picks and they do not.
        Line(script, 14.5, $"down {ChoiceX} {ChoiceY}");
        Line(script, 14.55, $"up {ChoiceX} {ChoiceY}");
        var picked = Shot(script, 16.5, "picked");
        Line(script, 16.8, "quit");

        var output = Play(script);
        Screenshot before = Screenshot.Load(line), during = Screenshot.Load(waiting), after = Screenshot.Load(picked);
        var (x0, y0, x1, y1) = ChoiceArea;
        // 260 x 40 gives 10,400 pixels: more than 5,200 must differ from the first shot while the
        // choices wait, and fewer than 2,080 once they are gone.
        var area = (x1 - x0) * (y1 - y0);
        var shown = during.CountDifferent(before, x0, y0, x1, y1);
        Assert.True(shown > area / 2, $"the choices are still offered after the {presses} presses ({shown} of {area} pixels changed)\n{output}");
        var gone = after.CountDifferent(before, x0, y0, x1, y1);
        Assert.True(gone < area / 5, $"the quick tap picked a choice and the choices went away ({gone} of {area} pixels still differ)\n{output}");
        // Vanished choices alone do not prove a pick; changed message text shows that the story
        // went on.
        var (m0, n0, m1, n1) = MessageArea;
        var newLine = after.CountDifferent(before, m0, n0, m1, n1);
        Assert.True(newLine > 300, $"the picked branch's first line is printed ({newLine} pixels changed)\n{output}");
        Assert.DoesNotContain("[Error]", output);
    }

    [SkippableFact]
    public void A_recorded_session_replays_to_the_same_screen_in_a_fresh_data_folder()
    {
        var dll = App();
        using var display = XDisplay.Acquire();
        Skip.If(display.Name == null, "no X server could be started (Xvfb is not installed)");
        Skip.IfNot(Tool.Exists("xdotool"), "xdotool is not installed");
        var x = display.Name!;
        string recording = Path.Combine(_dir, "session.txt"), liveShots = Path.Combine(_dir, "live"), replayShots = Path.Combine(_dir, "replay");

        using (var game = GameProcess.Start(dll, x, Fresh("record"), "--story", "Demo", "--record", recording, "--screenshot-dir", liveShots, "--exit-after", "12"))
        {
            // With --sync the search waits for the window to appear; it may print several ids, one
            // a line, and the first is used.
            var window = Tool.Run(x, "xdotool", "search", "--sync", "--onlyvisible", "--name", "^Velmarsh$").Split('\n')[0].Trim();
            Thread.Sleep(800); // the title menu appears
            Click(x, window, StartX, StartY);
            Thread.Sleep(2500); // the study fades in
            for (var k = 0; k < 4; k++)
            {
                Click(x, window, TextX, TextY);
                Thread.Sleep(700);
            }
            // The pauses up to here add up to 6.1 s, as this key must arrive before --exit-after
            // closes the game. It must also be in the recording, since the replay gets no other
            // request for a screenshot.
            Tool.Run(x, "xdotool", "key", "--window", window, "F12");
            Assert.True(game.WaitForExit(Limit), "the recorded game did not close:\n" + game.Output);
            Assert.Equal(0, game.ExitCode);
        }
        var steps = File.ReadAllLines(recording);
        Assert.Contains(steps, l => l.Contains(" down ", StringComparison.Ordinal));
        // The replay is started without --exit-after, so this last step is what ends it.
        Assert.EndsWith(" quit", steps[^1]);

        using (var replay = GameProcess.Start(dll, x, Fresh("replay"), "--story", "Demo", "--script-input", recording, "--screenshot-dir", replayShots))
        {
            Assert.True(replay.WaitForExit(Limit), "the replay did not end with the recording's quit:\n" + replay.Output);
            Assert.Equal(0, replay.ExitCode);
        }
        Screenshot live = LastShot(liveShots), played = LastShot(replayShots);
        // The whole image is compared; a mark of 24 x 24 covers 576 pixels, so it cannot reach the
        // limit of 600 by itself.
        var different = played.CountDifferent(live, 0, 0, live.Width, live.Height);
        // The wait mark breathes: it may be caught at a slightly different moment (it is 24 x 24 pixels).
        Assert.True(different < 600, $"the replay ends on the recorded screen ({different} pixels differ)\n{string.Join('\n', steps)}");
    }

    private static void Click(string display, string window, int x, int y) =>
        Tool.Run(display, "xdotool", "mousemove", "--window", window, $"{x}", $"{y}", "click", "1");

    private static Screenshot LastShot(string folder)
    {
        // A missing folder counts as no screenshots, so the assertion reports it instead of an
        // exception. The last name in ordinal order is taken as the latest shot.
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png").OrderBy(f => f, StringComparer.Ordinal).ToArray() : Array.Empty<string>();
        Assert.True(files.Length > 0, $"no F12 screenshot in {folder}");
        return Screenshot.Load(files[^1]);
    }

    /// <summary>
    /// CreateDirectory accepts an existing folder, so the folder is fresh only while each name is
    /// used once in a test.
    /// </summary>
    private string Fresh(string name) => Directory.CreateDirectory(Path.Combine(_dir, "data-" + name)).FullName;

    /// <summary>
    /// Writes one step, such as "4.50 click 270 800". The invariant culture keeps the decimal point
    /// where the system's would write a comma, and times are rounded to hundredths, so finer steps
    /// would be lost.
    /// </summary>
    private static void Line(StringBuilder script, double time, string step) =>
        script.Append(time.ToString("0.00", CultureInfo.InvariantCulture)).Append(' ').Append(step).Append('\n');

    private string Shot(StringBuilder script, double time, string name)
    {
        var path = Path.Combine(_dir, name + ".png");
        Line(script, time, "screenshot " + path);
        return path;
    }

    private string Play(StringBuilder script)
    {
        var dll = App();
        using var display = XDisplay.Acquire();
        var file = Path.Combine(_dir, "input.txt");
        File.WriteAllText(file, script.ToString());
        // Declared after the display, so it is disposed first and the display outlives the game.
        using var game = GameProcess.Start(dll, display.Name, Fresh("play"), "--story", "Demo", "--script-input", file);
        Assert.True(game.WaitForExit(Limit), "the script did not end the game:\n" + game.Output);
        return game.Output;
    }

    private static string App() => GameProcess.AppDll();

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
