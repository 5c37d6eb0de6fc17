using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;
using Overtake.Platform.Splines;

namespace Overtake.Game.Tools;

/// <summary>
/// Turns the child markers of <see cref="pointsParent"/> into the main spline of <see cref="splineContainer"/>:
/// one knot per marker, markers on straight stretches dropped, smooth tangents. An authoring tool; it never
/// runs in play.
/// </summary>
public sealed class TransformToSpline : Behaviour
{
    private const float Epsilon = 1e-5f;

    public Transform? pointsParent;
    public SplineContainer? splineContainer;

    /// <summary>An inner marker stays when |in × out| of its unit directions exceeds this (0.01 ≈ 0.57°).</summary>
    public float colinearTolerance = 0.01f;

    public float tangentScale = 0.25f;
    public bool invertSpline;

    // Settings and state of the knot-drawing aid of an editor.
    public bool enableCustomEditor = true;
    public float visibilityDistance = 100f;
    public float updateFrequency = 0.1f;
    public float handleSize = 1f;
    public float lastUpdateTime;
    public List<int> visibleKnotIndices = new();
    public Camera? sceneCamera;

    /// <summary>The "Convert To Spline" command.</summary>
    public void ConvertToSpline()
    {
        if (pointsParent == null || splineContainer == null)
        {
            Log.Error($"TransformToSpline: pointsParent ({(pointsParent == null ? "missing" : "set")}) and splineContainer ({(splineContainer == null ? "missing" : "set")}) must both be assigned");
            return;
        }

        var points = new List<Vector3>(pointsParent.ChildCount);
        for (int i = 0; i < pointsParent.ChildCount; i++)
        {
            points.Add(pointsParent.GetChild(i).Position);
        }

        if (points.Count < 2)
        {
            Log.Warning($"TransformToSpline: too few points for a spline ({points.Count}); at least 2 are needed");
            return;
        }

        List<Vector3> kept = Filter(points, colinearTolerance);
        if (invertSpline)
        {
            kept.Reverse();
        }

        Spline spline = splineContainer.Spline;
        Transform container = splineContainer.Transform;
        spline.Clear();
        for (int j = 0; j < kept.Count; j++)
        {
            Vector3 tangentOut = Vector3.Zero;
            Vector3 tangentIn = Vector3.Zero;
            if (j > 0 && j < kept.Count - 1)
            {
                Vector3 chord = kept[j + 1] - kept[j - 1];
                float h = chord.Length();
                Vector3 d = h > Epsilon ? chord / h : Vector3.Zero;
                Vector3 half = d * h * tangentScale * 0.5f;
                tangentOut = container.InverseTransformVector(half);
                tangentIn = container.InverseTransformVector(-half);
            }

            spline.Add(new BezierKnot(container.InverseTransformPoint(kept[j]), tangentIn, tangentOut, Quaternion.Identity));
        }

        Log.Info($"TransformToSpline: {points.Count} markers made {kept.Count} knots (invertSpline {invertSpline})");
    }

    /// <summary>True when the knot-drawing aid has something to draw.</summary>
    public bool ShouldShowEditor() => enableCustomEditor && splineContainer != null && splineContainer.Count > 0;

    public List<int> GetVisibleKnotIndices() => visibleKnotIndices;

    /// <summary>The first and last points, and every inner point where the line turns by more than the tolerance.</summary>
    public static List<Vector3> Filter(IReadOnlyList<Vector3> points, float tolerance)
    {
        var kept = new List<Vector3> { points[0] };
        for (int i = 1; i < points.Count - 1; i++)
        {
            Vector3 u = Unit(points[i] - points[i - 1]);
            Vector3 w = Unit(points[i + 1] - points[i]);
            if (Vector3.Cross(u, w).Length() > tolerance)
            {
                kept.Add(points[i]);
            }
        }

        kept.Add(points[^1]);
        return kept;
    }

    private static Vector3 Unit(Vector3 v)
    {
        float length = v.Length();
        return length > Epsilon ? v / length : Vector3.Zero;
    }
}
