namespace Overtake.Platform.Rendering;

/// <summary>A post-processing effect of a profile; the renderer applies active ones.</summary>
public abstract class VolumeComponent
{
    public bool Active { get; set; } = true;
}
