/*
 * Checks how the menu deals with ads and rewards: interstitials on return visits, banners hidden
 * in the menu, daily prizes, and rewarded ads that pay money or count towards a car. Each test
 * opens the menu through the fixture, which creates the services on the first call and only
 * reloads the menu on later ones, so a second call stands for the next visit. Rewarded tests wait
 * until an ad has loaded, press a button and end the ad with FinishAd; results are read from the
 * balance, storage and labels.
 */
using Overtake.Game.Foundation;
using Overtake.Game.Services;
using Overtake.Platform.Ads;
using Overtake.Platform.Analytics;
using Overtake.Platform.Core;
using Overtake.Platform.Persistence;

namespace Overtake.Game.Tests.Services;

public sealed class MenuAdsHookTests : MenuFixture
{
    [Fact]
    public void TheFirstMenuVisitShowsNoInterstitialAndEveryLaterVisitAsksForOne()
    {
        // Step: first visit of the launch.
        OpenMenuWithServices();
        Assert.True(Ads.menuAds);
        Assert.Null(AdService.Current);
        Assert.False(Logs.Contains("Reklama inst"));

        // Step: a run, with the interstitial loaded meanwhile, then back to the menu.
        LeaveMenu();
        // The ad needs time to load; without this wait the second visit might have nothing to
        // show.
        Host.Until(() => Ads.CanShowInterstitional(), 2f);
        OpenMenuWithServices();
        Assert.True(Logs.Contains("Reklama inst"));
        Assert.Equal(AdType.Interstitial, AdService.Current?.Type);
    }

    [Fact]
    public void ABannerShownWhileTheMenuIsLoadedIsHiddenWithinHalfASecond()
    {
        OpenMenuWithServices();
        Assert.False(Ads.bannerView!.Visible);
        // Three rounds show that hiding repeats for as long as the menu is loaded, not just once
        // after it opens.
        for (int round = 0; round < 3; round++)
        {
            Ads.ShowBanner();
            Assert.True(Ads.bannerView.Visible);
            Host.Seconds(0.5f);
            Assert.False(Ads.bannerView.Visible);
        }
    }

    /// <summary>
    /// Days 1 to 6 pay rising sums. Day 7 pays 0 when it gives the car, and 20000 when the car is
    /// already owned. Days outside 1 to 7, such as 0, 8 and -1, pay nothing.
    /// </summary>
    [Theory]
    [InlineData(1, false, 2000)]
    [InlineData(2, false, 5000)]
    [InlineData(3, false, 7000)]
    [InlineData(4, false, 10000)]
    [InlineData(5, false, 13000)]
    [InlineData(6, false, 15000)]
    [InlineData(7, false, 0)]
    [InlineData(7, true, 20000)]
    [InlineData(0, false, 0)]
    [InlineData(8, false, 0)]
    [InlineData(-1, true, 0)]
    public void ClampRewardPaysTheDaysPrizeOncePerVisit(int day, bool carOwned, int prize)
    {
        OpenMenuWithServices();
        if (carOwned)
        {
            // Written after the menu has opened, so the day 7 case passes only if ownership is
            // read when the reward is claimed.
            Storage.SetString("gtr", "purchased");
        }

        int before = Balance;
        Hook.ClampReward(day);
        Assert.Equal(before + prize, Balance);
        // The claim counts even when the day pays nothing: after day 0 or 8, the later claim of
        // day 5 is refused too.
        Assert.Equal(1, Hook.rew);

        // Day 7 without the car gives the car; the key is written and saved.
        Assert.Equal(day == 7 || carOwned, Storage.HasKey("gtr"));
        Assert.Equal(day == 7 || carOwned ? "purchased" : string.Empty, Storage.GetString("gtr"));

        // Step: a second claim in the same visit, also of another day, pays nothing.
        Hook.ClampReward(5);
        Assert.Equal(before + prize, Balance);
    }

    [Fact]
    public void TheDayCarIsGivenOnceAndTheNextDaySevenPaysMoney()
    {
        OpenMenuWithServices();
        int before = Balance;
        Hook.ClampReward(7);
        Assert.Equal(before, Balance);
        // Reads the file itself, since the storage object would also answer from memory if nothing
        // had been saved.
        Assert.Contains("\"gtr\"", File.ReadAllText(Storage.FilePath));

        // Step: a new menu visit, another day 7.
        LeaveMenu();
        OpenMenuWithServices();
        // A new visit starts with the claim open again, while the car from the first claim stays
        // in storage, so this day 7 pays money.
        Assert.Equal(0, Hook.rew);
        Hook.ClampReward(7);
        Assert.Equal(before + 20000, Balance);
    }

    [Fact]
    public void TheFreeMoneyButtonPaysTwoThousandOnlyForAnAdWatchedToTheEnd()
    {
        OpenMenuWithServices();
        Host.Until(() => Ads.CanShowRewarded(), 2f);
        int before = Balance;

        // Step: closed early.
        Hook.freeMoneyButton!.Press();
        // The press only records which prize is at stake; the money comes when the ad ends, and
        // not at all if it is closed early.
        Assert.Equal((int)RewardedPrizeType.money2000, Ads.rew);
        FinishAd(toTheEnd: false);
        Assert.Equal(before, Balance);
        Assert.True(Logs.Contains("User are not rewarded"));

        // Step: watched to the end.
        Host.Until(() => Ads.CanShowRewarded(), 2f);
        Hook.freeMoneyButton.Press();
        FinishAd();
        Assert.Equal(before + 2000, Balance);
        Assert.Contains("Ads add 2000!", PrimaryAnalytics.Recent);
    }

    [Fact]
    public void TheCarShopsAdsButtonCountsAWatchedAdForTheCarOnShow()
    {
        OpenMenuWithServices();
        Host.Until(() => Ads.CanShowRewarded(), 2f);
        Host.Seconds(0.5f);
        Shell.panels[1].toggle!.IsOn = true;
        Host.Seconds(0.5f);
        // Index 2 is the fixture's drift car, the one unlocked by ads, with adsNeed 10; hence the
        // label 0/10.
        Garage.SpawnCar(2);
        Assert.True(Shop.adsOnly!.IsInteractable());
        Assert.Equal("0/10", Shop.adsWatched!.Text);

        Shop.adsOnly.Press();
        Assert.Contains(Logs.Lines, l => l.Text == "ads");
        // The car's index is noted when the button is pressed, and the finished ad is then counted
        // under that car's own key.
        Assert.Equal(2, Ads.carAdsIndex);
        FinishAd();
        Assert.Equal(1, Storage.GetInt("carAds_drift"));
        Assert.Equal("1/10", Shop.adsWatched.Text);
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(2, "3/10")]
    public void TheAdsProgressLabelStartsWithTheShownCarsOwnCount(int selected, string label)
    {
        // The ads car is owned here (so the garage shows it at start) but still counts its ads.
        Storage.SetInt("selectedCars", selected);
        Storage.SetString("drift", "purchased");
        Storage.SetInt("carAds_drift", 3);
        OpenMenuWithServices();
        Assert.Equal(label, Shop.adsWatched!.Text);

        // The label is the count of the car on show: the ads car's own stored count, nothing for a car sold for money.
        iCarInfo shown = Cars[selected];
        Assert.Equal(selected, Garage.selectedCarsIndex);
        // Car 0 is not an ads car, so an empty label is expected although drift has 3 ads stored;
        // car 2 gives 3/10.
        string own = shown.adsCar ? Storage.GetInt("carAds_" + shown.resInName) + "/" + shown.adsNeed : string.Empty;
        Assert.Equal(own, Shop.adsWatched.Text);
    }

    [Fact]
    public void TheChannelButtonIsHiddenWithoutALinkAndOpenTelegramOnlyWarns()
    {
        OpenMenuWithServices();
        Assert.False(Named("ChannelButton").GameObject.ActiveSelf);
        Hook.OpenTelegram();
        Assert.True(Logs.Contains("No social channel link is set"));
        // No browser error may be logged either: without a link the call ends at the warning.
        Assert.DoesNotContain(Logs.Errors, e => e.Contains("browser", StringComparison.Ordinal));
    }
}
