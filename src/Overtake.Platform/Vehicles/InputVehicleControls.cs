using Overtake.Platform.Core;
using Overtake.Platform.Input;

namespace Overtake.Platform.Vehicles;

/// <summary>
/// The player's controls from the input service's named axes: "Gas" and "Brake" (0..1) and "Horizontal"
/// (-1..1, keys A/D or the arrows, the left stick). Assign it to <see cref="VehicleController.Input"/>.
/// </summary>
public sealed class InputVehicleControls : IVehicleInput
{
    public float Throttle => Mathf.Clamp01(Axis("Gas"));

    public float Brake => Mathf.Clamp01(Axis("Brake"));

    public float Steer => Mathf.Clamp(Axis("Horizontal"), -1f, 1f);

    public float Handbrake => 0f;

    private static float Axis(string name) => Engine.Service<InputSystem>().GetAxis(name);
}
