namespace Velmarsh.Sdk.Ads;

/// <summary>Where a shown video is.</summary>
public enum VideoOverlayPhase
{
    /// <summary>Built, the video not started.</summary>
    Idle,
    /// <summary>The video runs.</summary>
    Playing,
    /// <summary>The video played to its end; the close button is up.</summary>
    Ended,
    /// <summary>Playback failed; the close button is up.</summary>
    Failed,
    /// <summary>Skipped or closed; the overlay goes away.</summary>
    Closed,
}
