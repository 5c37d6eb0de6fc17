/*
 * Drives the ads demo scene through its buttons and its start state, and checks the overlays and
 * the balance label. The constructor shortens the ad loading time and registers the scenes before
 * Open loads one. Open returns the overlays only when a rewarded ad can be shown and the store is
 * initialised. StartState has to be set before Open and is static, so Dispose clears it for the
 * next test.
 */
using Overtake.Game.Scenes;
using Overtake.Game.Services;
using Overtake.Platform.Config;
using Overtake.Platform.Core;
using Overtake.Platform.UI;
using Overtake.Sandbox;
using Overtake.Sandbox.Scenes;
using Overtake.Sandbox.UI;

namespace Overtake.Game.Tests.Scenes;

public sealed class AdsDemoSceneTests : GameTestScope
{
    public AdsDemoSceneTests()
    {
        AppConfig.Set(ConfigKeys.AdsLoadSeconds, 0.1);
        SandboxScenes.RegisterAll();
    }

    public override void Dispose()
    {
        AdsDemoScene.StartState = null;
        base.Dispose();
    }

    /// <summary>
    /// Single makes the lookup fail when no component, or more than one, of the type has the name.
    /// </summary>
    private static T Find<T>(string name)
        where T : Component =>
        EngineObject.FindObjectsByType<T>().Single(c => c.Name == name);

    private ServiceOverlays Open()
    {
        SceneLoader.LoadSceneNow(AdsDemoScene.Name);
        Step(2);
        Assert.True(Host.Until(() => AdsManager.instance!.CanShowRewarded() && PurchaseManagerIAP.instance!.IsInitialized(), 5f));
        Step();
        return ServiceOverlays.instance!;
    }

    [Fact]
    public void TheButtonsOpenEachOverlayAndTheBalanceFollows()
    {
        ServiceOverlays overlays = Open();
        Assert.Equal("Balance: <color=#FFD24A>5 000</color>", Find<Label>("Balance").Text);

        UiTestDriver.Click(Find<Button>("Banner"));
        Step();
        Assert.True(overlays.Ads.IsBannerShown);

        UiTestDriver.Click(Find<Button>("Rewarded"));
        Step();
        Assert.True(overlays.Ads.IsAdShown);
        // The close click waits until the ad reports that it has finished; closing it then adds 2
        // 000 to the 5 000.
        Assert.True(Host.Until(() => AdsManager.instance!.manager!.Current!.Finished, 16f));
        UiTestDriver.Click(overlays.Ads.CloseButton);
        Step(3);
        Assert.Equal("Balance: <color=#FFD24A>7 000</color>", Find<Label>("Balance").Text);

        // The purchase adds 50 000 to the 7 000 left after the ad.
        UiTestDriver.Click(Find<Button>("Buy"));
        Step();
        UiTestDriver.Click(overlays.Store.BuyButton);
        Step();
        Assert.Equal("Balance: <color=#FFD24A>57 000</color>", Find<Label>("Balance").Text);
    }

    [Theory]
    [InlineData("banner")]
    [InlineData("interstitial")]
    [InlineData("rewarded-confirm")]
    [InlineData("store")]
    public void TheEnvironmentVariableOpensAState(string state)
    {
        AdsDemoScene.StartState = state;
        ServiceOverlays overlays = Open();
        Step(3);
        // All four flags are checked for each state, so an overlay opened by mistake fails too.
        // The confirm state counts as an ad shown, with the close question open as well.
        Assert.Equal(state == "banner", overlays.Ads.IsBannerShown);
        Assert.Equal(state is "interstitial" or "rewarded-confirm", overlays.Ads.IsAdShown);
        Assert.Equal(state == "rewarded-confirm", overlays.Ads.IsConfirmingClose);
        Assert.Equal(state == "store", overlays.Store.IsShown);
    }
}
