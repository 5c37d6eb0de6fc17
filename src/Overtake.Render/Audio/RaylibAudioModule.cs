using Overtake.Platform.Audio;
using Overtake.Platform.Core;
using Raylib_cs;

namespace Overtake.Render.Audio;

/// <summary>
/// Plays the engine's mix through raylib: one stereo float stream that the main thread refills at the
/// start of each frame. A machine without a sound device logs one warning and the game runs silent.
/// </summary>
public sealed class RaylibAudioModule : IHostModule, IAudioBackend
{
    /// <summary>Frames per stream buffer: about 46 ms, so a frame rate down to ~22 fps still plays smoothly.</summary>
    public const int BufferFrames = 2048;

    private readonly float[] buffer = new float[BufferFrames * 2];
    private AudioStream stream;
    private bool deviceOpen;
    private bool warned;

    public bool IsPlaying { get; private set; }

    public void Init(HostContext context)
    {
        if (context.HasWindow)
        {
            TryStart();
        }
    }

    /// <summary>Opens the sound device and the stream; false (with one warning) when there is no device.</summary>
    public bool TryStart()
    {
        if (IsPlaying)
        {
            return true;
        }

        if (!MayHaveDevice())
        {
            Warn("no sound card or sound server on this machine");
            return false;
        }

        Raylib.InitAudioDevice();
        deviceOpen = true;
        if (!Raylib.IsAudioDeviceReady())
        {
            Warn("no audio device found");
            Close();
            return false;
        }

        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib.LoadAudioStream((uint)AudioService.OutputSampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Warn("the audio stream could not be opened");
            Close();
            return false;
        }

        Raylib.PlayAudioStream(stream);
        IsPlaying = true;
        AudioService.Backend = this;
        Log.Info("Audio: playing through the default device");
        return true;
    }

    public void BeforeFrame(HostContext context) => Pump();

    /// <summary>Refills every stream buffer the device has used up.</summary>
    public unsafe void Pump()
    {
        if (!IsPlaying)
        {
            return;
        }

        AudioService service = Engine.Service<AudioService>();
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            service.Mix(buffer);
            fixed (float* data = buffer)
            {
                Raylib.UpdateAudioStream(stream, data, BufferFrames);
            }
        }
    }

    public void DrawOverlay(HostContext context)
    {
    }

    public void Shutdown(HostContext context) => Close();

    private void Close()
    {
        if (IsPlaying)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            IsPlaying = false;
        }

        if (ReferenceEquals(AudioService.Backend, this))
        {
            AudioService.Backend = null;
        }

        if (deviceOpen)
        {
            Raylib.CloseAudioDevice();
            deviceOpen = false;
        }
    }

    /// <summary>
    /// On Linux a device needs a sound card or a sound server; without either, asking the sound library
    /// only prints a page of probe errors before it fails.
    /// </summary>
    private static bool MayHaveDevice()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        if (Directory.Exists("/dev/snd") || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
        {
            return true;
        }

        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    private void Warn(string why)
    {
        if (!warned)
        {
            warned = true;
            Log.Warning($"Audio: {why}; the game runs silent");
        }
    }
}
