using Velmarsh.Engine.Desktop.Hosting;
using Velmarsh.Engine.Templates;
using Velmarsh.Game.Game;
using Velmarsh.Story.Runtime;
using Velmarsh.Story.State;
using Velmarsh.Story.UI;

namespace Velmarsh.App;

/// <summary>Save-slot pictures from the window's last drawn frame.</summary>
internal sealed class WindowThumbnails(DesktopHost host) : IThumbnailProvider
{
    public byte[]? CaptureThumbnailPng() => host.CaptureThumbnailPng();
}

/// <summary>How the app puts the story engine and the game into the window.</summary>
public static class StoryHosting
{
    /// <summary>
    /// Starts the window in the mode the player last chose in the settings (in every start mode),
    /// unless the command line chose one. Read before the window opens, so it opens that way.
    /// </summary>
    public static void ApplyStoredWindowMode(AppOptions options, string? savesFolder = null)
    {
        if (!options.WindowModeGiven) options.Desktop.Fullscreen = StateManager.PeekSettings(savesFolder).Fullscreen;
    }

    /// <summary>Registers the story UI and game component types and the window's hooks for the story engine.</summary>
    internal static StoryConfiguration Prepare(DesktopHost host)
    {
        StoryUIDefaults.RegisterComponentTypes();
        ComponentTypeRegistry.Default.Register(typeof(GameMgr).Assembly);
        StoryDisplay.FullscreenHandler = host.SetFullscreen;
        return new StoryConfiguration { ThumbnailProvider = new WindowThumbnails(host) };
    }

    /// <summary>The main scene's boot component starts the story engine with the game's own list of screens.</summary>
    internal static void ConfigureGame(StoryConfiguration configuration) =>
        GameMgr.StoryConfiguration = GameScreens.Apply(configuration);
}
