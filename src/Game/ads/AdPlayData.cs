namespace Velmarsh.Game.Ads;

/// <summary>One playback report of a slot's video; the reward's amount and name come only with the reward report.</summary>
public sealed class AdPlayData
{
    public ADState State { get; set; }
    public int RewardAmount { get; set; }
    public string? RewardName { get; set; }
}
