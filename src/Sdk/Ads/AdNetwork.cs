using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Sdk.Ads;

/// <summary>
/// The rewarded-video ad network as the game reaches it: configured with the app's settings,
/// initialised once, then loaders load videos for placements. On desktop the network is a
/// stand-in: loads are answered after <see cref="AdNetworkSettings.LoadLatency"/> seconds of engine
/// time, and a shown video is a full-window overlay of our own (<see cref="VideoOverlay"/>). Every
/// report reaches its listener on the main thread, in a later frame than the call that caused it.
/// </summary>
public static class AdNetwork
{
    /// <summary>The object template of the desktop video overlay.</summary>
    public const string OverlayTemplatePath = "Templates/Ads/VideoOverlay";

    private static AdNetworkSettings? _settings;
    private static Random? _fillDraw;

    /// <summary>The app's settings given by <see cref="Configure"/>; none before.</summary>
    public static AdApplication? Application { get; private set; }

    /// <summary>Whether <see cref="Initialize"/> succeeded.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>How the desktop network behaves; read from the environment on first use.</summary>
    public static AdNetworkSettings Settings
    {
        get => _settings ??= AdNetworkSettings.FromEnvironment();
        set
        {
            _settings = value ?? throw new ArgumentNullException(nameof(value));
            _fillDraw = null;
        }
    }

    /// <summary>Gives the network the app's settings; takes effect at the next <see cref="Initialize"/>.</summary>
    public static void Configure(AdApplication application) =>
        Application = application ?? throw new ArgumentNullException(nameof(application));

    /// <summary>
    /// Starts the network with the configured app. <paramref name="completion"/> hears, in the next
    /// frame, whether it started and a message; it fails when no app was configured or its id is
    /// not 7 decimal digits.
    /// </summary>
    public static void Initialize(Action<bool, string> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        var app = Application;
        string? problem = app == null ? "no application configured"
            : !IsDigits(app.AppId, 7) ? $"application id '{app.AppId}' is not 7 decimal digits"
            : string.IsNullOrWhiteSpace(app.AppName) ? "application name is empty"
            : null;
        IsInitialized = problem == null;
        if (problem != null) Log.Warning("Ad network not started: " + problem + ".");
        else if (app!.Debug) Log.Info($"Ad network started for {app.AppName} ({app.AppId}).");
        var ok = problem == null;
        var message = problem ?? "initialised";
        Post(0f, () => completion(ok, message));
    }

    /// <summary>A new loader of videos.</summary>
    public static AdLoader CreateLoader() => new();

    /// <summary>Asks the operating system for the permissions the network needs; desktop has none to ask.</summary>
    public static void RequestPermissionsIfNeeded() { }

    /// <summary>Forgets the configuration, the initialisation and the settings (tests).</summary>
    public static void Reset()
    {
        Application = null;
        IsInitialized = false;
        _settings = null;
        _fillDraw = null;
    }

    internal static bool DrawFill()
    {
        var rate = Settings.FillRate;
        if (rate >= 1) return true;
        if (rate <= 0) return false;
        _fillDraw ??= new Random(Settings.Seed);
        return _fillDraw.NextDouble() < rate;
    }

    /// <summary>Runs <paramref name="action"/> on the main thread after <paramref name="seconds"/> of engine time (at the earliest next frame).</summary>
    internal static void Post(float seconds, Action action) => AdDispatcher.Of(World.Current).Post(seconds, action);

    /// <summary>Calls a listener; its exception is logged and goes no further.</summary>
    internal static void Report(string what, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Error($"Ad network: a listener failed on '{what}': {e}");
        }
    }

    internal static bool IsDigits(string? text, int count)
    {
        if (text == null || text.Length != count) return false;
        foreach (var c in text)
            if (c is < '0' or > '9') return false;
        return true;
    }
}
