/*
 * Keeps vehicles listed until they are unregistered, but checks the two player references for life
 * on each read.
 */
using Overtake.Platform.Core;

namespace Overtake.Platform.Vehicles;

/// <summary>The vehicles of the running game: the player's vehicle and camera, and every enabled vehicle in registration order.</summary>
public sealed class VehicleRegistry : IEngineService
{
    private readonly List<VehicleController> vehicles = new();
    private VehicleController? playerVehicle;
    private VehicleCamera? playerCamera;

    public static VehicleRegistry Instance => Engine.Service<VehicleRegistry>();

    public VehicleController? PlayerVehicle
    {
        // A dead vehicle reads as null although the field still holds it.
        get => EngineObject.Alive(playerVehicle) ? playerVehicle : null;
        set => playerVehicle = value;
    }

    public VehicleCamera? PlayerCamera
    {
        get => EngineObject.Alive(playerCamera) ? playerCamera : null;
        set => playerCamera = value;
    }

    /// <summary>
    /// A live view, not a copy: adding or removing a vehicle inside a foreach over it makes the
    /// next step throw.
    /// </summary>
    public IReadOnlyList<VehicleController> AllVehicles => vehicles;

    internal void Register(VehicleController v)
    {
        // A repeated call keeps the first position, so one Unregister is enough.
        if (!vehicles.Contains(v))
        {
            vehicles.Add(v);
        }
    }

    internal void Unregister(VehicleController v) => vehicles.Remove(v);
}
