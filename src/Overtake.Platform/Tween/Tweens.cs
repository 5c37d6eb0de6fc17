using System.Numerics;
using Overtake.Platform.Core;

namespace Overtake.Platform.Tween;

/// <summary>
/// The tween service's entry points: tween any value through a getter and a setter, punch and shake
/// vectors, and act on every tween at once. Tweens start on the frame after the one that made them.
/// </summary>
public static class Tweens
{
    private static int shakeSeed;

    private static TweenService Service => Engine.Service<TweenService>();

    /// <summary>Tweens held by the service (running, delayed or paused).</summary>
    public static int Count => Engine.ExistingService<TweenService>()?.Count ?? 0;

    public static ValueTweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Service.Add(new ValueTweener<float>(getter, setter, end, duration, static (a, b, t) => a + ((b - a) * t)));

    public static ValueTweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Service.Add(new ValueTweener<Vector2>(getter, setter, end, duration, static (a, b, t) => a + ((b - a) * t)));

    public static ValueTweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Service.Add(new ValueTweener<Vector3>(getter, setter, end, duration, static (a, b, t) => a + ((b - a) * t)));

    public static ValueTweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Service.Add(new ValueTweener<Color>(getter, setter, end, duration, static (a, b, t) => new Color(
            a.r + ((b.r - a.r) * t), a.g + ((b.g - a.g) * t), a.b + ((b.b - a.b) * t), a.a + ((b.a - a.a) * t))));

    /// <summary>Any other value type with its own interpolation (t is the eased progress, 0..1 or past it for overshooting eases).</summary>
    public static ValueTweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp) =>
        Service.Add(new ValueTweener<T>(getter, setter, end, duration, lerp));

    /// <summary>Swings a vector towards start + punch and back, ending at the start.</summary>
    public static PunchTweener Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Service.Add(new PunchTweener(getter, setter, punch, duration, vibrato, elasticity));

    /// <summary>Shakes a vector around its start, ending at the start.</summary>
    public static ShakeTweener Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Service.Add(new ShakeTweener(getter, setter, duration, strength, vibrato, randomness, fadeOut, ++shakeSeed));

    /// <summary>
    /// Puts every tween back at its start value and pauses it; with the delay included a tween played again
    /// waits out its delay first. Returns how many tweens were rewound.
    /// </summary>
    public static int RewindAll(bool includeDelay = true)
    {
        TweenService? service = Engine.ExistingService<TweenService>();
        if (service == null)
        {
            return 0;
        }

        int n = 0;
        foreach (Tweener t in service.All)
        {
            if (t.IsActive)
            {
                t.Rewind(includeDelay);
                n++;
            }
        }

        return n;
    }

    /// <summary>Kills every tween (jumping to its end first with <paramref name="complete"/>).</summary>
    public static int KillAll(bool complete = false) => KillWhere(null, complete);

    /// <summary>Kills the tweens whose target is the given object.</summary>
    public static int Kill(EngineObject target, bool complete = false) => KillWhere(target, complete);

    private static int KillWhere(EngineObject? target, bool complete)
    {
        TweenService? service = Engine.ExistingService<TweenService>();
        if (service == null)
        {
            return 0;
        }

        int n = 0;
        foreach (Tweener t in service.All.ToArray())
        {
            if (t.IsActive && (target == null || ReferenceEquals(t.Target, target)))
            {
                t.Kill(complete);
                n++;
            }
        }

        return n;
    }
}
