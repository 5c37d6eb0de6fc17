using System.Numerics;
using Overtake.Platform.Core;

namespace Overtake.Platform.Tween;

/// <summary>
/// One animated value of a clip. The track names its object by a path of child names below the
/// animation's object ("" for that object itself), so a copied object animates its own children.
/// </summary>
public abstract class AnimationTrack
{
    protected AnimationTrack(string path) => Path = path;

    public string Path { get; }

    public abstract float Length { get; }

    public static AnimationTrack<Vector3> LocalPosition(string path, params Keyframe<Vector3>[] keys) =>
        new(path, static go => v => go.Transform.LocalPosition = v, Vector3.Lerp, keys);

    public static AnimationTrack<Vector3> LocalScale(string path, params Keyframe<Vector3>[] keys) =>
        new(path, static go => v => go.Transform.LocalScale = v, Vector3.Lerp, keys);

    public static AnimationTrack<Vector3> LocalEulerAngles(string path, params Keyframe<Vector3>[] keys) =>
        new(path, static go => v => go.Transform.LocalEulerAngles = v, Vector3.Lerp, keys);

    /// <summary>
    /// An authored shake of the local position: <paramref name="vibrato"/> random offsets per second within
    /// <paramref name="strength"/>, starting and ending at zero, so a looping clip of it shakes without a
    /// jump. The seed makes the same shake every time.
    /// </summary>
    public static AnimationTrack<Vector3> ShakePosition(string path, float duration, Vector3 strength, int vibrato = 10, int seed = 1)
    {
        int count = Math.Max(2, (int)(Math.Max(1, vibrato) * duration));
        var random = new Random(seed);
        var keys = new Keyframe<Vector3>[count + 1];
        keys[0] = new Keyframe<Vector3>(0f, Vector3.Zero);
        for (int i = 1; i < count; i++)
        {
            var offset = new Vector3((random.NextSingle() * 2f) - 1f, (random.NextSingle() * 2f) - 1f, (random.NextSingle() * 2f) - 1f);
            keys[i] = new Keyframe<Vector3>(duration * i / count, offset * strength, Ease.InOutSine);
        }

        keys[count] = new Keyframe<Vector3>(duration, Vector3.Zero);
        return LocalPosition(path, keys);
    }

    /// <summary>A float written by a setter that <paramref name="bind"/> finds on the object (null: the track does nothing there).</summary>
    public static AnimationTrack<float> Float(string path, Func<GameObject, Action<float>?> bind, params Keyframe<float>[] keys) =>
        new(path, bind, static (a, b, t) => a + ((b - a) * t), keys);

    public static AnimationTrack<Color> Colour(string path, Func<GameObject, Action<Color>?> bind, params Keyframe<Color>[] keys) =>
        new(path, bind, static (a, b, t) => Color.Lerp(a, b, t), keys);

    public static AnimationTrack<Vector3> Vector(string path, Func<GameObject, Action<Vector3>?> bind, params Keyframe<Vector3>[] keys) =>
        new(path, bind, Vector3.Lerp, keys);

    /// <summary>Finds the setter on the animation's object tree; null when the path or the value is missing there.</summary>
    internal abstract Delegate? Bind(GameObject root);

    internal abstract void Write(Delegate setter, float time);

    protected GameObject? Resolve(GameObject root) =>
        Path.Length == 0 ? root : root.Transform.Find(Path)?.GameObject;
}

public sealed class AnimationTrack<T> : AnimationTrack
{
    private readonly Keyframe<T>[] keys;
    private readonly Func<GameObject, Action<T>?> bind;
    private readonly Func<T, T, float, T> lerp;

    public AnimationTrack(string path, Func<GameObject, Action<T>?> bind, Func<T, T, float, T> lerp, params Keyframe<T>[] keys)
        : base(path)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("an animation track needs at least one keyframe", nameof(keys));
        }

        this.bind = bind;
        this.lerp = lerp;
        this.keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public IReadOnlyList<Keyframe<T>> Keys => keys;

    public override float Length => keys[^1].Time;

    /// <summary>The value at a clip time: held before the first key and after the last, eased in between.</summary>
    public T Sample(float time)
    {
        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        for (int i = 1; i < keys.Length; i++)
        {
            if (time < keys[i].Time)
            {
                Keyframe<T> a = keys[i - 1];
                Keyframe<T> b = keys[i];
                float span = b.Time - a.Time;
                float t = span > 0f ? (time - a.Time) / span : 1f;
                return lerp(a.Value, b.Value, EaseCurves.Evaluate(a.Ease, t));
            }
        }

        return keys[^1].Value;
    }

    internal override Delegate? Bind(GameObject root)
    {
        GameObject? target = Resolve(root);
        return target == null ? null : bind(target);
    }

    internal override void Write(Delegate setter, float time) => ((Action<T>)setter)(Sample(time));
}
