/*
 * Runs the built game as a separate process with one thing broken, then judges it by its exit
 * code, its output and the pixels of a screenshot. Tests of bad content damage a private copy from
 * CopyOfGame, while the data folder test starts the build as it is. RunToScreenshot returns only
 * once the process has ended, so the exit code and output read afterwards are final, and
 * AssertErrorScreen then examines the image. xUnit makes a new instance for each test case, so the
 * fixed names under _dir do not collide.
 */
using Velmarsh.Desktop.Tests.App;

namespace Velmarsh.Desktop.Tests.Windowed;

/// <summary>
/// The built game when something it cannot run without is missing: the error screen (drawn with
/// the built-in pixel font) names the problem and the file, and the process ends with code 1.
/// </summary>
public sealed class StartupFaultWindowTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(25);
    private readonly string _dir = Directory.CreateTempSubdirectory("velmarsh-fault-").FullName;

    [Theory]
    [InlineData("Scripts/Start.txt", "A start script of the story is missing.")]
    [InlineData("Scenes/Start.json", "The start scene 'Start' is missing.")]
    [InlineData("Scenes/Main.json", "The scene 'Main' that the login leads to is missing.")]
    public void A_missing_start_file_shows_the_error_screen_and_the_game_exits_non_zero(string file, string problem)
    {
        // File.Delete is silent about a file that does not exist, so the paths in the data rows
        // must match the built content for the fault to occur at all.
        var dll = CopyOfGame(game => File.Delete(Path.Combine(game, "content", file)));
        var (game, shot) = RunToScreenshot(dll, Path.Combine(_dir, "data"));
        using (game)
        {
            Assert.Equal(1, game.ExitCode);
            Assert.Contains(problem, game.Output);
            Assert.Contains(Path.Combine("content", file), game.Output);
            Assert.DoesNotContain("usage:", game.Output);
            AssertErrorScreen(shot, game.Output);
        }
    }

    [Fact]
    public void A_damaged_interface_image_shows_the_error_screen_naming_it()
    {
        var dll = CopyOfGame(game =>
        {
            var png = Path.Combine(game, "content", "Art", "panel.png");
            // Half in whole bytes (1001 gives 500) keeps the PNG signature, so the image starts
            // properly and only its end is missing.
            var bytes = File.ReadAllBytes(png);
            File.WriteAllBytes(png, bytes[..(bytes.Length / 2)]); // cut short, as by a failed copy
        });
        var (game, shot) = RunToScreenshot(dll, Path.Combine(_dir, "data"));
        using (game)
        {
            Assert.Equal(1, game.ExitCode);
            Assert.Contains("content/Art/panel.png (cut short)", game.Output);
            AssertErrorScreen(shot, game.Output);
        }
    }

    [Fact]
    public void A_start_scene_with_errors_is_shown_in_the_window_that_already_opened()
    {
        // Found only when the scene is built, after the window showed its first frame: the same window shows the fault.
        var dll = CopyOfGame(game => File.WriteAllText(Path.Combine(game, "content", "Scenes", "Start.json"), "{ \"roots\": [ { \"name\": "));
        var (game, shot) = RunToScreenshot(dll, Path.Combine(_dir, "data"));
        using (game)
        {
            Assert.Equal(1, game.ExitCode);
            Assert.Contains("The start scene 'Start' has errors and cannot be shown.", game.Output);
            // IndexOf gives -1 for absent text, and either absence fails the check: opened must be
            // at least 0, and no such value is below a missing fault's -1.
            var opened = game.Output.IndexOf("First frame presented", StringComparison.Ordinal);
            Assert.True(opened >= 0 && opened < game.Output.IndexOf("cannot start", StringComparison.Ordinal), "the window opened before the fault was found:\n" + game.Output);
            AssertErrorScreen(shot, game.Output);
        }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_shows_the_error_screen_and_the_game_refuses_to_start()
    {
        // A plain file on the path blocks the making of a folder there even for root, whom
        // permission bits would not stop.
        var blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "a file where the data folder should be");
        var (game, shot) = RunToScreenshot(App(), blocker);
        using (game)
        {
            Assert.Equal(1, game.ExitCode);
            Assert.Contains("The data folder cannot be written", game.Output);
            Assert.DoesNotContain("   at ", game.Output); // a reason, not a stack trace
            AssertErrorScreen(shot, game.Output);
        }
    }

    private (GameProcess Game, string Shot) RunToScreenshot(string dll, string dataHome)
    {
        // The display is released when this method returns, after the game has ended; the game
        // object stays open for the caller to dispose once it has read ExitCode and Output.
        using var display = XDisplay.Acquire();
        var shot = Path.Combine(_dir, "fault.png");
        var game = GameProcess.Start(dll, display.Name, dataHome, "--screenshot", shot, "--screenshot-after", "0.3");
        Assert.True(game.WaitForExit(Limit), "the error screen did not close after its screenshot:\n" + game.Output);
        return (game, shot);
    }

    // The brass title across the upper part and paper-coloured lines of text below it.
    private static void AssertErrorScreen(string shot, string output)
    {
        Assert.True(File.Exists(shot), "no screenshot of the error screen:\n" + output);
        var image = Screenshot.Load(shot);
        // No pixel counts twice: the bands meet at row 200, which belongs to the text, and red
        // minus blue must be over 70 for brass but under 70 for paper. So (200, 180, 120) is title
        // and (220, 210, 180) is text.
        var title = image.Count(0, 140, image.Width, 200, Screenshot.BrassText);
        var text = image.Count(0, 200, image.Width, 480, Screenshot.PaperText);
        Assert.True(title > 300, $"the title is drawn in brass ({title} pixels)");
        Assert.True(text > 1000, $"the reason is drawn in paper colour ({text} pixels)");
    }

    // A copy of the game's output folder, changed (the game finds its content next to itself).
    private string CopyOfGame(Action<string> change)
    {
        var from = Path.GetDirectoryName(App())!;
        var to = Path.Combine(_dir, "game");
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Throws if the target exists, so a test can make only one copy under _dir.
            File.Copy(file, target);
        }
        change(to);
        return Path.Combine(to, Path.GetFileName(App()));
    }

    private static string App() => RepoPaths.FindAppDll()
        ?? throw new InvalidOperationException("The built game (Velmarsh.dll with its content) was not found; build src/App first or set VELMARSH_APP_DLL.");

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind rather than failing the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
