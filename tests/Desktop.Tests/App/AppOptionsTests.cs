/*
 * Checks how AppOptions.Parse turns a command line into settings: the defaults, the options with
 * their values, the story shortcut and the refusals. Each test parses its own arguments and shares
 * no state with the others.
 */
using Velmarsh.App;

namespace Velmarsh.Desktop.Tests.App;

public sealed class AppOptionsTests
{
    [Fact]
    public void Defaults_open_the_game_in_a_half_size_window()
    {
        var o = AppOptions.Parse(Array.Empty<string>());
        Assert.Equal("Start", o.Scene);
        Assert.Null(o.Story);
        Assert.Equal((null, null), (o.Local, o.AppVersion)); // the start scene's own settings hold
        Assert.Equal((540, 960, false), (o.Desktop.WindowWidth, o.Desktop.WindowHeight, o.Desktop.Fullscreen));
        Assert.Null(o.Desktop.ScreenshotPath);
        Assert.Null(o.Desktop.ExitAfter);
    }

    [Fact]
    public void Every_option_lands_in_its_setting()
    {
        // The values differ from the defaults, so an option that was ignored would show. The
        // capital X in the size checks that its case does not matter.
        var o = AppOptions.Parse(new[] { "--scene", "Title_2", "--windowed", "720X1280", "--screenshot", "/tmp/a.png", "--screenshot-after", "2.5",
            "--exit-after", "4", "--screenshot-dir", "/tmp/shots", "--script-input", "/tmp/in.txt", "--record", "/tmp/rec.txt",
            "--local", "--app-version", "2.0.1", "--dev" });
        Assert.Equal("Title_2", o.Scene);
        Assert.Equal((720, 1280), (o.Desktop.WindowWidth, o.Desktop.WindowHeight));
        Assert.Equal(("/tmp/a.png", 2.5, 4.0), (o.Desktop.ScreenshotPath, o.Desktop.ScreenshotAfter, o.Desktop.ExitAfter!.Value));
        Assert.Equal(("/tmp/shots", "/tmp/in.txt", "/tmp/rec.txt"), (o.Desktop.ScreenshotFolder, o.Desktop.ScriptInputPath, o.Desktop.RecordPath));
        Assert.Equal((true, "2.0.1"), (o.Local, o.AppVersion));
        Assert.True(o.Dev);
        Assert.False(AppOptions.Parse(Array.Empty<string>()).Dev);
        // Parsed on its own, apart from the --windowed given above.
        Assert.True(AppOptions.Parse(new[] { "--fullscreen" }).Desktop.Fullscreen);
    }

    [Fact]
    public void A_story_plays_on_the_bare_story_stage()
    {
        var o = AppOptions.Parse(new[] { "--story", "Demo" });
        // The story option alone also moves the scene from its default "Start" to "Story".
        Assert.Equal(("Story", "Demo"), (o.Scene, o.Story));
    }

    [Theory]
    [InlineData("--story", "../Scripts/Start")]
    [InlineData("--scene", "../../etc/passwd")]   // scene names stay inside content/Scenes
    [InlineData("--scene", "")]
    [InlineData("--windowed", "540")]
    [InlineData("--windowed", "10x10")]
    [InlineData("--windowed", "-540x960")]
    [InlineData("--exit-after", "soon")]
    [InlineData("--exit-after", "-1")]
    [InlineData("--screenshot", "--exit-after")]  // a missing value is not taken from the next option
    [InlineData("--app-version", null)]
    [InlineData("--bogus", null)]
    public void Bad_arguments_are_refused_with_a_reason(string option, string? value)
    {
        // Null stands for an option with nothing after it, which gives an array of one; an empty
        // string is still passed as a value.
        var args = value == null ? new[] { option } : new[] { option, value };
        // Throws accepts exactly FormatException, not a derived type, and the message has to name
        // the option at fault.
        var e = Assert.Throws<FormatException>(() => AppOptions.Parse(args));
        Assert.Contains(option, e.Message);
    }
}
