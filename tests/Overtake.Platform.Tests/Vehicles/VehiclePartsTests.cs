/*
 * Runs cars, the follow camera and the shared vehicle settings under a headless host and checks
 * the positions, gears, angles and lists that result. Engine state, the registry, the settings and
 * the camera's two static delegates are reached through statics, so Reset runs before and after
 * each test. The driving tests share one order: lay the road, build the car, let it settle for a
 * second, write to Controls, advance the host, then read the outcome. Physical results are
 * compared with ranges, while registry order and orbit limits are exact.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Input;
using Overtake.Platform.Persistence;
using Overtake.Platform.Vehicles;

namespace Overtake.Platform.Tests.Vehicles;

public sealed class VehiclePartsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// first Reset runs and must keep working after it.
    /// </summary>
    private readonly HeadlessHost host = new(0.02f);

    public VehiclePartsTests() => Reset();

    public void Dispose() => Reset();

    private static void Reset()
    {
        // The delegates are static, so one replaced by a test, as the orbit test does with
        // SettingSource, would otherwise stay in place for the next test.
        VehicleCamera.AxisSource = VehicleCamera.DefaultAxisSource;
        VehicleCamera.SettingSource = VehicleCamera.DefaultSettingSource;
        Engine.Reset();
    }

    [Fact]
    public void CameraReadsSensitivitySettingFromTheStoreEachTimeItIsEnabled()
    {
        using var dir = new TempDirectory();
        Storage.Open(dir.Path);
        var cameraObject = new GameObject("Camera");
        VehicleCamera camera = cameraObject.AddComponent<VehicleCamera>();
        // The test has stored nothing yet, so 10 is what the camera uses when there is no saved
        // value.
        Assert.Equal(10f, camera.sensetivy);

        Storage.SetFloat("SensitivitySetting", 25f);
        host.Frame();
        // A frame has passed and the old value still holds: the setting is read on enabling, not
        // polled per frame.
        Assert.Equal(10f, camera.sensetivy);
        camera.Enabled = false;
        camera.Enabled = true;
        Assert.Equal(25f, camera.sensetivy);

        Storage.SetFloat("SensitivitySetting", 4f);
        // Second route to the same reload: switching the whole object off and on must count as
        // enabling the camera, and must leave it registered as the player camera.
        cameraObject.SetActive(false);
        cameraObject.SetActive(true);
        Assert.Equal(4f, camera.sensetivy);
        Assert.Same(camera, VehicleRegistry.Instance.PlayerCamera);
    }

    [Fact]
    public void CameraFollowsBehindTheTargetAndOrbitsByTheAxesWithinItsLimits()
    {
        // Answers every setting with its fallback, so this test needs no open store and the
        // sensitivity stays at 10.
        VehicleCamera.SettingSource = static (_, fallback) => fallback;
        TestCar.Road();
        VehicleController car = TestCar.Build();
        VehicleCamera camera = new GameObject("Camera").AddComponent<VehicleCamera>();
        camera.SetTarget(car);
        host.Frames(30);
        // Offset is added without rotation, which is valid only because the car still faces along
        // +Z.
        Vector3 behind = car.Transform.Position + camera.Offset;
        Assert.True(Vector3.Distance(camera.Transform.Position, behind) < 0.3f, $"camera at {camera.Transform.Position}, expected near {behind}");
        Assert.True(camera.Transform.Forward.Z > 0.9f, "looks forward along the car");

        Engine.Service<InputSystem>().SetVirtualAxis("MouseX", 0.5f);
        host.Frame();
        // One frame at axis 0.5 with sensitivity 10 gives 0.5 * 10 = 5.
        Assert.Equal(5f, camera.OrbitX, 3);
        Engine.Service<InputSystem>().SetVirtualAxis("MouseX", 0f);
        // The vertical axis is inverted: negative input raises OrbitY. An input of 100 is far
        // beyond the range, so one frame reaches a limit, and exact equality shows the value is
        // clamped there.
        Engine.Service<InputSystem>().SetVirtualAxis("MouseY", -100f);
        host.Frame();
        Assert.Equal(camera.MaxOrbitY, camera.OrbitY);
        Engine.Service<InputSystem>().SetVirtualAxis("MouseY", 100f);
        host.Frame();
        Assert.Equal(camera.MinOrbitY, camera.OrbitY);
    }

    [Fact]
    public void RegistryListsVehiclesInRegistrationOrder()
    {
        VehicleController a = TestCar.Build();
        VehicleController b = TestCar.Build();
        VehicleController c = TestCar.Build();
        VehicleRegistry registry = VehicleRegistry.Instance;
        // No frame has run since the cars were built, so registration must happen during the build
        // itself.
        Assert.Equal(new[] { a, b, c }, registry.AllVehicles);

        b.GameObject.SetActive(false);
        Assert.Equal(new[] { a, c }, registry.AllVehicles);
        b.GameObject.SetActive(true);
        // Reactivating appends: b goes to the end and does not regain its old place between a and
        // c.
        Assert.Equal(new[] { a, c, b }, registry.AllVehicles);

        registry.PlayerVehicle = c;
        EngineObject.Destroy(c.GameObject);
        // The frame lets the destruction take effect before the registry is read. The registry
        // must then drop c from the list and also clear its PlayerVehicle reference.
        host.Frame();
        Assert.Null(registry.PlayerVehicle);
        Assert.Equal(new[] { a, b }, registry.AllVehicles);
    }

    [Fact]
    public void LongerSuspensionLiftsTheCarAndWheelModelsFollowTheSuspension()
    {
        // Measures the body's resting height for one suspension length in a world of its own,
        // checking on the way that the wheel model hangs where the suspension puts it.
        float RestHeight(float suspension)
        {
            // Clears the road and car of the previous call, so the two heights come from equal
            // starting conditions.
            Reset();
            TestCar.Road();
            VehicleController car = TestCar.Build();
            foreach (VehicleWheel w in car.Wheels)
            {
                w.SuspensionDistance = suspension;
            }

            host.Seconds(3f);
            VehicleWheel front = car.Wheels[0];
            // Distance the model hangs below the wheel's mounting point. At rest it should be near
            // half the suspension length: for 0.3 the accepted range is 0.105 to 0.195.
            float drop = front.Transform.Position.Y - front.WheelModel!.Position.Y;
            Assert.InRange(drop, suspension * 0.35f, suspension * 0.65f);
            Assert.InRange(front.Compression, 0.35f, 0.65f);
            return car.Transform.Position.Y;
        }

        float low = RestHeight(0.1f);
        float high = RestHeight(0.3f);
        // The lengths differ by 0.2 and the springs rest about half compressed, so the body should
        // rise by about 0.1.
        Assert.InRange(high - low, 0.07f, 0.13f);
    }

    [Fact]
    public void FrontWheelsSteerRearWheelsDoNotAndModelsSpinWithSpeed()
    {
        TestCar.Road();
        VehicleController car = TestCar.Build();
        host.Seconds(1f);
        car.Controls.Throttle = 1f;
        car.Controls.Steer = 1f;
        host.Seconds(0.5f);
        VehicleWheel front = car.Wheels[0];
        VehicleWheel rear = car.Wheels[2];
        // The axle (model's x axis) shows steering; spinning turns the wheel about it.
        float frontYaw = Mathf.SignedAngle(car.Transform.Right, Vector3.Transform(Vector3.UnitX, front.WheelModel!.Rotation), car.Transform.Up);
        // Both yaws are measured against the car's own Right and Up, so the heading gained while
        // turning does not count as steering.
        float rearYaw = Mathf.SignedAngle(car.Transform.Right, Vector3.Transform(Vector3.UnitX, rear.WheelModel!.Rotation), car.Transform.Up);
        // The range is signed, so wheels turning to the wrong side fail as well as wheels that
        // barely turn.
        Assert.InRange(frontYaw, 10f, 36f);
        Assert.InRange(MathF.Abs(rearYaw), 0f, 1f);
        Assert.True(rear.AngularSpeed > 5f, $"rear wheel spins at {rear.AngularSpeed} rad/s");
        Assert.True(car.SteeringWheel!.LocalRotation != Quaternion.Identity, "steering wheel turned");
    }

    [Fact]
    public void ControlLockAndEngineOffStopTheDrive()
    {
        TestCar.Road();
        VehicleController car = TestCar.Build();
        host.Seconds(1f);
        car.Controls.Throttle = 1f;
        car.canControl = false;
        host.Seconds(2f);
        Assert.True(car.Speed < 1f);
        // Shows that the locked car stands still for lack of drive, not because a brake is holding
        // it.
        Assert.Equal(0f, car.BrakeInput);

        // Control returns before the engine is killed, so the engine alone can explain the
        // standstill. Throttle stays at 1 throughout, which is why StartEngine is enough to move
        // the car later.
        car.canControl = true;
        car.KillEngine();
        host.Seconds(2f);
        Assert.True(car.Speed < 1f);
        Assert.False(car.EngineRunning);

        car.StartEngine();
        host.Seconds(2f);
        Assert.True(car.Speed > 30f);
    }

    [Fact]
    public void BrakeHeldAtAStandstillReverses()
    {
        TestCar.Road();
        VehicleController car = TestCar.Build();
        host.Seconds(1f);
        car.Controls.Brake = 1f;
        host.Seconds(3f);
        Assert.Equal(-1, car.CurrentGear);
        Assert.True(car.Transform.Position.Z < -2f, $"backed up to z={car.Transform.Position.Z}");
        Assert.True(car.Speed <= 31f);
        car.Controls.Brake = 0f;
        car.Controls.Throttle = 1f;
        host.Seconds(3f);
        // Min caps higher gears at 1, so this accepts any forward gear and fails for neutral or
        // reverse.
        Assert.Equal(1, Math.Min(car.CurrentGear, 1));
        Assert.True(car.Rigidbody!.Velocity.Z > 5f);
    }

    [Fact]
    public void SpeedUnitTiltAndPresetsAreSharedSettings()
    {
        VehicleSettings settings = VehicleSettings.Instance;
        Assert.Equal(SpeedUnit.KilometersPerHour, settings.SpeedUnit);
        Assert.Equal(3, settings.BehaviourIndex);
        settings.SelectBehaviour(2);
        Assert.Equal("Drift", settings.Behaviour.Name);
        // Count is one past the last valid index, the smallest index that is too large.
        Assert.Throws<ArgumentOutOfRangeException>(() => settings.SelectBehaviour(VehicleSettings.Behaviours.Count));
        settings.UseTiltSteering = true;
        settings.SpeedUnit = SpeedUnit.MilesPerHour;
        Engine.Reset();
        // Instance is fetched again after the reset, because the local variable still refers to
        // the object that was changed.
        Assert.Equal(3, VehicleSettings.Instance.BehaviourIndex);
        Assert.False(VehicleSettings.Instance.UseTiltSteering);
    }

    [Fact]
    public void InstantiatedCarDrivesOnItsOwn()
    {
        TestCar.Road();
        VehicleController original = TestCar.Build();
        GameObject copy = EngineObject.Instantiate(original.GameObject, new Vector3(10, 0, 0), Quaternion.Identity);
        VehicleController clone = copy.GetComponent<VehicleController>()!;
        host.Seconds(1f);
        // With shared controls, the throttle set on the clone below would drive the original too.
        Assert.NotSame(original.Controls, clone.Controls);
        Assert.Equal(4, clone.Wheels.Count);
        // Each wheel must hang under the copy; a reference left pointing at the original's wheels
        // would fail here.
        Assert.All(clone.Wheels, w => Assert.Same(copy, w.Transform.Parent!.GameObject));
        clone.StartEngine();
        clone.Controls.Throttle = 1f;
        host.Seconds(2f);
        Assert.True(clone.Speed > 30f);
        Assert.True(original.Speed < 1f);
        // The clone started at x = 10 and drives along Z, so its X must still round to 10.0.
        Assert.Equal(10f, clone.Transform.Position.X, 1);
        Assert.Equal(original.Rigidbody!.CenterOfMass, clone.Rigidbody!.CenterOfMass);
    }
}
