/*
 * Checks how StoryHosting.ApplyStoredWindowMode merges the settings file in a saves folder into
 * options already parsed from the command line. The result is read from
 * options.Desktop.Fullscreen, so parsing has to come first. xUnit makes a new instance for each
 * row, which gives each row its own empty saves folder.
 */
using Velmarsh.App;
using Velmarsh.Engine.Platform;
using Velmarsh.Story.State;

namespace Velmarsh.Desktop.Tests.App;

public sealed class StoredWindowModeTests : IDisposable
{
    private readonly string _saves = Directory.CreateTempSubdirectory("velmarsh-saves-").FullName;

    /// <summary>
    /// --scene and --story choose no window mode, so the stored value passes through; --windowed
    /// turns a stored true into false, and --fullscreen a stored false into true.
    /// </summary>
    [Theory]
    [InlineData(true, new string[0], true)]
    [InlineData(true, new[] { "--scene", "Demo" }, true)]
    [InlineData(true, new[] { "--story", "Demo" }, true)]
    [InlineData(true, new[] { "--windowed", "540x960" }, false)]
    [InlineData(false, new[] { "--fullscreen" }, true)]
    [InlineData(false, new[] { "--scene", "Demo" }, false)]
    public void The_stored_full_screen_setting_opens_every_mode_so_unless_the_command_line_chose(bool stored, string[] args, bool fullscreen)
    {
        File.WriteAllText(Path.Combine(_saves, StateManager.SettingsFileName), PlainJson.ToJson(new StorySettings { Fullscreen = stored }));
        var options = AppOptions.Parse(args);
        StoryHosting.ApplyStoredWindowMode(options, _saves);
        Assert.Equal(fullscreen, options.Desktop.Fullscreen);
    }

    /// <summary>
    /// The null row writes no file at all; the other leaves JSON cut off after the colon.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"Fullscreen\": ")]
    public void Without_a_readable_stored_setting_the_game_opens_in_a_window(string? content)
    {
        var path = Path.Combine(_saves, StateManager.SettingsFileName);
        if (content != null) File.WriteAllText(path, content);
        var options = AppOptions.Parse(Array.Empty<string>());
        StoryHosting.ApplyStoredWindowMode(options, _saves);
        Assert.False(options.Desktop.Fullscreen);
        Assert.Equal(content != null, File.Exists(path)); // a damaged file is left for the engine to set aside
    }

    public void Dispose()
    {
        try { Directory.Delete(_saves, recursive: true); } catch (IOException) { }
    }
}
