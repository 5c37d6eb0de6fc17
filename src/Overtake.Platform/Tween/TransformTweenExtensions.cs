using System.Numerics;
using Overtake.Platform.Core;

namespace Overtake.Platform.Tween;

/// <summary>
/// Tweens of a transform; each is bound to the transform and dies with it. The accessors take the
/// transform as their argument (they capture nothing), so starting one of these makes no garbage.
/// </summary>
public static class TransformTweenExtensions
{
    // Held in fields, made together on first use, rather than each on its own first call.
    private static readonly Func<object, Vector3> Scale = static o => ((Transform)o).LocalScale;
    private static readonly Action<object, Vector3> SetScale = static (o, v) => ((Transform)o).LocalScale = v;
    private static readonly Func<object, Vector3> WorldPosition = static o => ((Transform)o).Position;
    private static readonly Action<object, Vector3> SetWorldPosition = static (o, v) => ((Transform)o).Position = v;
    private static readonly Func<object, Vector3> LocalPosition = static o => ((Transform)o).LocalPosition;
    private static readonly Action<object, Vector3> SetLocalPosition = static (o, v) => ((Transform)o).LocalPosition = v;

    public static Tweener TweenScale(this Transform t, Vector3 end, float duration) =>
        Tweens.To(t, Scale, SetScale, end, duration).SetTarget(t);

    public static Tweener TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end), duration);

    public static Tweener TweenPosition(this Transform t, Vector3 end, float duration) =>
        Tweens.To(t, WorldPosition, SetWorldPosition, end, duration).SetTarget(t);

    public static Tweener TweenLocalPosition(this Transform t, Vector3 end, float duration) =>
        Tweens.To(t, LocalPosition, SetLocalPosition, end, duration).SetTarget(t);

    /// <summary>Punches the local position by <paramref name="punch"/> and swings back to where it was.</summary>
    public static Tweener PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(t, LocalPosition, SetLocalPosition, punch, duration, vibrato, elasticity).SetTarget(t);

    public static Tweener PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(t, Scale, SetScale, punch, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>Shakes the local scale and leaves it where it was.</summary>
    public static Tweener ShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Shake(t, Scale, SetScale, duration, new Vector3(strength), vibrato, randomness, fadeOut).SetTarget(t);

    public static Tweener ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Shake(t, LocalPosition, SetLocalPosition, duration, new Vector3(strength), vibrato, randomness, fadeOut).SetTarget(t);
}
