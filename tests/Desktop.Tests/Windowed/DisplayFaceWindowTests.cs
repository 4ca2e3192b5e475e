using Velmarsh.Engine.Desktop.Text;

namespace Velmarsh.Desktop.Tests.Windowed;

/// <summary>
/// The title menu in the real window draws its title in the display face: the same screen with the
/// text face standing in for the display face differs in the title and nowhere else.
/// </summary>
public sealed class DisplayFaceWindowTests : IDisposable
{
    // Window pixels at 540 x 960: the title 雾沼镇 (top 450, 140 high on the 1080 x 1920 screen) and the buttons under it.
    private static readonly (int X0, int Y0, int X1, int Y1) TitleArea = (36, 225, 504, 295), ButtonArea = (120, 590, 420, 815);
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(40);
    private readonly string _dir = Directory.CreateTempSubdirectory("velmarsh-display-face-").FullName;

    [SkippableFact]
    public void The_title_menu_draws_its_title_in_the_display_face()
    {
        var display = new FontLocator().LocateDisplay();
        Skip.If(display == null, "no display face installed (fonts-lxgw-wenkai)");
        var text = new FontLocator().Find(FontRole.Cjk);
        Skip.If(text == null, "no CJK font installed");
        var dll = GameProcess.AppDll();
        using var x = XDisplay.Acquire();

        var (titled, log) = TitleMenu(dll, x.Name, "display", display!.Path + "#" + display.FaceIndex);
        var (plain, _) = TitleMenu(dll, x.Name, "text", text!.Path + "#" + text.FaceIndex);

        var title = titled.CountDifferent(plain, TitleArea.X0, TitleArea.Y0, TitleArea.X1, TitleArea.Y1);
        var buttons = titled.CountDifferent(plain, ButtonArea.X0, ButtonArea.Y0, ButtonArea.X1, ButtonArea.Y1);
        Assert.True(title > 1500, $"the title's glyphs are the display face's ({title} pixels differ from the text face's)\n{log}");
        Assert.True(buttons < 100, $"the button labels stay in the text face ({buttons} pixels differ)\n{log}");
        Assert.Contains($"Font for Display: {display.Name}", log);
        Assert.DoesNotContain("[Error]", log);
    }

    // The title menu with the display face taken from the given font, as a screenshot and the game's log.
    private (Screenshot Shot, string Log) TitleMenu(string dll, string? display, string name, string displayFont)
    {
        var file = Path.Combine(_dir, name + ".png");
        var data = Directory.CreateDirectory(Path.Combine(_dir, "data-" + name)).FullName;
        var environment = new Dictionary<string, string> { [FontLocator.DisplayVariable] = displayFont };
        using var game = GameProcess.Start(environment, dll, display, data, "--story", "StartDirect", "--screenshot", file, "--screenshot-after", "1.5");
        Assert.True(game.WaitForExit(Limit), "the game did not close after its screenshot:\n" + game.Output);
        Assert.True(File.Exists(file), "no screenshot was taken:\n" + game.Output);
        return (Screenshot.Load(file), game.Output);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
