/*
 * Records ad callbacks as short strings in the order they arrive, so a test can compare a whole
 * load and playback as one list. A test passes it in as the load listener; when the video arrives,
 * it makes itself the play listener too.
 */
using Velmarsh.Sdk.Ads;

namespace Velmarsh.Sdk.Tests.Ads;

/// <summary>Writes every report of a load and of the playback it leads to as a short line.</summary>
internal sealed class AdRecorder : IVideoLoadListener, IVideoPlayListener
{
    public List<string> Events { get; } = new();
    /// <summary>
    /// Stays null until a load succeeds; a later load replaces it.
    /// </summary>
    public RewardedVideo? Video { get; private set; }

    public void OnError(int code, string message) => Events.Add($"error {code} {message}");

    public void OnVideoLoaded(RewardedVideo video)
    {
        Video = video;
        // Without this, playback reports would never reach Events.
        video.SetPlayListener(this);
        Events.Add("loaded");
    }

    public void OnVideoCached() => Events.Add("cached");
    public void OnShown() => Events.Add("shown");
    public void OnBarClicked() => Events.Add("bar");
    public void OnClosed() => Events.Add("closed");
    public void OnVideoComplete() => Events.Add("complete");
    public void OnSkipped() => Events.Add("skipped");
    public void OnVideoError() => Events.Add("video error");
    public void OnRewardVerified(bool verified, int amount, string name) => Events.Add($"reward {verified} {amount} {name}");
}
