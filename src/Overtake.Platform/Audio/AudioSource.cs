using Overtake.Platform.Core;

namespace Overtake.Platform.Audio;

/// <summary>
/// Plays a clip on its object: volume, pitch (which also changes speed, as a tape does), looping, and
/// optionally 3D, quieter with distance from the listener and panned to its side. Sources play only while
/// active and enabled; disabling one stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? Clip;

    /// <summary>Starts playing when the source is enabled.</summary>
    public bool PlayOnAwake;

    public bool Loop;

    /// <summary>0 plays flat (2D), 1 fully positional (3D).</summary>
    public float SpatialBlend;

    /// <summary>Within this distance a 3D source plays at full volume.</summary>
    public float MinDistance = 1f;

    /// <summary>Beyond this distance a 3D source gets no quieter.</summary>
    public float MaxDistance = 500f;

    internal double position;
    internal float lastLeft = -1f;
    internal float lastRight = -1f;
    internal readonly List<OneShot> oneShots = new();

    private float volume = 1f;
    private float pitch = 1f;

    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate: 2 is an octave up and twice as fast.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.05f, 4f);
    }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Playback position in seconds of the clip.</summary>
    public float Time
    {
        get => Clip == null ? 0f : (float)(position / Clip.SampleRate);
        set => position = Clip == null ? 0 : Math.Clamp(value, 0f, Clip.Length) * (double)Clip.SampleRate;
    }

    /// <summary>Plays the clip from its start.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Can not play a disabled audio source ({Name})");
            return;
        }

        if (Clip == null)
        {
            return;
        }

        position = 0;
        IsPlaying = true;
        IsPaused = false;
    }

    /// <summary>Plays a clip over whatever the source plays, once, at its own volume scale.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Can not play a disabled audio source ({Name})");
            return;
        }

        oneShots.Add(new OneShot(clip, Math.Clamp(volumeScale, 0f, 1f)));
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        position = 0;
        oneShots.Clear();
    }

    public void Pause()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            IsPaused = true;
        }
    }

    public void UnPause()
    {
        if (IsPaused)
        {
            IsPaused = false;
            IsPlaying = true;
        }
    }

    internal bool IsAudible => IsPlaying || oneShots.Count > 0;

    /// <summary>The clip reached its end (not looping).</summary>
    internal void Ended()
    {
        IsPlaying = false;
        position = 0;
    }

    protected internal override void OnEnable()
    {
        Engine.Service<AudioService>().AddSource(this);
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        Stop();
        Engine.ExistingService<AudioService>()?.RemoveSource(this);
    }

    protected internal override void OnCloned(Component source)
    {
        IsPlaying = false;
        IsPaused = false;
        position = 0;
        lastLeft = lastRight = -1f;
        oneShots.Clear();
    }

    internal sealed class OneShot
    {
        public OneShot(AudioClip clip, float volume)
        {
            Clip = clip;
            Volume = volume;
        }

        public AudioClip Clip { get; }

        public float Volume { get; }

        public double Position { get; set; }
    }
}
