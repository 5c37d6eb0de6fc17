/*
 * Tests playback by pulling buffers straight from the audio service and comparing single samples.
 * Clips of one constant value make the gain readable from any sample, while a ramp shows which
 * clip position was read. Each call to Mix also moves the playing sources on, so the order and
 * length of the calls are part of a test. Where Mix is not called, the host's steps move the time
 * instead. The engine is reset before and after each test because it is shared by the process.
 */
using System.Numerics;
using Overtake.Platform.Audio;
using Overtake.Platform.Core;

namespace Overtake.Platform.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    private readonly HeadlessHost host = new(1f / 50f);

    public AudioTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// At the default rate one clip sample fills one mixed frame, so 44100 samples last a second.
    /// </summary>
    private static AudioClip Constant(float value, int samples, int rate = 44100) =>
        new("dc", Enumerable.Repeat(value, samples).ToArray(), rate);

    private static AudioSource Source(AudioClip clip, string name = "source")
    {
        AudioSource s = new GameObject(name).AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    private static float[] Mix(int frames)
    {
        // Two values per frame, left then right: frame n is at 2n and 2n + 1.
        var buffer = new float[frames * 2];
        Engine.Service<AudioService>().Mix(buffer);
        return buffer;
    }

    [Fact]
    public void PlayingSourceIsMixedAtItsVolumeTimesTheMasterVolume()
    {
        AudioSource s = Source(Constant(0.5f, 44100));
        Assert.All(Mix(64), v => Assert.Equal(0f, v));
        s.Volume = 0.8f;
        AudioListener.Volume = 0.5f;
        s.Play();
        float[] mix = Mix(256);
        // 0.5 × 0.8 × 0.5 = 0.2, the same on both channels of frame 100.
        Assert.Equal(0.2f, mix[200], 5);
        Assert.Equal(0.2f, mix[201], 5);

        s.Stop();
        Assert.All(Mix(64), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void OneShotClipEndsAndALoopGoesOn()
    {
        AudioSource once = Source(Constant(0.25f, 100), "once");
        AudioSource loop = Source(Constant(0.25f, 100), "loop");
        loop.Loop = true;
        once.Play();
        loop.Play();
        float[] mix = Mix(300);
        // At frame 50 both clips sound, 0.25 + 0.25. By frame 250 the 100-sample clip has ended
        // and the loop is in its third round.
        Assert.Equal(0.5f, mix[2 * 50], 5);
        Assert.Equal(0.25f, mix[2 * 250], 5);
        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);
    }

    [Fact]
    public void OneShotPlaysOverTheClipAndPauseHoldsThePlace()
    {
        AudioSource s = Source(Constant(0.25f, 1000));
        s.Play();
        s.PlayOneShot(Constant(0.5f, 100), 0.5f);
        float[] mix = Mix(200);
        // The one-shot adds 0.5 × 0.5 = 0.25 to the clip's 0.25 and is over by frame 150, as it
        // has only 100 samples.
        Assert.Equal(0.5f, mix[2 * 50], 5);
        Assert.Equal(0.25f, mix[2 * 150], 5);

        s.Pause();
        Assert.All(Mix(100), v => Assert.Equal(0f, v));
        s.UnPause();
        Mix(100);
        // 200 frames before the pause and 100 after it; the 100 mixed while paused do not count.
        Assert.Equal(300f / 44100f, s.Time, 5);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void PitchPlaysFasterAndHigher()
    {
        // A ramp clip: with pitch 2 the mix reads every second sample and the clip lasts half as long.
        var ramp = new AudioClip("ramp", Enumerable.Range(0, 1000).Select(i => i / 1000f).ToArray(), 44100);
        AudioSource s = Source(ramp);
        s.Pitch = 2f;
        s.Play();
        float[] mix = Mix(600);
        // Frame 100 reads sample 200, which is 0.2. The 1000 samples are used up after 500 frames,
        // so frame 550 is silent.
        Assert.Equal(0.2f, mix[2 * 100], 4);
        Assert.Equal(0f, mix[2 * 550]);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void PositionalSourceIsQuieterFarAwayAndPannedToItsSide()
    {
        var ears = new GameObject("camera");
        ears.AddComponent<AudioListener>();
        AudioSource s = Source(Constant(0.5f, 44100));
        s.SpatialBlend = 1f;
        s.MinDistance = 2f;
        s.Loop = true;
        s.Play();

        s.Transform.Position = new Vector3(0f, 0f, 1f); // ahead, inside the full-volume distance
        float[] near = Mix(64);
        // The first buffer after Play is already at full gain by frame 20, so no warm-up mix is
        // needed here as it is after a move.
        Assert.Equal(0.5f, near[40], 4);
        Assert.Equal(0.5f, near[41], 4);

        s.Transform.Position = new Vector3(0f, 0f, 8f);
        Mix(64); // the gain ramps over one buffer
        float[] far = Mix(64);
        // Beyond the minimum distance the gain falls as minimum over distance: 2 / 8 × 0.5 =
        // 0.125.
        Assert.Equal(0.125f, far[40], 4);

        s.Transform.Position = new Vector3(8f, 0f, 0f); // to the right (+X)
        Mix(64);
        float[] right = Mix(64);
        // At the same 8 m, but fully to one side, the near channel keeps 0.125 and the other gets
        // nothing.
        Assert.Equal(0f, right[40], 4);
        Assert.Equal(0.125f, right[41], 4);
    }

    [Fact]
    public void WithoutADeviceSourcesStillRunOutInRealTime()
    {
        AudioSource s = Source(Constant(0.1f, 44100)); // one second
        s.Play();
        host.Seconds(0.5f);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.45f, 0.55f);
        // Brings the total to 1.1 s, past the end of the one-second clip.
        host.Seconds(0.6f);
        Assert.False(s.IsPlaying);

        s.Loop = true;
        s.Play();
        host.Seconds(3f);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void DisabledSourceStopsAndRefusesToPlay()
    {
        AudioSource s = Source(Constant(0.1f, 44100));
        s.Loop = true;
        s.Play();
        s.GameObject.SetActive(false);
        Assert.False(s.IsPlaying);

        using LogCapture log = Log.Capture();
        // The capture starts after the source was switched off, so the single warning comes from
        // this refused Play, which does not throw.
        s.Play();
        Assert.False(s.IsPlaying);
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void SynthesisedClipsAreFullAndInRange()
    {
        AudioClip[] clips = [BuiltinSounds.EngineTone, BuiltinSounds.OvertakeWhoosh, BuiltinSounds.Crash, BuiltinSounds.UiClick];
        foreach (AudioClip clip in clips)
        {
            Assert.True(clip.Length > 0.02f, clip.Name);
            Assert.All(clip.Samples, v => Assert.InRange(v, -1f, 1f));
            double rms = Math.Sqrt(clip.Samples.Average(v => (double)v * v));
            // The lower bound rules out a nearly silent clip, the upper one a clip that stays
            // close to full scale throughout.
            Assert.InRange(rms, 0.02, 0.9);
        }

        // The engine loop joins without a jump: the step across the seam is like any other step.
        float[] e = BuiltinSounds.EngineTone.Samples;
        float seam = MathF.Abs(e[0] - e[^1]);
        // Despite its name this is the largest step between neighbouring samples, so the seam may
        // equal it but not exceed it.
        float typical = Enumerable.Range(1, e.Length - 1).Max(i => MathF.Abs(e[i] - e[i - 1]));
        Assert.True(seam <= typical, $"seam {seam} above the largest step {typical}");

        // Whoosh and crash fade out; the click ends in silence.
        Assert.True(MathF.Abs(BuiltinSounds.UiClick.Samples[^1]) < 1e-3f);
        Assert.True(Tail(BuiltinSounds.Crash) < 0.05);
        Assert.True(Tail(BuiltinSounds.OvertakeWhoosh) < 0.05);
    }

    /// <summary>
    /// Root mean square of the last twentieth of a second, 2205 samples at 44100. A single last
    /// sample could be near zero by chance in a loud wave. A shorter clip is measured whole.
    /// </summary>
    private static double Tail(AudioClip clip) =>
        Math.Sqrt(clip.Samples.TakeLast(clip.SampleRate / 20).Average(v => (double)v * v));
}
