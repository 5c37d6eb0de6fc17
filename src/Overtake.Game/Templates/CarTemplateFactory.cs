using System.Numerics;
using Overtake.Game.Driving;
using Overtake.Platform.Core;
using Overtake.Platform.Physics;
using Overtake.Platform.Rendering;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Templates;

/// <summary>
/// Builds a car template's hierarchy from its file: the root with Rigidbody, BoxCollider, VehicleController
/// and <see cref="CarModel"/>; "Body" (paint), "Trim", "Windows", "Headlights", "RearLights", "LightSlot",
/// "SteeringWheel", and the four wheels front-left, front-right, rear-left, rear-right, each with its model.
/// </summary>
public static class CarTemplateFactory
{
    public static readonly string[] WheelNames = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];

    /// <param name="car">The car file.</param>
    /// <param name="wheelMesh">Mesh of the car's factory wheel model (shared with the wheel resource).</param>
    /// <param name="wheelColor">Template wheel paint.</param>
    /// <param name="windowColor">Template window tint, with alpha.</param>
    public static GameObject Build(CarDefinition car, Mesh? wheelMesh, Color wheelColor, Color windowColor)
    {
        CarBodyBuilder body = new CarBodyBuilder(car).Build();
        CarShape shape = body.Shape;
        var root = new GameObject(car.ResInName);

        Rigidbody rb = root.AddComponent<Rigidbody>();
        rb.Mass = car.Tuning.Mass;
        BoxCollider box = root.AddComponent<BoxCollider>();
        float bottom = car.Body.RideHeight + 0.05f;
        float top = car.Cabin.OpenTop ? car.Body.BeltHeight + 0.2f : car.Cabin.RoofHeight;
        box.Center = new Vector3(0f, (bottom + top) * 0.5f, 0f);
        box.Size = new Vector3(car.Body.Width, top - bottom, car.Body.Length);

        Color paintColor = Color.TryParseHtml(car.Paint.Color, out Color pc) ? pc : Color.White;
        Material paint = Lit("paint " + car.ResInName, paintColor, car.Paint.Metallic, car.Paint.Smoothness);
        Material trim = Lit("trim", Color.White, 0.1f, 0.35f);
        var glass = new Material("Glass", "windows") { Color = windowColor, RenderQueueTransparent = true };
        glass.SetFloat("_Metallic", 1f);
        glass.SetFloat("_Smoothness", 1f);
        Material head = Emissive("headlights", new Color(1f, 0.98f, 0.9f), new Color(1f, 0.95f, 0.82f));
        Material tail = Emissive("rear lights", new Color(0.75f, 0.04f, 0.03f), new Color(0.85f, 0.05f, 0.03f));

        MeshRenderer bodyRenderer = Part("Body", root.Transform, body.Paint, paint);
        MeshRenderer trimRenderer = Part("Trim", root.Transform, body.Trim, trim);
        MeshRenderer windows = Part("Windows", root.Transform, body.Glass, glass);
        windows.CastShadows = false;
        MeshRenderer headlights = Part("Headlights", root.Transform, body.Headlights, head);
        MeshRenderer rearLights = Part("RearLights", root.Transform, body.RearLights, tail);

        var slot = new GameObject("LightSlot", root.Transform);
        slot.Transform.LocalPosition = body.LightSlotPosition;

        MeshRenderer steering = Part("SteeringWheel", root.Transform, CarBodyBuilder.SteeringWheelMesh(), trim);
        steering.Transform.LocalPosition = body.SteeringWheelPosition;
        steering.Transform.LocalRotation = Mathf.Euler(-22f, 0f, 0f);
        steering.CastShadows = false;

        Material wheelMaterial = Lit("wheels", wheelColor, 0.8f, 0.75f);
        var wheels = new List<VehicleWheel>();
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2;
            bool left = i % 2 == 0;
            float height = front ? car.Suspension.Height[0] : car.Suspension.Height[1];
            float track = front ? car.Wheels.FrontTrack : car.Wheels.RearTrack;
            var wheelObject = new GameObject(WheelNames[i], root.Transform);

            // The wheel's object marks the top of the travel; the wheel rests halfway down it.
            wheelObject.Transform.LocalPosition = new Vector3((left ? -0.5f : 0.5f) * track, car.Wheels.Radius + (0.5f * height), front ? shape.FrontAxle : shape.RearAxle);
            VehicleWheel wheel = wheelObject.AddComponent<VehicleWheel>();
            wheel.CanSteer = front;
            wheel.CanPower = car.Tuning.Drive switch
            {
                DriveKind.Front => front,
                DriveKind.Rear => !front,
                _ => true,
            };
            wheel.Radius = car.Wheels.Radius;
            wheel.SuspensionDistance = height;
            wheel.Camber = front ? car.Suspension.Camber[0] : car.Suspension.Camber[1];

            MeshRenderer model = Part("Model", wheelObject.Transform, wheelMesh ?? new Mesh("no wheel"), wheelMaterial);
            model.Transform.LocalPosition = new Vector3(0f, -0.5f * height, 0f);
            model.Transform.LocalRotation = left ? Mathf.Euler(0f, 180f, 0f) : Quaternion.Identity;
            model.Transform.LocalScale = new Vector3(car.Wheels.Width, car.Wheels.Radius, car.Wheels.Radius);
            wheel.WheelModel = model.Transform;
            wheels.Add(wheel);
        }

        VehicleController vehicle = root.AddComponent<VehicleController>();
        vehicle.Wheels = wheels;
        vehicle.SteeringWheel = steering.Transform;
        vehicle.TopSpeed = car.Tuning.TopSpeed;
        vehicle.MaxEngineTorque = car.Tuning.MaxEngineTorque;
        vehicle.MaxEngineRpm = car.Tuning.MaxEngineRpm;
        vehicle.GearCount = car.Tuning.GearCount;
        vehicle.SteerAngle = car.Tuning.SteerAngle;
        vehicle.SteerSpeed = car.Tuning.SteerSpeed;
        vehicle.BrakeStrength = car.Tuning.BrakeStrength;

        CarModel parts = root.AddComponent<CarModel>();
        parts.resInName = car.ResInName;
        parts.vehicle = vehicle;
        parts.bodyRenderers = [bodyRenderer];
        parts.trimRenderer = trimRenderer;
        parts.windowRenderer = windows;
        parts.headlights = headlights;
        parts.rearLights = rearLights;
        parts.lightSlot = slot.Transform;
        parts.steeringWheel = steering.Transform;
        parts.factoryColor = paintColor;
        parts.factoryMetallic = car.Paint.Metallic;
        parts.factorySmoothness = car.Paint.Smoothness;
        parts.startWheelIndex = car.StartWheelIndex;
        parts.height = new Vector2(car.Suspension.Height[0], car.Suspension.Height[1]);
        parts.camber = new Vector2(car.Suspension.Camber[0], car.Suspension.Camber[1]);

        // Brake light and headlight for runs.
        LightControll lights = CarLights.AddTo(root);
        AddBodyRoll(rb, bodyRenderer, trimRenderer, windows, headlights, rearLights);
        if (lights.forwardLight is { } headlight)
        {
            // The headlight is kept at its slot in front of the car and a lamp turned down to nothing goes out.
            light keeper = slot.AddComponent<light>();
            keeper.lights = headlight.Transform;
            keeper.dist = HeadlightReach;
            headlight.GameObject.AddComponent<LightOff>().Light = headlight.GameObject;
        }

        return root;
    }

    /// <summary>Degrees of body lean per radian a second of turn: a hard turn at town speed leans the body about 5 degrees.</summary>
    public const float BodyRollFactor = 6f;

    /// <summary>How far the headlight may be from its slot before it is put back in front of it.</summary>
    public const float HeadlightReach = 0.5f;

    /// <summary>The painted body and the parts fixed to it lean together with the car's rate of turn; wheels stay upright.</summary>
    private static void AddBodyRoll(Rigidbody rb, params MeshRenderer[] parts)
    {
        foreach (MeshRenderer part in parts)
        {
            CarVisualSusp lean = part.GameObject.AddComponent<CarVisualSusp>();
            lean.rb = rb;
            lean.tiltFactor = BodyRollFactor;
        }
    }

    public static Material Lit(string name, Color color, float metallic, float smoothness)
    {
        var m = new Material("Lit", name) { Color = color };
        m.SetFloat("_Metallic", metallic);
        m.SetFloat("_Smoothness", smoothness);
        return m;
    }

    private static Material Emissive(string name, Color color, Color emission)
    {
        Material m = Lit(name, color, 0f, 0.9f);
        m.EnableKeyword("_EMISSION");
        m.SetColor("_EmissionColor", emission);
        return m;
    }

    private static MeshRenderer Part(string name, Transform parent, Mesh mesh, Material material)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }
}
