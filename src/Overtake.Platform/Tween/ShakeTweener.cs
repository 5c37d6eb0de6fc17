using System.Numerics;

namespace Overtake.Platform.Tween;

/// <summary>
/// Shakes a vector value around its start: it jumps between random offsets within the strength, each
/// roughly opposite the previous one (randomness in degrees turns it away from straight opposite), and it
/// ends exactly at the start value. With fade-out the offsets shrink towards the end.
/// </summary>
public sealed class ShakeTweener : Tweener
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly Vector3[] points;
    private readonly int seed;
    private Vector3 start;

    internal ShakeTweener(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, int seed)
        : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.seed = seed;
        Strength = strength;
        Vibrato = Math.Max(1, vibrato);
        Randomness = Math.Clamp(randomness, 0f, 180f);
        FadeOut = fadeOut;
        SetEase(Ease.Linear);

        // At least one offset and the way back.
        int count = Math.Max(2, (int)(Vibrato * Duration));
        points = new Vector3[count];
    }

    public Vector3 Strength { get; }

    /// <summary>Offsets per second.</summary>
    public int Vibrato { get; }

    public float Randomness { get; }

    public bool FadeOut { get; }

    protected override void OnStart()
    {
        start = getter();
        var random = new Random(seed);
        Vector3 direction = RandomDirection(random);
        int last = points.Length - 1;
        for (int i = 0; i < last; i++)
        {
            if (i > 0)
            {
                float turn = Randomness / 180f;
                Vector3 mixed = (-direction * (1f - turn)) + (RandomDirection(random) * turn);
                direction = mixed.LengthSquared() > 1e-6f ? Vector3.Normalize(mixed) : -direction;
            }

            float size = FadeOut ? 1f - ((float)i / last) : 1f;
            points[i] = direction * Strength * size;
        }

        points[last] = Vector3.Zero;
    }

    protected override void Apply(float t)
    {
        if (t <= 0f || t >= 1f)
        {
            setter(start);
            return;
        }

        float scaled = t * points.Length;
        int index = Math.Min((int)scaled, points.Length - 1);
        float local = scaled - index;
        Vector3 from = index == 0 ? Vector3.Zero : points[index - 1];
        setter(start + Vector3.Lerp(from, points[index], local));
    }

    private static Vector3 RandomDirection(Random random)
    {
        for (int i = 0; i < 16; i++)
        {
            var v = new Vector3((random.NextSingle() * 2f) - 1f, (random.NextSingle() * 2f) - 1f, (random.NextSingle() * 2f) - 1f);
            float lengthSquared = v.LengthSquared();
            if (lengthSquared is > 1e-4f and <= 1f)
            {
                return v / MathF.Sqrt(lengthSquared);
            }
        }

        return Vector3.UnitX;
    }
}
