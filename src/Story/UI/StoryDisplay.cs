using Velmarsh.Engine.Diagnostics;

namespace Velmarsh.Story.UI;

/// <summary>
/// Where the window is switched to and from full screen: the desktop host sets <see cref="FullscreenHandler"/>;
/// without one (headless, phones) the setting is only stored.
/// </summary>
public static class StoryDisplay
{
    /// <summary>Switches the window to full screen (true) or back (false).</summary>
    public static Action<bool>? FullscreenHandler { get; set; }

    /// <summary>Applies a full-screen setting through the handler; false when there is none.</summary>
    public static bool ApplyFullscreen(bool fullscreen)
    {
        var handler = FullscreenHandler;
        if (handler == null) return false;
        try { handler(fullscreen); }
        catch (Exception e) { Log.Error($"Switching full screen failed: {e.Message}"); return false; }
        return true;
    }
}
