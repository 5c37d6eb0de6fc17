using Overtake.Platform.Core;

namespace Overtake.Platform.Tween;

/// <summary>
/// Plays authored clips on its object and the children the tracks name, in scaled frame time multiplied
/// by <see cref="Speed"/>. Play resumes a paused clip; Pause holds it where it is.
/// </summary>
public sealed class Animation : Behaviour
{
    /// <summary>The clips this object can play, by name.</summary>
    public List<AnimationClip> Clips = new();

    /// <summary>The clip Play() without a name plays, and the one that starts by itself.</summary>
    public AnimationClip? Clip;

    public bool PlayAutomatically = true;

    private Dictionary<AnimationTrack, Delegate?> bindings = new();

    /// <summary>Time scale of the animation on top of the frame clock (0 holds it, 2 runs it twice as fast).</summary>
    public float Speed { get; set; } = 1f;

    public AnimationClip? CurrentClip { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Playing time of the current clip, before wrapping.</summary>
    public float Time { get; set; }

    /// <summary>Raised when a clip that plays once reaches its end.</summary>
    public event Action<AnimationClip>? Finished;

    public AnimationClip? GetClip(string name) => Clips.Find(c => c.Name == name) ?? (Clip?.Name == name ? Clip : null);

    /// <summary>Plays the default clip: resumes it when it is paused, starts it from the beginning otherwise.</summary>
    public bool Play() => Clip != null && Play(Clip);

    public bool Play(string name)
    {
        AnimationClip? clip = GetClip(name);
        if (clip == null)
        {
            Log.Warning($"Animation on '{Name}' has no clip '{name}'");
            return false;
        }

        return Play(clip);
    }

    public bool Play(AnimationClip clip)
    {
        if (CurrentClip != clip || (!IsPlaying && clip.Wrap == AnimationWrap.Once && Time >= clip.Length))
        {
            CurrentClip = clip;
            Time = 0f;
        }

        IsPlaying = true;
        Sample();
        return true;
    }

    public void Pause() => IsPlaying = false;

    /// <summary>Stops and puts the clip back at its first frame.</summary>
    public void Stop()
    {
        IsPlaying = false;
        Time = 0f;
        Sample();
    }

    /// <summary>Writes the current clip's values at the current time.</summary>
    public void Sample()
    {
        AnimationClip? clip = CurrentClip;
        if (clip == null)
        {
            return;
        }

        float t = clip.WrapTime(Time);

        // By index: a foreach over the read-only list would allocate an enumerator every frame.
        IReadOnlyList<AnimationTrack> tracks = clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            AnimationTrack track = tracks[i];
            if (!bindings.TryGetValue(track, out Delegate? setter))
            {
                setter = track.Bind(GameObject);
                bindings[track] = setter;
                if (setter == null)
                {
                    Log.Warning($"Animation '{clip.Name}' on '{Name}': nothing to animate at '{track.Path}'");
                }
            }

            if (setter != null)
            {
                track.Write(setter, t);
            }
        }
    }

    protected internal override void Start()
    {
        if (PlayAutomatically && Clip != null && CurrentClip == null)
        {
            Play(Clip);
        }
    }

    protected internal override void Update()
    {
        AnimationClip? clip = CurrentClip;
        if (!IsPlaying || clip == null)
        {
            return;
        }

        Time += Core.Time.DeltaTime * Speed;
        if (clip.Wrap == AnimationWrap.Once && Time >= clip.Length)
        {
            Time = clip.Length;
            Sample();
            IsPlaying = false;
            Finished?.Invoke(clip);
            return;
        }

        Sample();
    }

    // A copy binds its own children and has its own listeners.
    protected internal override void OnCloned(Component source)
    {
        bindings = new Dictionary<AnimationTrack, Delegate?>();
        Finished = null;
    }
}
