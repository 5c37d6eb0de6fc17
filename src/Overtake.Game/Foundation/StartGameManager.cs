using System.Collections;
using Overtake.Platform.Core;
using Overtake.Platform.UI;

namespace Overtake.Game.Foundation;

/// <summary>The start-up loader: waits, loads the menu in the background while the slider shows progress.</summary>
public sealed class StartGameManager : Behaviour
{
    public const string MenuScene = "Menu";

    public Slider? progressBar;

    /// <summary>A scene to open instead of the menu, with no waiting (the executable's --scene).</summary>
    public static string? SceneOverride;

    protected override void Start()
    {
        if (SceneOverride != null)
        {
            string target = SceneOverride;
            SceneOverride = null;
            SceneLoader.LoadScene(target);
            return;
        }

        StartCoroutine(LoadYourAsyncScene());
    }

    private IEnumerator LoadYourAsyncScene()
    {
        yield return new WaitForSeconds(1.5f);
        SceneLoadOperation op = SceneLoader.LoadSceneAsync(MenuScene);
        while (!op.IsDone)
        {
            if (progressBar != null)
            {
                progressBar.Value = op.Progress;
            }

            yield return null;
        }

        yield return new WaitForSeconds(1f);
    }
}
