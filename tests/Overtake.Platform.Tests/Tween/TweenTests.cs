/*
 * Drives value, punch, shake and transform tweens frame by frame and checks their timing, end
 * values, callbacks and clean-up. Most tests fade a Box through a getter and a setter, which
 * leaves the tween engine as the only thing that changes the value between checks. Frame counts
 * stand for exact times, so a tween that ends one frame early or late fails. The last test samples
 * the ease curves directly, without a host. Engine is reset around each test because tweens and
 * time settings are shared state.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Tween;

namespace Overtake.Platform.Tests.Tween;

public sealed class TweenTests : IDisposable
{
    // 1/64 s frames add up exactly in floats, so frame counts map to times without rounding.
    private const float Frame = 1f / 64f;
    private readonly HeadlessHost host = new(Frame);

    public TweenTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    private sealed class Box
    {
        public float Alpha;
    }

    /// <summary>
    /// The getter is called when the tween starts, not here, so changes made to the box before that
    /// moment count.
    /// </summary>
    private static ValueTweener<float> Fade(Box box, float end, float duration) =>
        Tweens.To(() => box.Alpha, v => box.Alpha = v, end, duration);

    [Theory]
    [InlineData(Ease.Linear, 0.2f, 0.7f)]
    [InlineData(Ease.OutQuad, 0.2f, 0.7f)]
    [InlineData(Ease.InOutCubic, 0.2f, 0.7f)]
    [InlineData(Ease.InQuad, 0.2f, 0.7f)]
    [InlineData(Ease.Linear, 1f, 0.2f)] // 1 + (0.2 - 1) rounds to another float than 0.2
    [InlineData(Ease.OutQuad, 0.5f, 0.1f)]
    public void FadeReachesItsValueExactlyAtItsDurationAndNotBefore(Ease ease, float start, float end)
    {
        var box = new Box { Alpha = start };
        int completions = 0;
        Fade(box, end, 0.5f).SetEase(ease).OnComplete(() => completions++);

        // 31 frames are 0.484 s, one frame short of the duration.
        host.Frames(31);
        Assert.NotEqual(end, box.Alpha);
        Assert.Equal(0, completions);

        host.Frame(); // 32 frames = 0.5 s
        // Comparing bits demands the very float passed as the end value. A last step computed as
        // start plus difference would fail the case from 1 to 0.2.
        Assert.Equal(BitConverter.SingleToInt32Bits(end), BitConverter.SingleToInt32Bits(box.Alpha));
        Assert.Equal(1, completions);

        host.Frames(10);
        Assert.Equal(end, box.Alpha);
        Assert.Equal(1, completions);
        // A finished tween must also leave the running list, not just stop changing its value.
        Assert.Equal(0, Tweens.Count);
    }

    [Theory]
    [InlineData(60, 0.5f)]
    [InlineData(30, 0.4f)]
    [InlineData(144, 1.5f)]
    public void AtCommonFrameRatesAFadeEndsOnTheFrameItsDurationIsReached(int fps, float duration)
    {
        // Needs its own host, since 1/60 and the like are not exact in floats. Thirty such steps
        // may sum to slightly less than 0.5 s, and the fade must still end on frame 30.
        var realHost = new HeadlessHost(1f / fps);
        var box = new Box();
        Fade(box, 1f, duration);
        // Rounds because a bare cast would lose a whole frame if the product came out just under a
        // whole number; 0.4 s at 30 fps is 12 frames.
        int frames = (int)MathF.Round(duration * fps);
        realHost.Frames(frames - 1);
        Assert.True(box.Alpha < 1f);
        realHost.Frame();
        Assert.Equal(1f, box.Alpha);
    }

    [Fact]
    public void LinearFadeIsHalfWayAtHalfItsDurationAndFollowsScaledTime()
    {
        var box = new Box();
        Fade(box, 1f, 1f).SetEase(Ease.Linear);
        Time.TimeScale = 0.5f;
        // 64 frames are 1 s of real time but 0.5 s at half speed, so the fade is halfway.
        host.Frames(64);
        Assert.Equal(0.5f, box.Alpha, 5);
        Time.TimeScale = 0f;
        host.Frames(10);
        Assert.Equal(0.5f, box.Alpha, 5);
    }

    [Fact]
    public void DelayPostponesTheStartValueUntilTheDelayIsOver()
    {
        var box = new Box { Alpha = 0f };
        // The delay and the fade take 16 frames each. Starting from 0.5, the fade is at 0.75 after
        // 8 of its frames and at 1 after 16.
        Fade(box, 1f, 0.25f).SetDelay(0.25f).SetEase(Ease.Linear);
        host.Frames(8);
        box.Alpha = 0.5f; // changed during the delay: the tween starts from here
        host.Frames(8);
        Assert.Equal(0.5f, box.Alpha);
        host.Frames(8);
        Assert.Equal(0.75f, box.Alpha, 5);
        host.Frames(8);
        Assert.Equal(1f, box.Alpha);
    }

    [Fact]
    public void RewindAllPutsEveryTweenBackAtItsStartAndKeepsItWaiting()
    {
        var running = new Box { Alpha = 0f };
        var delayed = new Box { Alpha = 0.3f };
        Tweener a = Fade(running, 1f, 1f);
        Tweener b = Fade(delayed, 1f, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
        host.Frames(48); // a runs, b is 0.25 s into its fade
        Assert.InRange(running.Alpha, 0.1f, 0.99f);
        Assert.InRange(delayed.Alpha, 0.31f, 0.99f);

        // The return value counts the tweens that were put back.
        Assert.Equal(2, Tweens.RewindAll());
        Assert.Equal(0f, running.Alpha);
        Assert.Equal(0.3f, delayed.Alpha);
        // Over 1.5 s, longer than either tween needs, which shows that rewound tweens stay still
        // until played.
        host.Frames(100);
        Assert.Equal(0f, running.Alpha);
        Assert.Equal(0.3f, delayed.Alpha);
        Assert.False(a.IsComplete);

        // Played again, the delay is waited out first.
        b.Play();
        // 32 frames are just the 0.5 s delay, so the value has not moved yet; the next 32 are the
        // fade.
        host.Frames(32);
        Assert.Equal(0.3f, delayed.Alpha);
        host.Frames(32);
        Assert.Equal(1f, delayed.Alpha);
        Assert.True(b.IsComplete);
    }

    [Fact]
    public void RewindAllThenNewFadesOnTheSamePanelsRunWithoutTheOldOnes()
    {
        var from = new Box { Alpha = 1f };
        var to = new Box { Alpha = 0f };
        Fade(to, 1f, 0.4f);
        host.Frames(10);

        // The old fade of this box is now waiting at its start. If it still wrote its value each
        // frame, it would hold back the new fade made below.
        Tweens.RewindAll();
        Fade(from, 0f, 0.1f);
        Fade(to, 1f, 0.4f);
        host.Frames(40);
        Assert.Equal(0f, from.Alpha);
        Assert.Equal(1f, to.Alpha);
    }

    [Fact]
    public void PunchSwingsAroundTheStartAndEndsExactlyThere()
    {
        var go = new GameObject("panel");
        var start = new Vector3(3f, 4f, 0f);
        go.Transform.LocalPosition = start;
        bool moved = false;
        bool passedBelow = false;
        go.Transform.PunchPosition(new Vector3(20f, 20f, 0f), 0.5f, 10, 1f);
        // 40 frames are 0.625 s, so the 0.5 s punch is over before the final check.
        for (int i = 0; i < 40; i++)
        {
            host.Frame();
            float dx = go.Transform.LocalPosition.X - start.X;
            // The thresholds are far below the punch of 20 but too large for rounding to reach.
            moved |= dx > 5f;
            passedBelow |= dx < -1f;
        }

        Assert.True(moved);
        Assert.True(passedBelow); // elasticity 1 swings past the start
        Assert.Equal(start, go.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(1.5f, 5f, 1, 90f, true)]
    [InlineData(0.7f, 0.5f, 10, 0f, false)]
    [InlineData(1f, 2f, 30, 180f, true)]
    public void ShakeEndsWhereItStartedAndStaysWithinItsStrength(float duration, float strength, int vibrato, float randomness, bool fadeOut)
    {
        var go = new GameObject("airbag");
        var start = new Vector3(1f, 1f, 1f);
        go.Transform.LocalScale = start;
        float largest = 0f;
        go.Transform.ShakeScale(duration, strength, vibrato, randomness, fadeOut);
        // The first shake only checks the resting value after the end; the second one below is
        // watched frame by frame for its peak.
        host.Seconds(duration + 0.1f);
        Assert.Equal(start, go.Transform.LocalScale);

        go.Transform.ShakeScale(duration, strength, vibrato, randomness, fadeOut);
        // 200 frames are 3.125 s, enough for the longest case of 1.5 s.
        for (int i = 0; i < 200; i++)
        {
            host.Frame();
            largest = MathF.Max(largest, (go.Transform.LocalScale - start).Length());
        }

        // Each axis may move by the full strength, so for a strength of 5 the length may reach
        // about 8.66. The lower bound, a fifth of the strength, rejects a shake that hardly moves.
        Assert.InRange(largest, strength * 0.2f, (strength * MathF.Sqrt(3f)) + 1e-3f);
    }

    [Fact]
    public void CompletionCallbackFiresOnceAndKilledTweensNeverCallBack()
    {
        var box = new Box();
        int done = 0;
        int killed = 0;
        Tweener t = Fade(box, 1f, 0.1f).OnComplete(() => done++);
        // Killed before its first frame, so its callback must not run even after its 0.1 s have
        // passed.
        Fade(new Box(), 1f, 0.1f).OnComplete(() => killed++).Kill();
        host.Frames(30);
        // The tween ended long ago; completing it again, either way, must not call back a second
        // time.
        t.Complete();
        t.Kill(complete: true);
        Assert.Equal(1, done);
        Assert.Equal(0, killed);
    }

    [Fact]
    public void CompletionCanStartTheNextTween()
    {
        var box = new Box();
        Fade(box, 1f, 0.25f).OnComplete(() => Fade(box, 0f, 0.25f));
        // The first fade ends on frame 16, and its callback makes the next one during that same
        // frame.
        host.Frames(16);
        Assert.Equal(1f, box.Alpha);

        // Made during a frame, the next tween starts counting on the frame after.
        host.Frame();
        Assert.True(box.Alpha < 1f);
        // With the single frame above, this makes the 16 frames of the second fade.
        host.Frames(15);
        Assert.Equal(0f, box.Alpha);
    }

    [Fact]
    public void TweenOfADestroyedObjectStops()
    {
        var go = new GameObject("gone");
        Tweener t = go.Transform.TweenScale(2f, 1f);
        Tweener paused = go.Transform.TweenLocalPosition(Vector3.One, 1f);
        host.Frames(5);
        // A paused tween does not advance, so this checks that the loss of the target is noticed
        // even then.
        paused.Pause();
        EngineObject.Destroy(go);
        host.Frames(5);
        Assert.False(t.IsActive);
        Assert.False(paused.IsActive);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void ZeroDurationJumpsToTheEndOnItsFirstFrame()
    {
        var box = new Box();
        Fade(box, 1f, 0f);
        host.Frames(2);
        Assert.Equal(1f, box.Alpha);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.OutSine)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InCubic)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.OutBounce)]
    public void EveryEaseRunsFromZeroToOneWithoutJumps(Ease ease)
    {
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f));
        // Samples just inside both ends, so a curve that is right only at exactly 0 and 1 is
        // caught.
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 1e-6f), 3);
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f - 1e-6f), 3);
        float previous = 0f;
        for (int i = 1; i <= 1000; i++)
        {
            float v = EaseCurves.Evaluate(ease, i / 1000f);
            // Checks only the change per step of 0.001, so the Back eases may leave the 0 to 1
            // range while a sudden jump still fails.
            Assert.InRange(MathF.Abs(v - previous), 0f, 0.05f);
            previous = v;
        }
    }
}
