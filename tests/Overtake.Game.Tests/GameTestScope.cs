using Overtake.Game.Driving;
using Overtake.Game.Foundation;
using Overtake.Game.Garage;
using Overtake.Game.Services;
using Overtake.Platform.Analytics;
using Overtake.Platform.Config;
using Overtake.Platform.Core;
using Overtake.Platform.Device;
using Overtake.Platform.Persistence;

namespace Overtake.Game.Tests;

/// <summary>
/// A fresh launch for one test: empty engine, empty key-value store in a temporary data folder, default
/// settings; the reset destroys every object, and each manager forgets its instance when destroyed.
/// </summary>
public class GameTestScope : IDisposable
{
    private static int sceneIndex = 200;

    // Fixtures register stand-in cars under real template paths; later tests must see the real ones again.
    private readonly object resources = Resources.Snapshot();

    public GameTestScope()
    {
        Engine.Reset();
        DataDir = Path.Combine(Path.GetTempPath(), "overtake-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Storage.Open(DataDir);
        AppConfig.UseDefaults();

        // A player's car checks the internet when it starts; tests never leave the machine.
        AppConfig.Set(ConfigKeys.InternetCheckUrl, "http://127.0.0.1:9/");
        AppConfig.Set(ConfigKeys.ServerUri, "http://127.0.0.1:9/");
        AppConfig.Set(ConfigKeys.BackendUrl, "http://127.0.0.1:9/");
        AppConfig.Set(ConfigKeys.PaymentScriptUrl, "http://127.0.0.1:9/pay.php");
        SystemBrowser.Handler = _ => true;
        PrimaryAnalytics.Reset();
        SecondaryAnalytics.Reset();
        Logs = Log.Capture();
        Host = new HeadlessHost(0.02f);
    }

    public string DataDir { get; }

    public LogCapture Logs { get; }

    public HeadlessHost Host { get; }

    /// <summary>Builds a one-off scene from the given builder and makes it the active scene.</summary>
    public Scene Build(Action<Scene> builder)
    {
        int index = Interlocked.Increment(ref sceneIndex);
        SceneLoader.Register(index, "Test" + index, builder);
        try
        {
            return SceneLoader.LoadSceneNow(index);
        }
        finally
        {
            SceneLoader.Unregister(index);
        }
    }

    /// <summary>A scene with one object carrying one new component; the component is returned.</summary>
    public T Spawn<T>(Action<T>? setup = null)
        where T : Behaviour, new()
    {
        T? made = null;
        Build(_ =>
        {
            made = new GameObject(typeof(T).Name).AddComponent<T>();
            setup?.Invoke(made);
        });
        return made!;
    }

    /// <summary>Runs one frame of 0.02 s, so every new component has started and stepped once.</summary>
    public void Step(int frames = 1) => Host.Frames(frames);

    public virtual void Dispose()
    {
        Logs.Dispose();
        Engine.Reset();
        SystemBrowser.Handler = null;
        Resources.Restore(resources);
        try
        {
            Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
        }
    }

}
