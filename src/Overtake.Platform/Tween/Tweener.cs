using Overtake.Platform.Core;

namespace Overtake.Platform.Tween;

/// <summary>
/// One running tween. It waits out its delay, takes its start value from the target when the delay is
/// over, eases towards its end over its duration in scaled frame time and then completes: the end value
/// is written exactly, the completion callbacks run once and the service drops it.
/// </summary>
public abstract class Tweener
{
    private const float EndTolerance = 1e-5f;

    private Action? completed;
    private int createdFrame;

    protected Tweener(float duration)
    {
        Duration = duration < 0f ? 0f : duration;
        createdFrame = Time.FrameCount;
    }

    public float Duration { get; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>The object the tween animates; the tween is killed when it is destroyed.</summary>
    public EngineObject? Target { get; private set; }

    /// <summary>Scaled seconds run so far, delay included.</summary>
    public float Elapsed { get; private set; }

    public bool IsPlaying { get; private set; } = true;

    /// <summary>True once the delay is over and the start value was taken.</summary>
    public bool HasStarted { get; private set; }

    public bool IsComplete { get; private set; }

    /// <summary>False once completed or killed; the service no longer holds it.</summary>
    public bool IsActive => !IsComplete && !IsKilled;

    internal bool IsKilled { get; private set; }

    public Tweener SetDelay(float seconds)
    {
        Delay = seconds < 0f ? 0f : seconds;
        return this;
    }

    public Tweener SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tweener SetTarget(EngineObject? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Adds a callback that runs once when the tween completes (not when it is killed).</summary>
    public Tweener OnComplete(Action callback)
    {
        completed += callback;
        return this;
    }

    public void Play()
    {
        if (IsActive)
        {
            IsPlaying = true;
        }
    }

    public void Pause() => IsPlaying = false;

    /// <summary>Back to the start value and paused; with the delay included it waits out the delay again when played.</summary>
    public void Rewind(bool includeDelay = true)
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

    /// <summary>Rewinds and plays again from the start on the next frame.</summary>
    public void Restart(bool includeDelay = true)
    {
        Rewind(includeDelay);
        createdFrame = Time.FrameCount;
        Play();
    }

    /// <summary>Jumps to the end value and completes now.</summary>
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

    /// <summary>Stops the tween where it is (or at its end with <paramref name="complete"/>); a killed tween never calls back.</summary>
    public void Kill(bool complete = false)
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

    /// <summary>Reads the target's value when the delay is over.</summary>
    protected abstract void OnStart();

    /// <summary>Writes the value at eased progress <paramref name="t"/> (0 the start, 1 the end).</summary>
    protected abstract void Apply(float t);

    internal void Advance(float dt)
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
