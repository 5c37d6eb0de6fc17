/*
 * Turns linear progress into eased progress for tweens and keyframe tracks. TweenCore.Advance
 * passes elapsed time over duration, and AnimationTrack.Sample passes the position between two
 * keys with the earlier key's ease. Evaluate settles the ends first, then picks one formula by
 * ease, leaving the piecewise bounce to Bounce. Nothing is stored between calls, so a result
 * depends on the arguments alone.
 */
namespace Overtake.Platform.Tween;

/// <summary>Ease curves: map linear progress 0..1 to eased progress; every curve starts at 0 and ends at 1.</summary>
public static class EaseCurves
{
    /// <summary>
    /// Sets how far the Back curves leave 0..1: InBack dips to about -0.1 near t = 0.42, so
    /// callers' lerps must extrapolate.
    /// </summary>
    private const float Overshoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        // Pins both ends exactly, so rounding inside a formula can't shift the first or last
        // value.
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine:
                return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t));
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                {
                    float u = 1f - t;
                    return 1f - (u * u * u);
                }

            case Ease.InOutCubic:
                {
                    if (t < 0.5f)
                    {
                        return 4f * t * t * t;
                    }

                    float u = 1f - t;
                    return 1f - (4f * u * u * u);
                }

            case Ease.InBack:
                return t * t * (((Overshoot + 1f) * t) - Overshoot);
            case Ease.OutBack:
                {
                    float u = t - 1f;
                    return (u * u * (((Overshoot + 1f) * u) + Overshoot)) + 1f;
                }

            case Ease.InOutBack:
                {
                    const float s = Overshoot * 1.525f;
                    float u = t * 2f;
                    if (u < 1f)
                    {
                        return 0.5f * (u * u * (((s + 1f) * u) - s));
                    }

                    // Moves u from 1..2 to -1..0, so the second half mirrors the first: t = 0.75
                    // gives u = -0.5 and about 1.1.
                    u -= 2f;
                    return 0.5f * ((u * u * (((s + 1f) * u) + s)) + 2f);
                }

            case Ease.OutBounce:
                return Bounce(t);
            // Ease.Linear has no case above and lands here.
            default:
                return t;
        }
    }

    private static float Bounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        // Four parabolas that meet at 1: at t = 1/d the first gives n / d² = 1, and the second
        // gives 0.25 + 0.75.
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }
}
