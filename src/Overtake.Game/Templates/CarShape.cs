using System.Numerics;

namespace Overtake.Game.Templates;

/// <summary>
/// The body's outline as functions of z: top and underside heights, half width, the wheel arches and the
/// glasshouse edges. The builders sample it, so every part of a car agrees on where the panels are.
/// </summary>
public sealed class CarShape
{
    private const float CornerLength = 0.45f;

    public CarShape(CarDefinition car)
    {
        Car = car;
        HalfLength = car.Body.Length * 0.5f;
        HalfWidth = car.Body.Width * 0.5f;
        FrontAxle = car.Wheels.AxleShift + (car.Wheels.Wheelbase * 0.5f);
        RearAxle = car.Wheels.AxleShift - (car.Wheels.Wheelbase * 0.5f);
        float r = car.Wheels.Radius;
        ArchHalfLength = r + 0.07f;
        ArchTop = (2f * r) + 0.05f;
        ArchBase = MathF.Max(car.Body.RideHeight, r * 0.55f);
    }

    public CarDefinition Car { get; }

    public float HalfLength { get; }

    public float HalfWidth { get; }

    public float FrontAxle { get; }

    public float RearAxle { get; }

    public float ArchHalfLength { get; }

    public float ArchTop { get; }

    public float ArchBase { get; }

    public float Belt(float z) => Car.Body.BeltHeight + (Car.Body.BeltRise * (-z / Car.Body.Length));

    /// <summary>Height of the body's upper surface: flat under the glasshouse, falling to nose and tail.</summary>
    public float Top(float z)
    {
        CabinShape c = Car.Cabin;
        float belt = Belt(z);
        if (z > c.FrontBase)
        {
            float t = Math.Clamp((z - c.FrontBase) / MathF.Max(0.01f, HalfLength - c.FrontBase), 0f, 1f);
            float nose = Math.Clamp((z - (HalfLength - 0.16f)) / 0.16f, 0f, 1f);
            return belt - (Car.Body.BonnetDrop * ((0.55f * t) + (0.45f * t * t * t))) - (0.06f * nose * nose);
        }

        if (z < c.RearBase)
        {
            float t = Math.Clamp((c.RearBase - z) / MathF.Max(0.01f, c.RearBase + HalfLength), 0f, 1f);
            float tail = Math.Clamp(((-HalfLength + 0.12f) - z) / 0.12f, 0f, 1f);
            return belt - (Car.Body.BootDrop * t * t) - (0.04f * tail * tail);
        }

        return belt;
    }

    /// <summary>Height of the underside, which rises into the wheel arches and a little at the overhangs.</summary>
    public float Bottom(float z)
    {
        float ride = Car.Body.RideHeight;
        float ends = MathF.Max(0f, MathF.Abs(z) - (HalfLength - 0.35f)) * 0.35f;
        float y = ride + ends;
        foreach (float axle in Axles)
        {
            float dz = MathF.Abs(z - axle) / ArchHalfLength;
            if (dz < 1f)
            {
                y = MathF.Max(y, ArchBase + ((ArchTop - ArchBase) * MathF.Sqrt(1f - (dz * dz))));
            }
        }

        return y;
    }

    /// <summary>Half width at the widest line of the side, narrowing round the corners seen from above.</summary>
    public float Half(float z)
    {
        float t = Math.Clamp((MathF.Abs(z) - (HalfLength - CornerLength)) / CornerLength, 0f, 1f);
        return HalfWidth * (1f - (Car.Body.CornerRound * (1f - MathF.Sqrt(1f - (t * t)))));
    }

    /// <summary>Half width along the window line.</summary>
    public float BeltHalf(float z) => Half(z) - Car.Body.Tumblehome;

    /// <summary>Where the lower side meets the upper side: just above the arches, always below the top.</summary>
    public float Shoulder(float z) => MathF.Min(ArchTop + 0.03f, Top(z) - 0.06f);

    /// <summary>Extra width of the flares at z: full over the arches, fading out beside them.</summary>
    public float Flare(float z)
    {
        float flares = Car.Extras.Flares;
        if (flares <= 0f)
        {
            return 0f;
        }

        float best = 0f;
        foreach (float axle in Axles)
        {
            float dz = MathF.Abs(z - axle);
            float f = dz <= ArchHalfLength ? 1f : 1f - ((dz - ArchHalfLength) / 0.25f);
            best = MathF.Max(best, Math.Clamp(f, 0f, 1f));
        }

        return flares * best;
    }

    public float[] Axles => [FrontAxle, RearAxle];

    /// <summary>Points where the body's slices start and end, from the tail to the nose.</summary>
    public List<float> Stations()
    {
        var list = new List<float>();
        int count = (int)MathF.Ceiling(Car.Body.Length / 0.12f);
        for (int i = 0; i <= count; i++)
        {
            list.Add(-HalfLength + (Car.Body.Length * i / count));
        }

        foreach (float axle in Axles)
        {
            for (int k = -4; k <= 4; k++)
            {
                list.Add(axle + (ArchHalfLength * k / 4f));
            }

            list.Add(axle - ArchHalfLength - 0.25f);
            list.Add(axle + ArchHalfLength + 0.25f);
        }

        list.Add(Car.Cabin.FrontBase);
        list.Add(Car.Cabin.RearBase);
        list.Sort();
        var result = new List<float>();
        foreach (float z in list)
        {
            if (z < -HalfLength || z > HalfLength)
            {
                continue;
            }

            if (result.Count == 0 || z - result[^1] > 0.03f)
            {
                result.Add(z);
            }
            else if (z == Car.Cabin.FrontBase || z == Car.Cabin.RearBase || MathF.Abs(z) == HalfLength)
            {
                result[^1] = z;
            }
        }

        return result;
    }

    /// <summary>A point on the glasshouse side: <paramref name="z"/> along the window line or the roof edge.</summary>
    public Vector3 GlassBottom(float side, float z) => new(side * (BeltHalf(z) - 0.01f), Belt(z), z);

    public Vector3 GlassTop(float side, float z) =>
        new(side * RoofHalf, Car.Cabin.RoofHeight, z);

    public float RoofHalf => BeltHalf(0.5f * (Car.Cabin.FrontBase + Car.Cabin.RearBase)) * Car.Cabin.RoofTaper;

    /// <summary>Height of the windscreen at z (between its foot and the roof's front edge).</summary>
    public float WindscreenHeightAt(float z)
    {
        CabinShape c = Car.Cabin;
        float t = Math.Clamp((c.FrontBase - z) / MathF.Max(0.01f, c.FrontBase - c.RoofFront), 0f, 1f);
        return Belt(c.FrontBase) + (t * (c.RoofHeight - Belt(c.FrontBase)));
    }
}
