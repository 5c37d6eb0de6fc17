namespace Overtake.Platform.Tween;

/// <summary>A named, authored animation: keyframed tracks that write values on objects below the animation's object.</summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> tracks = new();

    public AnimationClip(string name, AnimationWrap wrap = AnimationWrap.Once)
    {
        Name = name;
        Wrap = wrap;
    }

    public string Name { get; }

    public AnimationWrap Wrap { get; set; }

    public IReadOnlyList<AnimationTrack> Tracks => tracks;

    /// <summary>Time of the latest keyframe of any track.</summary>
    public float Length
    {
        get
        {
            float length = 0f;
            foreach (AnimationTrack t in tracks)
            {
                length = MathF.Max(length, t.Length);
            }

            return length;
        }
    }

    public AnimationClip Add(AnimationTrack track)
    {
        tracks.Add(track);
        return this;
    }

    /// <summary>Maps playing time to clip time by the wrap mode.</summary>
    public float WrapTime(float time)
    {
        float length = Length;
        if (length <= 0f)
        {
            return 0f;
        }

        switch (Wrap)
        {
            case AnimationWrap.Loop:
                return time - (MathF.Floor(time / length) * length);
            case AnimationWrap.PingPong:
                {
                    float cycle = time - (MathF.Floor(time / (2f * length)) * 2f * length);
                    return cycle <= length ? cycle : (2f * length) - cycle;
                }

            default:
                return Math.Clamp(time, 0f, length);
        }
    }
}
