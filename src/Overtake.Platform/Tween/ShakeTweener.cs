using System.Numerics;
using Overtake.Platform.Core;

namespace Overtake.Platform.Tween;

/// <summary>
/// Shakes a vector value around its start: it jumps between random offsets within the strength, each
/// roughly opposite the previous one (randomness in degrees turns it away from straight opposite), and it
/// ends exactly at the start value. With fade-out the offsets shrink towards the end.
/// </summary>
internal sealed class ShakeTween : TweenCore
{
    private TweenAccess<Vector3> access;

    // Kept across the tweens this object runs; only a longer shake needs a bigger one.
    private Vector3[] points = [];
    private int count;
    private uint seed;
    private Vector3 start;

    public Vector3 Strength { get; private set; }

    public int Vibrato { get; private set; }

    public float Randomness { get; private set; }

    public bool FadeOut { get; private set; }

    public void Init(TweenAccess<Vector3> access, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, int seed)
    {
        Reset(duration, Ease.Linear);
        this.access = access;
        this.seed = (uint)seed;
        start = default;
        Strength = strength;
        Vibrato = Math.Max(1, vibrato);
        Randomness = Math.Clamp(randomness, 0f, 180f);
        FadeOut = fadeOut;

        // At least one offset and the way back.
        count = Math.Max(2, (int)(Vibrato * Duration));
        if (points.Length < count)
        {
            points = new Vector3[count];
        }
    }

    protected override void OnStart()
    {
        start = access.Read();
        var random = new Noise(seed);
        Vector3 direction = RandomDirection(ref random);
        int last = count - 1;
        for (int i = 0; i < last; i++)
        {
            if (i > 0)
            {
                float turn = Randomness / 180f;
                Vector3 mixed = (-direction * (1f - turn)) + (RandomDirection(ref random) * turn);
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
            access.Write(start);
            return;
        }

        float scaled = t * count;
        int index = Math.Min((int)scaled, count - 1);
        float local = scaled - index;
        Vector3 from = index == 0 ? Vector3.Zero : points[index - 1];
        access.Write(start + Vector3.Lerp(from, points[index], local));
    }

    protected override void ClearAccess() => access = default;

    private static Vector3 RandomDirection(ref Noise random)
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

    /// <summary>A small seeded generator on the stack: every shake gets its own offsets without a new Random.</summary>
    private struct Noise(uint seed)
    {
        // Neighbouring seeds mixed apart (a hash finaliser); xorshift needs a state that is not zero.
        private uint state = Mix(seed) | 1u;

        // xorshift32; the top 24 bits make a float in [0, 1).
        public float NextSingle()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) * (1f / 16777216f);
        }

        private static uint Mix(uint x)
        {
            x ^= x >> 16;
            x *= 0x7feb352du;
            x ^= x >> 15;
            x *= 0x846ca68bu;
            x ^= x >> 16;
            return x;
        }
    }
}

/// <summary>A handle to a shake of a vector value; see <see cref="Tweener"/>.</summary>
public readonly struct ShakeTweener : ITweenHandle
{
    private readonly ShakeTween? core;
    private readonly int id;

    internal ShakeTweener(ShakeTween core)
    {
        this.core = core;
        id = core.Id;
    }

    public Tweener Tweener => core == null ? default : new Tweener(core, id);

    public Vector3 Strength => Live?.Strength ?? Vector3.Zero;

    /// <summary>Offsets per second.</summary>
    public int Vibrato => Live?.Vibrato ?? 0;

    public float Randomness => Live?.Randomness ?? 0f;

    public bool FadeOut => Live?.FadeOut ?? false;

    private ShakeTween? Live => core != null && core.Id == id ? core : null;

    public static implicit operator Tweener(ShakeTweener tween) => tween.Tweener;
}
