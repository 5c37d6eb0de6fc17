/*
 * Turns one car's JSON text into a tree of settings and refuses values the template builder could
 * not use. Load deserializes the file, runs Validate on the result and throws InvalidDataException
 * with the path in front of the message when either step objects. Validate stops at its first
 * fault, so a file with several shows them one at a time. Properties stay settable, and a change
 * made after Load is checked only if Validate is called again.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Overtake.Game.Templates;

/// <summary>
/// One car file of content/cars: the body's shape, its factory paint and look, and the driving tuning.
/// Lengths are metres in the car's own frame: +Z forward, +Y up, the ground at y 0, z 0 the body's middle.
/// </summary>
public sealed class CarDefinition
{
    /// <summary>
    /// Unknown property names are errors, so a misspelt setting fails the load instead of silently
    /// keeping its default. Enums are accepted by camelCase name, not by number.
    /// </summary>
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
            // Deserialize returns null for the JSON literal null; a zero-length file throws
            // JsonException and goes through the catch. Errors from reading the file itself pass
            // to the caller unchanged.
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

        // An open car has no roof to clear the belt, so its roofHeight goes unchecked.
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

        // Taking the shift's absolute value tests whichever axle is pushed nearer its end of the
        // body. With wheelbase 2.6, axleShift -0.1 and radius 0.3, the reach is 1.3 + 0.1 + 0.3 =
        // 1.7 m, which fits a 4 m body whose half is 2.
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

        // CarTemplateFactory reads index 0 for the front wheels and index 1 for the rear.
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
