using Velmarsh.Desktop.Tests.Rendering;

namespace Velmarsh.Desktop.Tests.Windowed;

/// <summary>
/// A still screen as the player sees it on the display: the game shows only the area of its
/// breathing wait mark between whole frames, so what is on the screen must stay the frame the game
/// drew, with the mark still moving.
/// </summary>
public sealed class StillWindowTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(40);
    private readonly string _dir = Directory.CreateTempSubdirectory("velmarsh-still-window-").FullName;

    [SkippableFact]
    public void A_still_story_line_keeps_its_frame_on_screen_while_the_wait_mark_breathes()
    {
        Skip.IfNot(TestFonts.HasCjk, "no CJK font installed (fonts-droid-fallback)");
        var dll = GameProcess.AppDll();
        using var display = XDisplay.Acquire();
        Skip.If(display.Name == null, "no X server could be started (Xvfb is not installed)");
        Skip.IfNot(Tool.Exists("xdotool"), "xdotool is not installed");
        var frame = Path.Combine(_dir, "frame.png");
        var script = Path.Combine(_dir, "input.txt");
        File.WriteAllText(script, $"4.0 screenshot {frame}\n12.0 quit\n");
        using var game = GameProcess.Start(dll, display.Name, Path.Combine(_dir, "data"), "--scene", "Main", "--script-input", script);

        var until = DateTime.UtcNow + Limit;
        while (!File.Exists(frame) && !game.HasExited && DateTime.UtcNow < until) Thread.Sleep(100);
        Assert.True(File.Exists(frame), "the game took no screenshot of its first line\n" + game.Output);
        Thread.Sleep(600); // the screenshot is written while the screen is already still
        var drawn = Screenshot.Load(frame);
        var window = WindowCapture.FindWindow(display.Name!, "Velmarsh");
        Assert.True(window != null, "the game's window is on the display\n" + game.Output);
        var seen = new List<Screenshot>();
        for (var i = 0; i < 8; i++)
        {
            seen.Add(WindowCapture.Take(display.Name!, window!, drawn.Width, drawn.Height));
            Thread.Sleep(200);
        }

        foreach (var shown in seen)
        {
            // Only the mark (under 24 x 24 pixels) may be caught at another moment of its breath.
            var off = shown.CountDifferent(drawn, 0, 0, drawn.Width, drawn.Height);
            Assert.True(off < 600, $"the screen shows the frame the game drew ({off} pixels differ)\n{game.Output}");
        }
        var breath = seen.Zip(seen.Skip(1), (a, b) => a.CountDifferent(b, 0, 0, a.Width, a.Height)).Max();
        Assert.True(breath > 20, $"the wait mark breathes on the screen ({breath} pixels changed)\n{game.Output}");
        Assert.DoesNotContain("[Error]", game.Output);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
