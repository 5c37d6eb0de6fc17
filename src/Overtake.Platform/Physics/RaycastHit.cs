using System.Numerics;
using Overtake.Platform.Core;

namespace Overtake.Platform.Physics;

/// <summary>What a ray hit. <see cref="Collider"/> is null when nothing was hit.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;

    public readonly bool HasHit => Collider != null;

    public readonly Transform? Transform => Collider?.Transform;

    public readonly GameObject? GameObject => Collider?.GameObject;

    /// <summary>The body the collider moves with, or null for static geometry.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}
