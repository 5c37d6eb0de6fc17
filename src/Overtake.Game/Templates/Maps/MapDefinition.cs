/*
 * Loads one map's JSON into an immutable record and rejects data that road and scenery building
 * could not use. Load first checks that the required blocks exist, then calls Fault for value
 * checks, which rely on those blocks being non-null. The first problem found becomes an
 * InvalidDataException that names the file. Ground colours stay as text and are parsed each time
 * GroundColor or GroundFarColor is read.
 */
using System.Globalization;
using System.Text.Json;
using Overtake.Platform.Core;

namespace Overtake.Game.Templates.Maps;

/// <summary>One map of content/maps: the road's control points (x, z) around a closed loop, lanes, scenery.</summary>
public sealed record MapDefinition(
    string Name,
    string Description,
    float LaneWidth,
    int Lanes,
    float[][] Points,
    SpecialRoad? SpecialRoad,
    BridgeSpec? Bridge,
    StartSpec[] Starts,
    ScenerySpec Scenery,
    string Ground,
    string GroundFar)
{
    /// <summary>
    /// Lets camel-case keys such as laneWidth match the record's parameters. Absent keys arrive as
    /// null or zero, which is why Load tests even parameters declared non-nullable.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true };

    public Color GroundColor => ParseColor(Ground);

    public Color GroundFarColor => ParseColor(GroundFar);

    /// <summary>Reads content/maps/{file}.json; a broken file is an error naming the file and the problem.</summary>
    public static MapDefinition Load(string file)
    {
        string path = ContentFolder.Path("maps", file + ".json");
        MapDefinition? map;
        try
        {
            map = JsonSerializer.Deserialize<MapDefinition>(File.ReadAllText(path), Json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }

        // Must come before Fault, which reads two numbers from each point without checking again.
        if (map == null || map.Points == null || map.Points.Length < 4 || map.Points.Any(p => p == null || p.Length != 2))
        {
            throw new InvalidDataException($"{path}: a map needs at least four road points of two numbers (x, z)");
        }

        if (map.Starts == null || map.Starts.Length == 0)
        {
            throw new InvalidDataException($"{path}: a map needs at least one start location");
        }

        if (map.Scenery == null)
        {
            throw new InvalidDataException($"{path}: the scenery block is missing");
        }

        string? fault = map.Fault();
        if (fault != null)
        {
            throw new InvalidDataException($"{path}: {fault}");
        }

        return map;
    }

    /// <summary>What would make the road, its physics or its scenery fail later (NaN positions from points that coincide, say).</summary>
    private string? Fault()
    {
        for (int i = 0; i < Points.Length; i++)
        {
            float[] p = Points[i];
            if (!float.IsFinite(p[0]) || !float.IsFinite(p[1]))
            {
                return $"road point {i + 1} is not a pair of finite numbers";
            }

            // The remainder wraps the last point to the first, so the loop closes by itself and
            // the file must not repeat its first point at the end.
            float[] next = Points[(i + 1) % Points.Length];
            float dx = next[0] - p[0];
            float dz = next[1] - p[1];
            // Compares squared distance, so neighbours closer than 0.1 are refused: a step of
            // (0.05, 0.05) gives 0.005 and fails. A non-finite neighbour makes the test false and
            // is reported on its own turn.
            if ((dx * dx) + (dz * dz) < 0.01f)
            {
                return $"road points {i + 1} and {((i + 1) % Points.Length) + 1} coincide";
            }
        }

        // An absent laneWidth or lanes arrives as 0 and fails here. The finite test is needed
        // because NaN would pass the comparison with 0.
        if (!float.IsFinite(LaneWidth) || LaneWidth <= 0f || Lanes < 1 || Lanes > 8)
        {
            return "laneWidth must be above 0 and lanes between 1 and 8";
        }

        if (Starts.Any(s => s == null || !float.IsFinite(s.Distance) || !float.IsFinite(s.Offset) || s.Distance < 0f))
        {
            return "every start location needs a finite distance of 0 or more and a finite offset";
        }

        if (Ground == null || GroundFar == null || !IsColor(Ground) || !IsColor(GroundFar))
        {
            return "ground and groundFar must be #RRGGBB";
        }

        return null;
    }

    /// <summary>
    /// Accepts what ParseColor accepts, so a map that passed Load can have its colours read without
    /// an exception. The leading # is optional, and eight-digit colours with alpha are refused.
    /// </summary>
    private static bool IsColor(string hex)
    {
        string h = hex.TrimStart('#');
        return h.Length == 6 && int.TryParse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _);
    }

    private static Color ParseColor(string hex)
    {
        string h = hex.TrimStart('#');
        if (h.Length != 6 || !int.TryParse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int v))
        {
            throw new InvalidDataException($"map colour '{hex}' is not #RRGGBB");
        }

        // Takes red from the top byte, then green and blue: #336699 gives 51, 102 and 153, so 0.2,
        // 0.4 and 0.6.
        return new Color(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f);
    }
}
