/*
 * Runs enumerator-based routines in steps, each tied to an owner behaviour. Start runs a routine
 * up to its first wait; Advance turns each yielded value into a wait kind stored on the Routine.
 * The three phase methods then share RunPhase, which resumes the routines whose wait is met.
 * Stopping only marks a routine as done, and the list is compacted at the end of a phase, so
 * routines can stop each other while the list is being walked.
 */
using System.Collections;

namespace Overtake.Platform.Core;

internal enum WaitKind
{
    Frame,
    ScaledTime,
    RealTime,
    EndOfFrame,
    FixedStep,
    Awaitable,
}

/// <summary>Steps every routine at its wait point. Runs on the main thread only.</summary>
internal sealed class RoutineRunner
{
    private readonly List<Routine> routines = new();
    /// <summary>
    /// Set whenever a listed routine is marked done, so a phase in which nothing ended skips the
    /// RemoveAll pass.
    /// </summary>
    private bool needsCompaction;

    public int Count => routines.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (!owner.IsActiveAndEnabledForRoutines)
        {
            Log.Warning($"Coroutine couldn't be started because the game object '{owner.Name}' is inactive!");
            // The refused routine is returned as done and is not listed, so another routine that
            // yields it carries on at once instead of waiting forever.
            routine.IsDone = true;
            return routine;
        }

        routines.Add(routine);

        // Like the first segment of a method, a routine runs up to its first yield right away.
        Advance(routine);
        return routine;
    }

    public void Stop(Routine routine)
    {
        if (!routine.IsDone)
        {
            routine.IsDone = true;
            needsCompaction = true;
        }
    }

    public void StopAll(Behaviour owner)
    {
        foreach (Routine r in routines)
        {
            if (r.Owner == owner)
            {
                Stop(r);
            }
        }
    }

    public void StopAllOn(GameObject go)
    {
        foreach (Routine r in routines)
        {
            if (!r.IsDone && r.Owner.owner == go)
            {
                Stop(r);
            }
        }
    }

    public void Clear()
    {
        routines.Clear();
        needsCompaction = false;
    }

    /// <summary>Resumes routines waiting for a frame, a time or an operation.</summary>
    public void RunFramePhase() => RunPhase(false, false);

    public void RunEndOfFrame() => RunPhase(true, false);

    public void RunAfterFixedStep() => RunPhase(false, true);

    private void RunPhase(bool endOfFrame, bool fixedStep)
    {
        int frame = Time.FrameCount;
        // The count is fixed up front: routines started during this phase are appended behind it
        // and have already run their first segment in Start.
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = routines[i];
            if (r.IsDone)
            {
                continue;
            }

            // A routine whose object has become inactive is ended, not paused, so activating the
            // object again does not resume it.
            if (!Alive(r))
            {
                Stop(r);
                continue;
            }

            bool ready;
            switch (r.wait)
            {
                case WaitKind.EndOfFrame:
                    ready = endOfFrame;
                    break;
                case WaitKind.FixedStep:
                    ready = fixedStep;
                    break;
                default:
                    // Ordinary waits resume in the frame phase, and not in a frame where the
                    // routine already ran. One started during frame 10 that yields null therefore
                    // continues in frame 11. Fixed-step waits skip this check and can resume
                    // several times in a frame.
                    if (endOfFrame || fixedStep || r.lastRunFrame == frame)
                    {
                        ready = false;
                        break;
                    }

                    ready = r.wait switch
                    {
                        WaitKind.Frame => true,
                        WaitKind.ScaledTime => Time.FrameTime >= r.resumeAt,
                        WaitKind.RealTime => Time.UnscaledTime >= r.resumeAt,
                        WaitKind.Awaitable => r.awaited!.IsDone,
                        _ => false,
                    };
                    break;
            }

            if (ready)
            {
                Advance(r);
            }
        }

        if (needsCompaction)
        {
            // Removing entries here, after the loop, keeps its indexes valid.
            routines.RemoveAll(static r => r.IsDone);
            needsCompaction = false;
        }
    }

    /// <summary>
    /// Looks at the object's activation but not at whether the behaviour itself is enabled.
    /// </summary>
    private static bool Alive(Routine r) =>
        !r.Owner.IsDestroyed && r.Owner.owner is { IsDestroyed: false, activeInHierarchy: true };

    /// <summary>
    /// Drives the innermost enumerator on the stack until something has to be waited for or the
    /// stack is empty.
    /// </summary>
    private void Advance(Routine r)
    {
        r.lastRunFrame = Time.FrameCount;
        while (r.stack.Count > 0)
        {
            IEnumerator top = r.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Exception in routine of {r.Owner}: {e}");
                // An exception ends the whole routine, outer enumerators included; it is logged
                // and not passed to them.
                Stop(r);
                return;
            }

            // The body may have stopped its own routine during MoveNext, so whatever it yielded
            // must not schedule another wait.
            if (r.IsDone)
            {
                return;
            }

            if (!more)
            {
                // A finished nested enumerator hands control back to the one that yielded it
                // within the same call, without costing a frame.
                r.stack.Pop();
                continue;
            }

            object? y = top.Current;
            switch (y)
            {
                case null:
                    r.wait = WaitKind.Frame;
                    return;
                case WaitForSeconds s:
                    r.wait = WaitKind.ScaledTime;
                    r.resumeAt = Time.FrameTime + s.Seconds;
                    return;
                case WaitForSecondsRealtime s:
                    r.wait = WaitKind.RealTime;
                    r.resumeAt = Time.UnscaledTime + s.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.wait = WaitKind.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    r.wait = WaitKind.FixedStep;
                    return;
                // Nested enumerators start immediately. This case precedes IAwaitable, so an
                // object that is both is stepped rather than polled.
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                case IAwaitable a:
                    // Something already finished costs no frame; the loop goes straight on to the
                    // next MoveNext.
                    if (a.IsDone)
                    {
                        continue;
                    }

                    r.wait = WaitKind.Awaitable;
                    r.awaited = a;
                    return;
                default:
                    // Unknown values behave like a one-frame wait.
                    r.wait = WaitKind.Frame;
                    return;
            }
        }

        // Reached once the outermost enumerator has ended, which also releases routines that are
        // waiting for this one.
        r.IsDone = true;
        needsCompaction = true;
    }
}
