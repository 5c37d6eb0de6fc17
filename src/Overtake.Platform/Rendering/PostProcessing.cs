using Overtake.Platform.Core;

namespace Overtake.Platform.Rendering;

/// <summary>A post-processing effect of a profile; the renderer applies active ones.</summary>
public abstract class VolumeComponent
{
    public bool Active { get; set; } = true;
}

/// <summary>Glow around bright pixels.</summary>
public sealed class Bloom : VolumeComponent
{
    public float Intensity { get; set; } = 0.8f;

    /// <summary>Brightness above which pixels glow (0..1).</summary>
    public float Threshold { get; set; } = 0.8f;
}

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

/// <summary>Darkened image edges.</summary>
public sealed class Vignette : VolumeComponent
{
    /// <summary>0..1: how dark the corners get.</summary>
    public float Intensity { get; set; } = 0.25f;
}

/// <summary>A named set of post-processing effects.</summary>
public sealed class VolumeProfile
{
    public VolumeProfile(string name) => Name = name;

    public string Name { get; }

    public List<VolumeComponent> Components { get; } = new();

    public bool TryGet<T>(out T component)
        where T : VolumeComponent
    {
        component = Components.OfType<T>().FirstOrDefault()!;
        return component != null;
    }

    public T Add<T>(T component)
        where T : VolumeComponent
    {
        Components.Add(component);
        return component;
    }
}

/// <summary>The scene's post-processing volume; the renderer uses the first active one.</summary>
public sealed class Volume : Behaviour
{
    private static readonly List<Volume> All = new();

    public VolumeProfile? Profile { get; set; }

    public static Volume? Active => All.Count > 0 ? All[0] : null;

    protected internal override void OnEnable() => All.Add(this);

    protected internal override void OnDisable() => All.Remove(this);

    protected internal override void OnDestroy() => All.Remove(this);
}
