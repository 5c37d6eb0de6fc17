/*
 * Runs the audio module on whatever machine the test is on and accepts two outcomes: a working
 * device, or silence with one warning. The source starts playing before the module does, then
 * module and host are pumped together for a few frames. AudioService.Backend is static, so Dispose
 * clears it for later tests.
 */
using Overtake.Platform.Audio;
using Overtake.Platform.Core;
using Overtake.Render.Audio;

namespace Overtake.Smoke.Tests.Audio;

public sealed class RaylibAudioModuleTests : IDisposable
{
    public RaylibAudioModuleTests() => Engine.Reset();

    public void Dispose()
    {
        AudioService.Backend = null;
        Engine.Reset();
    }

    [Fact]
    public void PlaysThroughTheDeviceOrRunsSilentWithOneWarning()
    {
        using LogCapture log = Log.Capture();
        var module = new RaylibAudioModule();
        var host = new HeadlessHost();
        AudioSource source = new GameObject("engine").AddComponent<AudioSource>();
        source.Clip = BuiltinSounds.Crash;
        source.Play();

        bool started = module.TryStart();
        // A second start must be harmless: without a device it may not add another warning.
        module.TryStart();
        for (int i = 0; i < 10; i++)
        {
            module.Pump();
            host.Frame();
        }

        if (started)
        {
            Assert.True(module.IsPlaying);
            Assert.Same(module, AudioService.Backend);
            Assert.Empty(log.Warnings);
        }
        else
        {
            // No device: the same silent run as headless, and the clip still runs out in time.
            Assert.False(module.IsPlaying);
            Assert.Null(AudioService.Backend);
            Assert.Single(log.Warnings, w => w.StartsWith("Audio:", StringComparison.Ordinal));
            // The clip has to end by the passing of game time alone, with no backend to play it.
            host.Seconds(1.5f);
            Assert.False(source.IsPlaying);
        }

        module.Shutdown(new Overtake.Render.HostContext());
        Assert.Null(AudioService.Backend);
        Assert.Empty(log.Errors);
    }
}
