namespace Velmarsh.Sdk.Ads;

/// <summary>Error codes the network reports to a load listener.</summary>
public static class AdErrorCodes
{
    /// <summary>No video is available for the placement right now.</summary>
    public const int NoFill = 20001;

    /// <summary>A load was asked before the network was initialised.</summary>
    public const int NotInitialized = 40001;

    /// <summary>The placement's code id is not a code id of this network.</summary>
    public const int InvalidPlacement = 40002;

    /// <summary>The network's code when a forced load error names none.</summary>
    public const int Forced = 40099;
}
