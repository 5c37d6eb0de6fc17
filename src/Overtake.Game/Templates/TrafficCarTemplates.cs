/*
 * Turns the car list in cars.json into traffic-car templates. LoadSpecs reads and checks the file,
 * Specs keeps the result after the first good load, and Register hands Resources a delegate per
 * car that calls Build. LoadAll ties these together, registering the templates if one is missing
 * before it loads them. Cars are modelled with z forward, x across and y 0 at the road, and they
 * share one set of materials.
 */
using System.Numerics;
using System.Text.Json;
using Overtake.Game.Traffic;
using Overtake.Platform.Core;
using Overtake.Platform.Physics;
using Overtake.Platform.Rendering;

namespace Overtake.Game.Templates;

/// <summary>One traffic car of content/traffic/cars.json: body proportions in metres, base speed in m/s.</summary>
public sealed record TrafficCarSpec(
    string Name,
    float Speed,
    float Length,
    float Width,
    float BodyHeight,
    float CabinHeight,
    float CabinLength,
    float CabinShift,
    float CargoHeight,
    float CargoLength,
    float WheelRadius,
    float WheelBase,
    float Mass);

/// <summary>
/// Traffic-car templates ("TrafficCars/" + name), built from primitives: tag "bot", the traffic-car layer, a
/// kinematic body with one box collider, the paint renderer, headlights object and wheel axles.
/// </summary>
public static class TrafficCarTemplates
{
    public const string Folder = "TrafficCars";

    /// <summary>
    /// Lets a key such as "bodyHeight" match BodyHeight. The outer "cars" key is looked up without
    /// these options and must be lower case.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true };
    /// <summary>
    /// Filled on first use; a load that throws leaves it null, so the next read of Specs tries the
    /// file again.
    /// </summary>
    private static List<TrafficCarSpec>? specs;
    /// <summary>
    /// Made by the first Build and shared by later ones, so altering one of these materials in
    /// place alters it for the other cars too.
    /// </summary>
    private static Materials? materials;

    public static IReadOnlyList<TrafficCarSpec> Specs => specs ??= LoadSpecs(ContentFolder.Path("traffic", "cars.json"));

    /// <summary>Registers every template (again after an engine reset; registering twice is harmless).</summary>
    public static void Register()
    {
        foreach (TrafficCarSpec spec in Specs)
        {
            TrafficCarSpec s = spec;
            Resources.RegisterTemplate(Folder + "/" + s.Name, () => Build(s));
        }
    }

    /// <summary>The templates in file order, registering them when needed.</summary>
    public static List<GameObject> LoadAll()
    {
        var list = new List<GameObject>();
        foreach (TrafficCarSpec spec in Specs)
        {
            string path = Folder + "/" + spec.Name;
            // Register covers the whole list, so the first missing path brings in the rest as
            // well, and a repeat call finds them present and skips it.
            if (!Resources.Exists(path))
            {
                Register();
            }

            list.Add(Resources.Load(path) ?? throw new InvalidOperationException("traffic template missing: " + path));
        }

        return list;
    }

    /// <summary>
    /// Reads content/traffic/cars.json. A file that is not a list of cars, or lists none that can be built, is an
    /// <see cref="InvalidDataException"/> naming the file; a single bad car is logged by name and left out.
    /// </summary>
    public static List<TrafficCarSpec> LoadSpecs(string path)
    {
        var result = new List<TrafficCarSpec>();
        try
        {
            using FileStream file = File.OpenRead(path);
            using JsonDocument doc = JsonDocument.Parse(file);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("cars", out JsonElement cars)
                || cars.ValueKind != JsonValueKind.Array)
            {
                // Not a JsonException, so the catch at the end lets it through unchanged; errors
                // from opening the file reach the caller the same way.
                throw new InvalidDataException($"{path}: the file must be an object with a \"cars\" list");
            }

            int n = 0;
            foreach (JsonElement e in cars.EnumerateArray())
            {
                // Counted before any check, so the logged numbers are places in the file starting
                // at 1, not places in the result.
                n++;
                TrafficCarSpec? spec;
                try
                {
                    // A key left out of the JSON gives its parameter the default: a missing mass
                    // becomes 0 and Fault refuses it, while a missing cargoLength becomes 0 and
                    // means no cargo box. A JSON null gives a null spec, which Fault also refuses.
                    spec = e.Deserialize<TrafficCarSpec>(Json);
                }
                catch (JsonException bad)
                {
                    Log.Error($"{path}: traffic car {n} left out: {bad.Message}");
                    continue;
                }

                string? fault = Fault(spec);
                if (fault != null)
                {
                    Log.Error($"{path}: traffic car {n} ('{spec?.Name}') left out: {fault}");
                    continue;
                }

                result.Add(spec!);
            }
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }

        if (result.Count == 0)
        {
            throw new InvalidDataException($"{path}: no traffic car can be built");
        }

        return result;
    }

    private static string? Fault(TrafficCarSpec? s)
    {
        if (s == null || string.IsNullOrWhiteSpace(s.Name))
        {
            return "a traffic car needs a name";
        }

        float[] sizes = [s.Speed, s.Length, s.Width, s.BodyHeight, s.WheelRadius, s.Mass];
        // NaN would slip past v <= 0, since comparisons with it are false, so IsFinite has to
        // catch it.
        if (sizes.Any(v => !float.IsFinite(v) || v <= 0f))
        {
            return "speed, length, width, body height, wheel radius and mass must be above 0";
        }

        float[] rest = [s.CabinHeight, s.CabinLength, s.CabinShift, s.CargoHeight, s.CargoLength, s.WheelBase];
        // CabinShift is the one value here that may be negative, which moves the cabin back from
        // the middle.
        if (rest.Any(v => !float.IsFinite(v)) || s.CabinHeight < 0f || s.CabinLength < 0f || s.CargoHeight < 0f || s.CargoLength < 0f || s.WheelBase < 0f)
        {
            return "the cabin, cargo and wheel base sizes must be numbers of 0 or more";
        }

        return null;
    }

    private static GameObject Build(TrafficCarSpec s)
    {
        Materials m = materials ??= new Materials();
        var root = new GameObject(s.Name) { Tag = "bot", Layer = LayerMask.NameToLayer("TrafficCar") };
        float half = s.Length * 0.5f;
        // The underside of the body, above wheels that stand on y 0: a radius of 0.3 puts it at
        // 0.165.
        float floor = s.WheelRadius * 0.55f;
        float bodyTop = floor + s.BodyHeight;
        float roofTop = bodyTop + s.CabinHeight;

        // Paint: one white-vertex mesh tinted by the renderer's own material.
        var paint = new MeshBuilder();
        paint.AddBox(new Vector3(0f, floor + (s.BodyHeight * 0.5f), 0f), new Vector3(s.Width, s.BodyHeight, s.Length), Color.White);
        float cargoTop = roofTop;
        // CargoLength alone decides between lorry and car. The cargo box ends flush with the tail:
        // on an 8 m lorry with 5.5 m of cargo it is centred at z -1.25 and runs from -4 to 1.5.
        if (s.CargoLength > 0f)
        {
            // Lorry: cab in front, box body behind.
            float cargoZ = -half + (s.CargoLength * 0.5f);
            paint.AddBox(new Vector3(0f, bodyTop + (s.CabinHeight * 0.5f), s.CabinShift), new Vector3(s.Width * 0.96f, s.CabinHeight, s.CabinLength * 0.8f), Color.White);
            // bodyTop less BodyHeight is floor, so this equals floor + CargoHeight. It is used
            // only for the collider's height.
            cargoTop = bodyTop + s.CargoHeight - s.BodyHeight;
            paint.AddBox(new Vector3(0f, floor + (s.CargoHeight * 0.5f) + 0.15f, cargoZ), new Vector3(s.Width, s.CargoHeight, s.CargoLength), new Color(0.92f, 0.92f, 0.9f));
        }
        else
        {
            paint.AddBox(new Vector3(0f, bodyTop + (s.CabinHeight * 0.5f), s.CabinShift), new Vector3(s.Width * 0.9f, s.CabinHeight, s.CabinLength), Color.White);
        }

        var body = new GameObject("Body", root.Transform);
        body.AddComponent<MeshFilter>().SharedMesh = paint.ToMesh(s.Name + " Body");
        MeshRenderer bodyRenderer = body.AddComponent<MeshRenderer>();
        bodyRenderer.SharedMaterial = m.Paint;

        // Glass bands, bumpers, tail lamps: fixed colours.
        var trim = new MeshBuilder();
        var glass = new Color(0.1f, 0.13f, 0.18f);
        var dark = new Color(0.12f, 0.12f, 0.13f);
        float cabinY = bodyTop + (s.CabinHeight * 0.55f);
        // These factors repeat the cabin sizes of the paint mesh, 0.96 wide and 0.8 long for a
        // lorry, 0.9 wide and full length for a car. Change both together, or the glass sinks into
        // the cabin or floats off it.
        float cabinFront = s.CabinShift + ((s.CargoLength > 0f ? s.CabinLength * 0.8f : s.CabinLength) * 0.5f);
        float cabinWidth = s.CargoLength > 0f ? s.Width * 0.96f : s.Width * 0.9f;
        trim.AddBox(new Vector3(0f, cabinY, cabinFront + 0.01f), new Vector3(cabinWidth * 0.9f, s.CabinHeight * 0.6f, 0.04f), glass);
        // 1 cm wider than the cabin on each side, so one box shows as glass on both flanks while
        // its middle stays inside.
        trim.AddBox(new Vector3(0f, cabinY, s.CabinShift - 0.1f), new Vector3(cabinWidth + 0.02f, s.CabinHeight * 0.5f, (s.CargoLength > 0f ? s.CabinLength * 0.5f : s.CabinLength * 0.8f)), glass);
        trim.AddBox(new Vector3(0f, floor + 0.12f, half + 0.04f), new Vector3(s.Width * 1.01f, 0.24f, 0.1f), dark);
        trim.AddBox(new Vector3(0f, floor + 0.12f, -half - 0.04f), new Vector3(s.Width * 1.01f, 0.24f, 0.1f), dark);
        var details = new GameObject("Trim", root.Transform);
        details.AddComponent<MeshFilter>().SharedMesh = trim.ToMesh(s.Name + " Trim");
        details.AddComponent<MeshRenderer>().SharedMaterial = m.Trim;

        var tail = new MeshBuilder();
        float lampY = floor + s.BodyHeight - 0.15f;
        foreach (float side in new[] { -1f, 1f })
        {
            tail.AddBox(new Vector3(side * ((s.Width * 0.5f) - 0.2f), lampY, -half - 0.02f), new Vector3(0.3f, 0.14f, 0.04f), new Color(0.85f, 0.05f, 0.04f));
        }

        var tailLamps = new GameObject("Tail Lamps", root.Transform);
        tailLamps.AddComponent<MeshFilter>().SharedMesh = tail.ToMesh(s.Name + " Tail");
        tailLamps.AddComponent<MeshRenderer>().SharedMaterial = m.TailLamp;

        // Headlights: the lamp glass and one light ahead, switched on by the car at night.
        var lights = new GameObject("Lights", root.Transform);
        var heads = new MeshBuilder();
        foreach (float side in new[] { -1f, 1f })
        {
            heads.AddBox(new Vector3(side * ((s.Width * 0.5f) - 0.25f), lampY, half + 0.02f), new Vector3(0.34f, 0.14f, 0.04f), Color.White);
        }

        lights.AddComponent<MeshFilter>().SharedMesh = heads.ToMesh(s.Name + " Headlights");
        lights.AddComponent<MeshRenderer>().SharedMaterial = m.HeadLamp;
        // A child of Lights, so the one object given to BotAI as lightGO holds both the lamp glass
        // and the light.
        var beam = new GameObject("Beam", lights.Transform);
        beam.Transform.LocalPosition = new Vector3(0f, lampY + 0.3f, half + 4f);
        Light light = beam.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.93f, 0.8f);
        light.Intensity = 1.4f;
        light.Range = 14f;

        // One mesh serves both axles. It is centred on the axle, so turning an axle object about x
        // rolls its two wheels together.
        Mesh wheelPair = WheelPair(s);
        Transform front = Axle(root, "FrontWheels", wheelPair, m.Tyre, s.WheelBase * 0.5f, s.WheelRadius);
        Transform rear = Axle(root, "RearWheels", wheelPair, m.Tyre, -s.WheelBase * 0.5f, s.WheelRadius);

        Rigidbody rb = root.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        rb.Mass = s.Mass;
        BoxCollider box = root.AddComponent<BoxCollider>();
        float top = MathF.Max(roofTop, cargoTop);
        // Covers floor to the higher of roof and cargo, lifted by 0.1: with floor 0.165 and top
        // 1.365 the box is 1.2 high and runs from 0.265 to 1.465.
        box.Center = new Vector3(0f, (floor + top) * 0.5f + 0.1f, 0f);
        box.Size = new Vector3(s.Width, top - floor, s.Length);

        BotAI bot = root.AddComponent<BotAI>();
        bot.speed = s.Speed;
        bot.lightGO = lights;
        bot.f_wheels = front;
        bot.r_wheels = rear;
        root.AddComponent<Ai_color>().meshCar = bodyRenderer;
        return root;
    }

    private static Mesh WheelPair(TrafficCarSpec s)
    {
        var b = new MeshBuilder();
        // Half the 0.24 m tyre width in from the body side, so the tyre's outer face is flush with
        // it: a 1.8 m wide car gives 0.78 and a tyre from 0.66 to 0.9.
        float x = (s.Width * 0.5f) - 0.12f;
        foreach (float side in new[] { -1f, 1f })
        {
            b.AddCylinder(Matrix4x4.CreateTranslation(side * x, 0f, 0f), s.WheelRadius, 0.24f, 12, new Color(0.08f, 0.08f, 0.09f), CylinderAxis.X);
            // The hub is 0.01 wider and set 0.01 further out, so it shows 1.5 cm beyond the tyre.
            b.AddCylinder(Matrix4x4.CreateTranslation(side * (x + 0.01f), 0f, 0f), s.WheelRadius * 0.55f, 0.25f, 6, new Color(0.6f, 0.6f, 0.62f), CylinderAxis.X, false);
        }

        return b.ToMesh(s.Name + " Wheels");
    }

    private static Transform Axle(GameObject root, string name, Mesh mesh, Material material, float z, float radius)
    {
        var axle = new GameObject(name, root.Transform);
        // Lifting the axle by the wheel radius puts the lowest point of the tyres at the car's y
        // 0.
        axle.Transform.LocalPosition = new Vector3(0f, radius, z);
        axle.AddComponent<MeshFilter>().SharedMesh = mesh;
        axle.AddComponent<MeshRenderer>().SharedMaterial = material;
        return axle.Transform;
    }

    private sealed class Materials
    {
        public readonly Material Paint = Lit("Traffic Paint", 0.35f, 0.6f);
        public readonly Material Trim = Lit("Traffic Trim", 0.1f, 0.7f);
        public readonly Material Tyre = Lit("Traffic Tyre", 0f, 0.2f);
        public readonly Material TailLamp = Emissive("Traffic Tail Lamp", new Color(0.9f, 0.05f, 0.03f), 0.8f);
        public readonly Material HeadLamp = Emissive("Traffic Head Lamp", new Color(1f, 0.95f, 0.82f), 2f);

        private static Material Lit(string name, float metallic, float smoothness)
        {
            var m = new Material("Lit", name);
            m.SetFloat("_Metallic", metallic);
            m.SetFloat("_Smoothness", smoothness);
            return m;
        }

        private static Material Emissive(string name, Color color, float strength)
        {
            var m = new Material("Lit", name) { Color = color };
            m.EnableKeyword("_EMISSION");
            // Strength scales the glow apart from the base colour: head lamps at 2 give (2, 1.9,
            // 1.64), while tail lamps at 0.8 stay below 1.
            m.SetColor("_EmissionColor", new Color(color.r * strength, color.g * strength, color.b * strength));
            return m;
        }
    }
}
