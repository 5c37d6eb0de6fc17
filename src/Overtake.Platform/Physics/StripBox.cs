using System.Numerics;

namespace Overtake.Platform.Physics;

/// <summary>One box of a <see cref="BoxStripCollider"/>, in the object's local space.</summary>
public readonly record struct StripBox(Vector3 Center, Vector3 Size, Quaternion Rotation);
