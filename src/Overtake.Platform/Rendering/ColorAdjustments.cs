using Overtake.Platform.Core;

namespace Overtake.Platform.Rendering;

/// <summary>Colour grading of the final image.</summary>
public sealed class ColorAdjustments : VolumeComponent
{
    /// <summary>In stops: +1 doubles the brightness.</summary>
    public float Exposure { get; set; }

    /// <summary>Percent, -100..100.</summary>
    public float Contrast { get; set; }

    /// <summary>Percent, -100 (grey) .. 100.</summary>
    public float Saturation { get; set; }

    public Color Tint { get; set; } = Color.White;
}
