namespace Velmarsh.Sdk.Ads;

/// <summary>Hears what happens while a rewarded video is shown. Called on the main thread.</summary>
public interface IVideoPlayListener
{
    /// <summary>The video appeared on screen.</summary>
    void OnShown();

    /// <summary>The viewer tapped the advertiser's bar under the video.</summary>
    void OnBarClicked();

    /// <summary>The viewer closed the video; it is gone from the screen.</summary>
    void OnClosed();

    /// <summary>The video played to its end.</summary>
    void OnVideoComplete();

    /// <summary>The viewer skipped the rest of the video (no reward follows).</summary>
    void OnSkipped();

    /// <summary>The video could not be played on.</summary>
    void OnVideoError();

    /// <summary>The network decided on the reward: <paramref name="verified"/> says whether it is granted.</summary>
    void OnRewardVerified(bool verified, int amount, string name);
}
