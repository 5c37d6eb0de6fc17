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
    // Sized for a road full of traffic, so the first touching pairs of a run allocate nothing.
    private Dictionary<long, KinematicPair> kinematicPairs = new(32);
    private Dictionary<long, KinematicPair> previousKinematicPairs = new(32);
    private readonly List<KinematicPair> startedKinematicPairs = new(32);
    private readonly List<RigidBodyShape> overlapScratch = new(32);
    private readonly List<KinematicShape> kinematicShapes = new(64);

    // The pair tables' first insert and lookup load and compile their code, which allocates; done at start, so the
    // first two traffic cars that meet in a run allocate nothing.
    private void WarmUpKinematicPairs()
    {
        if (kinematicPairs.TryAdd(0, default) && !previousKinematicPairs.ContainsKey(0))
        {
            startedKinematicPairs.Add(default);
        }

        startedKinematicPairs.Clear();
        kinematicPairs.Clear();
    }

    private void FindKinematicContacts()
    {
        kinematicPairs.Clear();
        startedKinematicPairs.Clear();

        // Only kinematic bodies pair here, and a road holds few of them beside thousands of static shapes: their
        // shapes are tested against each other directly instead of each walking the whole tree.
        kinematicShapes.Clear();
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
                    if (c.shapes[k].RigidBody != null)
                    {
                        kinematicShapes.Add(new KinematicShape(c.shapes[k], c, rb));
                    }
                }
            }
        }

        for (int i = 0; i < kinematicShapes.Count; i++)
        {
            KinematicPairsOf(i);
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

    private void KinematicPairsOf(int index)
    {
        KinematicShape self = kinematicShapes[index];
        RigidBodyShape shape = self.Shape;
        RigidBody body = shape.RigidBody!;
        JBoundingBox box = shape.WorldBoundingBox;
        for (int n = 0; n < kinematicShapes.Count; n++)
        {
            // Each pair once (from the collider with the lower id), never a body with itself.
            KinematicShape other = kinematicShapes[n];
            if (other.Body == self.Body || other.Collider.id < self.Collider.id || (other.Collider.id == self.Collider.id && n <= index))
            {
                continue;
            }

            RigidBodyShape otherShape = other.Shape;
            JBoundingBox otherBox = otherShape.WorldBoundingBox;
            if (JBoundingBox.Disjoint(in box, in otherBox))
            {
                continue;
            }

            RigidBody otherBody = otherShape.RigidBody!;
            JQuaternion oa = body.Orientation;
            JQuaternion ob = otherBody.Orientation;
            JVector pa = body.Position;
            JVector pb = otherBody.Position;
            if (!NarrowPhase.Overlap(in shape, in otherShape, in oa, in ob, in pa, in pb))
            {
                continue;
            }

            long key = ((long)self.Collider.id << 32) | (uint)other.Collider.id;
            var pair = new KinematicPair(self.Collider, other.Collider);
            if (kinematicPairs.TryAdd(key, pair) && !previousKinematicPairs.ContainsKey(key))
            {
                startedKinematicPairs.Add(pair);
            }
        }
    }

    private readonly record struct KinematicShape(RigidBodyShape Shape, Collider Collider, Rigidbody Body);

    private readonly record struct KinematicPair(Collider A, Collider B);
}
