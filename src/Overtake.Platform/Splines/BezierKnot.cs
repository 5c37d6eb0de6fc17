using System.Numerics;

namespace Overtake.Platform.Splines;

/// <summary>
/// One knot of a Bezier spline. Tangents are offsets from the knot, turned by the knot's rotation: the
/// curve leaves the knot towards Position + Rotation × TangentOut and arrives from Position + Rotation × TangentIn.
/// </summary>
public struct BezierKnot : IEquatable<BezierKnot>
{
    private Quaternion rotation;
    private bool hasRotation;

    public BezierKnot(Vector3 position)
        : this(position, Vector3.Zero, Vector3.Zero, Quaternion.Identity)
    {
    }

    public BezierKnot(Vector3 position, Vector3 tangentIn, Vector3 tangentOut)
        : this(position, tangentIn, tangentOut, Quaternion.Identity)
    {
    }

    public BezierKnot(Vector3 position, Vector3 tangentIn, Vector3 tangentOut, Quaternion rotation)
    {
        Position = position;
        TangentIn = tangentIn;
        TangentOut = tangentOut;
        this.rotation = rotation;
        hasRotation = true;
    }

    public Vector3 Position { get; set; }

    public Vector3 TangentIn { get; set; }

    public Vector3 TangentOut { get; set; }

    /// <summary>Identity for a default knot, so `new BezierKnot()` and `default` behave the same.</summary>
    public Quaternion Rotation
    {
        readonly get => hasRotation ? rotation : Quaternion.Identity;
        set
        {
            rotation = value;
            hasRotation = true;
        }
    }

    /// <summary>The control point the curve leaves this knot towards.</summary>
    public readonly Vector3 OutControl => Position + Vector3.Transform(TangentOut, Rotation);

    /// <summary>The control point the curve arrives at this knot from.</summary>
    public readonly Vector3 InControl => Position + Vector3.Transform(TangentIn, Rotation);

    /// <summary>The knot moved by an affine matrix (Bezier curves map exactly under affine maps).</summary>
    public readonly BezierKnot Transformed(Matrix4x4 m) =>
        new(Vector3.Transform(Position, m), Vector3.TransformNormal(Vector3.Transform(TangentIn, Rotation), m), Vector3.TransformNormal(Vector3.Transform(TangentOut, Rotation), m));

    public readonly bool Equals(BezierKnot other) =>
        Position == other.Position && TangentIn == other.TangentIn && TangentOut == other.TangentOut && Rotation == other.Rotation;

    public override readonly bool Equals(object? obj) => obj is BezierKnot k && Equals(k);

    public override readonly int GetHashCode() => HashCode.Combine(Position, TangentIn, TangentOut, Rotation);

    public static bool operator ==(BezierKnot a, BezierKnot b) => a.Equals(b);

    public static bool operator !=(BezierKnot a, BezierKnot b) => !a.Equals(b);

    public override readonly string ToString() => $"Knot({Position}, in {TangentIn}, out {TangentOut})";
}
