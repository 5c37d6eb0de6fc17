using Overtake.Platform.Core;
using Overtake.Platform.Display;
using Overtake.Platform.Input;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Driving;

/// <summary>
/// The player's car in a run: the HUD's held buttons ("Gas", "Brake", "Left", "Right"), the keyboard or
/// gamepad axes, whichever asks for more, and in the tilt control mode the pointer's place across the window. The car's own scripted controls still count, so a script (a demo,
/// a test) can drive the player's car too.
/// </summary>
public sealed class PlayerCarControls : IVehicleInput
{
    private readonly VehicleControls script;

    public PlayerCarControls(VehicleControls script) => this.script = script;

    public float Throttle => MathF.Max(MathF.Max(Mathf.Clamp01(Input.GetAxis("Gas")), Input.GetButton("Gas") ? 1f : 0f), script.Throttle);

    public float Brake => MathF.Max(MathF.Max(Mathf.Clamp01(Input.GetAxis("Brake")), Input.GetButton("Brake") ? 1f : 0f), script.Brake);

    public float Steer
    {
        get
        {
            float buttons = (Input.GetButton("Right") ? 1f : 0f) - (Input.GetButton("Left") ? 1f : 0f);
            float tilt = VehicleSettings.Instance.UseTiltSteering ? DesktopTilt() : 0f;
            return Mathf.Clamp(Input.GetAxis("Horizontal") + buttons + tilt + script.Steer, -1f, 1f);
        }
    }

    /// <summary>
    /// Tilt steering on the desktop, which has no tilt sensor: the pointer's horizontal place across the window,
    /// -1 at the left edge, 0 in the middle (straight on), 1 at the right edge.
    /// </summary>
    public static float DesktopTilt()
    {
        int width = Screen.Width;
        return width > 0 ? Mathf.Clamp((2f * Input.PointerPosition.X / width) - 1f, -1f, 1f) : 0f;
    }

    public float Handbrake => script.Handbrake;

    /// <summary>Hands a spawned car to the player.</summary>
    public static void Give(GameObject car)
    {
        VehicleController? vehicle = car.GetComponent<VehicleController>();
        if (vehicle != null)
        {
            vehicle.Input = new PlayerCarControls(vehicle.Controls);
        }
    }
}
