using Overtake.Game.Scenes;
using Overtake.Platform.Core;
using Overtake.Sandbox.Scenes;

namespace Overtake.Sandbox;

/// <summary>
/// The scenes for looking at the engine's parts on their own, registered after the game's build list
/// (from index 20, clear of the maps) by the executable, the tests and the benchmarks.
/// </summary>
public static class SandboxScenes
{
    /// <summary>The game's build list and the sandbox's scenes.</summary>
    public static void RegisterAll()
    {
        GameScenes.RegisterAll();
        SceneLoader.Register(TestTrackScene.BuildIndex, TestTrackScene.Name, TestTrackScene.Build);
        WidgetsScene.Register();
        AdsDemoScene.Register();
        SceneLoader.Register(DemoScene.BuildIndex, DemoScene.Name, DemoScene.Build);
        NightDemoScene.Register();
        QuickConnectScene.Register();
    }
}
