/*
 * Shows ads, the banner and the store dialog over a running game and operates them with simulated
 * pointer clicks. Boot builds the managers, the overlays and a large game button beneath them,
 * then waits until both kinds of ad are loaded; each test calls it first. The overlays follow the
 * services: after a Show call or BuyProduct one Step is needed before the overlay displays the
 * change, while a click on an overlay button acts on the service at once. Results are therefore
 * checked on both sides, in the labels and buttons as well as in Service.Current, the balance and
 * the log.
 */
using Overtake.Game.Foundation;
using Overtake.Game.Services;
using Overtake.Platform.Ads;
using Overtake.Platform.Analytics;
using Overtake.Platform.Config;
using Overtake.Platform.Core;
using Overtake.Platform.Store;
using Overtake.Platform.UI;
using Overtake.Sandbox.UI;

namespace Overtake.Game.Tests.Services;

/// <summary>The ads and store overlays, driven through the real pointer path as a player would.</summary>
public sealed class ServiceOverlayTests : GameTestScope
{
    private AdsManager ads = null!;
    private ServiceOverlays overlays = null!;
    private Button underneath = null!;
    /// <summary>
    /// Counts the clicks that get through to the game's button, which shows whether an overlay let
    /// a click pass.
    /// </summary>
    private int underneathClicks;

    private AdsOverlay AdsUi => overlays.Ads;

    private StoreOverlay StoreUi => overlays.Store;

    private AdManager Service => ads.manager!;

    private void Boot()
    {
        // Shortens ad loading so that both kinds are ready well inside the 5 second wait below; it
        // is set before the scene creates AdsManager.
        AppConfig.Set(ConfigKeys.AdsLoadSeconds, 0.1);
        Build(_ =>
        {
            new GameObject("money").AddComponent<MoneySystem>();
            new GameObject("analytics").AddComponent<AnalyticsManager>();
            new GameObject("iap").AddComponent<PurchaseManagerIAP>();
            ads = new GameObject("ads").AddComponent<AdsManager>();
            overlays = ServiceOverlays.Create();

            // A game button right in the middle of the screen, under whatever the overlays draw.
            Canvas game = UiFactory.Canvas("Game");
            underneath = UiFactory.Button(game.Transform, "Play", "Play");
            // Large enough to lie beneath the overlays' own buttons, so a click that leaks through
            // them is counted.
            underneath.RectTransform.SizeDelta = new System.Numerics.Vector2(1900f, 1060f);
            underneath.OnClick.AddListener(() => underneathClicks++);
        });
        AnalyticsActivator.Activate();
        Step(10);
        // Ads load over time, and a Show call in a test needs one that is ready, so a failure to
        // load is reported here rather than in the test body.
        Assert.True(Host.Until(() => ads.CanShowRewarded() && ads.CanShowInterstitional(), 5f));
    }

    [Fact]
    public void AnInterstitialCannotBeClosedBeforeItsMoment()
    {
        Boot();
        ads.ShowInterstitional();
        Step();
        Assert.True(AdsUi.IsAdShown);
        Assert.Equal("Close in 2 s", AdsUi.CountdownLabel.Text);
        Assert.False(AdsUi.CloseButton.IsInteractable());

        // Clicks the disabled button where it is drawn: the ad must survive the press, not merely
        // show a greyed button.
        UiTestDriver.Click(AdsUi.CloseButton);
        Step();
        Assert.NotNull(Service.Current);
        Assert.True(AdsUi.IsAdShown);

        Assert.True(Host.Until(() => Service.Current!.CanClose, 3f));
        // CanClose changes in the service first; the overlay needs a frame to make its button
        // clickable.
        Step();
        UiTestDriver.Click(AdsUi.CloseButton);
        Assert.Null(Service.Current);
        Assert.False(AdsUi.IsAdShown);
    }

    [Fact]
    public void ARewardedAdClosedEarlyPaysNothing()
    {
        Boot();
        ads.ShowReward(RewardedPrizeType.money2000);
        Step();
        Assert.StartsWith("Reward in ", AdsUi.CountdownLabel.Text);

        // The first press only asks; keeping on watching leaves the ad running.
        UiTestDriver.Click(AdsUi.CloseButton);
        Assert.True(AdsUi.IsConfirmingClose);
        Assert.NotNull(Service.Current);
        UiTestDriver.Click(AdsUi.KeepWatchingButton);
        Assert.False(AdsUi.IsConfirmingClose);
        Assert.NotNull(Service.Current);

        UiTestDriver.Click(AdsUi.CloseButton);
        UiTestDriver.Click(AdsUi.ConfirmCloseButton);
        Assert.Null(Service.Current);
        // Leaves time for a reward that might arrive late, so that the unchanged 5000 means
        // something.
        Step(5);
        Assert.Equal(5000, MoneySystem.instance!.GetBalance());
        Assert.True(Logs.Contains("User are not rewarded"));
        Assert.DoesNotContain("Ads add 2000!", PrimaryAnalytics.Recent);
    }

    [Fact]
    public void ARewardedAdWatchedToTheEndPays2000Once()
    {
        Boot();
        ads.ShowReward(RewardedPrizeType.money2000);
        // The ad runs its full length; the extra second is slack, so the wait ends with a failure
        // if the ad never finishes.
        Assert.True(Host.Until(() => Service.Current!.Finished, AdManager.RewardedSeconds + 1f));
        Step();
        Assert.Equal("Reward earned", AdsUi.CountdownLabel.Text);

        // Finished: the close button closes at once, no question asked.
        UiTestDriver.Click(AdsUi.CloseButton);
        Assert.False(AdsUi.IsConfirmingClose);
        Assert.Null(Service.Current);
        Step(5);
        // The starting 5000 plus the 2000 reward, paid once although the ad was both watched to
        // the end and closed.
        Assert.Equal(7000, MoneySystem.instance!.GetBalance());
        // A second press on the place of a closed ad must not pay again; the single analytics
        // entry below confirms it.
        UiTestDriver.Click(AdsUi.CloseButton);
        Step(5);
        Assert.Equal(7000, MoneySystem.instance.GetBalance());
        Assert.Single(PrimaryAnalytics.Recent, e => e == "Ads add 2000!");
    }

    [Fact]
    public void TheAdCountsDownWhileTheGameIsPaused()
    {
        Boot();
        // TimeScale is global, hence the finally block. With it at 0 the game clock stands still,
        // so the label can change within the 3 seconds only if the ad counts real time.
        Time.TimeScale = 0f;
        try
        {
            ads.ShowReward(RewardedPrizeType.money2000);
            Step();
            string before = AdsUi.CountdownLabel.Text;
            Host.Seconds(3f);
            Assert.True(AdsUi.IsAdShown);
            Assert.NotEqual(before, AdsUi.CountdownLabel.Text);
            UiTestDriver.Click(AdsUi.CloseButton);
            Assert.True(AdsUi.IsConfirmingClose);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
    }

    /// <summary>
    /// Buying gives 5000 + 50000 = 55000; cancelling leaves the starting 5000.
    /// </summary>
    [Theory]
    [InlineData(true, 55000)]
    [InlineData(false, 5000)]
    public void TheStoreDialogBuysOrCancels(bool buy, int balance)
    {
        Boot();
        PurchaseManagerIAP.instance!.BuyProduct("50000_money");
        Step();
        Assert.True(StoreUi.IsShown);
        Assert.Equal("50 000 coins", StoreUi.TitleLabel.Text);
        Assert.Equal(PurchaseManagerIAP.storeController!.WithId("50000_money")!.LocalizedPriceString, StoreUi.PriceLabel.Text);

        UiTestDriver.Click(buy ? StoreUi.BuyButton : StoreUi.CancelButton);
        // No Step comes between the click and these checks: the dialog settles the purchase and
        // hides itself within the click.
        Assert.Null(PurchaseManagerIAP.storeController.PendingConfirmation);
        Assert.False(StoreUi.IsShown);
        Assert.Equal(balance, MoneySystem.instance!.GetBalance());
        Assert.Equal(!buy, Logs.Contains("UserCancelled"));
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    [InlineData("store")]
    public void AnOverlayBlocksClicksToTheGameBelow(string what)
    {
        Boot();
        UiTestDriver.Click(underneath);
        // Proves that the button can be clicked when nothing covers it; otherwise the blocked
        // clicks below would pass for the wrong reason.
        Assert.Equal(1, underneathClicks);

        switch (what)
        {
            case "interstitial":
                ads.ShowInterstitional();
                break;
            case "rewarded":
                ads.ShowReward(RewardedPrizeType.money2000);
                break;
            default:
                PurchaseManagerIAP.instance!.BuyProduct("50000_money");
                break;
        }

        Step();
        UiTestDriver.Click(underneath);
        // A second point near the corner, away from the centre, since the blocking must cover the
        // screen and not just the middle.
        UiTestDriver.ClickAt(new System.Numerics.Vector2(20f, 20f));
        Assert.Equal(1, underneathClicks);

        if (what == "store")
        {
            PurchaseManagerIAP.storeController!.Confirm(false);
        }
        else
        {
            // Waiting for Finished makes either kind of ad closable; the limit is taken from the
            // longer rewarded wait. The store dialog has no timer and is simply declined above.
            Assert.True(Host.Until(() => Service.Current!.Finished, AdManager.RewardedSeconds + 1f));
            Service.CloseCurrent();
        }

        Step();
        UiTestDriver.Click(underneath);
        // The count goes from 1 to 2, so the blocking ends together with the overlay.
        Assert.Equal(2, underneathClicks);
    }

    [Fact]
    public void TheBannerFollowsTheBannerView()
    {
        Boot();
        Step();
        Assert.False(AdsUi.IsBannerShown);
        ads.ShowBanner();
        Step();
        Assert.True(AdsUi.IsBannerShown);
        // The label's parent is the banner itself. Its far edge must meet the screen height and
        // its centre half the screen width, each within one unit.
        Platform.UI.Rect r = AdsUi.BannerLabel.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(Canvas.ScreenHeight, r.Y + r.Height, 1f);
        Assert.Equal(Canvas.ScreenWidth / 2f, r.Center.X, 1f);
        ads.StopBanner();
        Step();
        Assert.False(AdsUi.IsBannerShown);
    }

    [Fact]
    public void CreateBuildsOneRootThatOutlivesSceneChanges()
    {
        Boot();
        Assert.Same(overlays, ServiceOverlays.Create());
        // The store dialog sorts above the ads, so it is drawn on top if both are open.
        Assert.True(AdsUi.Canvas.SortOrder < StoreUi.Canvas.SortOrder);

        // A scene change keeps the overlays, and they still show the next ad.
        Build(_ => { });
        Step();
        Assert.True(EngineObject.Alive(overlays));
        Assert.Same(overlays, ServiceOverlays.Create());
        ads.ShowInterstitional();
        Step();
        Assert.True(AdsUi.IsAdShown);
    }
}
