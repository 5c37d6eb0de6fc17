/*
 * Gives typed handles such as PunchTweener and ShakeTweener the playback state and controls of a
 * plain tween. Every member fetches handle.Tweener anew and forwards to it, so no state lives
 * here. A default punch or shake handle therefore forwards to a default Tweener.
 */
using Overtake.Platform.Core;

namespace Overtake.Platform.Tween;

/// <summary>What every typed handle answers and does, by way of its plain <see cref="Tweener"/>.</summary>
public static class TweenHandleExtensions
{
    /// <summary>
    /// The struct constraint lets handle.Tweener be called through the interface without boxing the
    /// handle.
    /// </summary>
    extension<THandle>(THandle handle)
        where THandle : struct, ITweenHandle
    {
        public float Duration => handle.Tweener.Duration;

        public float Delay => handle.Tweener.Delay;

        public Ease Ease => handle.Tweener.Ease;

        public EngineObject? Target => handle.Tweener.Target;

        public float Elapsed => handle.Tweener.Elapsed;

        public bool IsPlaying => handle.Tweener.IsPlaying;

        public bool HasStarted => handle.Tweener.HasStarted;

        public bool IsComplete => handle.Tweener.IsComplete;

        public bool IsActive => handle.Tweener.IsActive;

        // Returns the plain Tweener, so keep the typed handle in a variable before chaining if its
        // own values, such as Punch, are needed later.
        public Tweener SetDelay(float seconds) => handle.Tweener.SetDelay(seconds);

        public Tweener SetEase(Ease ease) => handle.Tweener.SetEase(ease);

        public Tweener SetTarget(EngineObject? target) => handle.Tweener.SetTarget(target);

        public Tweener OnComplete(Action callback) => handle.Tweener.OnComplete(callback);

        public void Play() => handle.Tweener.Play();

        public void Pause() => handle.Tweener.Pause();

        public void Rewind(bool includeDelay = true) => handle.Tweener.Rewind(includeDelay);

        public void Restart(bool includeDelay = true) => handle.Tweener.Restart(includeDelay);

        public void Complete() => handle.Tweener.Complete();

        public void Kill(bool complete = false) => handle.Tweener.Kill(complete);
    }
}
