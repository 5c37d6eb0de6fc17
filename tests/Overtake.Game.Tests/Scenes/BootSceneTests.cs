using Overtake.Game.Foundation;
using Overtake.Game.Scenes;
using Overtake.Game.Scenes.Boot;
using Overtake.Game.Scenes.Menu;
using Overtake.Game.Services;
using Overtake.Platform.Core;
using Overtake.Sandbox;
using Overtake.Sandbox.Scenes;

namespace Overtake.Game.Tests.Scenes;

public sealed class BootSceneTests : GameTestScope
{
    [Fact]
    public void TheLoaderWaitsThenLoadsTheMenuWhileTheSliderFollowsAndManagersSurvive()
    {
        // Step: boot the game as the executable does.
        GameScenes.RegisterAll();
        BootScene.BeforeFirstScene();
        SceneLoader.LoadSceneNow(BootScene.Name);
        StartGameManager loader = EngineObject.FindFirstObjectByType<StartGameManager>()!;

        // Check: nothing loads during the first 1.5 s.
        Host.Seconds(1.4f);
        Assert.Equal(BootScene.Name, SceneLoader.ActiveScene!.Name);
        Assert.Equal(0f, loader.progressBar!.Value);

        // Check: the menu takes over, and the managers came along.
        Assert.True(Host.Until(() => SceneLoader.ActiveScene!.Name == MenuScene.Name, 5f));
        Assert.True(EngineObject.Alive(MoneySystem.instance));
        Assert.True(EngineObject.Alive(CarsManager.instance));
        Assert.True(EngineObject.Alive(GameStats.instance));
        Assert.True(EngineObject.Alive(SettingsManager.Instance));
        Assert.True(EngineObject.Alive(AdsManager.instance));
        Assert.True(EngineObject.Alive(AnalyticsManager.instance));
        Assert.True(EngineObject.Alive(PurchaseManagerIAP.instance));
        Assert.Equal(5000, MoneySystem.instance!.GetBalance());
        Assert.NotNull(EngineObject.FindFirstObjectByType<Overtake.Game.Garage.UI_GarageSystem>());
    }

    [Fact]
    public void ASceneAskedForOnTheCommandLineOpensRightAfterTheManagersWoke()
    {
        SandboxScenes.RegisterAll();
        StartGameManager.SceneOverride = DemoScene.Name;
        SceneLoader.LoadSceneNow(BootScene.Name);
        Step(2);
        Assert.Equal(DemoScene.Name, SceneLoader.ActiveScene!.Name);
        Assert.True(EngineObject.Alive(MoneySystem.instance));
    }
}
