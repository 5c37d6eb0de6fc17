using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Templates;

/// <summary>
/// The parts of a car template that the game's car code looks up: the painted body renderers (entry 0 is the
/// paint source), the windows, the lights and the slot for lamps, the steering wheel, and the factory look.
/// </summary>
public sealed class CarModel : Component
{
    public string resInName = string.Empty;
    public VehicleController? vehicle;
    public List<MeshRenderer> bodyRenderers = new();
    public MeshRenderer? trimRenderer;
    public MeshRenderer? windowRenderer;
    public MeshRenderer? headlights;
    public MeshRenderer? rearLights;
    public Transform? lightSlot;
    public Transform? steeringWheel;
    public Color factoryColor = Color.White;
    public float factoryMetallic;
    public float factorySmoothness;
    public int startWheelIndex;

    /// <summary>Suspension travel per axle: x front, y rear.</summary>
    public Vector2 height;

    /// <summary>Camber per axle: x front, y rear.</summary>
    public Vector2 camber;
}
