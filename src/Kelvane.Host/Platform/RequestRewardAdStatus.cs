namespace Kelvane;

/// <summary>Where a reward request stands; the hub keeps one.</summary>
public enum RequestRewardAdStatus
{
    RequestRewardAdStatusNone = 0,
    RequestRewardAdStatusRewarding = 1,
    RequestRewardAdStatusCrossing = 2,
    RequestRewardAdStatusFailed = 3,
    RequestInterstitialReward = 4,
}
