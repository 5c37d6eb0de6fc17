using System.Numerics;
using System.Text.Json;
using Overtake.Platform.Core;
using Overtake.Platform.Splines;

namespace Overtake.Game.Tools;

/// <summary>
/// The knots that "Convert To Spline" made from a map's markers, kept beside the map file as
/// content/maps/{map}.road.json. A closed loop's markers overlap by one at each end, so every loop knot has
/// its neighbours; <see cref="LoopKnots"/> drops the two lead knots.
/// </summary>
public sealed record RoadKnotsFile(string Map, int Markers, bool Closed, float TangentScale, float[][] Knots)
{
    private static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true, WriteIndented = true };

    public static string PathOf(string map) => ContentFolder.Path("maps", map + ".road.json");

    public static RoadKnotsFile FromSpline(string map, int markers, bool closed, float tangentScale, Spline spline) =>
        new(map, markers, closed, tangentScale, spline.Select(k => new[]
        {
            k.Position.X, k.Position.Y, k.Position.Z,
            k.TangentIn.X, k.TangentIn.Y, k.TangentIn.Z,
            k.TangentOut.X, k.TangentOut.Y, k.TangentOut.Z,
        }).ToArray());

    /// <summary>Reads the file of a map; a missing or broken file is an error that says how to make it.</summary>
    public static RoadKnotsFile Load(string map)
    {
        string path = PathOf(map);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"{path} is missing; make it with: dotnet run --project src/Overtake -- --tool TransformToSpline --map {map}", path);
        }

        RoadKnotsFile? file;
        try
        {
            file = JsonSerializer.Deserialize<RoadKnotsFile>(File.ReadAllText(path), Json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }

        if (file?.Knots == null || file.Knots.Length < (file.Closed ? 5 : 2) || file.Knots.Any(k => k == null || k.Length != 9))
        {
            throw new InvalidDataException($"{path}: knots must be lists of nine numbers (position, in-tangent, out-tangent), enough for a road");
        }

        return file;
    }

    public void Save()
    {
        string path = PathOf(Map);
        File.WriteAllText(path, JsonSerializer.Serialize(this, Json) + "\n");
    }

    public BezierKnot Knot(int i)
    {
        float[] k = Knots[i];
        return new BezierKnot(new Vector3(k[0], k[1], k[2]), new Vector3(k[3], k[4], k[5]), new Vector3(k[6], k[7], k[8]), Quaternion.Identity);
    }

    /// <summary>The road's knots: for a loop without the lead knots, so the first and the last are the same point.</summary>
    public List<BezierKnot> LoopKnots()
    {
        int from = Closed ? 1 : 0;
        int to = Closed ? Knots.Length - 1 : Knots.Length;
        var knots = new List<BezierKnot>(to - from);
        for (int i = from; i < to; i++)
        {
            knots.Add(Knot(i));
        }

        return knots;
    }
}
