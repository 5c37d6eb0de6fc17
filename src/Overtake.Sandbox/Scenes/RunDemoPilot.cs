using Overtake.Game.Scenes;
using Overtake.Platform.Core;
using Overtake.Platform.Splines;
using Overtake.Platform.Vehicles;

namespace Overtake.Sandbox.Scenes;

/// <summary>Puts the demo's driver into the player's car once the game-scene manager has spawned it.</summary>
public sealed class RunDemoPilot : Behaviour
{
    public SplineContainer? road;

    protected override void FixedUpdate()
    {
        foreach (VehicleController v in VehicleRegistry.Instance.AllVehicles)
        {
            if (v.GetComponent<RunDemoDriver>() == null)
            {
                RunDemoDriver driver = v.GameObject.AddComponent<RunDemoDriver>();
                driver.road = road;
                driver.isPlayer = true;
                Enabled = false;
                return;
            }
        }
    }
}
