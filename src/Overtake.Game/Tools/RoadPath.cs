using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Splines;

namespace Overtake.Game.Tools;

/// <summary>A road object's path: world points in driving order, which the road mesh builder can follow.</summary>
public sealed class RoadPath : Component
{
    public List<Vector3> points = new();

    /// <summary>
    /// Knots through the points with round curves (each handle a sixth of the chord between the neighbours),
    /// ready for <c>RoadBuilder.BuildSpline</c>; a closed path ends on its first point again.
    /// </summary>
    public List<BezierKnot> Knots(bool closed)
    {
        int n = points.Count;
        var knots = new List<BezierKnot>(n + 1);
        for (int i = 0; i < (closed ? n + 1 : n); i++)
        {
            Vector3 prev = closed ? points[(i - 1 + n) % n] : points[Math.Max(0, i - 1)];
            Vector3 next = closed ? points[(i + 1) % n] : points[Math.Min(n - 1, i + 1)];
            Vector3 handle = (next - prev) / 6f;
            knots.Add(new BezierKnot(points[i % n], -handle, handle));
        }

        return knots;
    }
}
