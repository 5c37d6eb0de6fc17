/*
 * Looks up the selected car on every fixed step and gives its VehicleController to the tachometer,
 * so a change of car is followed without an event; with no living car it gets null.
 */
using Overtake.Game.Garage;
using Overtake.Platform.Core;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Garage;

/// <summary>Points the showroom tachometer at whichever car is on show.</summary>
public sealed class ShowroomTachometerLink : Behaviour
{
    public CarSalonTahometr? tachometer;

    protected override void FixedUpdate()
    {
        if (tachometer == null)
        {
            return;
        }

        CarAndTuningInfo? shown = GarageSystem.instance?.selectedCar;
        tachometer.myCar = Alive(shown) ? shown!.GetComponent<VehicleController>() : null;
    }
}
