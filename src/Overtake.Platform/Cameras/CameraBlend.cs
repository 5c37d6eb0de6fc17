namespace Overtake.Platform.Cameras;

/// <summary>A blend's style and length in seconds.</summary>
public readonly record struct CameraBlend(BlendStyle Style, float Time)
{
    public static CameraBlend Default => new(BlendStyle.EaseInOut, 2f);

    public bool IsCut => Style == BlendStyle.Cut || Time <= 0f;

    /// <summary>Weight of the incoming rig after <paramref name="elapsed"/> seconds, 0..1.</summary>
    public float Weight(float elapsed)
    {
        if (IsCut)
        {
            return 1f;
        }

        float t = Math.Clamp(elapsed / Time, 0f, 1f);
        return Style switch
        {
            BlendStyle.Linear => t,
            BlendStyle.EaseIn => t * t,
            BlendStyle.EaseOut => 1f - ((1f - t) * (1f - t)),
            _ => t * t * (3f - (2f * t)),
        };
    }
}
