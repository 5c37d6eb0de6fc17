/*
 * Runs one shared list of checks against the handles returned by value, punch and shake tweens, to
 * show that each behaves like the plain Tweener for the same tween. The theory picks the kind by
 * name and passes its handle to the generic Check, which takes it through delay, start, pause,
 * completion and use after the end. The steps in Check depend on each other and must stay in
 * order.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Tween;

namespace Overtake.Platform.Tests.Tween;

public sealed class TypedHandleTests : IDisposable
{
    private const float Frame = 1f / 64f;
    private readonly HeadlessHost host = new(Frame);
    /// <summary>
    /// A field rather than a local, so the getter and setter lambdas of all three kinds can share
    /// it.
    /// </summary>
    private Vector3 value;

    public TypedHandleTests() => Engine.Reset();

    public static TheoryData<string> Kinds() => new() { "value", "punch", "shake" };

    public void Dispose() => Engine.Reset();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ATypedHandleAnswersAsItsPlainHandleUntilItsTweenIsGone(string kind)
    {
        switch (kind)
        {
            case "value":
                Check(Tweens.To(() => value, v => value = v, Vector3.One, 0.5f));
                break;
            case "punch":
                Check(Tweens.Punch(() => value, v => value = v, Vector3.One, 0.5f));
                break;
            // Serves "shake", and would also take any name added to Kinds without a case of its
            // own.
            default:
                Check(Tweens.Shake(() => value, v => value = v, 0.5f, Vector3.One));
                break;
        }
    }

    /// <summary>
    /// The struct constraint lets the interface calls run without boxing the handle.
    /// </summary>
    private void Check<THandle>(THandle handle)
        where THandle : struct, ITweenHandle
    {
        // Step: the shared calls reach the tween and chain on its plain handle.
        int completions = 0;
        Tweener plain = handle.SetDelay(0.25f);
        handle.SetEase(Ease.Linear).OnComplete(() => completions++);
        Assert.Equal((0.5f, 0.25f, Ease.Linear, true), (handle.Duration, handle.Delay, handle.Ease, handle.IsActive));
        Assert.Equal(plain.IsActive, handle.IsActive);

        // Step: it waits out its delay, starts, and pauses and plays through the typed handle.
        host.Frames(20);
        Assert.True(handle.HasStarted);
        handle.Pause();
        Assert.False(handle.IsPlaying);
        handle.Play();
        Assert.True(handle.IsPlaying);

        // Step: completed, the handle reads as gone and its calls do nothing.
        handle.Complete();
        Assert.Equal((1, true, false), (completions, handle.IsComplete, handle.IsActive));
        host.Frames(2);
        handle.SetDelay(3f);
        handle.Restart();
        // Once the tween is gone the settings read as zero, neither the old 0.5 s nor the 3 s just
        // asked for.
        Assert.Equal((0f, 0f, false, false), (handle.Duration, handle.Delay, handle.IsPlaying, handle.HasStarted));
        Assert.Equal(1, completions);
    }
}
