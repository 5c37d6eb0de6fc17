using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Garage;

/// <summary>
/// The customisation component every car template carries. Only the car's identity is kept so far: the
/// garage shows <see cref="brand"/> + " " + <see cref="model"/> and matches <see cref="carResPatch"/>
/// against the catalogue's resource names.
/// </summary>
public partial class CarAndTuningInfo : Behaviour
{
    public string brand = string.Empty;
    public string model = string.Empty;
    public string carResPatch = string.Empty;

    /// <summary>Adds the component to a car template's root with the authors' values (the look is not kept yet).</summary>
    public static CarAndTuningInfo AttachTo(
        GameObject root,
        VehicleController vehicle,
        IEnumerable<MeshRenderer> bodyRenderers,
        MeshRenderer windowRenderer,
        string carResPatch,
        string brand,
        string model,
        Color paint,
        float metallic,
        float smoothness,
        int startWheelIndex,
        Vector2 height,
        Vector2 camber)
    {
        CarAndTuningInfo info = root.AddComponent<CarAndTuningInfo>();
        info.carResPatch = carResPatch;
        info.brand = brand;
        info.model = model;
        return info;
    }
}
