using Velmarsh.Desktop.Tests.App;

namespace Velmarsh.Desktop.Tests.Windowed;

/// <summary>The built game started as a player starts it: the start screen first, and the guest login into the story.</summary>
public sealed class StartScreenWindowTests : IDisposable
{
    // Window pixels at 540 x 960: the WeChat button's plate, the guest button, the story's first line.
    private const int GuestX = 270, GuestY = 702;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(40);
    private readonly string _dir = Directory.CreateTempSubdirectory("velmarsh-start-").FullName;

    [Fact]
    public void The_game_opens_on_the_start_screen_and_the_guest_login_leads_into_the_story()
    {
        var dll = RepoPaths.FindAppDll() ?? throw new InvalidOperationException("The built game was not found; build src/App first or set VELMARSH_APP_DLL.");
        using var display = XDisplay.Acquire();
        string start = Path.Combine(_dir, "start.png"), story = Path.Combine(_dir, "story.png");
        var script = Path.Combine(_dir, "input.txt");
        File.WriteAllText(script, $"1.2 screenshot {start}\n1.3 click {GuestX} {GuestY}\n7 screenshot {story}\n7.2 quit\n");
        using var game = GameProcess.Start(dll, display.Name, _dir, "--local", "--script-input", script);
        Assert.True(game.WaitForExit(Limit), "the script did not end the game:\n" + game.Output);

        var before = Screenshot.Load(start);
        var weChatPlate = before.Count(170, 605, 370, 635, Screenshot.Brass);
        Assert.True(weChatPlate > 4000, $"the WeChat button's brass plate is drawn ({weChatPlate} pixels)\n{game.Output}");
        var title = before.Count(180, 260, 360, 310, Screenshot.BrassText);
        Assert.True(title > 300, $"the title is drawn in brass ({title} pixels)");

        var after = Screenshot.Load(story);
        Assert.True(after.Count(170, 605, 370, 635, Screenshot.Brass) < 500, "the login buttons are gone");
        var line = after.Count(40, 745, 500, 815, Screenshot.PaperText);
        Assert.True(line > 300, $"the story's first line is shown in the dialogue box ({line} pixels)\n{game.Output}");
        Assert.DoesNotContain("[Error]", game.Output);
        // The window shows a plain first frame before the start scene is built.
        var opened = game.Output.IndexOf("First frame presented", StringComparison.Ordinal);
        Assert.True(opened >= 0 && opened < game.Output.IndexOf("Start scene built", StringComparison.Ordinal), game.Output);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
