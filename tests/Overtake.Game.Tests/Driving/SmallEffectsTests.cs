/*
 * Checks four small visual effects, each spawned alone in a headless scene: a leaning car body, a
 * lamp kept within reach, a fading light and a turning camera. The Spawn callback wires up the
 * fields an effect needs, then stepping the host runs it. Results are read back from the
 * transforms and the light.
 */
using System.Numerics;
using Overtake.Game.Driving;
using Overtake.Platform.Core;
using Overtake.Platform.Physics;
using Overtake.Platform.Rendering;

namespace Overtake.Game.Tests.Driving;

public sealed class SmallEffectsTests : GameTestScope
{
    [Fact]
    public void The_body_leans_by_the_turn_rate_taken_as_degrees()
    {
        Rigidbody? body = null;
        CarVisualSusp lean = Spawn<CarVisualSusp>(l =>
        {
            var car = new GameObject("Car");
            car.AddComponent<BoxCollider>();
            body = car.AddComponent<Rigidbody>();
            body.UseGravity = false;
            l.rb = body;
            // As a child of the car, its local Z angle is the lean alone, apart from the car's own
            // turning about Y.
            l.Transform.SetParent(car.Transform);
        });
        Step();
        body!.AngularVelocity = new Vector3(0f, 2f, 0f);
        Step();

        // 2 rad/s with the default factor 0.1 (a little less after a step of angular drag).
        float z = lean.Transform.LocalEulerAngles.Z;
        // 2 * 0.1 gives at most 0.2 degrees; converting from radians would give about 11.5 and
        // fail.
        Assert.InRange(z, 0.15f, 0.2f);
        Assert.Equal(body.AngularVelocity.Y * 0.1f, z, 2);
    }

    [Fact]
    public void A_lamp_out_of_reach_is_brought_back_in_front()
    {
        var lamp = new GameObject("Lamp");
        light keeper = Spawn<light>(l =>
        {
            l.lights = lamp.Transform;
            l.dist = 3f;
            l.Transform.Position = new Vector3(10f, 0f, 0f);
            // Turned away from the world axes, so the lamp must follow the keeper's own forward
            // direction.
            l.Transform.Rotation = Mathf.Euler(0f, 90f, 0f);
        });
        lamp.Transform.Position = new Vector3(10f, 0f, 2f);
        Step();
        // 2 units away is within the reach of 3, so the lamp must not move at all.
        Assert.Equal(new Vector3(10f, 0f, 2f), lamp.Transform.Position);

        lamp.Transform.Position = new Vector3(50f, 0f, 0f);
        Step();
        Vector3 expected = keeper.Transform.Position + (keeper.Transform.Forward * 2.8f);
        Assert.True(Vector3.Distance(expected, lamp.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_fading_light_goes_out_and_stops_fading()
    {
        LightOff off = Spawn<LightOff>(l =>
        {
            var lamp = new GameObject("Lamp");
            lamp.AddComponent<Light>().Intensity = 2f;
            l.Light = lamp;
            l.cross2 = true;
        });
        Step();
        Light light = off.lightComponent!;
        Assert.InRange(light.Intensity, 1.8f, 1.99f);

        Host.Seconds(4f);
        // Exactly 0, so the fade must not run on below it.
        Assert.Equal(0f, light.Intensity);
        Assert.False(off.cross2);
    }

    [Fact]
    public void The_turning_camera_turns_0_3_degrees_a_frame()
    {
        GRCamRotate turn = Spawn<GRCamRotate>();
        Step(10);
        // 10 frames of 0.3 degrees make 3; one frame more or less would show at two decimals.
        Assert.Equal(3f, turn.Transform.EulerAngles.Y, 2);
    }
}
