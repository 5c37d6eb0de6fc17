namespace Overtake.Platform.Core;

/// <summary>A scene loading in the background. Holding activation keeps progress at 0.9 until allowed.</summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    public SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public bool AllowSceneActivation { get; set; } = true;
}
