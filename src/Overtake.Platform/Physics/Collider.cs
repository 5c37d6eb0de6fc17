using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Overtake.Platform.Core;

namespace Overtake.Platform.Physics;

/// <summary>
/// Base of every collider. A live collider (object active, collider enabled) is part of the physics world:
/// as shapes of the nearest <see cref="Rigidbody"/> above it, or as static geometry when there is none.
/// </summary>
public abstract class Collider : Component
{
    private bool enabled = true;
    private bool isTrigger;

    // Physics state; cleared on clones so copies build their own shapes.
    internal Rigidbody? attachedBody;
    internal RigidBody? staticBody;
    internal List<RigidBodyShape> shapes = new();
    internal bool inWorld;
    internal bool dirtyQueued;
    internal int id;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            MarkDirty();
        }
    }

    /// <summary>A trigger reports OnTriggerEnter instead of pushing bodies apart.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
            {
                return;
            }

            isTrigger = value;
            MarkDirty();
        }
    }

    /// <summary>The body this collider moves with, or null for static geometry.</summary>
    public Rigidbody? AttachedRigidbody => inWorld ? attachedBody : FindLiveRigidbody();

    internal bool WantsWorld => enabled && awoken && !IsDestroyed && GameObjectActive;

    private bool GameObjectActive => owner is { ActiveInHierarchy: true };

    /// <summary>Adds this collider's shapes, placed by <paramref name="toBody"/> (collider local space, scale included, to body space).</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Matrix4x4 toBody, bool forStaticBody);

    /// <summary>Volume and centre in collider local space, for the automatic centre of mass.</summary>
    internal virtual bool TryGetMassProperties(out Vector3 localCenter, out Vector3 localSize)
    {
        localCenter = Vector3.Zero;
        localSize = Vector3.Zero;
        return false;
    }

    internal Rigidbody? FindLiveRigidbody()
    {
        for (Transform? t = owner?.Transform; t != null; t = t.Parent)
        {
            foreach (Component c in t.GameObject.Components)
            {
                if (c is Rigidbody rb && rb.IsLive)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    /// <summary>Call after changing the collider's geometry so the world rebuilds its shapes.</summary>
    public void MarkDirty()
    {
        if (awoken && !IsDestroyed)
        {
            Engine.Service<PhysicsWorld>().QueueCollider(this);
        }
    }

    protected internal override void OnActiveChanged(bool active) => MarkDirty();

    protected internal override void OnRemoved() => Engine.ExistingService<PhysicsWorld>()?.RemoveColliderNow(this);

    protected internal override void OnCloned(Component source) => ClearPhysicsState();

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        ClearPhysicsState();
    }

    private void ClearPhysicsState()
    {
        attachedBody = null;
        staticBody = null;
        shapes = new List<RigidBodyShape>();
        inWorld = false;
        dirtyQueued = false;
        id = 0;
    }
}
