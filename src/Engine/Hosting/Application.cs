using Velmarsh.Engine.Diagnostics;

namespace Velmarsh.Engine.Hosting;

/// <summary>
/// The running application as game code sees it: focus, pause and quit notifications, the quit
/// request, the development-build flag, the device identifier, the user data folder and URLs.
/// The host feeds the notifications; components also receive them as lifecycle calls.
/// </summary>
public static class Application
{
    private static EngineHost? _host;

    /// <summary>Whether the window has the input focus.</summary>
    public static bool HasFocus { get; internal set; } = true;

    /// <summary>Whether the application is paused (the window is minimised).</summary>
    public static bool IsPaused { get; internal set; }

    /// <summary>True once a quit was requested.</summary>
    public static bool QuitRequested { get; internal set; }

    /// <summary>Whether this is a development build (extra logs). Settable by the host.</summary>
    public static bool IsDevelopmentBuild
    {
        get => Platform.BuildInfo.IsDevelopmentBuild;
        set => Platform.BuildInfo.IsDevelopmentBuild = value;
    }

    /// <summary>Folder beside the executable that holds the game's content.</summary>
    public static string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The player's data folder ($XDG_DATA_HOME/Velmarsh or the platform's own).</summary>
    public static string UserDataFolder => Platform.UserData.Folder;

    /// <summary>A stable identifier of this device, made once and stored.</summary>
    public static string DeviceId => Platform.DeviceIdentity.Id;

    /// <summary>Raised when the focus changes (true = focus gained).</summary>
    public static event Action<bool>? FocusChanged;

    /// <summary>Raised when the application is paused (true) or resumed (false).</summary>
    public static event Action<bool>? PauseChanged;

    /// <summary>Raised once when the application quits.</summary>
    public static event Action? Quitting;

    /// <summary>Opens a web page in the system browser.</summary>
    public static bool OpenUrl(string url) => Platform.SystemBrowser.Open(url);

    /// <summary>Asks the application to quit at the end of the current frame.</summary>
    public static void Quit()
    {
        if (QuitRequested) return;
        Log.Info("Application quit requested.");
        QuitRequested = true;
    }

    internal static void Attach(EngineHost host)
    {
        _host = host;
        HasFocus = true;
        IsPaused = false;
        QuitRequested = false;
        FocusChanged = null;
        PauseChanged = null;
        Quitting = null;
    }

    internal static void RaiseFocus(bool hasFocus) => Listeners.InvokeEach(FocusChanged, hasFocus);
    internal static void RaisePause(bool paused) => Listeners.InvokeEach(PauseChanged, paused);
    internal static void RaiseQuitting() => Listeners.InvokeEach(Quitting);
}
