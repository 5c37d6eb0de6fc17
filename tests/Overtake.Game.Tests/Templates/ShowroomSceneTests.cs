/*
 * Loads the sandbox showroom scene, runs it for one second and checks that its three cars belong
 * to the active scene, stand at floor height and leave no error in the log.
 */
using Overtake.Game.Scenes;
using Overtake.Platform.Core;
using Overtake.Platform.Vehicles;
using Overtake.Sandbox;
using Overtake.Sandbox.Scenes;

namespace Overtake.Game.Tests.Templates;

public sealed class ShowroomSceneTests : IDisposable
{
    public ShowroomSceneTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    [Fact]
    public void ShowroomCarsBelongToTheSceneAndStandOnTheFloor()
    {
        SandboxScenes.RegisterAll();
        using LogCapture log = Log.Capture();
        SceneLoader.LoadScene(ShowroomScene.Name);
        // The frames let the cars settle on their wheels, so the height range is tested on a car
        // at rest.
        new HeadlessHost(1f / 60f).Frames(60);

        // Copies made by the builder live in the built scene (not in the template store) and wake with it.
        List<VehicleController> cars = EngineObject.FindObjectsByType<VehicleController>();
        Assert.Equal(3, cars.Count);
        Assert.All(cars, c =>
        {
            Assert.Same(SceneLoader.ActiveScene, c.GameObject.Scene);
            Assert.InRange(c.Transform.Position.Y, -0.1f, 0.05f);
        });
        Assert.Empty(log.Errors);
    }
}
