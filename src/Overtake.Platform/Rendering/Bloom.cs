namespace Overtake.Platform.Rendering;

/// <summary>Glow around bright pixels.</summary>
public sealed class Bloom : VolumeComponent
{
    public float Intensity { get; set; } = 0.8f;

    /// <summary>Brightness above which pixels glow (0..1).</summary>
    public float Threshold { get; set; } = 0.8f;
}
