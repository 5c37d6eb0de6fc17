using Overtake.Game.Foundation;
using Overtake.Game.Scenes;
using Overtake.Game.Scenes.Menu;
using Overtake.Game.Services;
using Overtake.Game.Tests.Garage;
using Overtake.Platform.Ads;
using Overtake.Platform.Config;
using Overtake.Platform.Core;
using Overtake.Platform.UI;
using Overtake.Sandbox.Steps;

namespace Overtake.Game.Tests.Services;

/// <summary>
/// The real menu scene with the services of the boot scene that the money-making parts use: the ads manager,
/// the store and analytics. Ads load in 0.1 s.
/// </summary>
public class MenuFixture : GarageFixture
{
    public static readonly iCarInfo[] Cars =
    {
        Car("hatch", 0),
        Car("sedan", 15000),
        Car("drift", 0, ads: true, adsNeed: 10),
        Car("gtr", 180000),
    };

    public MenuFixture()
    {
        AppConfig.Set(ConfigKeys.AdsLoadSeconds, 0.1);
    }

    public AdsManager Ads => AdsManager.instance!;

    public AdManager AdService => Ads.manager!;

    public ADS_menu Hook => ADS_menu.instance!;

    public Game.Services.Game Glue => EngineObject.FindFirstObjectByType<Game.Services.Game>()!;

    public DailyRewardComponent Daily => Glue.dailyReward!;

    public int Balance => MoneySystem.instance!.GetBalance();

    /// <summary>Starts the services once, then opens the menu (a second call is the next menu visit).</summary>
    public void OpenMenuWithServices()
    {
        if (AdsManager.instance == null)
        {
            Build(_ =>
            {
                new GameObject("AnalyticsManager").AddComponent<AnalyticsManager>();
                new GameObject("PurchaseManagerIAP").AddComponent<PurchaseManagerIAP>();
                new GameObject("AdsManager").AddComponent<AdsManager>();
            });
            AnalyticsActivator.Activate();
            Step(2);
            OpenMenu(Cars);
        }
        else
        {
            SceneLoader.LoadSceneNow(MenuScene.BuildIndex);
            Step();
        }
    }

    /// <summary>Leaves the menu for another scene (a run, in the game).</summary>
    public void LeaveMenu()
    {
        Build(_ => new GameObject("Elsewhere"));
        Step();
    }

    /// <summary>Steps frames until the condition holds, giving worker threads (web requests) real time.</summary>
    public bool RunUntil(Func<bool> condition, double realSeconds = 10)
    {
        DateTime end = DateTime.UtcNow.AddSeconds(realSeconds);
        while (DateTime.UtcNow < end)
        {
            if (condition())
            {
                return true;
            }

            Step();
            Thread.Sleep(2);
        }

        return condition();
    }

    /// <summary>Shows the rewarded ad that a button started and lets it run to its end (or closes it early).</summary>
    public void FinishAd(bool toTheEnd = true)
    {
        Assert.NotNull(AdService.Current);
        if (toTheEnd)
        {
            Host.Until(() => AdService.Current!.Finished, AdManager.RewardedSeconds + 1f);
        }

        AdService.CloseCurrent();
        Step(2);
    }

    /// <summary>The button (active or not) whose object path ends with <paramref name="path"/>.</summary>
    public static Button Named(string path) =>
        EngineObject.FindObjectsByType<Button>(true).First(b => DemoSteps.PathOf(b.Transform).EndsWith(path, StringComparison.Ordinal));
}
