/*
 * Holds the state that the creation, destruction, frame and scene code share during one run, and
 * hands out services. Service makes an instance on first request and enters it in a list for each
 * hook interface it implements, which the frame and scene code then call. Engine.Reset shuts this
 * object down and replaces it, so instance fields start fresh with each run.
 */
using System.Collections.Concurrent;

namespace Overtake.Platform.Core;

/// <summary>
/// Everything one engine run owns: scenes, callback lists, routines, queues and services. The fields and the
/// services are here; creation, destruction, scenes and the frame each have their own file.
/// </summary>
internal sealed partial class EngineState
{
    public readonly RoutineRunner Routines = new();

    /// <summary>
    /// Static, so it outlives a reset; a mask depends only on the type.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, CallbackMask> MaskCache = new();

    private readonly List<Scene> loaded = new();
    /// <summary>
    /// These three lists may hold disabled or destroyed behaviours until the next compaction, so
    /// code walking them must check each entry.
    /// </summary>
    private readonly List<Behaviour> fixedList = new(256);
    private readonly List<Behaviour> updateList = new(256);
    private readonly List<Behaviour> lateList = new(256);
    private readonly List<Behaviour> startQueue = new(64);
    private readonly List<PendingDestroy> destroyQueue = new();
    /// <summary>
    /// Used as a stack: the last entry is the innermost build.
    /// </summary>
    private readonly List<BuildContext> builds = new();
    private readonly Dictionary<Type, IEngineService> services = new();
    private readonly List<IFrameStartHook> frameStartHooks = new();
    private readonly List<IPhysicsStepHook> physicsHooks = new();
    private readonly List<IAfterUpdateHook> afterUpdateHooks = new();
    private readonly List<ISceneHook> sceneHooks = new();
    private readonly List<SceneLoadJob> asyncLoads = new();
    private SceneDefinition? pendingLoad;
    private Scene? activeScene;
    private int creationCounter;
    /// <summary>
    /// Scaled time not yet used up by physics steps, carried from frame to frame.
    /// </summary>
    private float accumulator;
    /// <summary>
    /// Set when a behaviour is disabled or torn down; CompactLists clears it.
    /// </summary>
    private bool listsDirty;
    private int behaviourCount;

    public EngineState()
    {
        // Neither this scene nor Templates is put in loaded, so a scene switch leaves their
        // objects alone.
        Persistent = new Scene("DontDestroyOnLoad", -1) { IsPersistent = true, IsLoaded = true };
        Templates = new Scene("Templates", -1) { IsTemplateStore = true };
    }

    public Scene Persistent { get; }

    public Scene Templates { get; }

    public Scene? ActiveScene => activeScene;

    /// <summary>The scene of the innermost build in progress (a scene builder, a template), if any.</summary>
    public Scene? BuildingScene => builds.Count > 0 ? builds[^1].Scene : null;

    public IReadOnlyList<Scene> Loaded => loaded;

    public int BehaviourCount => behaviourCount;

    public bool IsLoading => asyncLoads.Count > 0 || pendingLoad != null;

    // ---------------- services ----------------
    public T Service<T>()
        where T : class, IEngineService, new()
    {
        if (services.TryGetValue(typeof(T), out IEngineService? s))
        {
            return (T)s;
        }

        var created = new T();
        services[typeof(T)] = created;
        // Hooks are called in the order their services were first requested, so that order decides
        // which one runs first within a phase.
        if (created is IFrameStartHook f)
        {
            frameStartHooks.Add(f);
        }

        if (created is IPhysicsStepHook p)
        {
            physicsHooks.Add(p);
        }

        if (created is IAfterUpdateHook a)
        {
            afterUpdateHooks.Add(a);
        }

        if (created is ISceneHook sh)
        {
            sceneHooks.Add(sh);
        }

        return created;
    }

    /// <summary>
    /// Returns null instead of creating the service, so asking has no side effects.
    /// </summary>
    public T? ExistingService<T>()
        where T : class, IEngineService =>
        services.TryGetValue(typeof(T), out IEngineService? s) ? (T)s : null;

    /// <summary>
    /// At is measured on the Time.FrameTime clock and matters only when Delayed is true; other
    /// entries go at the next processing.
    /// </summary>
    private readonly record struct PendingDestroy(EngineObject Target, float At, bool Delayed);
}
