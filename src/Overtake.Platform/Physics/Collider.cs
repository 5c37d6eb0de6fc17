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

    // Body shapes taken off their body, kept while the geometry stays the same (recycled objects).
    internal List<RigidBodyShape> cachedShapes = new();
    internal Matrix4x4 cachedToBody;
    internal int cachedVersion;
    internal int geometryVersion;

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
            QueueResolve();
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
            // By index: a foreach over the read-only list would box its enumerator on every resolve.
            IReadOnlyList<Component> list = t.GameObject.Components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is Rigidbody rb && rb.IsLive)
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
        geometryVersion++;
        QueueResolve();
    }

    private void QueueResolve()
    {
        if (awoken && !IsDestroyed)
        {
            Engine.Service<PhysicsWorld>().QueueCollider(this);
        }
    }

    protected internal override void OnActiveChanged(bool active) => QueueResolve();

    /// <summary>Moves the shapes just taken off a body into the reuse cache (the old cache is dropped).</summary>
    internal void KeepShapesForReuse()
    {
        cachedShapes.Clear();
        (shapes, cachedShapes) = (cachedShapes, shapes);
    }

    /// <summary>Hands out the cached shapes when they were built for this geometry and placement on the body.</summary>
    internal bool TakeCachedShapes(List<RigidBodyShape> into, Matrix4x4 toBody)
    {
        if (cachedShapes.Count == 0 || cachedVersion != geometryVersion || !NearlyEqual(cachedToBody, toBody))
        {
            cachedShapes.Clear();
            return false;
        }

        for (int i = 0; i < cachedShapes.Count; i++)
        {
            into.Add(cachedShapes[i]);
        }

        cachedShapes.Clear();
        return true;
    }

    private static bool NearlyEqual(Matrix4x4 a, Matrix4x4 b)
    {
        // The placement is recomputed from world poses, so the same placement differs by rounding.
        const float eps = 1e-5f;
        return Near(a.M11, b.M11, eps) && Near(a.M12, b.M12, eps) && Near(a.M13, b.M13, eps) && Near(a.M14, b.M14, eps)
            && Near(a.M21, b.M21, eps) && Near(a.M22, b.M22, eps) && Near(a.M23, b.M23, eps) && Near(a.M24, b.M24, eps)
            && Near(a.M31, b.M31, eps) && Near(a.M32, b.M32, eps) && Near(a.M33, b.M33, eps) && Near(a.M34, b.M34, eps)
            && Near(a.M41, b.M41, eps) && Near(a.M42, b.M42, eps) && Near(a.M43, b.M43, eps) && Near(a.M44, b.M44, eps);
    }

    private static bool Near(float x, float y, float eps) => MathF.Abs(x - y) <= eps * (1f + MathF.Max(MathF.Abs(x), MathF.Abs(y)));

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
        cachedShapes = new List<RigidBodyShape>();
        cachedVersion = geometryVersion = 0;
        inWorld = false;
        dirtyQueued = false;
        id = 0;
    }
}
