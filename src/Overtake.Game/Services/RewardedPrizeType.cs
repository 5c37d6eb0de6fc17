namespace Overtake.Game.Services;

/// <summary>The prize a rewarded ad pays when it is watched to the end.</summary>
public enum RewardedPrizeType
{
    none = 0,
    money2000 = 1,
    dobuelReward = 2,
    adsCar = 3,
}
