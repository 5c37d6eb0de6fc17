/*
 * Builds the scene for the driving tests: Road lays a static box to drive on, and Build assembles
 * a car with a body collider, four wheels and a steering wheel. Build hands the parts to the
 * controller before it starts the engine, so the returned car is ready for control input. Callers
 * then run frames to let it settle.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Physics;
using Overtake.Platform.Vehicles;

namespace Overtake.Platform.Tests.Vehicles;

/// <summary>A plain rear-driven car on a long flat road, as the car templates lay one out.</summary>
internal static class TestCar
{
    public static GameObject Road(float length = 20000f)
    {
        var road = new GameObject("Road") { Layer = TestLayers.Road };
        // Puts the road surface at height 0, since the box is 1 thick and centred at -0.5. Along Z
        // it starts 100 behind the origin and, at the default length, ends at 19900.
        road.Transform.Position = new Vector3(0f, -0.5f, (length * 0.5f) - 100f);
        road.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, length);
        return road;
    }

    public static VehicleController Build(float topSpeed = 250f, float torque = 450f, float mass = 1400f)
    {
        var car = new GameObject("Car");
        Rigidbody rb = car.AddComponent<Rigidbody>();
        rb.Mass = mass;
        var body = new GameObject("Body", car.Transform);
        BoxCollider box = body.AddComponent<BoxCollider>();
        // The box spans heights 0.35 to 1.25, which keeps it clear of the road so that the wheels
        // carry the car.
        box.Center = new Vector3(0f, 0.8f, 0f);
        box.Size = new Vector3(1.9f, 0.9f, 4.4f);

        var wheels = new List<VehicleWheel>();
        foreach ((string name, float x, float z, bool front) in new[]
        {
            ("FL", -0.8f, 1.35f, true), ("FR", 0.8f, 1.35f, true), ("RL", -0.8f, -1.35f, false), ("RR", 0.8f, -1.35f, false),
        })
        {
            var wheelObject = new GameObject("Wheel" + name, car.Transform);
            wheelObject.Transform.LocalPosition = new Vector3(x, 0.45f, z);
            VehicleWheel wheel = wheelObject.AddComponent<VehicleWheel>();
            wheel.CanSteer = front;
            // Front wheels steer and rear wheels drive; no wheel does both.
            wheel.CanPower = !front;
            var model = new GameObject("Model" + name, wheelObject.Transform);
            wheel.WheelModel = model.Transform;
            wheels.Add(wheel);
        }

        var steeringWheel = new GameObject("SteeringWheel", car.Transform);
        steeringWheel.Transform.LocalPosition = new Vector3(-0.4f, 1.1f, 0.4f);
        VehicleController vehicle = car.AddComponent<VehicleController>();
        vehicle.Wheels = wheels;
        vehicle.SteeringWheel = steeringWheel.Transform;
        vehicle.TopSpeed = topSpeed;
        vehicle.MaxEngineTorque = torque;
        vehicle.StartEngine();
        return vehicle;
    }
}
