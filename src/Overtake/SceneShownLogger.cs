using Overtake.Platform.Core;

namespace Overtake;

/// <summary>Logs "scene NAME shown" once a newly loaded scene has been drawn (start-up timing reads it).</summary>
internal sealed class SceneShownLogger : IEngineService, IFrameStartHook
{
    private string? loaded;
    private int framesSince;

    public static void Install() => SceneLoader.SceneLoaded += scene =>
    {
        Log.Info($"scene {scene.Name} loaded");
        SceneShownLogger logger = Engine.Service<SceneShownLogger>();
        logger.loaded = scene.Name;
        logger.framesSince = 0;
    };

    public void OnFrameStart()
    {
        if (loaded == null)
        {
            return;
        }

        // The frame after the load drew the scene; this is the start of the one after that.
        if (++framesSince >= 2)
        {
            Log.Info($"scene {loaded} shown");
            loaded = null;
        }
    }
}
