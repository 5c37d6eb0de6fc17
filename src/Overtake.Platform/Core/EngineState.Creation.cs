/*
 * Places new objects in scenes, wakes their components, and keeps active state and enabled
 * callbacks in step afterwards. While a build is open, OnObjectCreated only records the object in
 * the innermost BuildContext; WakeAll later works out activity and runs Awake and OnEnable for the
 * whole set. Outside a build, OnComponentAdded wakes a component at once if its object is active.
 * RefreshEnabled, RefreshActivation and OnParentChanged pass later changes on to Enable and
 * Disable, which fill the start queue and callback lists that the frame runs from.
 */
namespace Overtake.Platform.Core;

/// <summary>Creation: new objects and components, the wake of a build, activation and parents.</summary>
internal sealed partial class EngineState
{
    public void OnObjectCreated(GameObject go, Transform? parent)
    {
        // WakeAll sorts by this number, so wake order follows creation even when a nested build
        // hands its objects to an outer one.
        go.creationId = ++creationCounter;
        BuildContext? build = builds.Count > 0 ? builds[^1] : null;
        // The innermost build decides the scene, then the active scene; with neither, an
        // "Untitled" scene is made and becomes active.
        Scene target = build?.Scene ?? activeScene ?? CreateUntitledScene();
        if (parent != null)
        {
            go.Transform.parent = parent;
            parent.children.Add(go.Transform);
            // A child takes its parent's scene rather than target, and stays out of roots, which
            // list parentless objects.
            SetSceneRecursive(go, parent.GameObject.scene);
        }
        else
        {
            go.scene = target;
            target.roots.Add(go);
        }

        if (build != null)
        {
            // Activity is not worked out yet; WakeAll does it once the whole build exists, when
            // parents and activeSelf flags are in place.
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
            // The mask must be set before Enable can run, because AddToLists reads it to choose
            // the callback lists.
            b.callbacks = MaskFor(b.GetType());
            behaviourCount++;
        }

        // A component skipped here keeps awoken false, which is how WakeAll or SetHierarchyActive
        // later knows that it still needs its Awake.
        if (IsDeferred(go) || !go.activeInHierarchy)
        {
            return;
        }

        Wake(c);
    }

    /// <summary>
    /// True while an object must not run callbacks: it is a template, is pending in an open build,
    /// or belongs to an async scene not yet activated. The last check covers the frames between
    /// build slices, when the job's context is not on the builds list.
    /// </summary>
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
        // The list works as a stack whose last entry receives new objects, so each BeginBuild
        // needs its EndBuild or a removal from builds, even after an exception.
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

        // A build nested in another of the same scene, such as a clone made by a scene builder,
        // passes its objects outward and ignores wake. They then wake together with the outer
        // build's objects.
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
        // Activity is settled for the whole set before the first Awake, so an Awake that looks at
        // a later object already sees the right state.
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
            // Checked again for each object, because an earlier Awake may have destroyed it or
            // switched it off.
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

    /// <summary>
    /// Walks from the object to its root; a single switched-off ancestor makes the result false.
    /// </summary>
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

        // Set before Awake runs, so an Awake that toggles its own object cannot cause a second
        // Awake. It also lets RefreshEnabled act from here on.
        c.awoken = true;
        if (c is Behaviour b)
        {
            Call(b, static x => x.Awake());
            // Awake may have disabled, deactivated or destroyed the behaviour, or already had it
            // enabled through RefreshEnabled, so everything is tested afresh.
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
        // The flag is set and the lists are filled before OnEnable, so a behaviour that disables
        // itself there goes through Disable properly.
        b.enabledCalled = true;
        AddToLists(b);
        // Start runs once in a behaviour's life. The startQueued flag prevents a second entry when
        // it is switched off and on before the queue is run.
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
        // The entry stays in the callback lists, since a pass may be walking them. RunPass skips
        // it by enabledCalled, and Compact takes it out later.
        listsDirty = true;
        Call(b, static x => x.OnDisable());
    }

    /// <summary>
    /// Bits 1, 2 and 4 of listedMask record which lists hold the behaviour. One disabled and
    /// re-enabled before the next compaction still has its bits, so it is not listed twice and does
    /// not run twice per pass.
    /// </summary>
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
        // Before Awake, or on an inactive object, only enabledFlag changes; Wake or
        // SetHierarchyActive reads it when the time comes.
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

        // A root has no parent to hold it back, so it counts as having an active one.
        bool parentActive = go.Transform.parent?.GameObject.activeInHierarchy ?? true;
        SetHierarchyActive(go, parentActive && go.activeSelf);
    }

    private void SetHierarchyActive(GameObject go, bool value)
    {
        // An object already at the wanted value ends the recursion, because its children already
        // follow it.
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
                    // activeInHierarchy is read again, since a callback of an earlier component
                    // may have switched the object off during this loop.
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
            // With the parent switched on, a child whose activeSelf is false gets false here,
            // which it already has, so its subtree stays untouched.
            SetHierarchyActive(child, value && child.activeSelf);
        }
    }

    public void OnParentChanged(GameObject go)
    {
        // Call this after Transform.parent has changed. go.scene still names the old scene here,
        // and its roots must be corrected before SetSceneRecursive overwrites that reference.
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
        // Expects a root object. UnloadAll walks only the loaded list, which does not include
        // Persistent, so objects moved here survive scene switches; no callbacks run for the move.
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

    /// <summary>
    /// Runs lazily over the live list, so loading or unloading a scene in the middle of the
    /// enumeration makes it throw. Persistent objects come last.
    /// </summary>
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
}
