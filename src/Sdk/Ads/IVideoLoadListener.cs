namespace Velmarsh.Sdk.Ads;

/// <summary>Hears how the load of a rewarded video ends. Called on the main thread.</summary>
public interface IVideoLoadListener
{
    /// <summary>The load failed; see <see cref="AdErrorCodes"/>.</summary>
    void OnError(int code, string message);

    /// <summary>The video is ready to take its listeners and be shown.</summary>
    void OnVideoLoaded(RewardedVideo video);

    /// <summary>The video's media is stored on the device (after <see cref="OnVideoLoaded"/>).</summary>
    void OnVideoCached();
}
