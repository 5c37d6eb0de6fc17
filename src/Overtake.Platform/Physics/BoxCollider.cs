/*
 * Supplies one box to the physics world as a collision shape. The setters store the geometry and
 * call MarkDirty, which raises the geometry version and queues the collider; BuildShapes later
 * turns the fields into a shape through CreateBox, which BoxStripCollider also uses for its boxes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Overtake.Platform.Physics;

/// <summary>A box in the object's local space (scaled by the object's scale).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            MarkDirty();
        }
    }

    public Vector3 Size
    {
        get => size;
        set
        {
            if (value.X <= 0f || value.Y <= 0f || value.Z <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), "box size must be positive on every axis");
            }

            size = value;
            MarkDirty();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Matrix4x4 toBody, bool forStaticBody) =>
        into.Add(CreateBox(center, size, Quaternion.Identity, toBody));

    internal override bool TryGetMassProperties(out Vector3 localCenter, out Vector3 localSize)
    {
        localCenter = center;
        localSize = size;
        return true;
    }

    /// <summary>A box shape placed by a local centre and rotation and a local-to-body matrix.</summary>
    internal static RigidBodyShape CreateBox(Vector3 localCenter, Vector3 localSize, Quaternion localRotation, Matrix4x4 toBody)
    {
        // Row vectors apply the leftmost matrix first: the box is turned, moved to its centre,
        // then taken into body space.
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localCenter) * toBody;
        Matrix4x4.Decompose(m, out Vector3 scale, out Quaternion rotation, out Vector3 translation);
        // A mirroring scale can come out negative, so size 1 at scale -2 gives an extent of 2.
        Vector3 s = Vector3.Abs(localSize * scale);
        // Keeps a nearly flat axis from vanishing: 0.0005 becomes 0.001.
        s = Vector3.Max(s, new Vector3(0.001f));
        var box = new BoxShape(s.X, s.Y, s.Z);
        // W is compared by magnitude because q and -q are the same rotation; an unturned box at
        // the origin needs no wrapper.
        if (translation.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 0.999999f)
        {
            return box;
        }

        return new TransformedShape(box, translation.ToJ(), JMatrix.CreateFromQuaternion(rotation.ToJ()));
    }
}
