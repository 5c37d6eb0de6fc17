namespace Overtake.Platform.Randomness;

/// <summary>
/// Seedable xorshift128 generator (Marsaglia's 11/19/8 shifts), integer arithmetic only, so the same seed
/// gives the same numbers on every machine. Every draw advances the state by exactly one step.
/// </summary>
public sealed class RandomGenerator
{
    // Knuth's multiplier, as used by the common seed expansion of Mersenne Twister.
    private const uint SeedMultiplier = 1812433253u;

    // 2^23 - 1: Value takes the top 23 bits of a draw and divides by the largest, so both 0 and 1 come out.
    private const uint ValueMax = 0x7FFFFFu;

    private uint x;
    private uint y;
    private uint z;
    private uint w;

    public RandomGenerator(int seed) => InitState(seed);

    public RandomState State
    {
        get => new(x, y, z, w);
        set
        {
            if (!value.IsValid)
            {
                throw new ArgumentException("A random state of four zero words never changes; use InitState instead.", nameof(value));
            }

            (x, y, z, w) = (value.X, value.Y, value.Z, value.W);
        }
    }

    /// <summary>A float from 0 to 1, both included.</summary>
    public float Value => (NextUInt() >> 9) / (float)ValueMax;

    /// <summary>
    /// Seeds the four words: the seed itself, then each word is the one before times 1812433253 plus 1.
    /// A zero word makes the next one 1, so the state is never all zero.
    /// </summary>
    public void InitState(int seed)
    {
        x = unchecked((uint)seed);
        y = unchecked((x * SeedMultiplier) + 1u);
        z = unchecked((y * SeedMultiplier) + 1u);
        w = unchecked((z * SeedMultiplier) + 1u);
    }

    public uint NextUInt()
    {
        uint t = x ^ (x << 11);
        x = y;
        y = z;
        z = w;
        w = w ^ (w >> 19) ^ t ^ (t >> 8);
        return w;
    }

    /// <summary>
    /// An int from min up to but not including max. With max below min the draw runs the other way: from min down
    /// to but not including max. Equal bounds give min. One draw in every case.
    /// </summary>
    public int Range(int min, int maxExclusive)
    {
        uint r = NextUInt();
        if (maxExclusive == min)
        {
            return min;
        }

        // Multiply-high maps the 32-bit draw onto the span without a loop, so a call always takes one step.
        long span = (long)maxExclusive - min;
        ulong size = (ulong)Math.Abs(span);
        long offset = (long)((r * size) >> 32);
        return (int)(span > 0 ? min + offset : min - offset);
    }

    /// <summary>A float from min to max, both included (the bounds may come in either order).</summary>
    public float Range(float min, float max)
    {
        float t = Value;
        float v = (min * (1f - t)) + (max * t);
        float lo = MathF.Min(min, max);
        float hi = MathF.Max(min, max);
        return v < lo ? lo : v > hi ? hi : v;
    }
}
