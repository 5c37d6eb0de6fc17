using System.Collections.Concurrent;
using System.Reflection;

namespace Overtake.Platform.Core;

/// <summary>Everything one engine run owns: scenes, callback lists, routines, queues and services.</summary>
internal sealed class EngineState
{
    public readonly RoutineRunner Routines = new();

    private static readonly ConcurrentDictionary<Type, CallbackMask> MaskCache = new();

    private readonly List<Scene> loaded = new();
    private readonly List<Behaviour> fixedList = new(256);
    private readonly List<Behaviour> updateList = new(256);
    private readonly List<Behaviour> lateList = new(256);
    private readonly List<Behaviour> startQueue = new(64);
    private readonly List<PendingDestroy> destroyQueue = new();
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
    private float accumulator;
    private bool listsDirty;
    private int behaviourCount;

    public EngineState()
    {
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

    public T? ExistingService<T>()
        where T : class, IEngineService =>
        services.TryGetValue(typeof(T), out IEngineService? s) ? (T)s : null;

    // ---------------- creation ----------------
    public void OnObjectCreated(GameObject go, Transform? parent)
    {
        go.creationId = ++creationCounter;
        BuildContext? build = builds.Count > 0 ? builds[^1] : null;
        Scene target = build?.Scene ?? activeScene ?? CreateUntitledScene();
        if (parent != null)
        {
            go.Transform.parent = parent;
            parent.children.Add(go.Transform);
            SetSceneRecursive(go, parent.GameObject.scene);
        }
        else
        {
            go.scene = target;
            target.roots.Add(go);
        }

        if (build != null)
        {
            build.Pending.Add(go);
            return;
        }

        if (go.scene is { IsTemplateStore: true })
        {
            return;
        }

        go.activeInHierarchy = ComputeActive(go);
    }

    public void OnComponentAdded(Component c)
    {
        GameObject go = c.GameObject;
        if (c is Behaviour b)
        {
            b.callbacks = MaskFor(b.GetType());
            behaviourCount++;
        }

        if (IsDeferred(go) || !go.activeInHierarchy)
        {
            return;
        }

        Wake(c);
    }

    private bool IsDeferred(GameObject go)
    {
        if (go.scene is { IsTemplateStore: true })
        {
            return true;
        }

        foreach (BuildContext b in builds)
        {
            if (b.Scene == go.scene && b.PendingSet(go))
            {
                return true;
            }
        }

        foreach (SceneLoadJob job in asyncLoads)
        {
            if (job.Scene == go.scene)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Objects created until the matching End are woken together, in creation order, when it ends.</summary>
    public BuildContext BeginBuild(Scene target)
    {
        var ctx = new BuildContext(target);
        builds.Add(ctx);
        return ctx;
    }

    public void EndBuild(BuildContext ctx, bool wake)
    {
        builds.Remove(ctx);
        if (ctx.Scene.IsTemplateStore)
        {
            return;
        }

        BuildContext? outer = builds.Count > 0 ? builds[^1] : null;
        if (outer != null && outer.Scene == ctx.Scene)
        {
            foreach (GameObject go in ctx.Pending)
            {
                outer.Pending.Add(go);
            }

            return;
        }

        if (wake)
        {
            WakeAll(ctx.Pending);
        }
    }

    /// <summary>Wakes a set of new objects: every object in creation order gets Awake then OnEnable per component.</summary>
    public void WakeAll(List<GameObject> pending)
    {
        pending.Sort(static (a, b) => a.creationId.CompareTo(b.creationId));
        foreach (GameObject go in pending)
        {
            if (!go.IsDestroyed)
            {
                go.activeInHierarchy = ComputeActive(go);
            }
        }

        foreach (GameObject go in pending)
        {
            if (go.IsDestroyed || !go.activeInHierarchy)
            {
                continue;
            }

            // Copy: Awake may add components.
            for (int i = 0; i < go.components.Count; i++)
            {
                Component c = go.components[i];
                if (!c.awoken)
                {
                    Wake(c);
                }
            }
        }
    }

    private static bool ComputeActive(GameObject go)
    {
        for (Transform? t = go.Transform; t != null; t = t.parent)
        {
            if (!t.GameObject.activeSelf)
            {
                return false;
            }
        }

        return true;
    }

    private void Wake(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        c.awoken = true;
        if (c is Behaviour b)
        {
            Call(b, static x => x.Awake());
            if (b.enabledFlag && b.GameObject.activeInHierarchy && !b.IsDestroyed && !b.enabledCalled)
            {
                Enable(b);
            }
        }
        else
        {
            try
            {
                c.OnActiveChanged(true);
            }
            catch (Exception e)
            {
                Log.Error($"Exception in {c}: {e}");
            }
        }
    }

    private void Enable(Behaviour b)
    {
        b.enabledCalled = true;
        AddToLists(b);
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            startQueue.Add(b);
        }

        Call(b, static x => x.OnEnable());
    }

    private void Disable(Behaviour b)
    {
        b.enabledCalled = false;
        listsDirty = true;
        Call(b, static x => x.OnDisable());
    }

    private void AddToLists(Behaviour b)
    {
        CallbackMask m = b.callbacks;
        if ((m & CallbackMask.FixedUpdate) != 0 && (b.listedMask & 1) == 0)
        {
            b.listedMask |= 1;
            fixedList.Add(b);
        }

        if ((m & CallbackMask.Update) != 0 && (b.listedMask & 2) == 0)
        {
            b.listedMask |= 2;
            updateList.Add(b);
        }

        if ((m & CallbackMask.LateUpdate) != 0 && (b.listedMask & 4) == 0)
        {
            b.listedMask |= 4;
            lateList.Add(b);
        }
    }

    public void RefreshEnabled(Behaviour b)
    {
        if (!b.awoken || b.owner is not { activeInHierarchy: true } || b.IsDestroyed)
        {
            return;
        }

        if (b.enabledFlag && !b.enabledCalled)
        {
            Enable(b);
        }
        else if (!b.enabledFlag && b.enabledCalled)
        {
            Disable(b);
        }
    }

    public void RefreshActivation(GameObject go)
    {
        if (go.scene is { IsTemplateStore: true } || IsDeferred(go))
        {
            return;
        }

        bool parentActive = go.Transform.parent?.GameObject.activeInHierarchy ?? true;
        SetHierarchyActive(go, parentActive && go.activeSelf);
    }

    private void SetHierarchyActive(GameObject go, bool value)
    {
        if (go.activeInHierarchy == value || go.IsDestroyed)
        {
            return;
        }

        go.activeInHierarchy = value;
        if (value)
        {
            for (int i = 0; i < go.components.Count; i++)
            {
                Component c = go.components[i];
                if (!c.awoken)
                {
                    Wake(c);
                }
                else if (c is Behaviour b)
                {
                    if (b.enabledFlag && !b.enabledCalled && !b.IsDestroyed && go.activeInHierarchy)
                    {
                        Enable(b);
                    }
                }
                else
                {
                    c.OnActiveChanged(true);
                }
            }
        }
        else
        {
            Routines.StopAllOn(go);
            for (int i = 0; i < go.components.Count; i++)
            {
                Component c = go.components[i];
                if (c is Behaviour b)
                {
                    if (b.enabledCalled)
                    {
                        Disable(b);
                    }
                }
                else if (c.awoken)
                {
                    c.OnActiveChanged(false);
                }
            }
        }

        // Children follow unless they are switched off themselves.
        for (int i = 0; i < go.Transform.children.Count; i++)
        {
            GameObject child = go.Transform.children[i].GameObject;
            SetHierarchyActive(child, value && child.activeSelf);
        }
    }

    public void OnParentChanged(GameObject go)
    {
        Scene? newScene = go.Transform.parent?.GameObject.scene ?? go.scene;
        if (go.Transform.parent != null)
        {
            go.scene?.roots.Remove(go);
        }
        else if (go.scene != null && !go.scene.roots.Contains(go))
        {
            go.scene.roots.Add(go);
        }

        if (newScene != go.scene)
        {
            SetSceneRecursive(go, newScene);
        }

        RefreshActivation(go);
    }

    private static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        go.scene = scene;
        foreach (Transform child in go.Transform.children)
        {
            SetSceneRecursive(child.GameObject, scene);
        }
    }

    public void MoveToPersistent(GameObject root)
    {
        if (root.scene == Persistent || root.scene is { IsTemplateStore: true })
        {
            return;
        }

        root.scene?.roots.Remove(root);
        Persistent.roots.Add(root);
        SetSceneRecursive(root, Persistent);
    }

    private Scene CreateUntitledScene()
    {
        var s = new Scene("Untitled", -1) { IsLoaded = true };
        loaded.Add(s);
        activeScene = s;
        return s;
    }

    public IEnumerable<Scene> LoadedScenesInOrder()
    {
        foreach (Scene s in loaded)
        {
            if (s.IsLoaded)
            {
                yield return s;
            }
        }

        yield return Persistent;
    }

    // ---------------- destruction ----------------
    public void QueueDestroy(EngineObject o, float delay)
    {
        if (o.destroyPending && delay <= 0f)
        {
            return;
        }

        o.destroyPending = true;
        destroyQueue.Add(new PendingDestroy(o, Time.FrameTime + delay, delay > 0f));
    }

    public void DestroyNow(EngineObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        switch (o)
        {
            case GameObject go:
                DestroyObject(go, true);
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    private void DestroyObject(GameObject go, bool detach)
    {
        if (go.IsDestroyed)
        {
            return;
        }

        if (go.activeInHierarchy)
        {
            SetHierarchyActive(go, false);
        }

        Routines.StopAllOn(go);
        for (int i = go.Transform.children.Count - 1; i >= 0; i--)
        {
            DestroyObject(go.Transform.children[i].GameObject, false);
        }

        for (int i = go.components.Count - 1; i >= 0; i--)
        {
            TearDown(go.components[i]);
        }

        go.IsDestroyed = true;
        if (detach)
        {
            if (go.Transform.parent != null)
            {
                go.Transform.parent.children.Remove(go.Transform);
                go.Transform.parent = null;
            }
            else
            {
                go.scene?.roots.Remove(go);
            }
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c is Transform)
        {
            return;
        }

        if (c is Behaviour b && b.enabledCalled)
        {
            Disable(b);
        }

        TearDown(c);
        c.owner?.components.Remove(c);
    }

    private void TearDown(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c is Behaviour b)
        {
            behaviourCount--;
            Routines.StopAll(b);
            if (b.awoken)
            {
                Call(b, static x => x.OnDestroy());
            }

            listsDirty = true;
        }

        try
        {
            c.OnRemoved();
        }
        catch (Exception e)
        {
            Log.Error($"Exception removing {c}: {e}");
        }

        c.IsDestroyed = true;
    }

    private void ProcessDestroyQueue()
    {
        if (destroyQueue.Count == 0)
        {
            return;
        }

        float now = Time.FrameTime;
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            PendingDestroy p = destroyQueue[i];
            if (p.Delayed && p.At > now)
            {
                continue;
            }

            DestroyNow(p.Target);
            destroyQueue.RemoveAt(i);
            i--;
        }
    }

    // ---------------- scenes ----------------
    public void RequestLoad(SceneDefinition def) => pendingLoad = def;

    public SceneLoadOperation RequestLoadAsync(SceneDefinition def)
    {
        var op = new SceneLoadOperation(def.Name);
        var scene = new Scene(def.Name, def.BuildIndex);
        asyncLoads.Add(new SceneLoadJob(def, scene, op, def.Builder(scene).GetEnumerator()));
        return op;
    }

    /// <summary>Unloads every scene but the persistent set and builds the new one right away.</summary>
    public Scene LoadNow(SceneDefinition def)
    {
        var scene = new Scene(def.Name, def.BuildIndex);
        BuildContext ctx = BeginBuild(scene);
        try
        {
            foreach (float _ in def.Builder(scene))
            {
            }
        }
        catch (Exception e)
        {
            Log.Error($"Exception while building scene {def.Name}: {e}");
            scene.BuildError = e.Message;
        }
        finally
        {
            builds.Remove(ctx);
        }

        Activate(scene, ctx.Pending);
        return scene;
    }

    private void Activate(Scene scene, List<GameObject> pending)
    {
        UnloadAll();
        scene.IsLoaded = true;
        loaded.Add(scene);
        activeScene = scene;
        WakeAll(pending);
        foreach (ISceneHook h in sceneHooks.ToArray())
        {
            h.OnSceneLoaded(scene);
        }

        SceneLoader.RaiseLoaded(scene);
    }

    private void UnloadAll()
    {
        foreach (Scene s in loaded.ToArray())
        {
            foreach (GameObject root in s.roots.ToArray())
            {
                DestroyObject(root, false);
            }

            s.roots.Clear();
            s.IsLoaded = false;
            loaded.Remove(s);
            foreach (ISceneHook h in sceneHooks.ToArray())
            {
                h.OnSceneUnloaded(s);
            }

            SceneLoader.RaiseUnloaded(s);
        }

        activeScene = null;
        CompactLists();
    }

    private void AdvanceAsyncLoads()
    {
        if (asyncLoads.Count == 0)
        {
            return;
        }

        SceneLoadJob job = asyncLoads[0];
        if (!job.BuilderDone)
        {
            // Build for a slice of the frame so the loading screen keeps drawing.
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            BuildContext ctx = job.Context ??= new BuildContext(job.Scene);
            builds.Add(ctx);
            try
            {
                do
                {
                    if (!job.Steps.MoveNext())
                    {
                        job.BuilderDone = true;
                        break;
                    }

                    job.Op.Progress = Math.Clamp(job.Steps.Current, 0f, 1f) * 0.9f;
                }
                while (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < 8.0);
            }
            catch (Exception e)
            {
                Log.Error($"Exception while building scene {job.Def.Name}: {e}");
                job.Scene.BuildError = e.Message;
                job.BuilderDone = true;
            }
            finally
            {
                builds.Remove(ctx);
            }

            if (job.BuilderDone)
            {
                job.Op.Progress = 0.9f;
            }

            return;
        }

        if (!job.Op.AllowSceneActivation)
        {
            return;
        }

        asyncLoads.RemoveAt(0);
        Activate(job.Scene, job.Context?.Pending ?? new List<GameObject>());
        job.Op.Finish();
    }

    // ---------------- the frame ----------------
    public void Frame(float dt, Action? draw)
    {
        if (dt < 0f)
        {
            dt = 0f;
        }

        // A long stall must not turn into a burst of catch-up work.
        if (dt > 0.333f)
        {
            dt = 0.333f;
        }

        Time.frameDelta = dt;
        Time.FrameCount++;
        Time.UnscaledTime += dt;
        Time.FrameTime += dt * Time.TimeScale;

        for (int i = 0; i < frameStartHooks.Count; i++)
        {
            frameStartHooks[i].OnFrameStart();
        }

        float step = Time.FixedDeltaTime;
        accumulator += dt * Time.TimeScale;
        int maxSteps = Math.Max(1, (int)MathF.Round(0.1f / step));
        int steps = 0;
        while (accumulator >= step - 1e-6f && steps < maxSteps)
        {
            accumulator -= step;
            steps++;
            FixedStep(step);
        }

        if (accumulator > step)
        {
            accumulator = step;
        }

        RunStarts();
        RunPass(updateList, CallbackMask.Update);
        Routines.RunFramePhase();
        for (int i = 0; i < afterUpdateHooks.Count; i++)
        {
            afterUpdateHooks[i].OnAfterUpdate();
        }

        RunPass(lateList, CallbackMask.LateUpdate);
        draw?.Invoke();
        Routines.RunEndOfFrame();
        ProcessDestroyQueue();
        if (pendingLoad != null)
        {
            SceneDefinition def = pendingLoad;
            pendingLoad = null;
            LoadNow(def);
        }

        AdvanceAsyncLoads();
        if (listsDirty)
        {
            CompactLists();
        }
    }

    private void FixedStep(float step)
    {
        Time.inFixedStep = true;
        Time.FixedTime += step;
        try
        {
            RunStarts();
            RunPass(fixedList, CallbackMask.FixedUpdate);
            for (int i = 0; i < physicsHooks.Count; i++)
            {
                physicsHooks[i].OnPhysicsStep(step);
            }

            Routines.RunAfterFixedStep();
        }
        finally
        {
            Time.inFixedStep = false;
        }
    }

    private void RunStarts()
    {
        for (int i = 0; i < startQueue.Count; i++)
        {
            Behaviour b = startQueue[i];
            b.startQueued = false;
            if (b.IsDestroyed || b.started || !b.enabledCalled)
            {
                continue;
            }

            b.started = true;
            Call(b, static x => x.Start());
        }

        startQueue.Clear();
    }

    private static void RunPass(List<Behaviour> list, CallbackMask which)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            Behaviour b = list[i];
            if (!b.enabledCalled || !b.started || b.IsDestroyed)
            {
                continue;
            }

            try
            {
                switch (which)
                {
                    case CallbackMask.FixedUpdate:
                        b.FixedUpdate();
                        break;
                    case CallbackMask.Update:
                        b.Update();
                        break;
                    default:
                        b.LateUpdate();
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"Exception in {which} of {b}: {e}");
            }
        }
    }

    private void CompactLists()
    {
        Compact(fixedList, 1);
        Compact(updateList, 2);
        Compact(lateList, 4);
        listsDirty = false;
    }

    private static void Compact(List<Behaviour> list, int bit)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            Behaviour b = list[r];
            if (b.enabledCalled && !b.IsDestroyed)
            {
                list[w++] = b;
            }
            else
            {
                b.listedMask &= ~bit;
            }
        }

        list.RemoveRange(w, list.Count - w);
    }

    private static void Call(Behaviour b, Action<Behaviour> callback)
    {
        try
        {
            callback(b);
        }
        catch (Exception e)
        {
            Log.Error($"Exception in {b}: {e}");
        }
    }

    private static CallbackMask MaskFor(Type t) => MaskCache.GetOrAdd(t, static type =>
    {
        CallbackMask m = CallbackMask.None;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        if (type.GetMethod("FixedUpdate", flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour))
        {
            m |= CallbackMask.FixedUpdate;
        }

        if (type.GetMethod("Update", flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour))
        {
            m |= CallbackMask.Update;
        }

        if (type.GetMethod("LateUpdate", flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour))
        {
            m |= CallbackMask.LateUpdate;
        }

        return m;
    });

    public void Shutdown()
    {
        foreach (Scene s in loaded.ToArray())
        {
            foreach (GameObject root in s.roots.ToArray())
            {
                DestroyObject(root, false);
            }
        }

        foreach (GameObject root in Persistent.roots.ToArray())
        {
            DestroyObject(root, false);
        }

        Routines.Clear();
        foreach (IEngineService s in services.Values)
        {
            (s as IDisposable)?.Dispose();
        }

        services.Clear();
    }

    private readonly record struct PendingDestroy(EngineObject Target, float At, bool Delayed);
}

internal sealed class BuildContext
{
    private readonly HashSet<GameObject> set = new();

    public BuildContext(Scene scene)
    {
        Scene = scene;
        Pending = new PendingList(set);
    }

    public Scene Scene { get; }

    public PendingList Pending { get; }

    public bool PendingSet(GameObject go) => set.Contains(go);

    /// <summary>A list that also keeps a set for quick membership tests.</summary>
    internal sealed class PendingList : List<GameObject>
    {
        private readonly HashSet<GameObject> set;

        public PendingList(HashSet<GameObject> set) => this.set = set;

        public new void Add(GameObject go)
        {
            if (set.Add(go))
            {
                base.Add(go);
            }
        }
    }
}

internal sealed class SceneLoadJob
{
    public SceneLoadJob(SceneDefinition def, Scene scene, SceneLoadOperation op, IEnumerator<float> steps)
    {
        Def = def;
        Scene = scene;
        Op = op;
        Steps = steps;
    }

    public SceneDefinition Def { get; }

    public Scene Scene { get; }

    public SceneLoadOperation Op { get; }

    public IEnumerator<float> Steps { get; }

    public BuildContext? Context { get; set; }

    public bool BuilderDone { get; set; }
}
