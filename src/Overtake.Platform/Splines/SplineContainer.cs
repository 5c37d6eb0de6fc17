using System.Numerics;
using Overtake.Platform.Core;

namespace Overtake.Platform.Splines;

/// <summary>
/// Holds splines in the object's own coordinates; spline 0 is the main one (a map's road). The world-space
/// queries apply the object's transform; <see cref="Spline"/> and snapshots stay in local coordinates.
/// </summary>
public sealed class SplineContainer : Component
{
    private readonly List<Spline> splines = new() { new Spline() };
    private SplineSnapshot? world;
    private Spline? worldSpline;
    private int worldVersion = -1;
    private Matrix4x4 worldMatrix;

    public IReadOnlyList<Spline> Splines => splines;

    /// <summary>The main spline (index 0); made when the container holds none.</summary>
    public Spline Spline
    {
        get
        {
            if (splines.Count == 0)
            {
                splines.Add(new Spline());
            }

            return splines[0];
        }
    }

    public int Count => splines.Count;

    public Spline this[int index] => splines[index];

    public Spline AddSpline(Spline? spline = null)
    {
        spline ??= new Spline();
        splines.Add(spline);
        return spline;
    }

    public void RemoveSplineAt(int index) => splines.RemoveAt(index);

    /// <summary>Length of one spline in world units (the transform's scale included).</summary>
    public float CalculateLength(int index) => World(index).GetLength();

    /// <summary>Sum of the world lengths of every spline.</summary>
    public float CalculateTotalLength()
    {
        float sum = 0f;
        for (int i = 0; i < splines.Count; i++)
        {
            sum += CalculateLength(i);
        }

        return sum;
    }

    public Vector3 EvaluatePosition(int index, float t) => World(index).EvaluatePosition(t);

    public Vector3 EvaluateTangent(int index, float t) => World(index).EvaluateTangent(t);

    /// <summary>Nearest point in world space to a world point; t is the normalised parameter along that spline.</summary>
    public float GetNearestPoint(int index, Vector3 point, out Vector3 nearest, out float t, int resolution = 4, int iterations = 2) =>
        World(index).GetNearestPoint(point, out nearest, out t, resolution, iterations);

    /// <summary>A read-only copy of one spline in the container's own coordinates (the transform left out).</summary>
    public SplineSnapshot CreateSnapshot(int index = 0) => splines[index].ToSnapshot();

    protected internal override void OnCloned(Component source)
    {
        var original = (SplineContainer)source;
        splines.Clear();
        foreach (Spline s in original.splines)
        {
            splines.Add(s.Copy());
        }

        world = null;
        worldSpline = null;
    }

    // World queries share one cached copy, rebuilt when the spline, its index or the transform changes.
    private SplineSnapshot World(int index)
    {
        Spline s = splines[index];
        Matrix4x4 m = Transform.LocalToWorld;
        if (world == null || !ReferenceEquals(worldSpline, s) || worldVersion != s.Version || worldMatrix != m)
        {
            world = s.ToSnapshot(m);
            worldSpline = s;
            worldVersion = s.Version;
            worldMatrix = m;
        }

        return world;
    }
}
