namespace Overtake.Game.Scenes;

/// <summary>Registers every scene of the build list.</summary>
public static class GameScenes
{
    public static void RegisterAll()
    {
        WidgetsScene.Register();
    }
}
