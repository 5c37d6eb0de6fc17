namespace Overtake.Platform.Rendering;

/// <summary>Darkened image edges.</summary>
public sealed class Vignette : VolumeComponent
{
    /// <summary>0..1: how dark the corners get.</summary>
    public float Intensity { get; set; } = 0.25f;
}
