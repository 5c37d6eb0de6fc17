using Overtake.Game.Scenes.Run;
using Overtake.Game.Tools;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;

namespace Overtake.Game.Scenes.Tools;

/// <summary>
/// The map icon tool placed in a map scene: its camera and an <see cref="IconMapGenerate"/> that writes
/// content/MapIcons/{scene}.png. The traffic cars ("bot") are left out with the player's car, so the picture
/// is the map alone.
/// </summary>
public static class MapIconScene
{
    /// <summary>The map scenes whose pictures the race tab shows, in map order.</summary>
    public static readonly string[] MapScenes = [MapScene.GameOnline, MapScene.GameOnlineNight, MapScene.Autobahn];

    public static IconMapGenerate AddTo(string sceneName)
    {
        var cameraObject = new GameObject("Map Camera");
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FarClip = 5000f;
        camera.RenderPostProcessing = false;

        IconMapGenerate tool = new GameObject("Icon Map Generate").AddComponent<IconMapGenerate>();
        tool.mapCamera = camera;
        tool.fileName = sceneName;
        tool.tagsToExclude = [.. tool.tagsToExclude, "bot"];
        return tool;
    }
}
