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
    internal Matrix4x4 cachedChain;
    internal Vector3 cachedBodyScale;
    internal Vector3 cachedCom;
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

    /// <summary>Notes what the shapes just built depend on: geometry, placement below the body, body scale and centre of mass.</summary>
    internal void RememberPlacement(Rigidbody rb)
    {
        cachedVersion = geometryVersion;
        cachedChain = LocalChain(rb);
        cachedBodyScale = rb.Transform.LossyScale;
        cachedCom = rb.comOffset;
    }

    /// <summary>Hands out the cached shapes when they were built for this geometry and placement on the body.</summary>
    internal bool TakeCachedShapes(List<RigidBodyShape> into, Rigidbody rb)
    {
        if (cachedShapes.Count == 0 || cachedVersion != geometryVersion || !NearlyEqual(cachedChain, LocalChain(rb))
            || !Near(cachedBodyScale, rb.Transform.LossyScale) || !Near(cachedCom, rb.comOffset))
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

    /// <summary>
    /// The collider's local transforms up to the body's object, multiplied without world poses, so a body
    /// that comes back elsewhere compares equal without rounding from large world coordinates.
    /// </summary>
    internal Matrix4x4 LocalChain(Rigidbody rb)
    {
        Matrix4x4 m = Matrix4x4.Identity;
        for (Transform? t = Transform; t != null && t != rb.Transform; t = t.Parent)
        {
            m *= Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        }

        return m;
    }

    private static bool NearlyEqual(Matrix4x4 a, Matrix4x4 b)
    {
        const float eps = 1e-5f;
        return Near(a.M11, b.M11, eps) && Near(a.M12, b.M12, eps) && Near(a.M13, b.M13, eps) && Near(a.M14, b.M14, eps)
            && Near(a.M21, b.M21, eps) && Near(a.M22, b.M22, eps) && Near(a.M23, b.M23, eps) && Near(a.M24, b.M24, eps)
            && Near(a.M31, b.M31, eps) && Near(a.M32, b.M32, eps) && Near(a.M33, b.M33, eps) && Near(a.M34, b.M34, eps)
            && Near(a.M41, b.M41, eps) && Near(a.M42, b.M42, eps) && Near(a.M43, b.M43, eps) && Near(a.M44, b.M44, eps);
    }

    private static bool Near(Vector3 a, Vector3 b) => Near(a.X, b.X, 1e-5f) && Near(a.Y, b.Y, 1e-5f) && Near(a.Z, b.Z, 1e-5f);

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
        shapes = new List<RigidBodyShape>(4);
        cachedShapes = new List<RigidBodyShape>(4);
        cachedVersion = geometryVersion = 0;
        inWorld = false;
        dirtyQueued = false;
        id = 0;
    }
}
