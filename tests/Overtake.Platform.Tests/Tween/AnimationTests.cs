/*
 * Plays keyframed clips through the Animation component and checks what the tracks write to a
 * child's position or a captured float after a known number of frames. BuildShakeRig makes the
 * small parent and child that two of the tests share, and HeadlessHost moves time forward one
 * fixed frame at a time. Engine state outlives a single test, so the constructor and Dispose both
 * reset it.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Tween;

namespace Overtake.Platform.Tests.Tween;

public sealed class AnimationTests : IDisposable
{
    /// <summary>
    /// A power of two, so frames add up exactly in floats: 8 frames are 0.125 s.
    /// </summary>
    private const float Frame = 1f / 64f;
    private readonly HeadlessHost host = new(Frame);

    public AnimationTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// The child's X goes from 0 to 1 at 0.25 s and back to 0 at 0.5 s. The track finds its target
    /// by the name "cam", so the child must keep that name.
    /// </summary>
    private static (GameObject Rig, Transform Cam, Animation Animation) BuildShakeRig()
    {
        var rig = new GameObject("rig");
        var cam = new GameObject("cam", rig.Transform);
        Animation animation = rig.AddComponent<Animation>();
        animation.Clip = new AnimationClip("shake", AnimationWrap.Loop).Add(AnimationTrack.LocalPosition(
            "cam",
            new Keyframe<Vector3>(0f, Vector3.Zero),
            new Keyframe<Vector3>(0.25f, new Vector3(1f, 0f, 0f)),
            new Keyframe<Vector3>(0.5f, Vector3.Zero)));
        return (rig, cam.Transform, animation);
    }

    [Fact]
    public void LoopingClipPlaysPausesAndRunsAtItsSpeed()
    {
        (_, Transform cam, Animation animation) = BuildShakeRig();
        host.Frames(8); // starts by itself on the first frame: 0.125 s
        Assert.True(animation.IsPlaying);
        // 0.125 s is halfway through the first 0.25 s segment, hence X = 0.5.
        Assert.Equal(0.5f, cam.LocalPosition.X, 4);

        animation.Pause();
        host.Frames(20);
        Assert.Equal(0.5f, cam.LocalPosition.X, 4);

        animation.Speed = 2f;
        animation.Play(); // resumes where it was
        // 4 frames are 0.0625 s, doubled by the speed to 0.125 s, which takes the clip from 0.125
        // s to its peak at 0.25 s.
        host.Frames(4); // 0.125 s more of clip time
        Assert.Equal(1f, cam.LocalPosition.X, 4);
        host.Frames(16); // one whole loop later
        Assert.Equal(1f, cam.LocalPosition.X, 4);

        animation.Speed = 0f;
        host.Frames(10);
        Assert.Equal(1f, cam.LocalPosition.X, 4);
    }

    [Fact]
    public void ClipThatPlaysOnceHoldsItsLastFrameAndSaysSo()
    {
        var go = new GameObject("lamp");
        Animation animation = go.AddComponent<Animation>();
        // Starts outside the clip's 0 to 1 range, so an unwanted write before Play would show.
        float intensity = -1f;
        var clip = new AnimationClip("dim").Add(AnimationTrack.Float(
            string.Empty,
            _ => v => intensity = v,
            new Keyframe<float>(0f, 1f),
            new Keyframe<float>(0.5f, 0f, Ease.OutQuad)));
        animation.Clips.Add(clip);
        animation.PlayAutomatically = false;
        int finished = 0;
        animation.Finished += _ => finished++;
        host.Frames(3);
        Assert.Equal(-1f, intensity);

        Assert.True(animation.Play("dim"));
        // No frame has run since Play, so Play itself must apply the first keyframe.
        Assert.Equal(1f, intensity);
        host.Frames(40);
        Assert.Equal(0f, intensity);
        Assert.False(animation.IsPlaying);
        Assert.Equal(1, finished);
        Assert.False(animation.Play("missing"));
    }

    [Fact]
    public void AuthoredShakeStaysWithinItsStrengthAndLoopsFromRest()
    {
        var rig = new GameObject("rig");
        var cam = new GameObject("cam", rig.Transform);
        Animation animation = rig.AddComponent<Animation>();
        var strength = new Vector3(0.1f, 0.05f, 0f);
        AnimationTrack<Vector3> track = AnimationTrack.ShakePosition("cam", 0.5f, strength, vibrato: 20, seed: 3);
        animation.Clip = new AnimationClip("shake", AnimationWrap.Loop).Add(track);
        // Zero offset at both ends lets the loop join without a jump.
        Assert.Equal(Vector3.Zero, track.Sample(0f));
        Assert.Equal(Vector3.Zero, track.Sample(0.5f));
        bool moved = false;
        // 100 frames are about 1.56 s, so the 0.5 s clip wraps three times.
        for (int i = 0; i < 100; i++)
        {
            host.Frame();
            Vector3 p = cam.Transform.LocalPosition;
            moved |= p != Vector3.Zero;
            Assert.InRange(MathF.Abs(p.X), 0f, strength.X + 1e-5f);
            Assert.InRange(MathF.Abs(p.Y), 0f, strength.Y + 1e-5f);
            Assert.Equal(0f, p.Z);
        }

        Assert.True(moved);
    }

    [Fact]
    public void CopyOfAnAnimatedObjectAnimatesItsOwnChild()
    {
        (GameObject rig, Transform cam, Animation animation) = BuildShakeRig();
        // Copied before the original's speed drops to 0, so only the copy should move. If its
        // track were still bound to the original's child, cam would move instead.
        GameObject copy = EngineObject.Instantiate(rig);
        animation.Speed = 0f;
        host.Frames(8);
        Assert.Equal(Vector3.Zero, cam.LocalPosition);
        Assert.Equal(0.5f, copy.Transform.Find("cam")!.LocalPosition.X, 4);
    }
}
