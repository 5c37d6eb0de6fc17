namespace Overtake.Platform.Randomness;

/// <summary>
/// Gradient (Perlin) noise in 2D. The permutation table is shuffled once from a fixed seed by our own generator
/// and all arithmetic is plain single precision, so every machine gets the same value for the same point.
/// </summary>
public static class Noise
{
    private const int TableSeed = 20260101;

    // 256 entries, repeated once so a corner hash never needs a wrap.
    private static readonly byte[] Permutation = BuildPermutation();

    /// <summary>
    /// Noise at (x, y) from 0 to 1. Whole-number points give 0.5; the value changes smoothly in between and
    /// repeats every 256 units.
    /// </summary>
    public static float Perlin(float x, float y)
    {
        float fx = MathF.Floor(x);
        float fy = MathF.Floor(y);
        int xi = (int)fx & 255;
        int yi = (int)fy & 255;
        float dx = x - fx;
        float dy = y - fy;

        byte[] p = Permutation;
        int a = p[xi] + yi;
        int b = p[xi + 1] + yi;
        float n00 = Gradient(p[a], dx, dy);
        float n10 = Gradient(p[b], dx - 1f, dy);
        float n01 = Gradient(p[a + 1], dx, dy - 1f);
        float n11 = Gradient(p[b + 1], dx - 1f, dy - 1f);

        float u = Fade(dx);
        float v = Fade(dy);
        float bottom = Lerp(n00, n10, u);
        float top = Lerp(n01, n11, u);
        float n = Lerp(bottom, top, v);

        // The eight gradients keep n within -1..1; map to 0..1 and clamp against rounding.
        float r = (n + 1f) * 0.5f;
        return r < 0f ? 0f : r > 1f ? 1f : r;
    }

    private static float Fade(float t) => t * t * t * ((t * ((t * 6f) - 15f)) + 10f);

    private static float Lerp(float a, float b, float t) => a + (t * (b - a));

    // Eight directions: the four diagonals and the four axes.
    private static float Gradient(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    private static byte[] BuildPermutation()
    {
        var table = new byte[512];
        for (int i = 0; i < 256; i++)
        {
            table[i] = (byte)i;
        }

        var rng = new RandomGenerator(TableSeed);
        for (int i = 255; i > 0; i--)
        {
            int j = rng.Range(0, i + 1);
            (table[i], table[j]) = (table[j], table[i]);
        }

        for (int i = 0; i < 256; i++)
        {
            table[256 + i] = table[i];
        }

        return table;
    }
}
