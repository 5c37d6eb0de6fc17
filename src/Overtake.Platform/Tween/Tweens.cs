using System.Numerics;
using Overtake.Platform.Core;

namespace Overtake.Platform.Tween;

/// <summary>
/// The tween service's entry points: tween any value through a getter and a setter, punch and shake
/// vectors, and act on every tween at once. Tweens start on the frame after the one that made them.
/// </summary>
public static class Tweens
{
    private static readonly Func<float, float, float, float> LerpFloat = static (a, b, t) => a + ((b - a) * t);
    private static readonly Func<Vector2, Vector2, float, Vector2> LerpVector2 = static (a, b, t) => a + ((b - a) * t);
    private static readonly Func<Vector3, Vector3, float, Vector3> LerpVector3 = static (a, b, t) => a + ((b - a) * t);
    private static readonly Func<Color, Color, float, Color> LerpColor = static (a, b, t) => new Color(
        a.r + ((b.r - a.r) * t), a.g + ((b.g - a.g) * t), a.b + ((b.b - a.b) * t), a.a + ((b.a - a.a) * t));

    private static int shakeSeed;

    private static TweenService Service => Engine.Service<TweenService>();

    /// <summary>Tweens held by the service (running, delayed or paused).</summary>
    public static int Count => Engine.ExistingService<TweenService>()?.Count ?? 0;

    public static ValueTweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Value(TweenAccess<float>.Of(getter, setter), end, duration, LerpFloat);

    public static ValueTweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Value(TweenAccess<Vector2>.Of(getter, setter), end, duration, LerpVector2);

    public static ValueTweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Value(TweenAccess<Vector3>.Of(getter, setter), end, duration, LerpVector3);

    public static ValueTweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Value(TweenAccess<Color>.Of(getter, setter), end, duration, LerpColor);

    /// <summary>Any other value type with its own interpolation (t is the eased progress, 0..1 or past it for overshooting eases).</summary>
    public static ValueTweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp) =>
        Value(TweenAccess<T>.Of(getter, setter), end, duration, lerp ?? throw new ArgumentNullException(nameof(lerp)));

    /// <summary>Swings a vector towards start + punch and back, ending at the start.</summary>
    public static PunchTweener Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(TweenAccess<Vector3>.Of(getter, setter), punch, duration, vibrato, elasticity);

    /// <summary>Shakes a vector around its start, ending at the start.</summary>
    public static ShakeTweener Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(TweenAccess<Vector3>.Of(getter, setter), duration, strength, vibrato, randomness, fadeOut);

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
        List<TweenCore> all = service.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].IsActive)
            {
                all[i].Rewind(includeDelay);
                n++;
            }
        }

        return n;
    }

    /// <summary>Kills every tween (jumping to its end first with <paramref name="complete"/>).</summary>
    public static int KillAll(bool complete = false) => KillWhere(null, complete);

    /// <summary>Kills the tweens whose target is the given object.</summary>
    public static int Kill(EngineObject target, bool complete = false) => KillWhere(target, complete);

    // Shared accessors (non-capturing, so made once) and the object they act on: no closure per tween.
    internal static ValueTweener<float> To(object state, Func<object, float> getter, Action<object, float> setter, float end, float duration) =>
        Value(TweenAccess<float>.Of(state, getter, setter), end, duration, LerpFloat);

    internal static ValueTweener<Vector2> To(object state, Func<object, Vector2> getter, Action<object, Vector2> setter, Vector2 end, float duration) =>
        Value(TweenAccess<Vector2>.Of(state, getter, setter), end, duration, LerpVector2);

    internal static ValueTweener<Vector3> To(object state, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 end, float duration) =>
        Value(TweenAccess<Vector3>.Of(state, getter, setter), end, duration, LerpVector3);

    internal static ValueTweener<Color> To(object state, Func<object, Color> getter, Action<object, Color> setter, Color end, float duration) =>
        Value(TweenAccess<Color>.Of(state, getter, setter), end, duration, LerpColor);

    internal static PunchTweener Punch(object state, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity) =>
        Punch(TweenAccess<Vector3>.Of(state, getter, setter), punch, duration, vibrato, elasticity);

    internal static ShakeTweener Shake(object state, Func<object, Vector3> getter, Action<object, Vector3> setter, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut) =>
        Shake(TweenAccess<Vector3>.Of(state, getter, setter), duration, strength, vibrato, randomness, fadeOut);

    private static ValueTweener<T> Value<T>(TweenAccess<T> access, T end, float duration, Func<T, T, float, T> lerp)
    {
        ValueTween<T> tween = Service.Add<ValueTween<T>>();
        tween.Init(access, end, duration, lerp);
        return new ValueTweener<T>(tween);
    }

    private static PunchTweener Punch(TweenAccess<Vector3> access, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        PunchTween tween = Service.Add<PunchTween>();
        tween.Init(access, punch, duration, vibrato, elasticity);
        return new PunchTweener(tween);
    }

    private static ShakeTweener Shake(TweenAccess<Vector3> access, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        ShakeTween tween = Service.Add<ShakeTween>();
        tween.Init(access, duration, strength, vibrato, randomness, fadeOut, ++shakeSeed);
        return new ShakeTweener(tween);
    }

    private static int KillWhere(EngineObject? target, bool complete)
    {
        TweenService? service = Engine.ExistingService<TweenService>();
        if (service == null)
        {
            return 0;
        }

        // Only the tweens held now: completion callbacks may add more behind them.
        int n = 0;
        List<TweenCore> all = service.All;
        int count = all.Count;
        for (int i = 0; i < count; i++)
        {
            TweenCore t = all[i];
            if (t.IsActive && (target == null || ReferenceEquals(t.Target, target)))
            {
                t.Kill(complete);
                n++;
            }
        }

        return n;
    }
}
