namespace Velmarsh.Sdk.Ads;

/// <summary>The screen orientation a placement's video is made for.</summary>
public enum AdOrientation
{
    /// <summary>Portrait.</summary>
    Vertical = 1,
    /// <summary>Landscape.</summary>
    Horizontal = 2,
}
