namespace Overtake.Platform.Core;

/// <summary>Entry point of the engine loop. Hosts (headless or windowed) call <see cref="Frame"/> once per frame.</summary>
public static class Engine
{
    private static EngineState state = new();

    internal static EngineState State => state;

    /// <summary>Raised after Reset made a fresh engine (tests start each case from here).</summary>
    public static event Action? AfterReset;

    public static int BehaviourCount => state.BehaviourCount;

    /// <summary>Drops every scene, object, routine and service and starts an empty engine (scenes stay registered).</summary>
    public static void Reset()
    {
        state.Shutdown();
        state = new EngineState();
        Time.Reset();
        Resources.DropBuilt();
        AfterReset?.Invoke();
    }

    /// <summary>The engine's per-run instance of a service.</summary>
    public static T Service<T>()
        where T : class, IEngineService, new() => state.Service<T>();

    public static T? ExistingService<T>()
        where T : class, IEngineService => state.ExistingService<T>();

    /// <summary>
    /// One frame: physics steps (fixed 0.02 s, at most 0.1 s of them), Update, routines, after-update hooks,
    /// LateUpdate, drawing, end-of-frame routines, deferred destruction and scene switches.
    /// </summary>
    public static void Frame(float deltaTime, Action? draw = null) => state.Frame(deltaTime, draw);

    /// <summary>Runs the game's quit path: behaviours get OnApplicationQuit listeners, services flush.</summary>
    public static event Action? Quitting;

    public static void Quit()
    {
        Quitting?.Invoke();
        QuitRequested = true;
    }

    /// <summary>Set by <see cref="Quit"/>; the window host closes when it sees it.</summary>
    public static bool QuitRequested { get; internal set; }
}
