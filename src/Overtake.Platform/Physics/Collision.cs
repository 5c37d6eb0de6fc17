using System.Numerics;
using Overtake.Platform.Core;

namespace Overtake.Platform.Physics;

/// <summary>
/// One contact reported to OnCollisionEnter: the other side and the impulse of that physics step. A small
/// value, so reporting contacts allocates nothing and a handler may keep a copy as long as it likes.
/// </summary>
public readonly struct Collision
{
    public Collision(Collider other, Vector3 impulse, Vector3 relativeVelocity, Vector3 point, Vector3 normal)
    {
        Collider = other;
        Impulse = impulse;
        RelativeVelocity = relativeVelocity;
        Point = point;
        Normal = normal;
    }

    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>Total impulse applied to resolve the contact in this step (N·s).</summary>
    public Vector3 Impulse { get; }

    public Vector3 RelativeVelocity { get; }

    public Vector3 Point { get; }

    public Vector3 Normal { get; }
}
