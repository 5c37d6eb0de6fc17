using System.Text.Json;
using System.Text.Json.Serialization;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Templates;

/// <summary>
/// One car file of content/cars: the body's shape, its factory paint and look, and the driving tuning.
/// Lengths are metres in the car's own frame: +Z forward, +Y up, the ground at y 0, z 0 the body's middle.
/// </summary>
public sealed class CarDefinition
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, false) },
    };

    public string ResInName { get; set; } = string.Empty;

    public BodyShape Body { get; set; } = new();

    public CabinShape Cabin { get; set; } = new();

    public WheelLayout Wheels { get; set; } = new();

    public LightShapes Lights { get; set; } = new();

    public BodyExtras Extras { get; set; } = new();

    public FactoryPaint Paint { get; set; } = new();

    public int StartWheelIndex { get; set; }

    public SuspensionSetup Suspension { get; set; } = new();

    public VehicleTuning Tuning { get; set; } = new();

    /// <summary>Reads and checks a car file; a bad file is an error that names the file and the fault.</summary>
    public static CarDefinition Load(string path)
    {
        CarDefinition car;
        try
        {
            car = JsonSerializer.Deserialize<CarDefinition>(File.ReadAllText(path), Options)
                ?? throw new InvalidDataException($"{path}: the file is empty");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }

        string? fault = car.Validate();
        if (fault != null)
        {
            throw new InvalidDataException($"{path}: {fault}");
        }

        return car;
    }

    /// <summary>The first fault of the values, or null when the car can be built.</summary>
    public string? Validate()
    {
        if (string.IsNullOrWhiteSpace(ResInName))
        {
            return "resInName is missing";
        }

        if (Body.Length is < 2.5f or > 6.5f || Body.Width is < 1.3f or > 2.4f)
        {
            return "body length must be 2.5..6.5 m and width 1.3..2.4 m";
        }

        if (Body.RideHeight <= 0f || Body.BeltHeight <= Body.RideHeight + 0.2f)
        {
            return "beltHeight must stand at least 0.2 m above rideHeight, which must be above the ground";
        }

        if (!Cabin.OpenTop && Cabin.RoofHeight <= Body.BeltHeight + 0.15f)
        {
            return "roofHeight must stand at least 0.15 m above beltHeight";
        }

        float half = Body.Length * 0.5f;
        if (Cabin.RearBase >= Cabin.FrontBase || Cabin.FrontBase > half || Cabin.RearBase < -half)
        {
            return "the cabin's rearBase must lie behind frontBase, both within the body";
        }

        if (Wheels.Radius is < 0.2f or > 0.6f || Wheels.Width is < 0.1f or > 0.5f)
        {
            return "wheel radius must be 0.2..0.6 m and width 0.1..0.5 m";
        }

        if (Wheels.Wheelbase < 1.5f || (Wheels.Wheelbase * 0.5f) + MathF.Abs(Wheels.AxleShift) + Wheels.Radius > half)
        {
            return "the wheels must sit within the body (wheelbase, axleShift, radius)";
        }

        if (Tuning.TopSpeed is < 180f or > 330f)
        {
            return $"topSpeed {Tuning.TopSpeed} is outside 180..330 km/h";
        }

        if (Tuning.Mass <= 0f || Tuning.MaxEngineTorque <= 0f || Tuning.GearCount is < 3 or > 8)
        {
            return "mass and maxEngineTorque must be positive and gearCount 3..8";
        }

        if (Suspension.Height.Length != 2 || Suspension.Camber.Length != 2)
        {
            return "suspension height and camber each need two values: front, rear";
        }

        if (!Overtake.Platform.Core.Color.TryParseHtml(Paint.Color, out _))
        {
            return $"paint color '{Paint.Color}' is not #RRGGBB";
        }

        return StartWheelIndex < 0 ? "startWheelIndex must not be negative" : null;
    }
}

/// <summary>The painted body below the windows.</summary>
public sealed class BodyShape
{
    public float Length { get; set; } = 4.3f;

    public float Width { get; set; } = 1.8f;

    /// <summary>Height of the window line in the middle of the car.</summary>
    public float BeltHeight { get; set; } = 0.95f;

    /// <summary>Height of the body's underside above the ground.</summary>
    public float RideHeight { get; set; } = 0.16f;

    /// <summary>How much the bonnet falls from the windscreen to the nose.</summary>
    public float BonnetDrop { get; set; } = 0.15f;

    /// <summary>How much the boot falls from the rear window to the tail.</summary>
    public float BootDrop { get; set; } = 0.05f;

    /// <summary>Rise of the window line from the front to the rear (a wedge).</summary>
    public float BeltRise { get; set; }

    /// <summary>How far the sides lean in at the window line.</summary>
    public float Tumblehome { get; set; } = 0.05f;

    /// <summary>Rounding of the four corners seen from above, as a share of the half width.</summary>
    public float CornerRound { get; set; } = 0.12f;
}

/// <summary>The glasshouse: where the windscreen and the rear window meet the body, the roof above them.</summary>
public sealed class CabinShape
{
    /// <summary>Z of the windscreen's foot.</summary>
    public float FrontBase { get; set; } = 0.7f;

    /// <summary>Z of the rear window's foot.</summary>
    public float RearBase { get; set; } = -1.2f;

    /// <summary>Z of the roof's front edge.</summary>
    public float RoofFront { get; set; } = -0.1f;

    /// <summary>Z of the roof's rear edge.</summary>
    public float RoofRear { get; set; } = -0.9f;

    public float RoofHeight { get; set; } = 1.4f;

    /// <summary>Roof width as a share of the width at the window line.</summary>
    public float RoofTaper { get; set; } = 0.8f;

    /// <summary>Where the middle pillar stands, 0 rear .. 1 front; below 0 for none.</summary>
    public float BPillar { get; set; } = 0.45f;

    /// <summary>No roof: a windscreen frame and open seats.</summary>
    public bool OpenTop { get; set; }
}

public sealed class WheelLayout
{
    public float Wheelbase { get; set; } = 2.6f;

    /// <summary>Distance between the wheel centres across the car, front axle.</summary>
    public float FrontTrack { get; set; } = 1.5f;

    public float RearTrack { get; set; } = 1.5f;

    /// <summary>Moves both axles forward (+) or back (-) from the body's middle.</summary>
    public float AxleShift { get; set; }

    public float Radius { get; set; } = 0.32f;

    public float Width { get; set; } = 0.22f;
}

public enum HeadlightShape
{
    Rect,
    Round,
    Slim,
}

public enum RearLightShape
{
    Rect,
    Round,
    Bar,
}

public sealed class LightShapes
{
    public HeadlightShape Headlights { get; set; } = HeadlightShape.Rect;

    public RearLightShape RearLights { get; set; } = RearLightShape.Rect;
}

public enum SpoilerKind
{
    None,
    Lip,
    Ducktail,
    Roof,
    Wing,
    BigWing,
}

/// <summary>Style parts on top of the basic body.</summary>
public sealed class BodyExtras
{
    public SpoilerKind Spoiler { get; set; } = SpoilerKind.None;

    public bool RoofRack { get; set; }

    public bool BullBar { get; set; }

    /// <summary>Extra width of wheel-arch flares on each side, metres.</summary>
    public float Flares { get; set; }

    public bool PickupBed { get; set; }

    public bool HoodScoop { get; set; }

    /// <summary>Two racing stripes over bonnet, roof and boot in this colour; empty for none.</summary>
    public string Stripes { get; set; } = string.Empty;

    public bool RallyLights { get; set; }

    public bool Mudflaps { get; set; }

    public bool Splitter { get; set; }

    public bool Diffuser { get; set; }

    public bool SideIntakes { get; set; }

    /// <summary>Louvres over a rear engine.</summary>
    public bool EngineLouvres { get; set; }

    public bool RollHoops { get; set; }

    /// <summary>Number of tailpipes: 0, 1, 2 or 4.</summary>
    public int Exhausts { get; set; } = 1;
}

public sealed class FactoryPaint
{
    public string Color { get; set; } = "#B0B4BA";

    public float Metallic { get; set; } = 0.5f;

    public float Smoothness { get; set; } = 0.7f;
}

/// <summary>Factory suspension per axle: [front, rear].</summary>
public sealed class SuspensionSetup
{
    /// <summary>Suspension travel in metres.</summary>
    public float[] Height { get; set; } = [0.2f, 0.2f];

    /// <summary>Camber in degrees; positive leans the wheel tops in.</summary>
    public float[] Camber { get; set; } = [0f, 0f];
}

public enum DriveKind
{
    Front,
    Rear,
    All,
}

/// <summary>A car file's tuning; every value it leaves out is the platform's vehicle default.</summary>
public sealed class VehicleTuning
{
    public float Mass { get; set; } = VehicleDefaults.Mass;

    public float MaxEngineTorque { get; set; } = VehicleDefaults.MaxEngineTorque;

    /// <summary>Km/h; the catalogue's maxSpeed.</summary>
    public float TopSpeed { get; set; } = VehicleDefaults.TopSpeed;

    public int GearCount { get; set; } = VehicleDefaults.GearCount;

    public float MaxEngineRpm { get; set; } = VehicleDefaults.MaxEngineRpm;

    public float SteerAngle { get; set; } = VehicleDefaults.SteerAngle;

    public float SteerSpeed { get; set; } = VehicleDefaults.SteerSpeed;

    public float BrakeStrength { get; set; } = VehicleDefaults.BrakeStrength;

    public DriveKind Drive { get; set; } = DriveKind.Rear;
}
