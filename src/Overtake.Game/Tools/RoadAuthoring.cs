using System.Numerics;
using Overtake.Game.Templates.Maps;
using Overtake.Platform.Core;
using Overtake.Platform.Splines;

namespace Overtake.Game.Tools;

/// <summary>
/// How the maps' roads are authored: the map file's points become marker objects under one parent, and
/// <see cref="TransformToSpline"/> turns them into the RoadSpline's knots, which are written beside the map.
/// A closed loop's marker chain starts with its last point and ends with its first two, so the knots where
/// the loop closes have both neighbours and the road runs on smoothly there.
/// </summary>
public static class RoadAuthoring
{
    /// <summary>The maps' tangent scale: each inner handle is a sixth of the chord, which keeps curves round.</summary>
    public const float MapTangentScale = 1f / 3f;

    /// <summary>Builds the authoring objects of a map in the current scene: markers, road container and converter.</summary>
    public static TransformToSpline BuildScene(MapDefinition map)
    {
        var markers = new GameObject("Road Markers");
        int n = map.Points.Length;
        int count = 0;
        for (int i = -1; i <= n + 1; i++)
        {
            float[] p = map.Points[((i % n) + n) % n];
            var marker = new GameObject("Marker " + count++, markers.Transform);
            marker.Transform.Position = new Vector3(p[0], 0f, p[1]);
        }

        var road = new GameObject("Road");
        var tool = new GameObject("Road Authoring").AddComponent<TransformToSpline>();
        tool.pointsParent = markers.Transform;
        tool.splineContainer = road.AddComponent<SplineContainer>();
        tool.tangentScale = MapTangentScale;
        return tool;
    }

    /// <summary>Converts the map's markers and writes the knots file; the error text when that cannot be done.</summary>
    public static string? Convert(string mapFile, out RoadKnotsFile? written)
    {
        written = null;
        MapDefinition map = MapDefinition.Load(mapFile);
        TransformToSpline tool = BuildScene(map);
        tool.ConvertToSpline();
        Spline spline = tool.splineContainer!.Spline;

        // The loop closes where the second and the second-last knot meet; a dropped marker there would open it.
        if (spline.Count < 5 || Vector3.Distance(spline[1].Position, spline[^2].Position) > 1e-3f)
        {
            return $"the road of {mapFile} did not close: its first point must be on a bend, not on a straight";
        }

        written = RoadKnotsFile.FromSpline(mapFile, tool.pointsParent!.ChildCount, true, tool.tangentScale, spline);
        written.Save();
        return null;
    }
}
