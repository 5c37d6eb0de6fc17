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
public readonly struct PunchTweener : ITweenHandle
{
    private readonly PunchTween? core;
    private readonly int id;

    internal PunchTweener(PunchTween core)
    {
        this.core = core;
        id = core.Id;
    }

    public Tweener Tweener => core == null ? default : new Tweener(core, id);

    public Vector3 Punch => Live?.Punch ?? Vector3.Zero;

    /// <summary>How many times it swings across the start value.</summary>
    public int Vibrato => Live?.Vibrato ?? 0;

    /// <summary>0: it never passes the start on the way back; 1: it swings as far to the other side.</summary>
    public float Elasticity => Live?.Elasticity ?? 0f;

    private PunchTween? Live => core != null && core.Id == id ? core : null;

    public static implicit operator Tweener(PunchTweener tween) => tween.Tweener;
}
