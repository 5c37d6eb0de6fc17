/*
 * Builds the car, wheel, icon and airbag templates from the real content folder, then checks them
 * either by reading the parts of a template or resource directly, or by spawning a car on a flat
 * box and driving it in a headless host. Templates sit in a static registry and the engine is
 * reset around a test, so a test calls CarTemplates.RegisterAll before it loads a path. Driving
 * tests advance time by hand, 0.02 s a frame, and stop at a target speed or a time limit.
 */
using System.Numerics;
using Overtake.Game.Foundation;
using Overtake.Game.Templates;
using Overtake.Platform.Core;
using Overtake.Platform.Physics;
using Overtake.Platform.Rendering;
using Overtake.Platform.Vehicles;
using Xunit.Abstractions;

namespace Overtake.Game.Tests.Templates;

/// <summary>Every catalogue car and wheel as the content folder describes them.</summary>
public sealed class CarTemplateTests : IDisposable
{
    private readonly ITestOutputHelper output;

    public CarTemplateTests(ITestOutputHelper output)
    {
        this.output = output;
        Engine.Reset();
    }

    /// <summary>
    /// xUnit evaluates this static member before it constructs the class, so it can't count on
    /// registered templates and parses catalogue.json directly. Names, unlike car objects, are
    /// serialisable, which lets a test runner list a case per car.
    /// </summary>
    public static TheoryData<string> CarNames()
    {
        var data = new TheoryData<string>();
        foreach (iCarInfo car in CatalogueContent.Load(Path.Combine(ContentFolder.Root, "catalogue.json")).Cars)
        {
            data.Add(car.resInName);
        }

        return data;
    }

    public void Dispose() => Engine.Reset();

    [Theory]
    [MemberData(nameof(CarNames))]
    public void CarTemplateCarriesEveryPart(string res)
    {
        CatalogueContent catalogue = CarTemplates.RegisterAll(ContentFolder.Root);
        iCarInfo info = catalogue.Cars.Single(c => c.resInName == res);
        GameObject car = Resources.Load(CarTemplates.CarPath(res)) ?? throw new Xunit.Sdk.XunitException($"no template for {res}");
        CarModel parts = car.GetComponent<CarModel>()!;
        Assert.Equal(res, parts.resInName);

        // Paint: entry 0 is a lit body renderer holding painted panels only.
        MeshRenderer body = parts.bodyRenderers[0];
        Assert.Equal("Body", body.Name);
        Material paint = body.SharedMaterial!;
        Assert.Equal("Lit", paint.ShaderName);
        Assert.True(paint.HasProperty("_BaseColor") && paint.HasProperty("_Metallic") && paint.HasProperty("_Smoothness"));
        // White vertex colours mean the panels bring no colour of their own; a tinted vertex would
        // show that an unpainted part had got into the paint mesh.
        Assert.All(body.GetComponent<MeshFilter>()!.SharedMesh!.Colors, c => Assert.Equal(Color.White, c));
        // If the trim shared the paint's material instance, a change of paint colour would
        // recolour the trim too.
        Assert.NotSame(paint, car.Transform.Find("Trim")!.GetComponent<MeshRenderer>()!.SharedMaterial);

        MeshRenderer windows = car.Transform.Find("Windows")!.GetComponent<MeshRenderer>()!;
        Assert.Same(windows, parts.windowRenderer);
        Assert.Equal("Glass", windows.SharedMaterial!.ShaderName);
        Assert.InRange(windows.SharedMaterial.Color.a, 0.05f, 0.95f);
        Assert.NotEmpty(windows.GetComponent<MeshFilter>()!.SharedMesh!.Triangles);

        foreach (string lamp in new[] { "Headlights", "RearLights" })
        {
            Material m = car.Transform.Find(lamp)!.GetComponent<MeshRenderer>()!.SharedMaterial!;
            Assert.True(m.IsKeywordEnabled("_EMISSION"), lamp);
            Assert.NotEmpty(car.Transform.Find(lamp)!.GetComponent<MeshFilter>()!.SharedMesh!.Triangles);
        }

        Color red = car.Transform.Find("RearLights")!.GetComponent<MeshRenderer>()!.SharedMaterial!.GetColor("_EmissionColor");
        Assert.True(red.r > 0.5f && red.g < 0.2f && red.b < 0.2f, "rear lights glow red");
        Transform slot = car.Transform.Find("LightSlot")!;
        Assert.True(slot.LocalPosition.Z > 1.5f, "the light slot is at the front");

        // Steering wheel: a small meshed part inside the cabin, the one the vehicle turns.
        VehicleController vehicle = car.GetComponent<VehicleController>()!;
        Transform steering = car.Transform.Find("SteeringWheel")!;
        Assert.Same(steering, vehicle.SteeringWheel);
        Assert.NotNull(steering.GetComponent<MeshFilter>()!.SharedMesh);
        Vector3 s = steering.LocalPosition;
        Assert.True(s.X < 0f && s.Y > 0.6f && MathF.Abs(s.Z) < 1.6f, $"steering wheel at {s}");

        // Wheels in the order front-left, front-right, rear-left, rear-right, each showing the start model.
        Assert.Equal(4, vehicle.Wheels.Count);
        // startWheelIndex is a position in catalogue.Wheels, so reordering that list changes which
        // model a car starts with. The loop compares meshes by reference: a wheel model must use
        // the registered mesh itself, not an equal copy.
        Mesh startWheel = Resources.Load<Mesh>(CarTemplates.WheelPath(catalogue.Wheels[parts.startWheelIndex].resInName))!;
        for (int i = 0; i < 4; i++)
        {
            VehicleWheel w = vehicle.Wheels[i];
            Vector3 p = w.Transform.LocalPosition;
            // Index fixes the corner: 0 and 1 steer and lie at positive Z, 2 and 3 don't; even
            // indexes lie at negative X, the left. Swapping two wheels breaks at least one of
            // these three checks.
            Assert.Equal(i < 2, w.CanSteer);
            Assert.Equal(i % 2 == 0, p.X < 0f);
            Assert.Equal(i < 2, p.Z > 0f);
            Assert.NotNull(w.WheelModel);
            Assert.Same(startWheel, w.WheelModel!.GetComponentInChildren<MeshFilter>()!.SharedMesh);
            Assert.NotNull(w.WheelModel.GetComponentInChildren<MeshRenderer>());
        }

        Assert.Contains(vehicle.Wheels, w => w.CanPower);
        Assert.Equal(info.specificationsCar.maxSpeed, vehicle.TopSpeed);
        Assert.InRange(vehicle.TopSpeed, 180f, 330f);
        Assert.NotNull(car.GetComponent<Rigidbody>());
        Assert.NotNull(car.GetComponent<BoxCollider>());

        Texture2D icon = Resources.Load<Texture2D>(CarTemplates.CarIconPath(res))!;
        // Too little cover would mean a nearly blank icon, too much a filled rectangle with no
        // outline of the car.
        Assert.InRange(Coverage(icon), 0.12, 0.9);
    }

    [Fact]
    public void EveryWheelModelHasADistinctMeshAndAnIcon()
    {
        CatalogueContent catalogue = CarTemplates.RegisterAll(ContentFolder.Root);
        Assert.True(catalogue.Wheels.Count >= 8);
        var seen = new HashSet<(int, float)>();
        foreach (wheelsTune wheel in catalogue.Wheels)
        {
            Mesh mesh = Resources.Load<Mesh>(CarTemplates.WheelPath(wheel.resInName)) ?? throw new Xunit.Sdk.XunitException($"no mesh for {wheel.resInName}");
            // The wheel's axis is X, so its design shows in Y and Z, and their absolute values add
            // up to a rough fingerprint. Two wheels count as the same design when both this sum,
            // rounded to two decimals, and the vertex count agree.
            float signature = mesh.Vertices.Sum(v => MathF.Abs(v.Y) + MathF.Abs(v.Z));
            Assert.True(seen.Add((mesh.Vertices.Length, MathF.Round(signature, 2))), $"{wheel.resInName} looks like another design");

            // Unit wheel along X: one unit of radius, one unit wide.
            Assert.InRange(mesh.BoundsSize.Y, 1.95f, 2.05f);
            Assert.InRange(mesh.BoundsSize.X, 0.95f, 1.05f);
            Texture2D icon = Resources.Load<Texture2D>(CarTemplates.WheelIconPath(wheel.resInName))!;
            Assert.InRange(Coverage(icon), 0.3, 0.95);
        }
    }

    [Fact]
    public void CarIconsDifferFromEachOther()
    {
        CatalogueContent catalogue = CarTemplates.RegisterAll(ContentFolder.Root);
        var icons = catalogue.Cars.Select(c => (c.resInName, Resources.Load<Texture2D>(CarTemplates.CarIconPath(c.resInName))!)).ToList();
        for (int i = 0; i < icons.Count; i++)
        {
            for (int j = i + 1; j < icons.Count; j++)
            {
                Assert.False(icons[i].Item2.Pixels.AsSpan().SequenceEqual(icons[j].Item2.Pixels), $"{icons[i].resInName} and {icons[j].resInName} have the same icon");
            }
        }
    }

    [Fact]
    public void PillowInflatesToAnAirbagsSize()
    {
        CarTemplates.RegisterAll(ContentFolder.Root);
        GameObject pillow = EngineObject.Instantiate(Resources.Load(PillowTemplate.Path)!);
        Mesh mesh = pillow.GetComponent<MeshFilter>()!.SharedMesh!;

        // At the crash's scale it is a driver's airbag: round, about 60 cm across, thinner along the wheel's axis.
        Vector3 inflated = mesh.BoundsSize * PillowTemplate.InflatedScale;
        Assert.InRange(inflated.X, 0.5f, 0.75f);
        Assert.InRange(inflated.Y, 0.5f, 0.75f);
        Assert.InRange(inflated.Z, 0.15f, 0.4f);
        Color c = pillow.GetComponent<MeshRenderer>()!.SharedMaterial!.Color;
        Assert.True(c.r > 0.9f && c.g > 0.9f && c.b > 0.9f);
    }

    [Theory]
    [MemberData(nameof(CarNames))]
    public void SpawnedCarReachesAHundredOnFlatGround(string res)
    {
        CarTemplates.RegisterAll(ContentFolder.Root);
        var host = new HeadlessHost(0.02f);
        var ground = new GameObject("Ground") { Layer = LayerMask.NameToLayer("Road") };
        // The box is 1 m thick and centred at Y -0.5, so its top lies at Y 0; along Z it runs from
        // -200 to 600. Below 100 km/h, or 27.8 m/s, ten seconds cover less than 278 m, so the car
        // can't reach the end.
        ground.Transform.Position = new Vector3(0f, -0.5f, 200f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 800f);

        using LogCapture log = Log.Capture();
        GameObject car = EngineObject.Instantiate(Resources.Load(CarTemplates.CarPath(res))!, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        VehicleController vehicle = car.GetComponent<VehicleController>()!;
        // The car starts 5 cm up and gets a second to settle with no throttle, so wheel contact is
        // proved first and the drop isn't part of the timed run.
        host.Seconds(1f);
        Assert.InRange(car.Transform.Position.Y, -0.15f, 0.1f);
        Assert.All(vehicle.Wheels, w => Assert.True(w.IsGrounded, $"{w.Name} stands on the ground"));

        vehicle.StartEngine();
        vehicle.Controls.Throttle = 1f;
        float t = 0f;
        // The time limit stops a car that can't reach 100 from looping for ever; it leaves with t
        // near 10, which the 3 to 8 s range then rejects.
        while (vehicle.Speed < 100f && t < 10f)
        {
            host.Frame();
            t += 0.02f;
        }

        output.WriteLine($"{res}: 0-100 km/h in {t:F2} s, top speed {vehicle.TopSpeed} km/h, gear {vehicle.CurrentGear}");
        Assert.InRange(t, 3f, 8f);
        Assert.InRange(car.Transform.Position.X, -1f, 1f);
        Assert.Empty(log.Errors);
        EngineObject.Destroy(car);
        host.Frame();
    }

    [Theory]
    [MemberData(nameof(CarNames))]
    public void SpawnedCarReachesItsCatalogueTopSpeedOnTheLine(string res)
    {
        CatalogueContent catalogue = CarTemplates.RegisterAll(ContentFolder.Root);
        int top = catalogue.Cars.Single(c => c.resInName == res).specificationsCar.maxSpeed;
        var host = new HeadlessHost(0.02f);
        var ground = new GameObject("Ground") { Layer = LayerMask.NameToLayer("Road") };
        // This road runs from Z -100 to 9900. Even 90 s at 330 km/h, the highest top speed the
        // template test accepts, is 8250 m, and the two seconds driven afterwards add about 183 m.
        ground.Transform.Position = new Vector3(0f, -0.5f, 4900f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 10000f);
        GameObject car = EngineObject.Instantiate(Resources.Load(CarTemplates.CarPath(res))!, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        VehicleController vehicle = car.GetComponent<VehicleController>()!;
        host.Seconds(0.5f);
        vehicle.StartEngine();
        vehicle.Controls.Throttle = 1f;
        float t = 0f;
        // The run counts as done 3 km/h short of the catalogue speed, at 197 for a top speed of
        // 200. A car stuck lower leaves after 90 s and fails the speed check that follows.
        while (vehicle.Speed < top - 3f && t < 90f)
        {
            host.Frame();
            t += 0.02f;
        }

        output.WriteLine($"{res}: {top - 3} km/h after {t:F1} s, {car.Transform.Position.Z:F0} m");
        Assert.True(vehicle.Speed >= top - 3f, $"{res} stuck at {vehicle.Speed:F1} km/h");

        // Every car, the starter car out of the box too, gets into the high-speed combo.
        Assert.True(vehicle.Speed > Overtake.Game.Driving.KP_PlayerHandler.HighSpeedComboSpeed + 2f, $"{res} tops out at {vehicle.Speed:F1} km/h, below the high-speed combo");
        float maxSpeed = 0f;
        // Another two seconds at full throttle. The peak is kept because a brief overshoot may
        // have gone again by the last frame.
        for (int i = 0; i < 100; i++)
        {
            host.Frame();
            maxSpeed = MathF.Max(maxSpeed, vehicle.Speed);
        }

        Assert.True(maxSpeed <= top + 2f, $"{res} overshoots to {maxSpeed:F1}");
        Assert.InRange(car.Transform.Position.X, -1f, 1f);
    }

    /// <summary>
    /// Share of pixels with any alpha at all, from 0 to 1. Pixels holds four bytes per pixel with
    /// alpha last, so the loop reads bytes 3, 7, 11 and so on; a 2 by 2 icon with three visible
    /// pixels gives 0.75. Without the cast to double, integer division would turn a partly covered
    /// icon into 0.
    /// </summary>
    private static double Coverage(Texture2D icon)
    {
        int covered = 0;
        for (int i = 3; i < icon.Pixels.Length; i += 4)
        {
            if (icon.Pixels[i] > 0)
            {
                covered++;
            }
        }

        return covered / (double)(icon.Width * icon.Height);
    }
}
