using System.Numerics;

namespace Overtake.Platform.Tween;

/// <summary>
/// Knocks a vector value towards start + punch and lets it swing back and forth around the start with a
/// decaying amplitude; it always ends exactly at the start value.
/// </summary>
public sealed class PunchTweener : Tweener
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private Vector3 start;

    internal PunchTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        Punch = punch;
        Vibrato = Math.Max(1, vibrato);
        Elasticity = Math.Clamp(elasticity, 0f, 1f);
        SetEase(Ease.Linear);
    }

    public Vector3 Punch { get; }

    /// <summary>How many times it swings across the start value.</summary>
    public int Vibrato { get; }

    /// <summary>0: it never passes the start on the way back; 1: it swings as far to the other side.</summary>
    public float Elasticity { get; }

    protected override void OnStart() => start = getter();

    protected override void Apply(float t)
    {
        if (t <= 0f || t >= 1f)
        {
            setter(start);
            return;
        }

        float wave = MathF.Sin(t * MathF.PI * Vibrato);
        if (wave < 0f)
        {
            wave *= Elasticity;
        }

        setter(start + (Punch * (wave * (1f - t))));
    }
}
