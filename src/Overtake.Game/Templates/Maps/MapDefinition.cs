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

        return map;
    }

    private static Color ParseColor(string hex)
    {
        string h = hex.TrimStart('#');
        if (h.Length != 6 || !int.TryParse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int v))
        {
            throw new InvalidDataException($"map colour '{hex}' is not #RRGGBB");
        }

        return new Color(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f);
    }
}
