/*
 * Takes objects and components out of the run, either from a queue at the end of the frame or at
 * once. QueueDestroy records a target, ProcessDestroyQueue hands those that are due to DestroyNow,
 * and that goes to DestroyObject or DestroyComponent. Both end in TearDown, which runs OnDestroy
 * and OnRemoved before marking the component destroyed. Shutdown takes the same path for all
 * scenes, then disposes of the services.
 */
namespace Overtake.Platform.Core;

/// <summary>Destruction: deferred and immediate, and the shutdown of a whole run.</summary>
internal sealed partial class EngineState
{
    public void QueueDestroy(EngineObject o, float delay)
    {
        if (o.destroyPending && delay <= 0f)
        {
            return;
        }

        o.destroyPending = true;
        // The due time is in scaled time: at FrameTime 10 with a delay of 2, the target goes at
        // the end of the first frame that reaches 12. A TimeScale of 0 holds it back.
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

        // Switching off first gives the whole subtree its OnDisable before the first OnDestroy.
        if (go.activeInHierarchy)
        {
            SetHierarchyActive(go, false);
        }

        Routines.StopAllOn(go);
        for (int i = go.Transform.children.Count - 1; i >= 0; i--)
        {
            // Children skip detaching because this parent goes away too. Callers that walk copies
            // of roots also pass false.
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
            // A behaviour that never had Awake gets no OnDestroy.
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

        // Set last, so OnDestroy and OnRemoved still see a live component.
        c.IsDestroyed = true;
    }

    private void ProcessDestroyQueue()
    {
        if (destroyQueue.Count == 0)
        {
            return;
        }

        float now = Time.FrameTime;
        // Count is read on each turn, so an undelayed Destroy called from OnDestroy is handled in
        // this same pass.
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
        // Services go after the objects, whose teardown callbacks may still use them.
        foreach (IEngineService s in services.Values)
        {
            (s as IDisposable)?.Dispose();
        }

        services.Clear();
    }
}
