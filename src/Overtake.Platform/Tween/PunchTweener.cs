using System.Numerics;
using Overtake.Platform.Core;

namespace Overtake.Platform.Tween;

/// <summary>
/// Knocks a vector value towards start + punch and lets it swing back and forth around the start with a
/// decaying amplitude; it always ends exactly at the start value.
/// </summary>
internal sealed class PunchTween : TweenCore
{
    private TweenAccess<Vector3> access;
    private Vector3 start;

    public Vector3 Punch { get; private set; }

    public int Vibrato { get; private set; }

    public float Elasticity { get; private set; }

    public void Init(TweenAccess<Vector3> access, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        Reset(duration, Ease.Linear);
        this.access = access;
        start = default;
        Punch = punch;
        Vibrato = Math.Max(1, vibrato);
        Elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    protected override void OnStart() => start = access.Read();

    protected override void Apply(float t)
    {
        if (t <= 0f || t >= 1f)
        {
            access.Write(start);
            return;
        }

        float wave = MathF.Sin(t * MathF.PI * Vibrato);
        if (wave < 0f)
        {
            wave *= Elasticity;
        }

        access.Write(start + (Punch * (wave * (1f - t))));
    }

    protected override void ClearAccess() => access = default;
}

/// <summary>A handle to a punch of a vector value; see <see cref="Tweener"/>.</summary>
public readonly struct PunchTweener
{
    private readonly PunchTween? core;
    private readonly int id;

    internal PunchTweener(PunchTween core)
    {
        this.core = core;
        id = core.Id;
    }

    /// <summary>The same tween as a plain tween handle.</summary>
    public Tweener Tweener => core == null ? default : new Tweener(core, id);

    public Vector3 Punch => Live?.Punch ?? Vector3.Zero;

    /// <summary>How many times it swings across the start value.</summary>
    public int Vibrato => Live?.Vibrato ?? 0;

    /// <summary>0: it never passes the start on the way back; 1: it swings as far to the other side.</summary>
    public float Elasticity => Live?.Elasticity ?? 0f;

    public float Duration => Tweener.Duration;

    public float Delay => Tweener.Delay;

    public Ease Ease => Tweener.Ease;

    public EngineObject? Target => Tweener.Target;

    public float Elapsed => Tweener.Elapsed;

    public bool IsPlaying => Tweener.IsPlaying;

    public bool HasStarted => Tweener.HasStarted;

    public bool IsComplete => Tweener.IsComplete;

    public bool IsActive => Tweener.IsActive;

    private PunchTween? Live => core != null && core.Id == id ? core : null;

    public static implicit operator Tweener(PunchTweener tween) => tween.Tweener;

    public Tweener SetDelay(float seconds) => Tweener.SetDelay(seconds);

    public Tweener SetEase(Ease ease) => Tweener.SetEase(ease);

    public Tweener SetTarget(EngineObject? target) => Tweener.SetTarget(target);

    public Tweener OnComplete(Action callback) => Tweener.OnComplete(callback);

    public void Play() => Tweener.Play();

    public void Pause() => Tweener.Pause();

    public void Rewind(bool includeDelay = true) => Tweener.Rewind(includeDelay);

    public void Restart(bool includeDelay = true) => Tweener.Restart(includeDelay);

    public void Complete() => Tweener.Complete();

    public void Kill(bool complete = false) => Tweener.Kill(complete);
}
