using System.Collections;
using System.Numerics;

namespace Overtake.Platform.Splines;

/// <summary>
/// A cubic Bezier spline through its knots, in the coordinates of the container that holds it. Parameters are
/// fractions of the arc length (clamped to 0..1). The arc-length table is rebuilt lazily after a knot edit.
/// Main thread only; worker jobs take a <see cref="ToSnapshot"/> copy.
/// </summary>
public sealed class Spline : IReadOnlyList<BezierKnot>
{
    private readonly List<BezierKnot> knots = new();
    private SplineSnapshot? table;
    private bool closed;

    public Spline()
    {
    }

    public Spline(IEnumerable<BezierKnot> knots, bool closed = false)
    {
        this.knots.AddRange(knots);
        this.closed = closed;
    }

    /// <summary>Raised after every knot edit or a change of <see cref="Closed"/>.</summary>
    public event Action<Spline>? Changed;

    public int Count => knots.Count;

    /// <summary>Bumped by every edit, so holders of derived data can tell when to rebuild it.</summary>
    public int Version { get; private set; }

    /// <summary>A closed spline has one more curve, from the last knot back to the first.</summary>
    public bool Closed
    {
        get => closed;
        set
        {
            if (closed != value)
            {
                closed = value;
                Touch();
            }
        }
    }

    public BezierKnot this[int index]
    {
        get => knots[index];
        set => SetKnot(index, value);
    }

    public void Add(BezierKnot knot)
    {
        knots.Add(knot);
        Touch();
    }

    public void Add(Vector3 position) => Add(new BezierKnot(position));

    public void Insert(int index, BezierKnot knot)
    {
        knots.Insert(index, knot);
        Touch();
    }

    public void SetKnot(int index, BezierKnot knot)
    {
        knots[index] = knot;
        Touch();
    }

    public void RemoveAt(int index)
    {
        knots.RemoveAt(index);
        Touch();
    }

    public void Clear()
    {
        if (knots.Count == 0)
        {
            return;
        }

        knots.Clear();
        Touch();
    }

    public float GetLength() => Table.GetLength();

    public Vector3 EvaluatePosition(float t) => Table.EvaluatePosition(t);

    public Vector3 EvaluateTangent(float t) => Table.EvaluateTangent(t);

    public void Evaluate(float t, out Vector3 position, out Vector3 tangent) => Table.Evaluate(t, out position, out tangent);

    /// <inheritdoc cref="SplineSnapshot.GetNearestPoint"/>
    public float GetNearestPoint(Vector3 point, out Vector3 nearest, out float t, int resolution = 4, int iterations = 2) =>
        Table.GetNearestPoint(point, out nearest, out t, resolution, iterations);

    /// <summary>A read-only copy for worker jobs, in this spline's own coordinates. The caller disposes it.</summary>
    public SplineSnapshot ToSnapshot() => new(knots, closed);

    /// <summary>A copy with the knots moved by a matrix (a container's local-to-world).</summary>
    public SplineSnapshot ToSnapshot(Matrix4x4 transform)
    {
        var moved = new BezierKnot[knots.Count];
        for (int i = 0; i < moved.Length; i++)
        {
            moved[i] = knots[i].Transformed(transform);
        }

        return new SplineSnapshot(moved, closed);
    }

    public Spline Copy() => new(knots, closed);

    public List<BezierKnot>.Enumerator GetEnumerator() => knots.GetEnumerator();

    IEnumerator<BezierKnot> IEnumerable<BezierKnot>.GetEnumerator() => knots.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => knots.GetEnumerator();

    private SplineSnapshot Table => table ??= new SplineSnapshot(knots, closed);

    private void Touch()
    {
        table = null;
        Version++;
        Changed?.Invoke(this);
    }
}
