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
    public void TheLoaderWaitsThenLoadsTheMenuAndManagersSurvive()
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
    public void TheSliderFollowsTheMenusLoadFrameByFrame()
    {
        // A menu that reports its load in four steps, each longer than the loader's slice of a frame, so each
        // value can be seen on the slider.
        GameScenes.RegisterAll();
        SceneLoader.Register(MenuScene.BuildIndex, MenuScene.Name, SteppedMenu);
        try
        {
            SceneLoader.LoadSceneNow(BootScene.Name);
            StartGameManager loader = EngineObject.FindFirstObjectByType<StartGameManager>()!;
            Host.Seconds(1.45f);
            Assert.Equal(0f, loader.progressBar!.Value);

            // Check: while the boot scene shows, the slider takes each progress value of the load in order.
            var seen = new List<float>();
            while (SceneLoader.ActiveScene!.Name == BootScene.Name && seen.Count < 200)
            {
                Host.Frame();
                float v = loader.progressBar.Value;
                if (seen.Count == 0 || seen[^1] != v)
                {
                    seen.Add(v);
                }
            }

            Assert.Equal(MenuScene.Name, SceneLoader.ActiveScene.Name);
            Assert.Equal(new[] { 0f, 0.225f, 0.45f, 0.675f, 0.9f }, seen.Select(v => MathF.Round(v, 3)).SkipWhile(v => v == 0f).Prepend(0f));
        }
        finally
        {
            SceneLoader.Register(MenuScene.BuildIndex, MenuScene.Name, MenuScene.Build);
        }

        static IEnumerable<float> SteppedMenu(Scene scene)
        {
            new GameObject("Stand-in menu");
            for (int i = 1; i <= 4; i++)
            {
                Thread.Sleep(10);
                yield return i * 0.25f;
            }
        }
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
