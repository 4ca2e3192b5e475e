using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Templates;

namespace Velmarsh.Sdk.Ads;

/// <summary>
/// A loaded rewarded video: it takes a play listener and a download listener and is shown once.
/// On desktop it is shown as the <see cref="VideoOverlay"/> built from
/// <see cref="AdNetwork.OverlayTemplatePath"/> over everything in the window.
/// </summary>
public sealed class RewardedVideo
{
    internal RewardedVideo(PlacementRequest request, AdNetworkSettings settings)
    {
        Request = request;
        Settings = settings;
    }

    /// <summary>The request the video was loaded for.</summary>
    public PlacementRequest Request { get; }

    /// <summary>The listener of playback reports; none until set.</summary>
    public IVideoPlayListener? PlayListener { get; private set; }

    /// <summary>The listener of app downloads; the desktop network advertises no apps, so it hears nothing.</summary>
    public IVideoDownloadListener? DownloadListener { get; private set; }

    /// <summary>Whether <see cref="Show"/> was called.</summary>
    public bool IsShown { get; private set; }

    /// <summary>The overlay showing the video; none before <see cref="Show"/> and after it closed.</summary>
    public VideoOverlay? Overlay { get; internal set; }

    internal AdNetworkSettings Settings { get; }

    /// <summary>Sets the listener of playback reports (replacing an earlier one).</summary>
    public void SetPlayListener(IVideoPlayListener listener) => PlayListener = listener;

    /// <summary>Sets the listener of app downloads (replacing an earlier one).</summary>
    public void SetDownloadListener(IVideoDownloadListener listener) => DownloadListener = listener;

    /// <summary>
    /// Shows the video over the window. A video is shown once; a second call only logs. When the
    /// overlay cannot be built, the listener hears a video error and then the close.
    /// </summary>
    public void Show()
    {
        if (IsShown)
        {
            Log.Warning("Ad network: this video was shown already; load a new one.");
            return;
        }
        IsShown = true;
        var store = ResourceStore.Default;
        store.Types.Register(typeof(VideoOverlay).Assembly);
        var overlay = store.Load<ObjectTemplate>(AdNetwork.OverlayTemplatePath)?.Instantiate()?.GetComponent<VideoOverlay>();
        if (overlay == null)
        {
            Log.Error($"Ad network: the video overlay '{AdNetwork.OverlayTemplatePath}' could not be built.");
            AdNetwork.Post(0f, () =>
            {
                Notify("video error", l => l.OnVideoError());
                Notify("closed", l => l.OnClosed());
            });
            return;
        }
        Overlay = overlay;
        overlay.Begin(this);
    }

    internal void Notify(string what, Action<IVideoPlayListener> call)
    {
        var listener = PlayListener;
        if (listener != null) AdNetwork.Report(what, () => call(listener));
    }
}
