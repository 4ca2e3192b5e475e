namespace Velmarsh.Game.Ads;

/// <summary>What a playback report of a rewarded video says.</summary>
public enum ADState
{
    StartShow = 0,
    Colsed = 1,
    Completed = 2,
    Reward = 3,
    Error = 4,
    ViedeoBarClick = 5,
    RewardFail = 6,
}
