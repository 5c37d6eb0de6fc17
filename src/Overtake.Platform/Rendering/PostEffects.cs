using Overtake.Platform.Core;

namespace Overtake.Platform.Rendering;

/// <summary>What the post-processing pass does this frame, in the numbers the shader wants.</summary>
public readonly record struct PostEffects(
    float BloomIntensity,
    float BloomThreshold,
    float ExposureScale,
    float Contrast,
    float Saturation,
    Color Tint,
    float Vignette)
{
    /// <summary>Nothing to do: the scene image goes to the window as it is.</summary>
    public static readonly PostEffects None = new(0f, 1f, 1f, 1f, 1f, Color.White, 0f);

    public bool Bloom => BloomIntensity > 0f;

    public bool Any => this != None;
}
