/*
 * Pins the numbers that given seeds produce and checks the rules on bounds, steps and state. The
 * static Random holds one shared state: InitState seeds it, a draw moves it on by one step, and
 * assigning State replays from a saved point. RandomGenerator runs the same sequence as a separate
 * instance, used here as a reference and to start from chosen states. Tests that draw from the
 * shared state seed it first, so they do not depend on the order in which they run.
 */
using Overtake.Platform.Core;
using Overtake.Platform.Randomness;
using Random = Overtake.Platform.Randomness.Random;

namespace Overtake.Platform.Tests.Randomness;

public sealed class RandomTests
{
    public RandomTests() => Engine.Reset();

    [Fact]
    public void SeededSequenceIsPinned()
    {
        // Every device of a room must draw these same numbers from the same seed.
        Random.InitState(42);
        // The three lists for seed 42 show one stream in three forms. The first raw draw
        // 4076870683 divided by 2^32 is about 0.9492, which gives 0.94922054 as Value and 949 in a
        // range of 1000.
        Assert.Equal([949, 680, 395, 610, 434, 417], Enumerable.Range(0, 6).Select(_ => Random.Range(0, 1000)));

        Random.InitState(42);
        Assert.Equal([0.94922054f, 0.6805034f, 0.39585227f, 0.6102045f], Enumerable.Range(0, 4).Select(_ => Random.Value));

        var g = new RandomGenerator(42);
        Assert.Equal([4076870683u, 2922739962u, 1700172395u, 2620808347u], Enumerable.Range(0, 4).Select(_ => g.NextUInt()));

        // Negative seeds are accepted, and a range across zero has 20 outcomes here, from -10 to
        // 9.
        Random.InitState(-1);
        Assert.Equal([-10, -4, -9, 4], Enumerable.Range(0, 4).Select(_ => Random.Range(-10, 10)));
    }

    [Fact]
    public void EveryDrawTakesExactlyOneStepAndStateReplays()
    {
        var reference = new RandomGenerator(7);
        reference.NextUInt();
        // Equal bounds (3, 3) and reversed ones (9, 1) must use up a step too. If they returned
        // early, two devices with the same seed would drift apart from that call on.
        foreach (Action draw in new Action[]
        {
            () => Random.Range(0, 2), () => Random.Range(-5, 1_000_000), () => Random.Range(3, 3), () => Random.Range(9, 1),
            () => Random.Range(0f, 1f), () => _ = Random.Value,
        })
        {
            Random.InitState(7);
            draw();
            Assert.Equal(reference.State, Random.State);
        }

        Random.InitState(99);
        Random.Range(0, 10);
        RandomState saved = Random.State;
        int[] first = Enumerable.Range(0, 5).Select(_ => Random.Range(0, 100)).ToArray();
        Random.State = saved;
        Assert.Equal(first, Enumerable.Range(0, 5).Select(_ => Random.Range(0, 100)));

        // With four zero words the next draw is zero again, so the sequence could never leave
        // zero. Such a state is refused.
        Assert.Throws<ArgumentException>(() => Random.State = new RandomState(0, 0, 0, 0));
    }

    /// <summary>
    /// The second argument is the one left out, even when it is the smaller: Range(5, 2) gives 3, 4
    /// or 5. Equal bounds give that value back.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0, 2)]
    [InlineData(-2, 2, -2, 1)]
    [InlineData(5, 5, 5, 5)]
    [InlineData(5, 2, 3, 5)]
    [InlineData(0, 1, 0, 0)]
    public void IntRangeNeverReachesTheUpperBound(int min, int max, int lowest, int highest)
    {
        Random.InitState(3);
        var seen = new HashSet<int>();
        // No case has more than four outcomes, so 5000 draws leave practically no chance that one
        // is missed.
        for (int i = 0; i < 5000; i++)
        {
            seen.Add(Random.Range(min, max));
        }

        // Every value of the span comes out, and none outside it.
        Assert.Equal(Enumerable.Range(lowest, highest - lowest + 1), seen.Order());
    }

    [Fact]
    public void ExtremeIntRangeStaysInside()
    {
        Random.InitState(11);
        for (int i = 0; i < 1000; i++)
        {
            // The span is 2^32 - 1, which does not fit an int: a plain int subtraction of the
            // bounds would wrap to -1.
            int v = Random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
        }
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-3.5f, 2.25f)]
    [InlineData(2f, 1f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(4f, 4f)]
    public void FloatRangeStaysBetweenTheBoundsInEitherOrder(float min, float max)
    {
        Random.InitState(5);
        // The case (2, 1) passes its bounds reversed, and InRange needs them in order. Unlike the
        // int range, both ends are allowed.
        float lo = MathF.Min(min, max);
        float hi = MathF.Max(min, max);
        for (int i = 0; i < 5000; i++)
        {
            Assert.InRange(Random.Range(min, max), lo, hi);
        }
    }

    [Fact]
    public void ValueIncludesBothEnds()
    {
        // With x = y = z = 0 the next draw is w ^ (w >> 19): 1 gives all-zero top bits, 0xFFFFE000 all ones.
        var g = new RandomGenerator(0) { State = new RandomState(0, 0, 0, 1) };
        Assert.Equal(0f, g.Value);
        // 0xFFFFE000 >> 19 is 0x1FFF, and the two together give 0xFFFFFFFF. The state is set again
        // because reading Value has moved it on.
        g.State = new RandomState(0, 0, 0, 0xFFFFE000u);
        Assert.Equal(1f, g.Value);
    }

    [Fact]
    public void EngineResetReseedsFromTheClock()
    {
        Random.InitState(1);
        RandomState seeded = Random.State;
        Engine.Reset();
        Assert.NotEqual(seeded, Random.State);
    }

    [Fact]
    public void NoiseIsPinnedAndStaysWithinZeroAndOne()
    {
        (float X, float Y, float Expected)[] pinned =
        [
            (0f, 0f, 0.5f), (0.5f, 0f, 0.625f), (0.5f, 0.5f, 0.8125f), (0.5f, 17.5f, 0.5625f),
            (0.3f, 0.7f, 0.74921983f), (12.25f, -3.75f, 0.46876335f), (100.1f, 200.9f, 0.4547012f),
        ];
        // Compared without a tolerance, so even a change in the last digit of the noise fails.
        foreach ((float x, float y, float expected) in pinned)
        {
            Assert.Equal(expected, Random.PerlinNoise(x, y));
        }

        float min = 1f;
        float max = 0f;
        // The steps do not divide a whole unit evenly, so the roughly one million samples fall at
        // shifting places between whole numbers.
        for (float x = -20f; x < 20f; x += 0.037f)
        {
            for (float y = -20f; y < 20f; y += 0.041f)
            {
                float v = Random.PerlinNoise(x, y);
                min = MathF.Min(min, v);
                max = MathF.Max(max, v);

                // Smooth: a small step moves the value a little.
                Assert.InRange(MathF.Abs(Random.PerlinNoise(x + 0.001f, y) - v), 0f, 0.01f);
            }
        }

        Assert.InRange(min, 0f, 0.2f);
        Assert.InRange(max, 0.8f, 1f);
    }

    [Fact]
    public void NoiseIsTheSameAtWholeNumbersAndRepeatsEvery256()
    {
        Assert.Equal(0.5f, Random.PerlinNoise(37f, -12f));
        // The 4 is a number of decimal places. Adding 256 to 3.3 costs a float some low bits, so
        // the two inputs are not exactly one period apart.
        Assert.Equal(Random.PerlinNoise(3.3f, 4.7f), Random.PerlinNoise(3.3f + 256f, 4.7f), 4);
    }
}
