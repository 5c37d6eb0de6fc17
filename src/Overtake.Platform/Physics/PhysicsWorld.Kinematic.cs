using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Overtake.Platform.Core;
using JBoundingBox = Jitter2.LinearMath.JBoundingBox;

namespace Overtake.Platform.Physics;

/// <summary>
/// Contacts between two kinematic bodies. The solver pairs neither, since neither can be pushed, yet traffic
/// cars driven by code must still learn that they ran into each other: after each step every kinematic body
/// looks for other kinematic bodies overlapping it, and a pair that starts to overlap reports OnCollisionEnter
/// to both, with no impulse (nothing was pushed).
/// </summary>
public sealed partial class PhysicsWorld
{
    private Dictionary<long, KinematicPair> kinematicPairs = new();
    private Dictionary<long, KinematicPair> previousKinematicPairs = new();
    private readonly List<KinematicPair> startedKinematicPairs = new();

    private void FindKinematicContacts()
    {
        kinematicPairs.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            if (!rb.IsKinematic || rb.body == null)
            {
                continue;
            }

            for (int j = 0; j < rb.colliders.Count; j++)
            {
                Collider c = rb.colliders[j];
                if (c.IsTrigger || !c.Enabled || !c.inWorld)
                {
                    continue;
                }

                for (int k = 0; k < c.shapes.Count; k++)
                {
                    KinematicQuery(c.shapes[k], c, rb);
                }
            }
        }

        startedKinematicPairs.Clear();
        foreach (KeyValuePair<long, KinematicPair> pair in kinematicPairs)
        {
            if (!previousKinematicPairs.ContainsKey(pair.Key))
            {
                startedKinematicPairs.Add(pair.Value);
            }
        }

        (previousKinematicPairs, kinematicPairs) = (kinematicPairs, previousKinematicPairs);
        for (int i = 0; i < startedKinematicPairs.Count; i++)
        {
            KinematicPair p = startedKinematicPairs[i];
            if (!IsReachable(p.A) || !IsReachable(p.B))
            {
                continue;
            }

            Vector3 pa = p.A.Transform.Position;
            Vector3 pb = p.B.Transform.Position;
            Vector3 normal = Mathf.Normalized(pb - pa);
            Vector3 point = (pa + pb) * 0.5f;
            Vector3 relative = (p.A.attachedBody?.Velocity ?? Vector3.Zero) - (p.B.attachedBody?.Velocity ?? Vector3.Zero);
            SendCollision(p.A, new Collision(p.B, Vector3.Zero, relative, point, normal));
            SendCollision(p.B, new Collision(p.A, Vector3.Zero, -relative, point, -normal));
        }

        startedKinematicPairs.Clear();
    }

    private void KinematicQuery(RigidBodyShape shape, Collider self, Rigidbody selfBody)
    {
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

            if (node.Proxy is not RigidBodyShape other || other == shape || !shapeOwners.TryGetValue(other, out Collider? c))
            {
                continue;
            }

            // Each pair once (from the body with the lower id), kinematic against kinematic only.
            if (c.IsTrigger || !c.Enabled || !c.inWorld || c.attachedBody is not { IsKinematic: true } otherBody
                || otherBody == selfBody || c.id < self.id)
            {
                continue;
            }

            RigidBody? otherRigid = other.RigidBody;
            if (otherRigid == null)
            {
                continue;
            }

            JBoundingBox otherBox = other.WorldBoundingBox;
            if (JBoundingBox.Disjoint(in box, in otherBox))
            {
                continue;
            }

            JQuaternion oa = body.Orientation;
            JQuaternion ob = otherRigid.Orientation;
            JVector pa = body.Position;
            JVector pb = otherRigid.Position;
            if (NarrowPhase.Overlap(in shape, in other, in oa, in ob, in pa, in pb))
            {
                long key = ((long)self.id << 32) | (uint)c.id;
                kinematicPairs[key] = new KinematicPair(self, c);
            }
        }
    }

    private readonly record struct KinematicPair(Collider A, Collider B);
}
