/*
 * Drives a simulated car in fixed steps and holds its behaviour to measured limits: top speed,
 * braking, acceleration, a lane change and sliding under two handling presets. Spawn resets the
 * engine, lays the road, builds the car and lets it settle for a second. A test then sets the
 * car's Controls and runs frames, often through DriveUntil, while it records peaks. Since a peak
 * can occur in any frame, the loops sample after every step instead of looking at the end state
 * alone.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Vehicles;
using Xunit.Abstractions;

namespace Overtake.Platform.Tests.Vehicles;

public sealed class VehicleDrivingTests : IDisposable
{
    /// <summary>
    /// Fifty steps make one second. The host gets the same step, so the time that DriveUntil adds
    /// up matches simulated time.
    /// </summary>
    private const float Step = 0.02f;
    private readonly HeadlessHost host = new(Step);
    /// <summary>
    /// Gathers progress lines during DriveUntil, for use in the message when a car fails to reach
    /// its top speed.
    /// </summary>
    private readonly List<string> trace = new();

    private readonly ITestOutputHelper output;

    public VehicleDrivingTests(ITestOutputHelper output)
    {
        this.output = output;
        Engine.Reset();
    }

    public void Dispose() => Engine.Reset();

    private VehicleController Spawn(float topSpeed, float torque)
    {
        // Resetting here as well lets one test spawn several cars in turn, each alone in a new
        // world.
        Engine.Reset();
        TestCar.Road();
        VehicleController car = TestCar.Build(topSpeed, torque);
        host.Seconds(1f);
        return car;
    }

    /// <summary>Steps until the condition holds or time runs out; answers the seconds it took.</summary>
    private float DriveUntil(VehicleController car, Func<bool> done, float maxSeconds)
    {
        // Returns 0 if the condition already holds. When time runs out it returns about maxSeconds
        // and raises no error, so a caller must check the condition or the time itself.
        float t = 0f;
        while (t < maxSeconds && !done())
        {
            host.Frame();
            t += Step;
            // Fifty steps of 0.02 s are one second, so this records about one line per simulated
            // second.
            if (((int)(t / Step)) % 50 == 0)
            {
                trace.Add($"t={t:F1} v={car.Speed:F1} gear={car.CurrentGear} rpm={car.EngineRpm:F0} x={car.Transform.Position.X:F2} y={car.Transform.Position.Y:F2}");
            }
        }

        return t;
    }

    [Theory]
    [InlineData(180f, 300f)]
    [InlineData(250f, 450f)]
    [InlineData(330f, 700f)]
    public void ReachesTopSpeedHoldsTheLineAndStopsUnderFullBrake(float topSpeed, float torque)
    {
        VehicleController car = Spawn(topSpeed, torque);
        car.Controls.Throttle = 1f;
        // A margin of 3 km/h is allowed because speed creeps up on its limit: for 250 the run
        // counts as done at 247.
        float t = DriveUntil(car, () => car.Speed >= topSpeed - 3f, 90f);
        output.WriteLine($"top speed {topSpeed} reached after {t:F1} s");
        Assert.True(car.Speed >= topSpeed - 3f, $"stuck at {car.Speed:F1} km/h after {t:F0} s\n{string.Join("\n", trace)}");

        // Hold top speed for 5 s: no wobble, no drift off the line, no overshoot.
        float maxYawRate = 0f;
        float maxSpeed = 0f;
        for (int i = 0; i < 250; i++)
        {
            host.Frame();
            maxYawRate = MathF.Max(maxYawRate, MathF.Abs(car.Rigidbody!.AngularVelocity.Y));
            maxSpeed = MathF.Max(maxSpeed, car.Speed);
        }

        Assert.True(maxSpeed <= topSpeed + 2f, $"overshoots to {maxSpeed:F1}");
        Assert.True(maxYawRate < 0.01f, $"yaw wobble {maxYawRate:F4} rad/s");
        Assert.InRange(car.Transform.Position.X, -0.5f, 0.5f);
        Assert.InRange(car.Transform.Position.Y, -0.12f, 0.1f);

        car.Controls.Throttle = 0f;
        car.Controls.Brake = 1f;
        float stop = DriveUntil(car, () => car.Speed < 0.5f, 20f);
        output.WriteLine($"stopped from {topSpeed} in {stop:F1} s; yaw {maxYawRate:F5} rad/s; y {car.Transform.Position.Y:F3}");
        Assert.True(car.Speed < 0.5f, $"still at {car.Speed:F1} km/h");
        // Converts km/h to m/s and divides by the deceleration, accepting 0.8 to 1.3 g. From 180
        // km/h that is 50 m/s, so the stop must take between about 3.9 and 6.4 seconds.
        Assert.InRange(stop, topSpeed / 3.6f / (1.3f * 9.81f), topSpeed / 3.6f / (0.8f * 9.81f));
        Assert.True(car.BrakeInput == 1f);
        Assert.InRange(car.Transform.Position.X, -1f, 1f);
    }

    /// <summary>
    /// The lower bound matters as much as the upper one: even 800 N·m must not reach 100 km/h in
    /// under 3 seconds. A run that times out returns about 20 and so fails the range check too.
    /// </summary>
    [Theory]
    [InlineData(250f, 3f, 8f)]
    [InlineData(450f, 3f, 6.5f)]
    [InlineData(800f, 3f, 5f)]
    public void AcceleratesToHundredInThreeToEightSeconds(float torque, float fastest, float slowest)
    {
        VehicleController car = Spawn(260f, torque);
        car.Controls.Throttle = 1f;
        float t = DriveUntil(car, () => car.Speed >= 100f, 20f);
        output.WriteLine($"0-100 km/h with {torque} N·m: {t:F2} s");
        Assert.InRange(t, fastest, slowest);
    }

    [Fact]
    public void ChangesA38MetreLaneAt200KmhInAboutASecondWithoutSpinning()
    {
        VehicleController car = Spawn(200f, 500f);
        car.Controls.Throttle = 1f;
        DriveUntil(car, () => car.Speed >= 198f, 60f);
        float startX = car.Transform.Position.X;
        float target = startX + 3.8f;

        // A driver steering for the next lane: towards the lane, easing off as the car closes in.
        float reached = -1f;
        float maxHeading = 0f;
        float maxX = float.MinValue;
        for (int i = 0; i < 200; i++)
        {
            Vector3 v = car.Rigidbody!.Velocity;
            float error = target - car.Transform.Position.X;
            // Steers by the remaining distance, less half the sideways speed. At the start 3.8
            // clamps to full lock; with 1 m left at 2 m/s sideways the result is 0, and closer
            // than that it steers back, which limits the overshoot.
            car.Controls.Steer = Mathf.Clamp((error * 1.0f) - (v.X * 0.5f), -1f, 1f);
            host.Frame();
            // Angle between the car's nose and the road's direction, +Z, in degrees; the sign is
            // dropped because a swing to either side counts.
            float heading = MathF.Abs(MathF.Atan2(car.Transform.Forward.X, car.Transform.Forward.Z)) * (180f / MathF.PI);
            maxHeading = MathF.Max(maxHeading, heading);
            maxX = MathF.Max(maxX, car.Transform.Position.X);
            if (reached < 0f && MathF.Abs(car.Transform.Position.X - target) < 0.3f)
            {
                // The frame has already run, so step i ends at (i + 1) × 0.02: index 49 means 1.00
                // s.
                reached = (i + 1) * Step;
            }
        }

        output.WriteLine($"lane change: within 0.3 m after {reached:F2} s, heading peak {maxHeading:F1} deg, overshoot {maxX - target:F2} m, speed {car.Speed:F0}");
        Assert.InRange(reached, 0.6f, 1.3f);
        Assert.True(maxHeading < 12f, $"heading peaked at {maxHeading:F1} degrees");
        Assert.True(maxX - target < 0.4f, $"overshoots by {maxX - target:F2} m");
        // Checked after all 200 steps, or 4 seconds, so the car must have stayed in the new lane
        // and not merely crossed it.
        Assert.InRange(car.Transform.Position.X - target, -0.3f, 0.3f);
        Assert.True(MathF.Abs(car.Rigidbody!.AngularVelocity.Y) < 0.05f, "settles straight");
        Assert.True(car.Speed > 185f, $"kept its speed: {car.Speed:F0}");
    }

    [Fact]
    public void DriftPresetSlidesUnderHandbrakeAndPowerYetRecovers()
    {
        VehicleSettings.Instance.SelectBehaviour(VehicleSettings.DriftBehaviour);
        VehicleController car = Spawn(200f, 500f);
        car.Controls.Throttle = 1f;
        DriveUntil(car, () => car.Speed >= 90f, 30f);

        // Turn in with a pull of the handbrake, then hold the slide on the throttle.
        car.Controls.Steer = 1f;
        car.Controls.Handbrake = 1f;
        // Twenty frames of handbrake start the slide. Peak slip is sampled only after the release,
        // so it measures what steering and throttle keep up by themselves.
        host.Seconds(0.4f);
        car.Controls.Handbrake = 0f;
        float maxSlip = 0f;
        for (int i = 0; i < 100; i++)
        {
            host.Frame();
            maxSlip = MathF.Max(maxSlip, MathF.Abs(car.SlipAngle));
        }

        // Let go: the car straightens out instead of spinning.
        car.Controls.Steer = 0f;
        car.Controls.Throttle = 0.3f;
        host.Seconds(3f);
        output.WriteLine($"drift: peak slip {maxSlip:F1} deg, after release {car.SlipAngle:F1} deg at {car.Speed:F0} km/h");
        // At least 10 degrees shows a real slide, and at most 70 shows that the car did not swing
        // round.
        Assert.InRange(maxSlip, 10f, 70f);
        Assert.True(MathF.Abs(car.SlipAngle) < 5f, $"still sliding at {car.SlipAngle:F1} degrees");
        Assert.True(car.Speed > 30f, "kept going");
    }

    [Fact]
    public void DefaultPresetGripsWhereDriftPresetSlides()
    {
        // Measures the peak slip in 2 seconds at full lock and full throttle from 90 km/h, without
        // the handbrake. The preset is selected before the car is built and again once it has
        // settled, so the run starts under the wanted one.
        float Slip(int preset)
        {
            VehicleSettings.Instance.SelectBehaviour(preset);
            VehicleController car = Spawn(200f, 500f);
            VehicleSettings.Instance.SelectBehaviour(preset);
            car.Controls.Throttle = 1f;
            DriveUntil(car, () => car.Speed >= 90f, 30f);
            car.Controls.Steer = 1f;
            float max = 0f;
            for (int i = 0; i < 100; i++)
            {
                host.Frame();
                max = MathF.Max(max, MathF.Abs(car.SlipAngle));
            }

            return max;
        }

        float grip = Slip(VehicleSettings.DefaultBehaviour);
        float drift = Slip(VehicleSettings.DriftBehaviour);
        output.WriteLine($"full lock at 90 km/h: default slip {grip:F1} deg, drift slip {drift:F1} deg");
        Assert.True(grip < 8f, $"default preset slides {grip:F1} degrees");
        // Besides the fixed limits, the two runs are compared with each other: the drift preset
        // must slide at least 5 degrees more, so presets that behave alike fail.
        Assert.True(drift > grip + 5f, $"drift preset {drift:F1} vs default {grip:F1}");
        Assert.True(drift < 60f, $"drift preset spins: {drift:F1} degrees");
    }
}
