using Overtake.Platform.Core;

namespace Overtake.Platform.Tween;

/// <summary>
/// A handle to one tween. It waits out its delay, takes its start value from the target when the delay is
/// over, eases towards its end over its duration in scaled frame time and then completes: the end value
/// is written exactly, the completion callbacks run once and the service drops it.
/// Tweens are recycled once dropped, so starting one costs no garbage; a handle only ever reaches its own
/// tween: once that is over and dropped the handle does nothing and reads as not active (and not playing,
/// not started, its other values zero). The default handle is such a stale one.
/// </summary>
public readonly struct Tweener
{
    private readonly TweenCore? core;
    private readonly int id;

    internal Tweener(TweenCore core)
    {
        this.core = core;
        id = core.Id;
    }

    internal Tweener(TweenCore core, int id)
    {
        this.core = core;
        this.id = id;
    }

    public float Duration => Live?.Duration ?? 0f;

    public float Delay => Live?.Delay ?? 0f;

    public Ease Ease => Live?.Ease ?? Ease.Linear;

    /// <summary>The object the tween animates; the tween is killed when it is destroyed.</summary>
    public EngineObject? Target => Live?.Target;

    /// <summary>Scaled seconds run so far, delay included.</summary>
    public float Elapsed => Live?.Elapsed ?? 0f;

    public bool IsPlaying => Live?.IsPlaying ?? false;

    /// <summary>True once the delay is over and the start value was taken.</summary>
    public bool HasStarted => Live?.HasStarted ?? false;

    /// <summary>True once it completed (known until the tween after next on its recycled object is dropped).</summary>
    public bool IsComplete => core != null && core.Completed(id);

    /// <summary>False once completed or killed; the service no longer holds it.</summary>
    public bool IsActive => Live?.IsActive ?? false;

    /// <summary>The recycled object behind the handle, whichever tween it runs now.</summary>
    internal TweenCore? Core => core;

    private TweenCore? Live => core != null && core.Id == id ? core : null;

    public Tweener SetDelay(float seconds)
    {
        Live?.SetDelay(seconds);
        return this;
    }

    public Tweener SetEase(Ease ease)
    {
        Live?.SetEase(ease);
        return this;
    }

    public Tweener SetTarget(EngineObject? target)
    {
        Live?.SetTarget(target);
        return this;
    }

    /// <summary>Adds a callback that runs once when the tween completes (not when it is killed).</summary>
    public Tweener OnComplete(Action callback)
    {
        Live?.OnComplete(callback);
        return this;
    }

    public void Play() => Live?.Play();

    public void Pause() => Live?.Pause();

    /// <summary>Back to the start value and paused; with the delay included it waits out the delay again when played.</summary>
    public void Rewind(bool includeDelay = true) => Live?.Rewind(includeDelay);

    /// <summary>Rewinds and plays again from the start on the next frame.</summary>
    public void Restart(bool includeDelay = true) => Live?.Restart(includeDelay);

    /// <summary>Jumps to the end value and completes now.</summary>
    public void Complete() => Live?.Complete();

    /// <summary>Stops the tween where it is (or at its end with <paramref name="complete"/>); a killed tween never calls back.</summary>
    public void Kill(bool complete = false) => Live?.Kill(complete);
}
