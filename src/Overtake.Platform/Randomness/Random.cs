using Overtake.Platform.Core;

namespace Overtake.Platform.Randomness;

/// <summary>
/// The game's random generator: one shared <see cref="RandomGenerator"/>, reseeded from the clock at start and
/// at every engine reset. Code that needs the same numbers on every device seeds it with <see cref="InitState"/>.
/// Files that also use System need <c>using Random = Overtake.Platform.Randomness.Random;</c>.
/// </summary>
public static class Random
{
    private static readonly RandomGenerator Shared = new(TimeSeed());

    static Random() => Engine.AfterReset += () => Shared.InitState(TimeSeed());

    /// <summary>The words of the generator; set it back to replay what followed.</summary>
    public static RandomState State
    {
        get => Shared.State;
        set => Shared.State = value;
    }

    /// <summary>A float from 0 to 1, both included.</summary>
    public static float Value => Shared.Value;

    public static void InitState(int seed) => Shared.InitState(seed);

    /// <summary>An int from min up to but not including max (see <see cref="RandomGenerator.Range(int, int)"/>).</summary>
    public static int Range(int min, int maxExclusive) => Shared.Range(min, maxExclusive);

    /// <summary>A float from min to max, both included.</summary>
    public static float Range(float min, float max) => Shared.Range(min, max);

    /// <summary>2D Perlin noise from 0 to 1; the same on every machine (see <see cref="Noise"/>).</summary>
    public static float PerlinNoise(float x, float y) => Noise.Perlin(x, y);

    private static int TimeSeed() => unchecked((int)System.Diagnostics.Stopwatch.GetTimestamp() ^ Environment.TickCount ^ Environment.ProcessId);
}
