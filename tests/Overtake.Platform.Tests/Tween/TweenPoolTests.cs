/*
 * Checks that finished or killed tweens are reused for later ones without carrying anything over.
 * Each test lets a first tween end, starts another of the same kind, and then looks at values,
 * settings and callbacks; comparing the Core behind two handles proves that the object really was
 * reused. The frame host drives time, and Engine is reset around each test so that the pool and
 * the running tweens start from a known state.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Tween;

namespace Overtake.Platform.Tests.Tween;

/// <summary>Tweens are recycled once over: an old handle must not reach the tween that took its place.</summary>
public sealed class TweenPoolTests : IDisposable
{
    private const float Frame = 1f / 64f;
    private readonly HeadlessHost host = new(Frame);

    public TweenPoolTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    private sealed class Box
    {
        public float Alpha;
    }

    /// <summary>
    /// The tween reads and writes the box through these two lambdas, so the box always shows its
    /// latest value.
    /// </summary>
    private static ValueTweener<float> Fade(Box box, float end, float duration) =>
        Tweens.To(() => box.Alpha, v => box.Alpha = v, end, duration);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStaleHandleCannotTouchTheTweenThatReusedItsObject(bool oldOneKilled)
    {
        var first = new Box();
        // Held as a plain Tweener so that it can outlive the tween it was made for.
        Tweener old = Fade(first, 1f, 0.25f);
        if (oldOneKilled)
        {
            old.Kill();
        }

        host.Seconds(0.5f); // over and recycled
        var second = new Box();
        int done = 0;
        Tweener fresh = Fade(second, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => done++);
        // Without this the test would prove nothing, as the old handle would point to an unrelated
        // object.
        Assert.Same(old.Core, fresh.Core);

        old.Kill();
        old.Pause();
        old.Complete();
        old.SetDelay(5f);
        // Adds 100 rather than 1, so a stray call on the new tween could not be mistaken for its
        // own callback.
        old.OnComplete(() => done += 100);
        Assert.False(old.IsActive);
        // A stale handle still tells how its own tween ended: true if it ran out, false if it was
        // killed.
        Assert.Equal(!oldOneKilled, old.IsComplete);

        // Half of the linear 0.5 s fade gives 0.5. A delay of 5 s, a pause or a kill that leaked
        // through would leave another value.
        host.Seconds(0.25f);
        Assert.True(fresh.IsActive);
        Assert.Equal(0.5f, second.Alpha, 5);
        host.Seconds(0.25f);
        Assert.Equal(1f, second.Alpha);
        Assert.Equal(1, done);
        Assert.True(fresh.IsComplete);
    }

    [Fact]
    public void ARecycledTweenStartsCleanWithItsNewValuesAndCallbacks()
    {
        var go = new GameObject("panel");
        var box = new Box();
        int oldCallbacks = 0;
        Tweener old = Fade(box, 1f, 0.1f).SetDelay(0.2f).SetEase(Ease.InBack).SetTarget(go).OnComplete(() => oldCallbacks++);
        // Delay and duration together take 0.3 s, so the first tween is over by now.
        host.Seconds(0.5f);
        Assert.Equal(1, oldCallbacks);

        // The same kind again: no delay, the default ease, no target, only its own callback.
        box.Alpha = 0.4f;
        int newCallbacks = 0;
        ValueTweener<float> next = Fade(box, 0f, 0.25f);
        next.OnComplete(() => newCallbacks++);
        Assert.Same(old.Core, next.Tweener.Core);
        Assert.Equal(0f, next.Delay);
        Assert.Equal(Ease.OutQuad, next.Ease);
        Assert.Null(next.Target);
        Assert.False(next.HasStarted);
        Assert.Equal(0f, next.Elapsed);

        EngineObject.Destroy(go); // the old target going away must not kill the new tween
        host.Frame();
        // The start value is read on the first frame, not when the tween is made.
        Assert.Equal(0.4f, next.StartValue);
        host.Seconds(0.25f);
        Assert.Equal(0f, box.Alpha);
        Assert.Equal(1, oldCallbacks);
        Assert.Equal(1, newCallbacks);
    }

    [Fact]
    public void ARecycledShakeMakesItsOwnOffsetsForItsNewLength()
    {
        var go = new GameObject("airbag");
        go.Transform.LocalScale = Vector3.One;
        go.Transform.ShakeScale(0.3f, 0.5f, 10);
        host.Seconds(0.5f);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);

        // Longer than the first one: more offsets than the recycled object had.
        go.Transform.ShakeScale(2f, 0.5f, 30);
        float largest = 0f;
        // 140 frames are 2.1875 s, just past the 2 s shake, so the scale must be back at rest
        // afterwards.
        for (int i = 0; i < 140; i++)
        {
            host.Frame();
            largest = MathF.Max(largest, (go.Transform.LocalScale - Vector3.One).Length());
        }

        // Strength limits each axis, so the offset's length can reach 0.5 times the root of 3,
        // about 0.866. The lower bound proves that it shook at all.
        Assert.InRange(largest, 0.1f, (0.5f * MathF.Sqrt(3f)) + 1e-3f);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
    }

    [Fact]
    public void TheDefaultHandleIsStaleAndHarmless()
    {
        Tweener none = default;
        none.Kill();
        none.Complete();
        Assert.False(none.IsActive);
        Assert.False(none.IsComplete);
        // SetDelay must still return a usable handle here, so that chained calls don't fail.
        Assert.False(none.SetDelay(1f).IsPlaying);
    }
}
