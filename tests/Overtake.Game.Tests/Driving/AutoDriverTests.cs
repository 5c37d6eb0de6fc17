/*
 * Boots the game into map A, hands the player's car to the self-driving driver and checks how it
 * drives and how it lets go. Both tests set the static boot hooks first, load the boot scene, wait
 * until the traffic manager and player vehicle exist, and only then install the driver. From there
 * the host is stepped frame by frame, at 50 frames to the second, and the car, road and log are
 * read back.
 */
using System.Numerics;
using Overtake.Game.Driving;
using Overtake.Game.Foundation;
using Overtake.Game.Scenes;
using Overtake.Game.Scenes.Boot;
using Overtake.Game.Scenes.Run;
using Overtake.Game.Templates;
using Overtake.Game.Traffic;
using Overtake.Platform.Core;
using Overtake.Platform.Splines;
using Overtake.Platform.Vehicles;
using Overtake.Sandbox.Driving;

namespace Overtake.Game.Tests.Driving;

/// <summary>The self-driving player's car on map A, booted as the executable boots it.</summary>
public sealed class AutoDriverTests : GameTestScope
{
    [Fact]
    public void Player_car_drives_itself_along_the_road_and_stays_on_it()
    {
        // Step: boot into map A with the real catalogue and put the driver in.
        GameScenes.RegisterAll();
        BootScene.FillCatalogue = CarTemplates.RegisterAll(ContentFolder.Root).ApplyTo;
        StartGameManager.SceneOverride = MapScene.GameOnline;
        SceneLoader.LoadSceneNow(BootScene.Name);
        // The boot spans many frames, so the wait comes before the null-forgiving reads of the
        // vehicle and the road below.
        Assert.True(Host.Until(() => NewTrafficManager.instance != null && VehicleRegistry.Instance.PlayerVehicle != null, 30f));
        AutoDriver.Install();
        // Installing again has to hand back the driver already there, so that two drivers do not
        // fight over the controls.
        Assert.Same(AutoDriver.Install(), AutoDriver.Install());
        VehicleController car = VehicleRegistry.Instance.PlayerVehicle!;
        SplineContainer road = NewTrafficManager.instance!.splineContainer!;
        road.GetNearestPoint(0, car.Transform.Position, out _, out float startT, 4, 2);

        // Check: after 15 s the car is well down the road, close to its middle line, and has been going fast.
        float top = 0f;
        for (int i = 0; i < 750; i++)
        {
            Host.Frame();
            top = MathF.Max(top, car.Speed);
        }

        road.GetNearestPoint(0, car.Transform.Position, out Vector3 nearest, out float endT, 4, 2);
        // Spline positions are fractions of the road's length: going from 0.10 to 0.15 on a 5000 m
        // road would be 250 m driven.
        float driven = (endT - startT) * road.CalculateLength(0);
        Assert.True(driven > 200f, $"drove {driven} m");
        Assert.True(Vector3.Distance(nearest, car.Transform.Position) < 8f, $"{Vector3.Distance(nearest, car.Transform.Position)} m off the road's middle");
        Assert.True(top > 100f, $"top speed {top} km/h");
    }

    [Fact]
    public void A_press_on_the_gas_hands_the_car_back_for_good()
    {
        GameScenes.RegisterAll();
        BootScene.FillCatalogue = CarTemplates.RegisterAll(ContentFolder.Root).ApplyTo;
        StartGameManager.SceneOverride = MapScene.GameOnline;
        SceneLoader.LoadSceneNow(BootScene.Name);
        Assert.True(Host.Until(() => NewTrafficManager.instance != null && VehicleRegistry.Instance.PlayerVehicle != null, 30f));
        AutoDriver.Install();
        VehicleController car = VehicleRegistry.Instance.PlayerVehicle!;
        Host.Until(() => car.Speed > 60f, 20f);
        // Either pedal counts, because the driver may be braking for traffic at this moment.
        Assert.True(car.Controls.Throttle > 0f || car.Controls.Brake > 0f, "the driver is driving");

        // Step: the player taps W, lets go, and the driver stays out.
        using LogCapture log = Log.Capture();
        var input = Engine.Service<Overtake.Platform.Input.InputSystem>();
        input.SimulateKey(Overtake.Platform.Input.Key.W, true);
        Host.Frame();
        // The key is released before the second of waiting, so the zero controls below cannot hide
        // a driver that came back after the tap.
        input.SimulateKey(Overtake.Platform.Input.Key.W, false);
        for (int i = 0; i < 50; i++)
        {
            Host.Frame();
        }

        Assert.Contains(log.Lines, l => l.Text == "autodrive: the player took over");
        Assert.Equal(0f, car.Controls.Throttle);
        Assert.Equal(0f, car.Controls.Brake);
        Assert.Equal(0f, car.Controls.Steer);
    }
}
