using Overtake.Game.Driving;
using Overtake.Platform.Core;

namespace Overtake.Game.Services;

/// <summary>The run's link to the ads manager: a fresh double payout per map scene and the game-over panel's x2 button.</summary>
public sealed class ADS_game_manager : Behaviour
{
    protected override void Start()
    {
        AdsManager? ads = AdsManager.instance;
        if (ads != null)
        {
            // Only a run ended in this map scene can be doubled.
            ads.readyDoubleMoney = 0;
            ads.CheckAds();
        }

        UI_Game.instance?.gameOver.xTWO_watch_ads?.OnClick.AddListener(DoubleReward);
        AnalyticsManager.instance?.ReportEvent("Run Scene - " + (GameObject.Scene?.Name ?? SceneLoader.ActiveScene?.Name ?? string.Empty));
    }

    /// <summary>Restarts the run at once; with a rewarded ad ready, the doubled total follows when it is watched to the end.</summary>
    public void DoubleReward()
    {
        Log.Info("X2");
        AdsManager? ads = AdsManager.instance;
        MultiplayerGameManager? manager = MultiplayerGameManager.instance;
        if (ads == null || !ads.CanShowRewarded())
        {
            manager?.restartGame(true);
            return;
        }

        manager?.restartGame(false);
        ads.ShowReward(RewardedPrizeType.dobuelReward);
    }
}
