/*
 * Loads the test track into a headless host that steps 1/60 s per frame, and judges the car by
 * where it ends up. One test drives through virtual input axes, as a player would, and checks
 * speed, lane change, camera and braking. The other writes the car's controls directly and steers
 * along the centre line that TestTrackScene.PointAt gives. The constructor resets the engine
 * before registering the scenes, and Dispose resets it again, so axes, vehicles and services do
 * not carry over.
 */
using System.Numerics;
using Overtake.Game.Scenes;
using Overtake.Platform.Core;
using Overtake.Platform.Input;
using Overtake.Platform.Vehicles;
using Overtake.Sandbox;
using Overtake.Sandbox.Scenes;

namespace Overtake.Game.Tests.Scenes;

public sealed class TestTrackTests : IDisposable
{
    private readonly HeadlessHost host = new(1f / 60f);

    public TestTrackTests()
    {
        Engine.Reset();
        SandboxScenes.RegisterAll();
    }

    public void Dispose() => Engine.Reset();

    private static InputSystem Input => Engine.Service<InputSystem>();

    [Fact]
    public void ScriptedDriveAcceleratesChangesLaneAndBrakes()
    {
        // Build the scene and let the car settle on its wheels.
        SceneLoader.LoadSceneNow(TestTrackScene.Name);
        VehicleController car = VehicleRegistry.Instance.PlayerVehicle!;
        VehicleCamera camera = VehicleRegistry.Instance.PlayerCamera!;
        host.Seconds(1f);
        Assert.True(car.Wheels.TrueForAll(w => w.IsGrounded), "all four wheels on the road");
        Assert.True(car.Speed < 1f);

        // Accelerate for 6 s.
        Input.SetVirtualAxis("Gas", 1f);
        host.Seconds(6f);
        Assert.True(car.Speed > 90f, $"only {car.Speed:F0} km/h after 6 s");
        Assert.InRange(car.Transform.Position.X, -0.5f, 0.5f);

        // Change one lane to the right, then straighten.
        float startX = car.Transform.Position.X;
        // Equal and opposite steering for the same half second turns the car out and back, so it
        // ends roughly parallel to the road and shifted sideways by 2 to 5 m.
        Input.SetVirtualAxis("Horizontal", 0.6f);
        host.Seconds(0.5f);
        Input.SetVirtualAxis("Horizontal", -0.6f);
        host.Seconds(0.5f);
        Input.SetVirtualAxis("Horizontal", 0f);
        host.Seconds(1f);
        float moved = car.Transform.Position.X - startX;
        Assert.InRange(moved, 2f, 5f);
        Assert.True(MathF.Abs(car.SlipAngle) < 5f, $"sliding at {car.SlipAngle:F1} degrees");

        // The camera stays behind the car.
        Vector3 toCar = car.Transform.Position - camera.Transform.Position;
        Assert.True(Vector3.Dot(Vector3.Normalize(toCar), car.Transform.Forward) > 0.8f, "camera behind the car");

        // Brake to a stop.
        Input.SetVirtualAxis("Gas", 0f);
        Input.SetVirtualAxis("Brake", 1f);
        Assert.True(host.Until(() => car.Speed < 1f, 8f), $"still at {car.Speed:F0} km/h");
        Assert.Equal(1f, car.BrakeInput);
    }

    [Fact]
    public void CarFollowsTheCurveUnderSteering()
    {
        SceneLoader.LoadSceneNow(TestTrackScene.Name);
        VehicleController car = VehicleRegistry.Instance.PlayerVehicle!;
        // The loop below writes Controls itself, so the car's input source is detached first.
        car.Input = null;
        car.Transform.Position = new Vector3(0f, 0.3f, 560f);
        host.Seconds(1f);

        // A simple line-following driver through the right-hand curve at about 80 km/h.
        float distance = 560f;
        float worst = 0f;
        // 1200 frames at 1/60 s make 20 s of driving.
        for (int i = 0; i < 60 * 20; i++)
        {
            Vector3 p = car.Transform.Position;
            distance = Nearest(p, distance);
            (Vector3 ahead, _) = TestTrackScene.PointAt(distance + 12f);
            Vector3 local = car.Transform.InverseTransformPoint(ahead);
            // Full lock is reached when the point 12 m ahead lies 4 m to one side (4 * 0.25 = 1);
            // closer offsets steer in proportion.
            car.Controls.Steer = Mathf.Clamp(local.X * 0.25f, -1f, 1f);
            car.Controls.Throttle = car.Speed < 80f ? 0.6f : 0f;
            host.Frame();
            (Vector3 centre, _) = TestTrackScene.PointAt(distance);
            worst = MathF.Max(worst, Vector3.Distance(centre, car.Transform.Position * new Vector3(1, 0, 1)));
        }

        Assert.True(distance > TestTrackScene.StraightLength + 240f, $"only reached {distance:F0} m");
        Assert.True(worst < TestTrackScene.RoadWidth * 0.5f, $"left the road by {worst:F1} m from the centre");
    }

    /// <summary>
    /// Searches only from 5 m behind the last result to just under 40 m ahead, in half-metre steps.
    /// At 80 km/h the car covers about 0.37 m a frame, so the window keeps up with it. Height is
    /// zeroed on the car's side, and a tie keeps the earlier distance.
    /// </summary>
    private static float Nearest(Vector3 p, float from)
    {
        float best = from;
        float bestDistance = float.MaxValue;
        for (float d = from - 5f; d < from + 40f; d += 0.5f)
        {
            (Vector3 q, _) = TestTrackScene.PointAt(d);
            float dist = Vector3.DistanceSquared(q, p * new Vector3(1, 0, 1));
            if (dist < bestDistance)
            {
                bestDistance = dist;
                best = d;
            }
        }

        return best;
    }
}
