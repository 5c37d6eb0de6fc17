using Overtake.Game.Foundation;
using Overtake.Game.Garage;
using Overtake.Game.Scenes;
using Overtake.Game.Scenes.Boot;
using Overtake.Game.Scenes.Menu;
using Overtake.Game.Templates;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Tests.Scenes;

/// <summary>The garage's car on show, booted as the executable boots it, with the real car templates.</summary>
public sealed class MenuShowroomTests : GameTestScope
{
    [Fact]
    public void TheCarOnShowBelongsToTheMenuSceneAndStandsOnTheFloor()
    {
        // Step: boot into the menu with the real catalogue and let the car settle.
        GameScenes.RegisterAll();
        BootScene.FillCatalogue = CarTemplates.RegisterAll(ContentFolder.Root).ApplyTo;
        SceneLoader.LoadSceneNow(BootScene.Name);
        Assert.True(Host.Until(() => SceneLoader.ActiveScene!.Name == MenuScene.Name && GarageSystem.instance?.selectedCar != null, 10f));
        Host.Seconds(1f);

        // Check: the copy made from the template lives in the menu scene (not the template store), on the floor.
        VehicleController car = GarageSystem.instance!.selectedCar!.GetComponent<VehicleController>()!;
        Assert.Same(SceneLoader.ActiveScene, car.GameObject.Scene);
        Assert.InRange(car.Transform.Position.Y, -0.1f, 0.05f);
        Assert.Single(EngineObject.FindObjectsByType<VehicleController>(), v => !v.IsDestroyed);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void TheTurntableDiscSortsNearerTheCameraThanTheRimUnderIt()
    {
        // Step: boot into the menu and let the camera settle on the car.
        GameScenes.RegisterAll();
        BootScene.FillCatalogue = CarTemplates.RegisterAll(ContentFolder.Root).ApplyTo;
        SceneLoader.LoadSceneNow(BootScene.Name);
        Assert.True(Host.Until(() => SceneLoader.ActiveScene!.Name == MenuScene.Name && GarageSystem.instance?.selectedCar != null, 10f));
        Host.Seconds(1f);

        // Check: opaque objects draw near to far, so the disc must come first for the depth test to spare the
        // rim's hidden middle (at the same distance the order is left to chance and both are shaded).
        System.Numerics.Vector3 eye = Camera.Main!.Transform.Position;
        float Distance(string name) =>
            System.Numerics.Vector3.DistanceSquared(EngineObject.FindObjectsByType<MeshRenderer>().Single(r => r.GameObject.Name == name).Bounds.Center, eye);
        Assert.True(Distance("Turntable") < Distance("TurntableRim"));
    }
}
