/*
 * Drives one frame and the callback passes inside it. Frame advances the clocks, runs as many
 * FixedStep calls as the accumulated time allows, then starts, Update, routines, hooks, LateUpdate
 * and drawing. Destruction, scene loads and list compaction come last, when no pass is walking the
 * lists. RunPass and Call catch and log exceptions, so one failing behaviour does not stop the
 * others.
 */
using System.Reflection;

namespace Overtake.Platform.Core;

/// <summary>The frame: physics steps, the callback passes, starts and the callback lists.</summary>
internal sealed partial class EngineState
{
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
        // A step of 0.02 allows 5 steps per frame; a step of 0.25 would round to 0, so at least
        // one is allowed.
        int maxSteps = Math.Max(1, (int)MathF.Round(0.1f / step));
        int steps = 0;
        // The small tolerance keeps float rounding from putting off a step that is due.
        while (accumulator >= step - 1e-6f && steps < maxSteps)
        {
            accumulator -= step;
            steps++;
            FixedStep(step);
        }

        // Time beyond the cap is dropped. With a step of 0.02 and dt of 0.333 at normal scale,
        // five steps leave about 0.233, which is cut to 0.02, so the next frame owes one step plus
        // its own time.
        if (accumulator > step)
        {
            accumulator = step;
        }

        // Needed here as well as in FixedStep, because a frame may have no physics step, and
        // RunPass skips behaviours that have not started.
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
            // Cleared before loading, so a load requested while the new scene wakes is kept for
            // the next frame.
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
            // Hook exceptions are not caught here, so the finally block is what resets the flag
            // when one throws.
            Time.inFixedStep = false;
        }
    }

    private void RunStarts()
    {
        // Count is read on each turn, so behaviours enabled by a Start are started in this same
        // pass.
        for (int i = 0; i < startQueue.Count; i++)
        {
            Behaviour b = startQueue[i];
            // Cleared even when the entry is skipped, so a behaviour disabled before its Start can
            // be queued again by Enable.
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
        // The count is fixed up front, so behaviours listed during the pass wait for the next one.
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

    /// <summary>
    /// Shifts live entries forward in place and keeps their order: of a, b, c with b disabled, a
    /// and c remain. Clearing b's bit lets AddToLists add it again later.
    /// </summary>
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

    /// <summary>
    /// A method that is not overridden still reports Behaviour as its declaring type and sets no
    /// bit. A class overriding just Update is therefore listed only for Update and costs nothing in
    /// the other passes.
    /// </summary>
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
}
