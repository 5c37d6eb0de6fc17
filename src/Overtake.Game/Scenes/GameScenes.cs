using Overtake.Game.Templates;
using Overtake.Platform.Core;

namespace Overtake.Game.Scenes;

/// <summary>Registers every scene of the build list.</summary>
public static class GameScenes
{
    public static void RegisterAll()
    {
        // The demo holds index 0 until the boot scene takes it over.
        SceneLoader.Register(0, DemoScene.Name, DemoScene.Build);
        SceneLoader.Register(TestTrackScene.BuildIndex, TestTrackScene.Name, TestTrackScene.Build);
        WidgetsScene.Register();
        TrafficCarTemplates.Register();
        MapScene.Register();
    }
}
