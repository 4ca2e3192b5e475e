using Velmarsh.Engine.Diagnostics;

namespace Velmarsh.Sdk.Ads;

/// <summary>Loads rewarded videos for placements (made by <see cref="AdNetwork.CreateLoader"/>).</summary>
public sealed class AdLoader
{
    internal AdLoader() { }

    /// <summary>
    /// Loads a rewarded video for <paramref name="request"/>. After the load latency the listener
    /// hears an error (not initialised, a bad code id, a forced error, no fill) or the loaded video,
    /// and in the frame after that, that the video is cached.
    /// </summary>
    public void LoadRewardedVideo(PlacementRequest request, IVideoLoadListener listener)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(listener);
        if (!AdNetwork.IsInitialized)
        {
            AdNetwork.Post(0f, () => listener.OnError(AdErrorCodes.NotInitialized, "the ad network is not initialised"));
            return;
        }
        if (!AdNetwork.IsDigits(request.CodeId, 9))
        {
            AdNetwork.Post(0f, () => listener.OnError(AdErrorCodes.InvalidPlacement, $"code id '{request.CodeId}' is not 9 decimal digits"));
            return;
        }
        var settings = AdNetwork.Settings;
        AdNetwork.Post(settings.LoadLatency, () => Finish(request, listener, settings));
    }

    private static void Finish(PlacementRequest request, IVideoLoadListener listener, AdNetworkSettings settings)
    {
        if (settings.LoadError is { } forced)
        {
            listener.OnError(forced.Code, forced.Message);
            return;
        }
        if (!AdNetwork.DrawFill())
        {
            listener.OnError(AdErrorCodes.NoFill, "no video to show for this placement now");
            return;
        }
        if (AdNetwork.Application?.Debug == true) Log.Info($"Ad network: video loaded for {request.CodeId}.");
        listener.OnVideoLoaded(new RewardedVideo(request, settings));
        AdNetwork.Post(0f, listener.OnVideoCached);
    }
}
