/*
 * Collects boxes, each with its own centre, size and rotation, and turns them into one shape
 * apiece through BoxCollider.CreateBox. It keeps the base TryGetMassProperties, which returns
 * false, so a strip offers no volume for the automatic centre of mass.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Overtake.Platform.Physics;

/// <summary>A chain of boxes as one collider: road slabs and barriers laid along a path.</summary>
public sealed class BoxStripCollider : Collider
{
    private List<StripBox> boxes = new();

    public IReadOnlyList<StripBox> Boxes => boxes;

    public void Add(Vector3 center, Vector3 size, Quaternion rotation)
    {
        if (size.X <= 0f || size.Y <= 0f || size.Z <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(size), "box size must be positive on every axis");
        }

        boxes.Add(new StripBox(center, size, rotation));
        // Raises the geometry version, so shapes cached before this box was added are not reused.
        MarkDirty();
    }

    public void Clear()
    {
        boxes.Clear();
        MarkDirty();
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Matrix4x4 toBody, bool forStaticBody)
    {
        foreach (StripBox b in boxes)
        {
            into.Add(BoxCollider.CreateBox(b.Center, b.Size, b.Rotation, toBody));
        }
    }
}
