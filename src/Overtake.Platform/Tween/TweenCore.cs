using Overtake.Platform.Core;

namespace Overtake.Platform.Tween;

/// <summary>
/// The running state of one tween. It waits out its delay, takes its start value from the target when the
/// delay is over, eases towards its end over its duration in scaled frame time and then completes: the end
/// value is written exactly, the completion callbacks run once and the service drops it. The service keeps
/// dropped ones for the next tween of the same kind; <see cref="Id"/> tells the tweens on one object apart,
/// so a handle to an earlier one no longer reaches it.
/// </summary>
internal abstract class TweenCore
{
    private const float EndTolerance = 1e-5f;

    private Action? completed;
    private int createdFrame;
    private bool lastCompleted;

    /// <summary>The tween this object runs now; it moves on when the service drops it.</summary>
    public int Id { get; private set; }

    public float Duration { get; private set; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; }

    public EngineObject? Target { get; private set; }

    public float Elapsed { get; private set; }

    public bool IsPlaying { get; private set; }

    public bool HasStarted { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    public bool IsActive => !IsComplete && !IsKilled;

    /// <summary>Whether the tween <paramref name="id"/> completed, as far as this object still knows (its current one or the one before).</summary>
    public bool Completed(int id) => id == Id ? IsComplete : id == Id - 1 && lastCompleted;

    public void SetDelay(float seconds) => Delay = seconds < 0f ? 0f : seconds;

    public void SetEase(Ease ease) => Ease = ease;

    public void SetTarget(EngineObject? target) => Target = target;

    public void OnComplete(Action callback) => completed += callback;

    public void Play()
    {
        if (IsActive)
        {
            IsPlaying = true;
        }
    }

    public void Pause() => IsPlaying = false;

    public void Rewind(bool includeDelay)
    {
        if (!IsActive)
        {
            return;
        }

        IsPlaying = false;
        Elapsed = includeDelay ? 0f : Delay;
        if (HasStarted)
        {
            Write(0f);
        }
    }

    public void Restart(bool includeDelay)
    {
        Rewind(includeDelay);
        createdFrame = Time.FrameCount;
        Play();
    }

    public void Complete()
    {
        if (!IsActive)
        {
            return;
        }

        if (!HasStarted)
        {
            Begin();
        }

        Finish();
    }

    public void Kill(bool complete)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            Complete();
            return;
        }

        IsKilled = true;
        IsPlaying = false;
    }

    public void Advance(float dt)
    {
        // Also paused tweens let go of a destroyed target.
        if (Target is not null && Target.IsDestroyed)
        {
            IsKilled = true;
            return;
        }

        if (!IsPlaying || !IsActive || Time.FrameCount == createdFrame)
        {
            return;
        }

        Elapsed += dt;
        float position = Elapsed - Delay;
        if (position < 0f)
        {
            return;
        }

        if (!HasStarted)
        {
            Begin();
            if (!IsActive)
            {
                return;
            }
        }

        if (position >= Duration - EndTolerance)
        {
            Finish();
            return;
        }

        Write(EaseCurves.Evaluate(Ease, position / Duration));
    }

    /// <summary>Puts the object in the service's keeping: the handles to this tween go stale and nothing it held is kept alive.</summary>
    public void Release()
    {
        lastCompleted = IsComplete;
        Id++;
        completed = null;
        Target = null;
        IsPlaying = false;
        ClearAccess();
    }

    /// <summary>Reads the target's value when the delay is over.</summary>
    protected abstract void OnStart();

    /// <summary>Writes the value at eased progress <paramref name="t"/> (0 the start, 1 the end).</summary>
    protected abstract void Apply(float t);

    /// <summary>Drops the getter, setter and whatever else reaches the animated object.</summary>
    protected abstract void ClearAccess();

    /// <summary>Starts a new tween on this object, as fresh as a new one; tweens start on the frame after the one that made them.</summary>
    protected void Reset(float duration, Ease ease)
    {
        Duration = duration < 0f ? 0f : duration;
        Delay = 0f;
        Ease = ease;
        Target = null;
        Elapsed = 0f;
        IsPlaying = true;
        HasStarted = false;
        IsComplete = false;
        IsKilled = false;
        completed = null;
        createdFrame = Time.FrameCount;
    }

    private void Begin()
    {
        HasStarted = true;
        try
        {
            OnStart();
        }
        catch (Exception e)
        {
            Log.Error($"Tween start failed, tween killed: {e}");
            IsKilled = true;
        }
    }

    private void Finish()
    {
        Write(1f);
        if (IsKilled)
        {
            return;
        }

        Elapsed = Delay + Duration;
        IsComplete = true;
        IsPlaying = false;
        Action? callbacks = completed;
        completed = null;
        try
        {
            callbacks?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"Exception in tween completion: {e}");
        }
    }

    private void Write(float t)
    {
        try
        {
            Apply(t);
        }
        catch (Exception e)
        {
            Log.Error($"Tween update failed, tween killed: {e}");
            IsKilled = true;
            IsPlaying = false;
        }
    }
}
