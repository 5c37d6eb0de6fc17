/*
 * Boots the game's money, analytics, purchase and car services with an AdsManager, then plays
 * rewarded ads to see what gets paid. A test calls Boot once, sets any state the prize depends on,
 * and calls WatchRewarded, which shows the ad, finishes or abandons it, and steps the host so the
 * payment can happen. Results are read from the balance, the saved counters, the recent analytics
 * events and the log. The recurring concern is that one finished ad pays once, even across further
 * steps or an exception.
 */
using Overtake.Game.Foundation;
using Overtake.Game.Services;
using Overtake.Platform.Ads;
using Overtake.Platform.Analytics;
using Overtake.Platform.Config;
using Overtake.Platform.Core;
using Overtake.Platform.Persistence;

namespace Overtake.Game.Tests.Services;

public sealed class AdsManagerTests : GameTestScope
{
    private AdsManager ads = null!;

    /// <summary>
    /// Each tuple adds a car that is unlocked by watching ads, with the number it needs. The plain
    /// "hatch" goes in first, so the first such car has index 1. Settings a test wants the ads to
    /// start with must be stored before this call.
    /// </summary>
    private void Boot(params (string Res, int Need)[] adsCars)
    {
        // A short load time lets an ad become ready soon after boot.
        AppConfig.Set(ConfigKeys.AdsLoadSeconds, 0.1);
        Build(_ =>
        {
            new GameObject("money").AddComponent<MoneySystem>();
            new GameObject("analytics").AddComponent<AnalyticsManager>();
            new GameObject("iap").AddComponent<PurchaseManagerIAP>();
            CarsManager cars = new GameObject("cars").AddComponent<CarsManager>();
            cars.firstCar = "hatch";
            cars.cars.Add(new iCarInfo { resInName = "hatch" });
            foreach ((string res, int need) in adsCars)
            {
                cars.cars.Add(new iCarInfo { resInName = res, adsCar = true, adsNeed = need });
            }

            ads = new GameObject("ads").AddComponent<AdsManager>();
        });
        AnalyticsActivator.Activate();
        Step(10);
    }

    /// <summary>Shows a rewarded ad and lets it run to its end (or closes it early).</summary>
    private void WatchRewarded(RewardedPrizeType prize, bool toTheEnd = true)
    {
        // The result of the wait is not checked here; an ad that never loads shows up as the null
        // Current below.
        Host.Until(() => ads.CanShowRewarded(), 5f);
        ads.ShowReward(prize);
        AdManager m = ads.manager!;
        Assert.NotNull(m.Current);
        if (toTheEnd)
        {
            // The extra second gives the ad room to pass its full length before the wait expires.
            Host.Until(() => m.Current!.Finished, AdManager.RewardedSeconds + 1f);
        }

        m.CloseCurrent();
        // The payment is made in a physics step after the ad closes, so the balance may only be
        // read after these steps.
        Step(2);
    }

    [Fact]
    public void A2000PrizeIsPaidOnceInThePhysicsStep()
    {
        Boot();
        WatchRewarded(RewardedPrizeType.money2000);
        // The opening balance is 5000, so one prize of 2000 gives 7000.
        Assert.Equal(7000, MoneySystem.instance!.GetBalance());
        Assert.Equal("Ads add 2000!", PrimaryAnalytics.Recent[^1]);
        Assert.False(ads.videoFinished);
        Assert.Equal(0, ads.rew);
        // Further steps would pay again if the finished flag or the pending prize had survived the
        // first payment.
        Step(5);
        Assert.Equal(7000, MoneySystem.instance.GetBalance());
    }

    [Fact]
    public void TheDoublePayoutUsesTheLastRunTotalOnce()
    {
        Boot();
        ads.readyDoubleMoney = 1234;
        WatchRewarded(RewardedPrizeType.dobuelReward);
        Assert.Equal(5000 + 2468, MoneySystem.instance!.GetBalance());
        Assert.Equal(0, ads.readyDoubleMoney);

        // The run total was cleared by the first payout, so this ad doubles zero: the balance
        // stays at 7468 while the event is still reported a second time.
        WatchRewarded(RewardedPrizeType.dobuelReward);
        Assert.Equal(5000 + 2468, MoneySystem.instance.GetBalance());
        Assert.Equal(2, PrimaryAnalytics.Recent.Count(e => e == "Ads X2!"));
    }

    [Fact]
    public void ClosingEarlyPaysNothing()
    {
        Boot();
        WatchRewarded(RewardedPrizeType.money2000, toTheEnd: false);
        Assert.Equal(5000, MoneySystem.instance!.GetBalance());
        Assert.False(ads.videoFinished);
        Assert.True(Logs.Contains("User are not rewarded"));
        Assert.DoesNotContain("Ads add 2000!", PrimaryAnalytics.Recent);
    }

    /// <summary>
    /// The threshold is the larger of the car's need and 7. A need of 5 still fails at 6 ads and
    /// unlocks at 7, while a need of 10 fails at 9 and unlocks at 10.
    /// </summary>
    [Theory]
    [InlineData(5, 6, false)]
    [InlineData(5, 7, true)]
    [InlineData(10, 9, false)]
    [InlineData(10, 10, true)]
    public void AnAdsCarUnlocksAtTheLaterOfItsNeedAndTheSeventhAd(int need, int watched, bool unlocked)
    {
        Boot(("van", need));
        ads.carAdsIndex = 1;
        // The counter starts one short, so the single ad watched below brings it to the number
        // under test.
        Storage.SetInt("carAds_van", watched - 1);
        WatchRewarded(RewardedPrizeType.adsCar);
        Assert.Equal(watched, Storage.GetInt("carAds_van"));
        Assert.Equal(unlocked, CarIdentity.IsOwned("van"));
        Assert.Equal(unlocked, PrimaryAnalytics.Recent.Contains("van - ads car buyed!"));
    }

    [Fact]
    public void RuAdsOffHidesBannerAndInterstitialButRewardedStillPays()
    {
        Boot();
        // The saved switch takes effect for the banner and the interstitial; rewarded ads are
        // checked separately at the end because they ignore it.
        Storage.SetBool("ru_ads_off", true);
        ads.CheckAds();
        Assert.True(Logs.Contains("ads off-True"));
        ads.ShowBanner();
        Assert.False(ads.bannerView!.Visible);
        ads.ShowInterstitional();
        Assert.True(Logs.Contains("Reklama off"));
        Assert.Null(ads.manager!.Current);

        WatchRewarded(RewardedPrizeType.money2000);
        Assert.Equal(7000, MoneySystem.instance!.GetBalance());
    }

    [Fact]
    public void BannerShowsWhenAdsAreOn()
    {
        Boot();
        ads.CheckAds();
        Assert.True(Logs.Contains("ads off-False"));
        ads.ShowBanner();
        Assert.True(ads.bannerView!.Visible);
        Assert.Equal(BannerPosition.TopCenter, ads.bannerView.Position);
        ads.StopBanner();
        Assert.False(ads.bannerView.Visible);
    }

    [Fact]
    public void FailuresFromTheSettingsAreLoggedWithTheServiceMessage()
    {
        // Stored before Boot so that the failure is already in force when the manager loads its
        // first rewarded ad.
        AppConfig.Set(ConfigKeys.AdsFailRewarded, true);
        Boot();
        Assert.False(ads.CanShowRewarded());
        Assert.True(Logs.Contains("No fill: rewarded ads are set to fail"));
    }

    [Fact]
    public void OnlyTheFirstAdsManagerRegisters()
    {
        Boot();
        var later = new GameObject("later").AddComponent<AdsManager>();
        Assert.Same(ads, AdsManager.instance);
        Assert.False(later.menuAds);
    }

    /// <summary>
    /// Starting from 5000, the fixed prize gives 7000 and doubling 300 gives 5600.
    /// </summary>
    [Theory]
    [InlineData(RewardedPrizeType.money2000, 7000)]
    [InlineData(RewardedPrizeType.dobuelReward, 5600)]
    public void APrizeWhosePaymentThrowsIsStillPaidOnlyOnce(RewardedPrizeType prize, int balance)
    {
        Boot();
        ads.readyDoubleMoney = 300;

        // A listener of the balance that throws after the credit is stored (a broken label, say).
        MoneySystem.instance!.e_ChangeAmountEvent += () => throw new InvalidOperationException("label gone");
        WatchRewarded(prize);
        // Twenty more steps give a prize left pending the chance to be paid again; a single logged
        // error shows that the payment was attempted just once.
        Step(20);

        Assert.Equal(balance, MoneySystem.instance.GetBalance());
        Assert.Single(Logs.Errors, e => e.Contains("label gone", StringComparison.Ordinal));
        Assert.Equal((int)RewardedPrizeType.none, ads.rew);
        Assert.False(ads.videoFinished);
    }
}
