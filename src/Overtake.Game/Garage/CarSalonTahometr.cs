using Overtake.Platform.Core;
using Overtake.Platform.UI;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Garage;

/// <summary>The showroom tachometer: fills an image by the engine speed band of a car.</summary>
public sealed class CarSalonTahometr : Behaviour
{
    public VehicleController? myCar;
    public Image? tahometr;

    /// <summary>Fill amounts below 3000, below 4000, below 5000, below 6000 and from 6000 revolutions up.</summary>
    public float[] fillParam = { 0.2f, 0.4f, 0.6f, 0.8f, 1f };

    protected override void FixedUpdate()
    {
        if (!Alive(myCar) || tahometr == null)
        {
            return;
        }

        tahometr.FillAmount = FillFor(myCar!.EngineRpm);
    }

    /// <summary>The fill amount of the band an engine speed falls in.</summary>
    public float FillFor(float rpm) => fillParam[rpm < 3000f ? 0 : rpm < 4000f ? 1 : rpm < 5000f ? 2 : rpm < 6000f ? 3 : 4];
}
