namespace Overtake.Platform.Core;

/// <summary>Called when a scene has finished loading or unloading.</summary>
public interface ISceneHook
{
    void OnSceneLoaded(Scene scene);

    void OnSceneUnloaded(Scene scene);
}
