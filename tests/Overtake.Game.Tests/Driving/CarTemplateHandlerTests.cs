using System.Numerics;
using Overtake.Game.Driving;
using Overtake.Game.Foundation;
using Overtake.Game.Templates;
using Overtake.Game.Traffic;
using Overtake.Platform.Core;
using Overtake.Platform.Input;
using Overtake.Platform.Net;
using Overtake.Platform.Physics;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Tests.Driving;

/// <summary>The catalogue's car templates carry the player-car handler and drive a run with it.</summary>
public sealed class CarTemplateHandlerTests : GameTestScope
{
    public static TheoryData<string> CarNames()
    {
        var data = new TheoryData<string>();
        foreach (iCarInfo car in CatalogueContent.Load(Path.Combine(ContentFolder.Root, "catalogue.json")).Cars)
        {
            data.Add(car.resInName);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(CarNames))]
    public void EveryCarTemplateHasTheHandler(string res)
    {
        CarTemplates.RegisterAll(ContentFolder.Root);
        GameObject template = Resources.Load(CarIdentity.TemplatePath(res))!;
        KP_PlayerHandler handler = template.GetComponent<KP_PlayerHandler>()!;
        Assert.NotNull(handler);
        Assert.Equal(res, handler.carName);
        Assert.NotNull(template.GetComponent<NetworkView>());
        Assert.NotNull(handler.overtakeAudio?.Clip);
    }

    [Fact]
    public void ARealCarScoresAndGetsItsAirbag()
    {
        // Build: the score configuration, a long flat road and the first catalogue car on it.
        CarTemplates.RegisterAll(ContentFolder.Root);
        string res = CatalogueContent.Load(Path.Combine(ContentFolder.Root, "catalogue.json")).Cars[0].resInName;
        KP_PlayerHandler car = null!;
        Build(_ =>
        {
            new GameObject("GameManager").AddComponent<GameManager>().trafficCarsLayer = LayerMask.GetMask("TrafficCar");
            var road = new GameObject("Road") { Layer = LayerMask.NameToLayer("Road") };
            road.Transform.Position = new Vector3(0f, -0.5f, 1500f);
            road.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 3200f);
            GameObject made = EngineObject.Instantiate(Resources.Load(CarIdentity.TemplatePath(res))!, new Vector3(0f, 0.6f, 0f), Quaternion.Identity);
            car = made.GetComponent<KP_PlayerHandler>()!;
        });
        Step();

        // Check: the handler runs, the car name comes from the customisation component, the airbag waits hidden.
        Assert.True(car.Enabled);
        Assert.Equal(res, car.carName);
        Assert.NotNull(car.pillow);
        Assert.False(car.pillow!.ActiveSelf);
        Assert.Same(car.CarController, VehicleRegistry.Instance.PlayerVehicle);

        // Drive flat out for 12 s on the keyboard's controls: the car passes 100 km/h and scores.
        car.CarController!.Input = new InputVehicleControls();
        Platform.Input.Input.SetVirtualAxis("Gas", 1f);
        Host.Seconds(12f);
        Assert.True(car.speed > 100f, $"only {car.speed:F0} km/h");
        Assert.True(car.score > 0f, "scored");
        Assert.True(car.distance > 0.1f, $"drove {car.distance:F3} km");
        Platform.Input.Input.SetVirtualAxis("Gas", 0f);
    }

    public static TheoryData<string> TrafficNames()
    {
        var data = new TheoryData<string>();
        foreach (TrafficCarSpec spec in TrafficCarTemplates.Specs)
        {
            data.Add(spec.Name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(TrafficNames))]
    public void TheSideRaysOfARealCarSeeEveryTrafficCarItPassesClosely(string traffic)
    {
        // Build: the first catalogue car settled on a flat road, a traffic car beside it, 2.6 m centre to centre.
        CarTemplates.RegisterAll(ContentFolder.Root);
        string res = CatalogueContent.Load(Path.Combine(ContentFolder.Root, "catalogue.json")).Cars[0].resInName;
        KP_PlayerHandler car = null!;
        Build(_ =>
        {
            new GameObject("GameManager").AddComponent<GameManager>().trafficCarsLayer = LayerMask.GetMask("TrafficCar");
            var road = new GameObject("Road") { Layer = LayerMask.NameToLayer("Road") };
            road.Transform.Position = new Vector3(0f, -0.5f, 0f);
            road.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 200f);
            car = EngineObject.Instantiate(Resources.Load(CarIdentity.TemplatePath(res))!, new Vector3(0f, 0.6f, 0f), Quaternion.Identity).GetComponent<KP_PlayerHandler>()!;
            GameObject bot = EngineObject.Instantiate(TrafficCarTemplates.LoadAll().First(t => t.Name == traffic), new Vector3(2.6f, 0f, 0f), Quaternion.Identity);
            bot.GetComponent<BotAI>()!.Enabled = false;
        });
        Host.Seconds(1f);

        // Check: the right-hand ray reaches the traffic car's body, so passing it can count.
        car.CheckOvertaking();
        Assert.NotNull(car.currentTrafficCarNameRight);
    }
}
