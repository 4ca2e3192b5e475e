namespace Velmarsh.Sdk.Ads;

/// <summary>What one rewarded video is asked for: the placement and the reward it grants.</summary>
public sealed class PlacementRequest
{
    /// <summary>The placement's code id (9 decimal digits).</summary>
    public string CodeId { get; init; } = "";

    /// <summary>Whether the video's landing page may open another app by deep link.</summary>
    public bool AllowDeepLinks { get; init; }

    /// <summary>Accepted image width in screen pixels.</summary>
    public int ImageWidth { get; init; }

    /// <summary>Accepted image height in screen pixels.</summary>
    public int ImageHeight { get; init; }

    /// <summary>Name of the reward granted for watching.</summary>
    public string RewardName { get; init; } = "";

    /// <summary>Amount of the reward granted for watching.</summary>
    public int RewardAmount { get; init; }

    /// <summary>The app's id of the viewer, passed back with the reward verification.</summary>
    public string UserId { get; init; } = "";

    /// <summary>Extra media data passed back with the reward verification.</summary>
    public string MediaExtra { get; init; } = "";

    /// <summary>The orientation the video is made for.</summary>
    public AdOrientation Orientation { get; init; } = AdOrientation.Vertical;
}
