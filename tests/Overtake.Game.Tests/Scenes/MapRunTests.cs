using System.Numerics;
using Overtake.Game.Driving;
using Overtake.Game.Foundation;
using Overtake.Game.Scenes;
using Overtake.Game.Scenes.Boot;
using Overtake.Game.Scenes.Run;
using Overtake.Game.Templates;
using Overtake.Game.Traffic;
using Overtake.Platform.Core;
using Overtake.Platform.Input;
using Overtake.Platform.Persistence;
using Overtake.Platform.Physics;
using Overtake.Platform.Rendering;
using Overtake.Platform.UI;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Tests.Scenes;

/// <summary>Map A as a run: booted as the executable boots it, with the real catalogue and the player's car.</summary>
public sealed class MapRunTests : GameTestScope
{
    private VehicleController Car => VehicleRegistry.Instance.PlayerVehicle!;

    [Fact]
    public void TheTrafficIsPlacedAroundThePlayersCarNotTheCameraRig()
    {
        Boot();
        NewTrafficManager traffic = NewTrafficManager.instance!;
        Assert.Same(Car.Transform, traffic.player);

        // Step: the player swings the view round the car; the traffic still measures from the car.
        VehicleCamera rig = VehicleRegistry.Instance.PlayerCamera!;
        Host.Seconds(2f);
        Assert.True(Vector3.Distance(rig.Transform.Position, Car.Transform.Position) > 2f, "the rig trails the car");
        Assert.Same(Car.Transform, traffic.player);

        // Check: the passes fill the road around the car.
        Host.Seconds(3f);
        Assert.Contains(traffic.lanes.SelectMany(l => l.bots), b => b.GameObject.ActiveSelf && NewTrafficManager.distanceXZ(b.Transform.Position, Car.Transform.Position) < 300f);
    }

    [Fact]
    public void ThePlayersBodyLeansInABendWhileTheWheelsStayUpright()
    {
        Boot();
        GameObject car = Car.GameObject;
        string[] leaning = { "Body", "Trim", "Windows", "Headlights", "RearLights" };
        foreach (string part in leaning)
        {
            CarVisualSusp lean = car.Transform.Find(part)!.GameObject.GetComponent<CarVisualSusp>()!;
            Assert.Same(car.GetComponent<Rigidbody>(), lean.rb);
        }

        // Step: full throttle, then a hard right turn.
        Input.SetVirtualButton("Gas", true);
        Host.Seconds(4f);
        Input.SetVirtualButton("Right", true);
        Host.Seconds(0.6f);

        // Check: the body rolls with the turn rate (degrees per radian a second), the wheels do not lean with it.
        float yawRate = car.GetComponent<Rigidbody>()!.AngularVelocity.Y;
        Assert.True(MathF.Abs(yawRate) > 0.2f, $"turning at {yawRate} rad/s");
        float roll = Mathf.ToEuler(car.Transform.Find("Body")!.LocalRotation).Z;
        roll = roll > 180f ? roll - 360f : roll;
        Assert.Equal(yawRate * CarTemplateFactory.BodyRollFactor, roll, 0.5f);
        Assert.True(MathF.Abs(roll) > 1f, $"roll {roll} degrees");
        foreach (string part in leaning)
        {
            Assert.Equal(car.Transform.Find("Body")!.LocalRotation, car.Transform.Find(part)!.LocalRotation);
        }

        Assert.All(CarTemplateFactory.WheelNames, w => Assert.Equal(0f, Mathf.ToEuler(car.Transform.Find(w)!.LocalRotation).Z, 0.01f));
        Input.SetVirtualButton("Right", false);
        Input.SetVirtualButton("Gas", false);
    }

    [Fact]
    public void TheCarCarriesItsLampKeeperAndFadeAndTheLoaderCameraTurns()
    {
        GameScenes.RegisterAll();
        BootScene.FillCatalogue = CarTemplates.RegisterAll(ContentFolder.Root).ApplyTo;
        SceneLoader.LoadSceneNow(BootScene.Name);
        GameObject camera = EngineObject.FindObjectsByType<Camera>().Single().GameObject;
        Quaternion before = camera.Transform.Rotation;
        Host.Frames(10);
        Assert.NotNull(camera.GetComponent<GRCamRotate>());
        Assert.Equal(3f, Mathf.ToEuler(camera.Transform.Rotation * Quaternion.Inverse(before)).Y, 0.01f);

        GameObject template = Resources.Load(CarIdentity.TemplatePath(CarsManager.instance!.cars[0].resInName))!;
        Light headlight = template.GetComponent<LightControll>()!.forwardLight!;
        light keeper = template.Transform.Find("LightSlot")!.GameObject.GetComponent<light>()!;
        Assert.Same(headlight.Transform, keeper.lights);
        Assert.Equal(CarTemplateFactory.HeadlightReach, keeper.dist);
        Assert.Same(headlight.GameObject, headlight.GameObject.GetComponent<LightOff>()!.Light);
    }

    [Fact]
    public void TheLightButtonBesideTheDrivingControlsFlashesTheHeadlightByDay()
    {
        Boot();
        LightControll lights = Car.GetComponent<LightControll>()!;
        GameObject headlight = lights.forwardLight!.GameObject;
        Assert.False(headlight.ActiveSelf);

        // The button sits with the driving controls, above the brake, in every control mode.
        UI_Game hud = UI_Game.instance!;
        GameObject button = hud.Transform.Find("Light")!.GameObject;
        Assert.Equal("Light", button.GetComponent<OnScreenButton>()!.ButtonName);
        Rect light = button.GetComponent<RectTransform>()!.ScreenRect;
        Rect brake = hud.brake!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(light.Y >= brake.YMax && light.X == brake.X, $"light {light}, brake {brake}");
        for (int mode = 0; mode < 3; mode++)
        {
            hud.ChangeControll(mode);
            Assert.True(button.ActiveInHierarchy);
        }

        hud.ChangeControll(0);

        // Step: the mouse presses the button (window pixels count from the top) and holds it; check: the
        // headlight is on at full beam.
        Assert.Equal(button.Name, Engine.Service<EventSystem>().Raycast(light.Center)?.Name);
        var mouse = new Vector2(light.Center.X, Canvas.ScreenHeight - light.Center.Y);
        Input.SimulatePointer(mouse, true);
        Host.Frames(2);
        Assert.True(headlight.ActiveSelf, "the headlight is on while the button is held");
        Assert.Equal(LightControll.HighBeam, lights.forwardLight.Range);

        // Step: the mouse lets go; check: by day the headlight goes out again.
        Input.SimulatePointer(mouse, false);
        Host.Frames(2);
        Assert.False(headlight.ActiveSelf, "the headlight is off once the button is released");
        Input.ReleaseSimulatedPointer();
    }

    [Theory]
    [InlineData(0.5f, 0f)] // the middle of the window: straight on
    [InlineData(0f, -1f)] // left edge: full lock left
    [InlineData(1f, 1f)] // right edge: full lock right
    [InlineData(0.75f, 0.5f)]
    [InlineData(0.25f, -0.5f)]
    public void TiltSteeringReadsTheMouseAcrossTheWindow(float across, float steer)
    {
        Boot();
        Storage.SetInt(UI_Game.ControlKey, 2);
        UI_Game.instance!.ChangeControll(2);
        Assert.True(VehicleSettings.Instance.UseTiltSteering);

        Input.SimulatePointer(new Vector2(across * Overtake.Platform.Display.Screen.Width, 300f), false);
        Host.Frames(1);
        Assert.Equal(steer, Car.Input!.Steer, 3);

        // The other modes ignore the mouse.
        UI_Game.instance.ChangeControll(0);
        Assert.Equal(0f, Car.Input.Steer, 3);
        Input.ReleaseSimulatedPointer();
    }

    private void Boot()
    {
        GameScenes.RegisterAll();
        BootScene.FillCatalogue = CarTemplates.RegisterAll(ContentFolder.Root).ApplyTo;
        StartGameManager.SceneOverride = MapScene.GameOnline;
        SceneLoader.LoadSceneNow(BootScene.Name);
        Assert.True(Host.Until(() => NewTrafficManager.instance != null && VehicleRegistry.Instance.PlayerVehicle != null, 30f), "the run started");
    }
}
