using Overtake.Game.Driving;
using Overtake.Game.Foundation;
using Overtake.Game.Scenes;
using Overtake.Game.Scenes.Run;
using Overtake.Game.Services;
using Overtake.Game.Tests.Driving;
using Overtake.Platform.Ads;
using Overtake.Platform.Config;
using Overtake.Platform.Core;
using Overtake.Platform.UI;

namespace Overtake.Game.Tests.Services;

public sealed class RunAdsHookTests : RunFixture
{
    private Button doubleMoney = null!;

    private AdsManager Ads => AdsManager.instance!;

    private int Balance => MoneySystem.instance!.GetBalance();

    private KP_PlayerHandler Car => Manager.my_car!;

    /// <summary>A map scene with the game-over panel's x2 button, the money store and analytics.</summary>
    private void OpenMap(string scene = "GameOnline")
    {
        AppConfig.Set(ConfigKeys.AdsLoadSeconds, 0.1);
        BuildRun(scene, () =>
        {
            new GameObject("MoneySystem").AddComponent<MoneySystem>();
            new GameObject("AnalyticsManager").AddComponent<AnalyticsManager>();
            // The map's own HUD wakes after the fixture's and takes its place.
            doubleMoney = RunHudBuilder.Build().gameOver.xTWO_watch_ads!;
        });
        Step(2);
    }

    /// <summary>Ends the run with a known RunTotal and waits for the game-over panel.</summary>
    private void GameOver(int total)
    {
        Car.scoresCategory[3] = total;
        Car.GameOver();
        Assert.Equal(total, Ads.readyDoubleMoney);
        Assert.True(Host.Until(() => doubleMoney.IsInteractable(), 10f));
    }

    [Fact]
    public void EveryMapStartZeroesTheDoublePayoutAndReportsTheScene()
    {
        OpenMap("GameOnline");
        Assert.Equal(0, Ads.readyDoubleMoney);
        Assert.True(Logs.Contains("event-Run Scene - GameOnline"));
        Assert.True(Logs.Contains("ads off-False"));

        // Step: a run total left from that map, then the next map scene.
        GameOver(777);
        OpenMap("Autobahn");
        Assert.Equal(0, Ads.readyDoubleMoney);
        Assert.True(Logs.Contains("event-Run Scene - Autobahn"));
    }

    [Fact]
    public void WithoutARewardedAdTheButtonRestartsWithAnInterstitialAndPaysNothing()
    {
        AppConfig.Set(ConfigKeys.AdsFailRewarded, true);
        OpenMap();
        Host.Until(() => Ads.CanShowInterstitional(), 2f);
        GameOver(1234);
        int before = Balance;

        doubleMoney.Press();
        Assert.True(Logs.Contains("X2"));
        Assert.False(Car.crashed);
        Assert.True(Logs.Contains("Reklama inst"));
        Assert.Equal(AdType.Interstitial, Ads.manager!.Current?.Type);
        Host.Seconds(AdManager.InterstitialSeconds + 1f);
        Ads.manager.CloseCurrent();
        Step(3);
        Assert.Equal(before, Balance);
    }

    [Fact]
    public void WithARewardedAdTheRunRestartsAtOnceAndTheDoubleComesOnlyAtTheAdsEnd()
    {
        OpenMap();
        Host.Until(() => Ads.CanShowRewarded(), 2f);
        GameOver(1234);
        int before = Balance;

        // Step: the ad is closed early: restarted, nothing paid.
        doubleMoney.Press();
        Assert.False(Car.crashed);
        Assert.Equal(0f, Car.damage);
        AdManager service = Ads.manager!;
        Assert.Equal(AdType.Rewarded, service.Current?.Type);
        Assert.False(Logs.Contains("Reklama inst"));
        Step(3);
        Assert.Equal(before, Balance);
        service.CloseCurrent();
        Step(3);
        Assert.Equal(before, Balance);
        Assert.Equal(1234, Ads.readyDoubleMoney);

        // Step: the next run ends too; its ad is watched to the end: twice the run total.
        Host.Until(() => Ads.CanShowRewarded(), 2f);
        GameOver(1234);
        before = Balance;
        doubleMoney.Press();
        Host.Until(() => service.Current!.Finished, AdManager.RewardedSeconds + 1f);
        Step(2);
        Assert.Equal(before + 2468, Balance);
        Assert.Equal(0, Ads.readyDoubleMoney);
        service.CloseCurrent();
    }
}
