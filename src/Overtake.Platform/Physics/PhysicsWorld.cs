using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Overtake.Platform.Core;

namespace Overtake.Platform.Physics;

/// <summary>
/// The physics world of the running game (one per engine run, shared by every loaded scene). Stepped by the
/// engine after every FixedUpdate; delivers OnCollisionEnter and OnTriggerEnter after the step.
/// </summary>
public sealed partial class PhysicsWorld : IEngineService, IPhysicsStepHook, ISceneHook, IFrameStartHook, IAfterUpdateHook, IDisposable
{
    private readonly World world;
    private readonly Dictionary<RigidBodyShape, Collider> shapeOwners = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ulong, Collider> shapeIds = new();
    private readonly Dictionary<RigidBodyShape, Collider> triggerShapes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Rigidbody> bodies = new(64);
    private readonly List<Collider> dirtyColliders = new();
    private readonly List<Rigidbody> dirtyBodies = new();
    private readonly List<Rigidbody> rebuild = new();
    private readonly List<RigidBodyShape> shapeScratch = new();
    private readonly List<Collider> colliderScratch = new();
    private readonly List<Arbiter> pendingContacts = new(64);
    private readonly HashSet<Arbiter> pendingSet = new(64, ReferenceEqualityComparer.Instance);
    private readonly List<ContactEvent> contactEvents = new(32);
    // A car carries a dozen or more behaviours; sized so the first crash of a run does not grow it.
    private readonly List<Behaviour> receivers = new(32);
    private readonly Action<Arbiter> onBeginCollide;
    private readonly Action<Arbiter> onEndCollide;
    private readonly ContactFilter filter;
    private readonly List<RaycastBatch> batchesInFlight = new();
    private Dictionary<long, TriggerPair> overlaps = new();
    private Dictionary<long, TriggerPair> previousOverlaps = new();
    private bool disposed;
    private int colliderIds;

    public PhysicsWorld()
    {
        world = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            AllowDeactivation = true,
        };
        world.SubstepCount = 1;
        WarmUpContacts();
        FillArbiterPool(world);
        FillTreeReserve(world);
        WarmUpKinematicPairs();
        filter = new ContactFilter(this);
        world.NarrowPhaseFilter = filter;

        // Jitter pairs bodies whose boxes overlap; a pair without a dynamic body can never push anything, so it
        // is not made at all (every traffic car against every road box it drives over). Kinematic pairs are
        // found by their own pass. Jitter looks at its pairs again when a body changes motion type.
        world.DynamicTree.Filter = PairCanPush;
        onBeginCollide = OnBeginCollide;
        onEndCollide = OnEndCollide;
        world.PostStep += _ => CollectContacts();
    }

    private static bool PairCanPush(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        World.DefaultDynamicTreeFilter(a, b)
        && !(a is RigidBodyShape sa && b is RigidBodyShape sb && sa.RigidBody is { } ba && sb.RigidBody is { } bb
            && ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic);

    public Vector3 Gravity
    {
        get => world.Gravity.ToN();
        set => world.Gravity = value.ToJ();
    }

    /// <summary>Number of live rigid bodies (static geometry not counted).</summary>
    public int BodyCount => bodies.Count;

    internal DynamicTree Tree => world.DynamicTree;

    // ---------------- registration ----------------
    internal void QueueCollider(Collider c)
    {
        if (c.id == 0)
        {
            c.id = ++colliderIds;
        }

        if (!c.dirtyQueued)
        {
            c.dirtyQueued = true;
            dirtyColliders.Add(c);
        }
    }

    internal void QueueRigidbody(Rigidbody rb)
    {
        if (!rb.dirtyQueued)
        {
            rb.dirtyQueued = true;
            dirtyBodies.Add(rb);
        }
    }

    internal void RemoveColliderNow(Collider c)
    {
        CompleteBatches();
        Detach(c);
        if (c.attachedBody is { } rb)
        {
            rb.colliders.Remove(c);
            c.attachedBody = null;
            QueueRebuild(rb);
        }

        c.inWorld = false;
    }

    internal void RemoveRigidbodyNow(Rigidbody rb) => RemoveRigidbodyNow(rb, false);

    /// <summary>Takes the body out of the world; a parked body keeps its Jitter body and shapes for its return.</summary>
    private void RemoveRigidbodyNow(Rigidbody rb, bool park)
    {
        CompleteBatches();
        RemoveBody(rb, park);
        foreach (Collider c in rb.colliders)
        {
            Detach(c);
            c.attachedBody = null;
            c.inWorld = false;
            QueueCollider(c);
        }

        rb.colliders.Clear();
    }

    /// <summary>Applies every pending registration change (enable, disable, activation, geometry edits).</summary>
    internal void Resolve()
    {
        while (dirtyColliders.Count > 0 || dirtyBodies.Count > 0)
        {
            for (int i = 0; i < dirtyBodies.Count; i++)
            {
                Rigidbody rb = dirtyBodies[i];
                rb.dirtyQueued = false;
                if (!rb.IsLive)
                {
                    RemoveRigidbodyNow(rb, !rb.IsDestroyed);
                    continue;
                }

                // A body that comes alive takes over the colliders below it.
                colliderScratch.Clear();
                rb.GameObject.CollectInChildren(colliderScratch, false);
                foreach (Collider c in colliderScratch)
                {
                    QueueCollider(c);
                }

                QueueRebuild(rb);
            }

            dirtyBodies.Clear();
            for (int i = 0; i < dirtyColliders.Count; i++)
            {
                Collider c = dirtyColliders[i];
                c.dirtyQueued = false;
                ResolveCollider(c);
            }

            dirtyColliders.Clear();
        }

        foreach (Rigidbody rb in rebuild)
        {
            RebuildBody(rb);
        }

        rebuild.Clear();
    }

    private void ResolveCollider(Collider c)
    {
        Detach(c);
        Rigidbody? target = c.WantsWorld ? c.FindLiveRigidbody() : null;
        if (c.attachedBody != null && c.attachedBody != target)
        {
            c.attachedBody.colliders.Remove(c);
            QueueRebuild(c.attachedBody);
            c.attachedBody = null;
        }

        if (!c.WantsWorld)
        {
            c.inWorld = false;
            return;
        }

        c.inWorld = true;
        if (target != null)
        {
            if (!target.colliders.Contains(c))
            {
                target.colliders.Add(c);
            }

            c.attachedBody = target;
            QueueRebuild(target);
            return;
        }

        // Static geometry: one fixed body per collider, shapes in world space.
        RigidBody body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = c;
        shapeScratch.Clear();
        c.BuildShapes(shapeScratch, c.Transform.LocalToWorld, true);
        AddShapes(body, c, false);
        c.staticBody = body;
        QueuePrime(body);
    }

    private void QueueRebuild(Rigidbody rb)
    {
        if (!rebuild.Contains(rb))
        {
            rebuild.Add(rb);
        }
    }

    private void RebuildBody(Rigidbody rb)
    {
        if (!rb.IsLive)
        {
            RemoveBody(rb, !rb.IsDestroyed);
            return;
        }

        if (rb.body == null)
        {
            RigidBody? created = rb.parkedBody;
            rb.parkedBody = null;
            if (created == null)
            {
                created = world.CreateRigidBody();
                created.Tag = rb;
                created.BeginCollide += onBeginCollide;
                created.EndCollide += onEndCollide;
                QueuePrime(created);
            }

            rb.OnBodyCreated(created);
            bodies.Add(rb);
            rb.inWorld = true;
        }

        RigidBody body = rb.body!;
        foreach (Collider c in rb.colliders)
        {
            Detach(c);
        }

        // The centre is found from world poses, so a body rebuilt elsewhere gets it back with rounding noise;
        // keeping the old one then lets the colliders reuse their shapes.
        Vector3 com = rb.ComputeCenterOfMass();
        if (Vector3.DistanceSquared(com, rb.comOffset) > 1e-6f)
        {
            rb.comOffset = com;
        }
        Matrix4x4.Invert(rb.BodyFrame(), out Matrix4x4 toBody);
        foreach (Collider c in rb.colliders)
        {
            shapeScratch.Clear();
            Matrix4x4 colliderToBody = c.Transform.LocalToWorld * toBody;
            if (!c.TakeCachedShapes(shapeScratch, rb))
            {
                c.BuildShapes(shapeScratch, colliderToBody, false);
                c.RememberPlacement(rb);

                // The reuse cache swaps lists with the live shapes: sized now, a recycled car's first return allocates nothing.
                c.cachedShapes.EnsureCapacity(shapeScratch.Count);
            }

            AddShapes(body, c, true);
        }

        rb.ApplyMass(body);
        rb.PlaceBody(body);
    }

    private void AddShapes(RigidBody body, Collider c, bool dynamic)
    {
        foreach (RigidBodyShape s in shapeScratch)
        {
            body.AddShape(s, dynamic ? MassInertiaUpdateMode.Update : MassInertiaUpdateMode.Preserve);
            shapeOwners[s] = c;
            shapeIds[s.ShapeId] = c;
            if (c.IsTrigger)
            {
                triggerShapes[s] = c;
            }

            c.shapes.Add(s);
        }

        if (c.staticBody == null && !dynamic)
        {
            body.BeginCollide += onBeginCollide;
            body.EndCollide += onEndCollide;
        }
    }

    /// <summary>Takes a collider's shapes out of the world (its static body too).</summary>
    private void Detach(Collider c)
    {
        if (c.staticBody != null)
        {
            ForgetShapes(c);
            RemoveFromWorld(c.staticBody);
            c.staticBody = null;
            return;
        }

        if (c.shapes.Count == 0)
        {
            return;
        }

        RigidBody? body = c.attachedBody?.body;
        if (body != null)
        {
            foreach (RigidBodyShape s in c.shapes)
            {
                body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }

            ForgetShapes(c, true);
            return;
        }

        ForgetShapes(c);
    }

    /// <summary>Drops the collider's shapes from our tables; body shapes taken off their body may be kept for reuse.</summary>
    private void ForgetShapes(Collider c, bool keepForReuse = false)
    {
        foreach (RigidBodyShape s in c.shapes)
        {
            shapeOwners.Remove(s);
            shapeIds.Remove(s.ShapeId);
            triggerShapes.Remove(s);
        }

        if (keepForReuse)
        {
            c.KeepShapesForReuse();
        }
        else
        {
            c.shapes.Clear();
        }
    }

    private void RemoveBody(Rigidbody rb, bool park = false)
    {
        rebuild.Remove(rb);
        if (rb.body == null)
        {
            if (!park && rb.parkedBody is { } parked)
            {
                rb.parkedBody = null;

                // A parked body has no contacts of its own, but may still hold the records it was primed with.
                RemoveFromWorld(parked);
            }

            return;
        }

        RigidBody body = rb.body;
        if (park)
        {
            // Recycled objects (traffic cars) come back soon: the body stays in the world without shapes, static
            // and asleep, so its return builds nothing new.
            foreach (Collider c in rb.colliders)
            {
                foreach (RigidBodyShape s in c.shapes)
                {
                    body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                }

                ForgetShapes(c, true);
            }
        }
        else
        {
            foreach (Collider c in rb.colliders)
            {
                ForgetShapes(c);
            }
        }

        rb.OnBodyRemoved();
        if (park)
        {
            // Its shapes are gone, so are its contacts.
            ForgetArbiters(body);
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.MotionType = MotionType.Static;
            rb.parkedBody = body;
        }
        else
        {
            RemoveFromWorld(body);
        }

        rb.inWorld = false;
        bodies.Remove(rb);
    }

    // The library hands a removed body's contact records back to its pool: none may stay pending.
    private void RemoveFromWorld(RigidBody body)
    {
        ForgetArbiters(body);
        world.Remove(body);
    }

    private void ForgetArbiters(RigidBody body)
    {
        for (int i = pendingContacts.Count - 1; i >= 0; i--)
        {
            Arbiter a = pendingContacts[i];
            if (a.Body1 == body || a.Body2 == body)
            {
                pendingSet.Remove(a);
                pendingContacts.RemoveAt(i);
            }
        }
    }

    internal bool TryGetCollider(RigidBodyShape shape, out Collider collider) => shapeOwners.TryGetValue(shape, out collider!);

    // ---------------- stepping ----------------
    public void OnPhysicsStep(float dt)
    {
        if (disposed)
        {
            return;
        }

        CompleteBatches();
        Resolve();
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].PreStep(dt);
        }

        overlaps.Clear();
        contactEvents.Clear();
        PrimeQueued();
        world.Step(dt, false);
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].PostStep();
        }

        DeliverContacts();
        FindTriggerOverlaps();
        DeliverTriggers();
        FindKinematicContacts();
    }

    /// <summary>Moves every body's Transform back to the simulated pose before the frame's steps.</summary>
    public void OnFrameStart()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].RestoreSimulated();
        }
    }

    /// <summary>Shows interpolated poses for drawing (after Update, before LateUpdate and drawing).</summary>
    public void OnAfterUpdate()
    {
        float step = Time.FixedDeltaTime;
        float alpha = Mathf.Clamp01((Time.FrameTime - Time.FixedTime) / step);
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            if (rb.Interpolation == RigidbodyInterpolation.Interpolate)
            {
                rb.ShowInterpolated(alpha);
            }
        }
    }

    private static bool warmedUp;

    // The physics library sets up its contact machinery on the first contact in the process (tens of kB); two
    // boxes touching once in a world of their own take that out of the first crash of a run.
    private static void WarmUpContacts()
    {
        if (warmedUp)
        {
            return;
        }

        warmedUp = true;
        var scratch = new World { Gravity = JVector.Zero };
        RigidBody a = scratch.CreateRigidBody();
        a.AddShape(new BoxShape(1f));
        RigidBody b = scratch.CreateRigidBody();
        b.AddShape(new BoxShape(1f));
        b.Position = new JVector(0.5f, 0.5f, 0f);
        scratch.Step(0.02f, false);
        scratch.Dispose();
    }

    /// <summary>Contacts a busy run may hold at once; the world keeps its spent contact records for reuse.</summary>
    private const int ArbiterReserve = 512;

    // Each world pools its contact records and grows the pool at every new high of contacts in flight; filling
    // it up front keeps a pile-up in traffic from allocating mid-run. The ids sit far above any shape id.
    private static void FillArbiterPool(World target)
    {
        RigidBody a = target.CreateRigidBody();
        RigidBody b = target.CreateRigidBody();
        var reserve = new Arbiter[ArbiterReserve];
        for (int i = 0; i < reserve.Length; i++)
        {
            target.GetOrCreateArbiter(ulong.MaxValue - (ulong)(2 * i), ulong.MaxValue - (ulong)(2 * i + 1), a, b, out reserve[i]);
        }

        foreach (Arbiter arbiter in reserve)
        {
            target.Remove(arbiter);
        }

        target.Remove(a);
        target.Remove(b);
    }

    /// <summary>Shapes a busy run may take out of the world at once (the traffic pool's cars parked).</summary>
    private const int TreeReserve = 1024;

    // The broad phase keeps the tree nodes of removed shapes on a stack and grows it at every new high of
    // free nodes, so parking traffic cars allocated mid-run; a burst of shapes put in and taken out sizes it.
    private static void FillTreeReserve(World target)
    {
        RigidBody holder = target.CreateRigidBody();
        holder.MotionType = MotionType.Static;
        var reserve = new RigidBodyShape[TreeReserve];
        for (int i = 0; i < reserve.Length; i++)
        {
            reserve[i] = new BoxShape(0.1f);
            holder.AddShape(reserve[i], MassInertiaUpdateMode.Preserve);
        }

        foreach (RigidBodyShape shape in reserve)
        {
            holder.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }

        target.Remove(holder);
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        if (pendingSet.Add(arbiter))
        {
            pendingContacts.Add(arbiter);
        }
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        if (pendingSet.Remove(arbiter))
        {
            pendingContacts.Remove(arbiter);
        }
    }

    /// <summary>
    /// Runs inside the step, after the solver and before our bodies write their poses (moving a body
    /// clears its contact cache). New contacts are reported on their first step with a solver impulse (a contact can begin as a
    /// speculative one, before the bodies touch).
    /// </summary>
    private void CollectContacts()
    {
        for (int i = pendingContacts.Count - 1; i >= 0; i--)
        {
            Arbiter arbiter = pendingContacts[i];
            if (arbiter.Handle.IsZero)
            {
                // The library drops some records without an end event (a body made static next to another
                // unmoving one); a spent record is back in its pool.
                pendingSet.Remove(arbiter);
                pendingContacts.RemoveAt(i);
                continue;
            }

            ref ContactData data = ref arbiter.Handle.Data;
            Vector3 impulse = Vector3.Zero;
            Vector3 point = Vector3.Zero;
            Vector3 normal = Vector3.Zero;
            float normalImpulse = 0f;
            int points = 0;
            Accumulate(ref data.Contact0, (data.UsageMask & ContactData.MaskContact0) != 0, data.Body1.Data.Position, ref impulse, ref point, ref normal, ref normalImpulse, ref points);
            Accumulate(ref data.Contact1, (data.UsageMask & ContactData.MaskContact1) != 0, data.Body1.Data.Position, ref impulse, ref point, ref normal, ref normalImpulse, ref points);
            Accumulate(ref data.Contact2, (data.UsageMask & ContactData.MaskContact2) != 0, data.Body1.Data.Position, ref impulse, ref point, ref normal, ref normalImpulse, ref points);
            Accumulate(ref data.Contact3, (data.UsageMask & ContactData.MaskContact3) != 0, data.Body1.Data.Position, ref impulse, ref point, ref normal, ref normalImpulse, ref points);
            if (normalImpulse <= 0f || points == 0)
            {
                continue;
            }

            pendingContacts.RemoveAt(i);
            pendingSet.Remove(arbiter);
            if (!shapeIds.TryGetValue(data.Key.Key1, out Collider? a) || !shapeIds.TryGetValue(data.Key.Key2, out Collider? b))
            {
                continue;
            }

            Vector3 relative = arbiter.Body2.Velocity.ToN() - arbiter.Body1.Velocity.ToN();
            contactEvents.Add(new ContactEvent(a, b, impulse, relative, point / points, Mathf.Normalized(normal)));
        }
    }

    private static void Accumulate(
        ref ContactData.Contact c,
        bool used,
        JVector body1Position,
        ref Vector3 impulse,
        ref Vector3 point,
        ref Vector3 normal,
        ref float normalImpulse,
        ref int points)
    {
        if (!used)
        {
            return;
        }

        Vector3 n = c.Normal.ToN();
        impulse += (n * c.Impulse) + (c.Tangent1.ToN() * c.TangentImpulse1) + (c.Tangent2.ToN() * c.TangentImpulse2);
        normalImpulse += c.Impulse;
        point += body1Position.ToN() + c.RelativePosition1.ToN();
        normal += n;
        points++;
    }

    private void DeliverContacts()
    {
        foreach (ContactEvent e in contactEvents)
        {
            if (!IsReachable(e.A) || !IsReachable(e.B))
            {
                continue;
            }

            // The impulse that acts on each side points away from the other one.
            var onA = new Collision(e.B, -e.Impulse, e.RelativeVelocity, e.Point, e.Normal);
            var onB = new Collision(e.A, e.Impulse, -e.RelativeVelocity, e.Point, -e.Normal);
            SendCollision(e.A, onA);
            SendCollision(e.B, onB);
        }

        contactEvents.Clear();
    }

    private static bool IsReachable(Collider c) => !c.IsDestroyed && c.owner is { IsDestroyed: false };

    private void SendCollision(Collider self, Collision collision)
    {
        CollectReceivers(self);
        foreach (Behaviour b in receivers)
        {
            try
            {
                b.OnCollisionEnter(collision);
            }
            catch (Exception ex)
            {
                Log.Error($"Exception in OnCollisionEnter of {b}: {ex}");
            }
        }

        receivers.Clear();
    }

    /// <summary>Behaviours of the collider's object and, when the body sits elsewhere, of the body's object; disabled ones too.</summary>
    private void CollectReceivers(Collider c)
    {
        receivers.Clear();
        if (c.owner is not { } go)
        {
            return;
        }

        AddReceivers(go);
        if (c.attachedBody is { } rb && rb.owner is { } rbObject && rbObject != go)
        {
            AddReceivers(rbObject);
        }
    }

    private void AddReceivers(GameObject go)
    {
        IReadOnlyList<Component> list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b && !b.IsDestroyed)
            {
                receivers.Add(b);
            }
        }
    }

    /// <summary>
    /// Every live trigger looks for shapes overlapping its own, by bounding boxes in the tree and then an exact
    /// convex test. It covers what the solver's pairs miss: kinematic bodies and triggers without a body.
    /// </summary>
    private void FindTriggerOverlaps()
    {
        foreach (KeyValuePair<RigidBodyShape, Collider> pair in triggerShapes)
        {
            Collider c = pair.Value;
            if (c.IsTrigger && c.inWorld && c.Enabled)
            {
                TriggerQuery(pair.Key, c);
            }
        }
    }

    private void TriggerQuery(RigidBodyShape shape, Collider trigger)
    {
        OverlappingShapes(shape, overlapScratch);
        foreach (RigidBodyShape other in overlapScratch)
        {
            if (!shapeOwners.TryGetValue(other, out Collider? c) || c == trigger)
            {
                continue;
            }

            if (!c.Enabled || !c.inWorld || (c.attachedBody != null && c.attachedBody == trigger.attachedBody))
            {
                continue;
            }

            // Static geometry meets a static trigger never: something must move.
            if (trigger.attachedBody == null && c.attachedBody == null)
            {
                continue;
            }

            RecordOverlap(trigger, c);
        }
    }

    /// <summary>
    /// The shapes in the world that truly overlap one shape: bounding boxes in the tree first, then an exact
    /// convex test. Fills the list given (cleared first).
    /// </summary>
    private void OverlappingShapes(RigidBodyShape shape, List<RigidBodyShape> results)
    {
        results.Clear();
        RigidBody? body = shape.RigidBody;
        if (body == null)
        {
            return;
        }

        JBoundingBox box = shape.WorldBoundingBox;
        ReadOnlySpan<DynamicTree.Node> nodes = world.DynamicTree.Nodes;
        int root = world.DynamicTree.Root;
        if (root < 0 || root >= nodes.Length)
        {
            return;
        }

        Span<int> stack = stackalloc int[256];
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            ref readonly DynamicTree.Node node = ref nodes[stack[--top]];
            TreeBox nodeBox = node.ExpandedBox;
            if (nodeBox.Disjoint(in box))
            {
                continue;
            }

            if (!node.IsLeaf)
            {
                if (top + 2 <= 256)
                {
                    stack[top++] = node.Left;
                    stack[top++] = node.Right;
                }

                continue;
            }

            if (node.Proxy is not RigidBodyShape other || other == shape || other.RigidBody is not { } otherBody)
            {
                continue;
            }

            JBoundingBox otherBox = other.WorldBoundingBox;
            if (JBoundingBox.Disjoint(in box, in otherBox))
            {
                continue;
            }

            JQuaternion oa = body.Orientation;
            JQuaternion ob = otherBody.Orientation;
            JVector pa = body.Position;
            JVector pb = otherBody.Position;
            if (NarrowPhase.Overlap(in shape, in other, in oa, in ob, in pa, in pb))
            {
                results.Add(other);
            }
        }
    }

    internal void RecordOverlap(Collider a, Collider b)
    {
        if (a == b)
        {
            return;
        }

        long key = a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;
        overlaps[key] = new TriggerPair(a, b);
    }

    private void DeliverTriggers()
    {
        foreach (KeyValuePair<long, TriggerPair> pair in overlaps)
        {
            if (previousOverlaps.ContainsKey(pair.Key))
            {
                continue;
            }

            contactEvents.Add(new ContactEvent(pair.Value.A, pair.Value.B, default, default, default, default));
        }

        (previousOverlaps, overlaps) = (overlaps, previousOverlaps);
        foreach (ContactEvent e in contactEvents)
        {
            if (!IsReachable(e.A) || !IsReachable(e.B))
            {
                continue;
            }

            SendTrigger(e.A, e.B);
            SendTrigger(e.B, e.A);
        }

        contactEvents.Clear();
    }

    private void SendTrigger(Collider self, Collider other)
    {
        CollectReceivers(self);
        foreach (Behaviour b in receivers)
        {
            try
            {
                b.OnTriggerEnter(other);
            }
            catch (Exception ex)
            {
                Log.Error($"Exception in OnTriggerEnter of {b}: {ex}");
            }
        }

        receivers.Clear();
    }

    // ---------------- queries ----------------
    internal void TrackBatch(RaycastBatch batch)
    {
        if (!batchesInFlight.Contains(batch))
        {
            batchesInFlight.Add(batch);
        }
    }

    internal void UntrackBatch(RaycastBatch batch) => batchesInFlight.Remove(batch);

    /// <summary>Rays in flight read the world; anything that changes it waits for them first.</summary>
    internal void CompleteBatches()
    {
        if (batchesInFlight.Count == 0)
        {
            return;
        }

        for (int i = batchesInFlight.Count - 1; i >= 0; i--)
        {
            batchesInFlight[i].CompleteWork();
        }

        batchesInFlight.Clear();
    }

    /// <summary>Makes pending registrations visible to queries (called before every ray on the main thread).</summary>
    internal void PrepareQueries()
    {
        if (dirtyColliders.Count > 0 || dirtyBodies.Count > 0 || rebuild.Count > 0)
        {
            CompleteBatches();
            Resolve();
        }
    }

    // ---------------- scenes ----------------
    public void OnSceneLoaded(Scene scene)
    {
    }

    public void OnSceneUnloaded(Scene scene)
    {
        Resolve();
        previousOverlaps.Clear();
        overlaps.Clear();
        previousKinematicPairs.Clear();
        kinematicPairs.Clear();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        CompleteBatches();
        disposed = true;
        world.Dispose();
    }

    private readonly record struct ContactEvent(Collider A, Collider B, Vector3 Impulse, Vector3 RelativeVelocity, Vector3 Point, Vector3 Normal);

    private readonly record struct TriggerPair(Collider A, Collider B);

    /// <summary>Turns trigger pairs into overlap records instead of contacts; smooths contacts on mesh edges.</summary>
    private sealed class ContactFilter : INarrowPhaseFilter
    {
        private readonly PhysicsWorld owner;
        private readonly TriangleEdgeCollisionFilter edges = new();

        public ContactFilter(PhysicsWorld owner) => this.owner = owner;

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (!owner.shapeOwners.TryGetValue(shapeA, out Collider? a) || !owner.shapeOwners.TryGetValue(shapeB, out Collider? b))
            {
                return false;
            }

            // Triggers never push; their overlaps are found by the trigger pass after the step.
            if (a.IsTrigger || b.IsTrigger)
            {
                return false;
            }

            return edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }
}
