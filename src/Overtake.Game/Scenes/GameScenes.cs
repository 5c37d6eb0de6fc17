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

        // The map scenes and the traffic cars they place.
        TrafficCarTemplates.Register();
        MapScene.Register();
    }
}
