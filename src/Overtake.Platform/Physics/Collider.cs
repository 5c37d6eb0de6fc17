using Overtake.Platform.Core;

namespace Overtake.Platform.Physics;

/// <summary>Base of every collider; the physics world turns enabled colliders into shapes.</summary>
public abstract class Collider : Component
{
    public bool Enabled { get; set; } = true;

    public bool IsTrigger { get; set; }
}
