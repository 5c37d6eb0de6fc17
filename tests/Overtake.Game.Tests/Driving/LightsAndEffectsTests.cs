/*
 * Checks the car's lights, the camera shake, the drift toggle and the road lamps by driving the
 * game frame by frame and reading component state back. The light, shake and drift tests call
 * BuildRun, advance with Step or the Host, change one input and compare. Lights and PlayerCar are
 * usable only once a run has spawned the manager's car. The time scale test is a plain
 * calculation, and the lamp test spawns its own road, camera and lamps instead of building a run.
 */
using System.Numerics;
using Overtake.Game.Driving;
using Overtake.Platform.Core;
using Overtake.Platform.Input;
using Overtake.Platform.Net;
using Overtake.Platform.Rendering;
using Overtake.Platform.Splines;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Tests.Driving;

public sealed class LightsAndEffectsTests : RunFixture
{
    /// <summary>
    /// Looked up through the manager at each use, so a missing car or component shows up as a null
    /// reference in the test that reads it.
    /// </summary>
    private LightControll Lights => Manager.my_car!.GetComponent<LightControll>()!;

    private VehicleController PlayerCar => Manager.my_car!.GetComponent<VehicleController>()!;

    /// <summary>
    /// The two rows bracket the threshold: exactly 0.1 must leave the light off, so the comparison
    /// is strict.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.11f, true)]
    public void The_brake_light_comes_on_above_a_tenth_of_brake(float brake, bool on)
    {
        BuildRun();
        Host.Seconds(0.5f);
        // Holds the array instance itself, so the last assertion can tell a replaced list from an
        // untouched one.
        Material[] before = Lights.glow!.SharedMaterials;
        Assert.Same(Lights.rearLightOffMaterial, before[0]);

        PlayerCar.Controls.Brake = brake;
        Host.Frames(5);

        Assert.Equal(on, Lights.isBrakeLightOn);
        Assert.Same(on ? Lights.rearLightOnMaterial : Lights.rearLightOffMaterial, Lights.glow.SharedMaterials[0]);

        // The material list is written only when the light changes.
        Material[] now = Lights.glow.SharedMaterials;
        Host.Frames(3);
        Assert.Same(now, Lights.glow.SharedMaterials);
        // At 0.1 the list is still the first instance; at 0.11 the switch has put a new one in its
        // place.
        Assert.Equal(!on, ReferenceEquals(before, now));
    }

    [Fact]
    public void By_day_the_headlight_flashes_while_Light_is_held()
    {
        BuildRun();
        Step();
        Light head = Lights.forwardLight!;
        Assert.False(head.GameObject.ActiveSelf);
        // The flag is true on this day map and false on the night map, as the next test shows.
        Assert.True(Lights.lightScene);

        Input.SetVirtualButton("Light", true);
        Step();
        Assert.True(head.GameObject.ActiveSelf);
        // Intensity is kept in renderer units and goes through the conversion, while the range
        // holds the plain 700.
        Assert.Equal(LightUnits.ToRenderer(700f), head.Intensity, 5);
        Assert.Equal(700f, head.Range);

        Input.SetVirtualButton("Light", false);
        Step();
        Assert.False(head.GameObject.ActiveSelf);
    }

    [Fact]
    public void At_night_the_own_headlight_stays_on_and_Light_switches_300_to_700_while_held()
    {
        // Step: a run in the night map; the template's headlight is at its low beam.
        BuildRun("GameOnlineNight");
        Step();
        Light head = Lights.forwardLight!;
        Assert.False(Lights.lightScene);
        Assert.True(head.GameObject.ActiveSelf);
        Assert.Equal(LightUnits.ToRenderer(300f), head.Intensity, 5);

        // The second round proves that letting go restores the low beam fully, so the next press
        // starts from the same state.
        foreach (int round in new[] { 1, 2 })
        {
            Input.SetVirtualButton("Light", true);
            Step();
            Assert.True(head.GameObject.ActiveSelf, $"round {round}: held");
            Assert.Equal((700f, LightUnits.ToRenderer(700f)), (head.Range, head.Intensity));

            Input.SetVirtualButton("Light", false);
            Step();
            Assert.True(head.GameObject.ActiveSelf, $"round {round}: released");
            Assert.Equal((300f, LightUnits.ToRenderer(300f)), (head.Range, head.Intensity));
        }
    }

    [Fact]
    public void At_night_another_players_car_keeps_its_headlight_and_ignores_the_local_button()
    {
        FakeNetwork net = FakeNetwork.Install();
        net.JoinRoom(0);
        LightControll? other = null;
        BuildRun("GameOnlineNight", () =>
        {
            // A second car made from the same template, so only the ownership flag below sets it
            // apart from the player's own.
            GameObject copy = EngineObject.Instantiate(Resources.Load(CarIdentity(1))!);
            // The car template carries its view; this copy belongs to another player.
            copy.GetComponent<NetworkView>()!.IsMine = false;
            other = copy.GetComponent<LightControll>();
            // Switched off by hand: if the button or the night logic acted on this car, the lamp
            // would come on and the checks below would fail.
            other!.forwardLight!.GameObject.SetActive(false);
        });
        Step();
        Light head = other!.forwardLight!;
        Assert.False(head.GameObject.ActiveSelf);

        Input.SetVirtualButton("Light", true);
        Step();
        Assert.False(head.GameObject.ActiveSelf);
        Assert.Equal(LightUnits.ToRenderer(300f), head.Intensity, 5);
        // Shows that the press did arrive, so the other car's unchanged lamp is not just the
        // result of a dead input.
        Assert.True(Lights.forwardLight!.Range == 700f, "the own car still reacts");
    }

    /// <summary>
    /// The rows fit speed / 100 - 0.25 held between 0 and 3: 150 gives 1.25 and 51 gives 0.26,
    /// while 400 would give 3.75 and is cut to 3, and 10 would give -0.15 and is raised to 0.
    /// </summary>
    [Theory]
    [InlineData(150f, 1.25f)]
    [InlineData(400f, 3f)]
    [InlineData(51f, 0.26f)]
    [InlineData(10f, 0f)]
    public void Shake_time_scale_follows_the_speed(float speed, float scale) =>
        Assert.Equal(scale, CameraShake.TimeScale(speed), 4);

    [Fact]
    public void The_camera_shakes_only_above_50_kmh()
    {
        // Step: at rest the first frame pauses the shake that played from the start.
        BuildRun();
        Step();
        Run.CameraRig.SetTarget(PlayerCar);
        Step();
        Assert.True(Logs.Contains("OffShake"));
        Assert.False(Run.ShakeAnimation.IsPlaying);
        Assert.False(Run.Shake.play);

        // Step: drive past 50 km/h.
        PlayerCar.Controls.Throttle = 1f;
        // Waits for 60 rather than 50, so the speed is still clear of the threshold after the
        // extra step.
        Assert.True(Host.Until(() => PlayerCar.Speed > 60f, 10f));
        Step();

        Assert.True(Logs.Contains("OnShake"));
        Assert.True(Run.ShakeAnimation.IsPlaying);
        // One decimal only, because the car keeps accelerating between the moment the scale is set
        // and the moment it is read.
        Assert.Equal(CameraShake.TimeScale(PlayerCar.Speed), Run.ShakeAnimation.Speed, 1);
        Vector3 local = Run.Camera.Transform.LocalPosition;
        Host.Frames(3);
        Assert.NotEqual(local, Run.Camera.Transform.LocalPosition);
    }

    [Fact]
    public void The_drift_toggle_switches_every_car_between_presets_2_and_3()
    {
        // Starting from preset 0 shows that the run itself selects 3, rather than a value left
        // over from before.
        VehicleSettings.Instance.SelectBehaviour(0);
        BuildRun();
        Assert.Equal(3, VehicleSettings.Instance.BehaviourIndex);
        Step();

        // No frame runs between setting the toggle and the check, so the change handler has to act
        // at once.
        Run.DriftToggle.IsOn = true;
        Assert.Equal(2, VehicleSettings.Instance.BehaviourIndex);
        Run.DriftToggle.IsOn = false;
        Assert.Equal(3, VehicleSettings.Instance.BehaviourIndex);
    }

    [Fact]
    public void Road_lamps_stand_round_the_road_point_nearest_the_camera()
    {
        // Step: the camera 250 m along a straight 10 km road, lamps 100 m apart.
        var camera = new GameObject("Camera");
        LightGenerated lamps = Spawn<LightGenerated>(l =>
        {
            var road = new GameObject("Road").AddComponent<SplineContainer>();
            road.Spline.Add(Vector3.Zero);
            road.Spline.Add(new Vector3(0f, 0f, 10000f));
            l.splineContainer = road;
            l.offset = new Vector3(0f, 9f, 0f);
            l.cameraTransform = camera.Transform;
            l.lights2 = Enumerable.Range(0, 5).Select(i => new GameObject("Lamp " + i).AddComponent<Light>()).ToArray();
            foreach (Light lamp in l.lights2)
            {
                lamp.Intensity = LightUnits.ToRenderer(450f);
            }
        });
        camera.Transform.Position = new Vector3(0f, 2f, 250f);
        Step();

        // Check: 2.5 rounds to 2, so the lamps stand at 50 to 450 m, 9 m up; the edge lamps start fading in.
        Assert.Equal(10000f, lamps.splineLength, 0);
        // The index is the distance over the 100 m spacing, 250 / 100 = 2.5, with the half going
        // to the even number. Lamp i then stands at (index - 2 + i) * 100 + 50, so lamp 0 is at 50
        // m and lamp 4 at 450 m.
        Assert.Equal(2, lamps.lastCenterIndex);
        Assert.Equal(new[] { 50f, 150f, 250f, 350f, 450f }, lamps.lights2.Select(l => MathF.Round(l.Transform.Position.Z)));
        Assert.All(lamps.lights2, l => Assert.Equal(9f, l.Transform.Position.Y, 2));
        // An edge lamp has 0.02 * 450 * 2 = 18 of its 450 after one step, and 25 such gains fill
        // it; the middle lamp is at full strength at once.
        Assert.Equal(LightUnits.ToRenderer(0.02f * 450f * 2f), lamps.lights2[0].Intensity, 5);
        Assert.Equal(LightUnits.ToRenderer(450f), lamps.lights2[2].Intensity, 5);

        // Check: the edge lamps are back at full strength after about half a second.
        Host.Seconds(0.6f);
        Assert.True(lamps.lights2[4].Intensity >= LightUnits.ToRenderer(450f));

        // Check: 110 m on (3.6 rounds to 4) the set moves on.
        camera.Transform.Position = new Vector3(0f, 2f, 360f);
        Step();
        Assert.Equal(4, lamps.lastCenterIndex);
        // With index 4, lamp 0 moves from 50 m to (4 - 2) * 100 + 50 = 250 m.
        Assert.Equal(250f, lamps.lights2[0].Transform.Position.Z, 1);
    }

    /// <summary>
    /// Inside this class the method's name hides the type of the same name, hence the full
    /// namespace in the call.
    /// </summary>
    private static string CarIdentity(int i) => Overtake.Game.Foundation.CarIdentity.TemplatePath(CarName(i));
}
