using Overtake.Game.Scenes.Boot;
using Overtake.Game.Scenes.Menu;
using Overtake.Game.Scenes.Run;
using Overtake.Game.Templates;
using Overtake.Platform.Core;

namespace Overtake.Game.Scenes;

/// <summary>Registers every scene of the build list: 0 the boot scene, 1 the menu, then the maps (map + 2).</summary>
public static class GameScenes
{
    public static void RegisterAll()
    {
        SceneLoader.Register(0, BootScene.Name, BootScene.Build);
        SceneLoader.Register(1, MenuScene.Name, MenuScene.Build);

        // Scenes for looking at the engine's parts on their own.
        SceneLoader.Register(TestTrackScene.BuildIndex, TestTrackScene.Name, TestTrackScene.Build);
        WidgetsScene.Register();
        AdsDemoScene.Register();
        SceneLoader.Register(25, DemoScene.Name, DemoScene.Build);
        NightDemoScene.Register();
        SceneLoader.Register(ShowroomScene.BuildIndex, ShowroomScene.Name, ShowroomScene.Build);
        SceneLoader.Register(RunDemoScene.BuildIndex, RunDemoScene.Name, RunDemoScene.Build);

        // The map scenes and the traffic cars they place.
        TrafficCarTemplates.Register();
        MapScene.Register();
    }
}
