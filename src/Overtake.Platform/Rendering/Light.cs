using Overtake.Platform.Core;

namespace Overtake.Platform.Rendering;

/// <summary>A light source. One directional light is the sun; point and spot lights light nearby surfaces.</summary>
public sealed class Light : Behaviour
{
    private static readonly List<Light> All = new();

    public LightType Type { get; set; } = LightType.Point;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public float Range { get; set; } = 10f;

    public float SpotAngle { get; set; } = 30f;

    public LightShadows Shadows { get; set; } = LightShadows.None;

    public static IReadOnlyList<Light> AllLights => All;

    protected internal override void OnEnable() => All.Add(this);

    protected internal override void OnDisable() => All.Remove(this);

    protected internal override void OnDestroy() => All.Remove(this);
}
