/*
 * Runs the built game as a separate process, on an X display or off screen where a test allows it,
 * and judges it by the PNG files it saves and by its log. Screenshots are requested through
 * command-line options, an input script, or F12 sent by xdotool. PressF12 sends the key and waits
 * for the file, and AssertLampLit compares the shots from before and after the click. The pixel
 * constants hold for a 540 x 960 window.
 */
using Velmarsh.Desktop.Tests.App;
using Velmarsh.Desktop.Tests.Rendering;
using Velmarsh.Engine.Platform;
using Velmarsh.Story.State;

namespace Velmarsh.Desktop.Tests.Windowed;

/// <summary>
/// The built game in a real window (an X display, a private virtual one, or off screen when no X
/// server can be started): the demo's first screen and a click on its button, seen in screenshots.
/// </summary>
public sealed class DemoWindowTests : IDisposable
{
    // Window pixels of the demo at 540 x 960 (the reference layout at half size).
    private const int SealX = 270, SealY = 410, ButtonX = 270, ButtonY = 690;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(25);
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own folder. It is passed to the
    /// game as its data home, which keeps settings written by one test away from the others.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("velmarsh-window-").FullName;

    [SkippableFact]
    public void The_first_screen_shows_the_chinese_line_and_the_seal()
    {
        SkipWithoutCjkFont();
        var dll = App();
        // Declared before the game so that it is disposed after it: the process ends first, then
        // the private X server it draws on.
        using var display = XDisplay.Acquire();
        var shot = Path.Combine(_dir, "first.png");
        using var game = GameProcess.Start(dll, display.Name, _dir, "--scene", "Demo", "--screenshot", shot, "--screenshot-after", "0.3");
        // The wait must come before ExitCode is read, because Process throws while the process is
        // still running. It also lets the redirected log be read to its end.
        Assert.True(game.WaitForExit(Limit), "the game did not close after its screenshot:\n" + game.Output);
        Assert.True(game.ExitCode == 0 && File.Exists(shot), game.Output);

        var image = Screenshot.Load(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        Assert.True(image.ShareInRing(SealX, SealY, 96, 108, Screenshot.Brass) > 0.5, "the seal's brass ring is drawn");
        var line = image.Count(60, 550, 480, 590, Screenshot.PaperText);
        // This band starts 20 pixels under the first and would fill with text pixels if the line
        // wrapped or sat too low.
        var below = image.Count(60, 610, 480, 645, Screenshot.PaperText);
        Assert.True(line > 300, $"the line of text is drawn in paper colour ({line} pixels)");
        Assert.True(below < 10, $"nothing text-coloured below it ({below} pixels)");
        Assert.DoesNotContain("[Error]", game.Output);
    }

    [SkippableFact]
    public void A_scripted_click_on_the_button_lights_the_seal_and_the_line()
    {
        SkipWithoutCjkFont();
        var dll = App();
        using var display = XDisplay.Acquire();
        string before = Path.Combine(_dir, "before.png"), after = Path.Combine(_dir, "after.png");
        var script = Path.Combine(_dir, "input.txt");
        // Each script line is a time in seconds, a command and its arguments. The click at 0.4
        // comes after the first shot, the second shot leaves 1.1 seconds for the change to play
        // out, and quit lets the wait below return.
        File.WriteAllText(script, $"0.2 screenshot {before}\n0.4 click {ButtonX} {ButtonY}\n1.5 screenshot {after}\n1.7 quit\n");
        using var game = GameProcess.Start(dll, display.Name, _dir, "--scene", "Demo", "--script-input", script);
        Assert.True(game.WaitForExit(Limit), "the script did not end the game:\n" + game.Output);
        AssertLampLit(Screenshot.Load(before), Screenshot.Load(after), game.Output);
    }

    [SkippableFact]
    public void The_stored_full_screen_setting_opens_the_game_in_full_screen_in_any_start_mode()
    {
        var dll = App();
        using var display = XDisplay.Acquire();
        // Without a display name the game would render off screen, where there is no real screen
        // to fill.
        Skip.If(display.Name == null, "no X server could be started (Xvfb is not installed)");
        var saves = Directory.CreateDirectory(Path.Combine(_dir, "Velmarsh", "saves")).FullName;
        // The file has to be in place before the game starts, under the data home that Start
        // receives.
        File.WriteAllText(Path.Combine(saves, StateManager.SettingsFileName), PlainJson.ToJson(new StorySettings { Fullscreen = true }));
        var shot = Path.Combine(_dir, "full.png");
        using var game = GameProcess.Start(dll, display.Name, _dir, "--scene", "Demo", "--screenshot", shot, "--screenshot-after", "0.3");
        Assert.True(game.WaitForExit(Limit), "the game did not close after its screenshot:\n" + game.Output);
        Assert.True(game.ExitCode == 0 && File.Exists(shot), game.Output);
        var image = Screenshot.Load(shot);
        // Both sides must exceed the normal window size. The private virtual screen is 1280 x
        // 2000, so a window left at 540 x 960 fails there.
        Assert.True(image.Width > 540 && image.Height > 960, $"the frame fills the screen ({image.Width} x {image.Height})\n{game.Output}");
    }

    [SkippableFact]
    public void A_mouse_click_in_the_window_lights_the_seal_and_the_line()
    {
        var dll = App();
        using var display = XDisplay.Acquire();
        Skip.If(display.Name == null, "no X server could be started (Xvfb is not installed)");
        Skip.IfNot(Tool.Exists("xdotool"), "xdotool is not installed");
        var shots = Path.Combine(_dir, "shots");
        // This test does not wait for the game to close: disposing it kills the process if it
        // still runs, and the 20-second exit bounds its life otherwise.
        using var game = GameProcess.Start(dll, display.Name, _dir, "--scene", "Demo", "--screenshot-dir", shots, "--exit-after", "20");
        var x = display.Name!;
        // With --sync xdotool blocks until a visible window matches, and Tool.Run throws if that
        // takes over 20 seconds. Several matches print one id per line, and the first is taken.
        var window = Tool.Run(x, "xdotool", "search", "--sync", "--onlyvisible", "--name", "^Velmarsh$").Split('\n')[0].Trim();
        Thread.Sleep(500); // the first frames
        var before = PressF12(x, window, shots, 1, game);
        Tool.Run(x, "xdotool", "mousemove", "--window", window, $"{ButtonX}", $"{ButtonY}");
        Thread.Sleep(50);
        // A bare click: press and release land between two frames, so only the window's button
        // events (not the polled button state) can see it.
        Tool.Run(x, "xdotool", "click", "1");
        Thread.Sleep(1200); // the tweens run their course
        var after = PressF12(x, window, shots, 2, game, quickTap: true);
        AssertLampLit(before, after, game.Output);
    }

    // A held key is seen by the keyboard poll; a quick tap (down and up between two frames) only by
    // the window's key events, which the game replays as a press.
    private static Screenshot PressF12(string display, string window, string folder, int count, GameProcess game, bool quickTap = false)
    {
        if (quickTap) Tool.Run(display, "xdotool", "key", "--window", window, "F12");
        else
        {
            Tool.Run(display, "xdotool", "keydown", "--window", window, "F12");
            // The key stays down across several frames, about five at 60 frames a second, so that
            // a poll made once per frame finds it pressed.
            Thread.Sleep(80);
            Tool.Run(display, "xdotool", "keyup", "--window", window, "F12");
        }
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            // The folder may not exist before the first shot is saved. Sorting by name has to give
            // the order of saving, since shot 2 is read as files[1].
            var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png").OrderBy(f => f).ToArray() : Array.Empty<string>();
            if (files.Length >= count) return Screenshot.Load(files[count - 1]);
            Thread.Sleep(50);
        }
        throw new Xunit.Sdk.XunitException($"F12 did not save screenshot {count}:\n{game.Output}");
    }

    private static void AssertLampLit(Screenshot before, Screenshot after, string output)
    {
        // A disc of 80 stays inside the brass ring, which the first-screen test looks for between
        // 96 and 108, so the ring does not affect the mean.
        var sealBefore = before.MeanInDisc(SealX, SealY, 80);
        var sealAfter = after.MeanInDisc(SealX, SealY, 80);
        // The check is relative to the earlier shot: a mean of 40 before the click requires more
        // than 48 after it.
        Assert.True(sealAfter > sealBefore + 8, $"the seal brightened ({sealBefore:0.0} -> {sealAfter:0.0})\n{output}");
        var brassBefore = before.Count(60, 550, 480, 590, Screenshot.BrassText);
        var brassAfter = after.Count(60, 550, 480, 590, Screenshot.BrassText);
        // The low count before the click proves that the brass pixels come from the click and were
        // not there from the start.
        Assert.True(brassAfter > 300 && brassBefore < 50, $"the line turned brass ({brassBefore} -> {brassAfter} pixels)\n{output}");
    }

    // The line under test is Chinese: without a CJK font there is nothing to see.
    private static void SkipWithoutCjkFont() => Skip.IfNot(TestFonts.HasCjk, "no CJK font installed (fonts-droid-fallback)");

    private static string App() => GameProcess.AppDll();

    public void Dispose()
    {
        // A folder that cannot be removed is left behind, so that cleanup does not fail a test
        // that passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
