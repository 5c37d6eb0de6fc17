/*
 * Finds the closest accepted collider along a ray. Cast normalises the direction and walks the
 * tree depth first: Slab discards nodes the ray misses, Accepts filters the colliders at the
 * leaves, and ShapeRay measures the remaining ones exactly. The best distance shrinks with every
 * hit, so boxes beyond it are skipped from then on. Working state lives in locals, and the outcome
 * goes only to the caller's hit, which lets RaycastBatch.RunChunks fill separate result slots from
 * several threads.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Overtake.Platform.Physics;

/// <summary>
/// Nearest ray hit over the world's bounding-volume tree. It only reads the tree and the shapes, keeping its
/// traversal stack on the calling thread's stack, so batches can run it from several threads while the world
/// is not stepping.
/// </summary>
internal static class RayQuery
{
    private const int StackSize = 256;

    public static bool Cast(
        PhysicsWorld world,
        Vector3 origin,
        Vector3 direction,
        float maxDistance,
        int layerMask,
        bool hitTriggers,
        Rigidbody? ignore,
        out RaycastHit hit)
    {
        // Cleared first so every early return leaves a null Collider, which is how readers of a
        // batch recognise a miss.
        hit = default;
        float length = direction.Length();
        // The comparisons are negated so that NaN fails them too; a NaN in any origin component
        // carries into the sum.
        if (!(length > 1e-9f) || !(maxDistance > 0f) || float.IsNaN(origin.X + origin.Y + origin.Z))
        {
            return false;
        }

        JVector o = origin.ToJ();
        JVector d = (direction / length).ToJ();
        // Because d has unit length, lambda values are world distances and compare directly with
        // this limit. The cap turns an infinite maxDistance into a finite one.
        float best = MathF.Min(maxDistance, 1e7f);
        RigidBodyShape? bestShape = null;
        JVector bestNormal = default;

        DynamicTree tree = world.Tree;
        ReadOnlySpan<DynamicTree.Node> nodes = tree.Nodes;
        int root = tree.Root;
        if (root < 0 || root >= nodes.Length)
        {
            return false;
        }

        // A zero component gives an infinite inverse, which Slab expects: straight down, (0, -1,
        // 0), becomes (∞, -1, ∞).
        var inv = new JVector(1f / d.X, 1f / d.Y, 1f / d.Z);
        Span<int> stack = stackalloc int[StackSize];
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            int index = stack[--top];
            ref readonly DynamicTree.Node node = ref nodes[index];
            // Passing the current best rather than maxDistance is what prunes subtrees lying
            // behind a hit already found.
            if (!Slab(in node.ExpandedBox, o, inv, best))
            {
                continue;
            }

            if (node.IsLeaf)
            {
                if (node.Proxy is not RigidBodyShape shape || !world.TryGetCollider(shape, out Collider collider))
                {
                    continue;
                }

                // Filtering must come before best is lowered, otherwise a rejected collider would
                // hide an acceptable one behind it.
                if (!Accepts(collider, layerMask, hitTriggers, ignore))
                {
                    continue;
                }

                // A ray that starts inside a collider does not see that collider (a car's own body).
                if (ShapeRay(shape, o, d, out JVector normal, out float lambda) && lambda > 0f && lambda < best)
                {
                    best = lambda;
                    bestShape = shape;
                    bestNormal = normal;
                }

                continue;
            }

            if (top + 2 > StackSize)
            {
                continue;
            }

            stack[top++] = node.Left;
            stack[top++] = node.Right;
        }

        if (bestShape == null || !world.TryGetCollider(bestShape, out Collider hitCollider))
        {
            return false;
        }

        hit.Collider = hitCollider;
        hit.Distance = best;
        hit.Point = origin + (direction / length * best);
        hit.Normal = Core.Mathf.Normalized(bestNormal.ToN());
        return true;
    }

    /// <summary>Whether the ray meets the box before <paramref name="maxLambda"/> (inverse direction given; infinities handle axis-parallel rays).</summary>
    private static bool Slab(in TreeBox box, JVector o, JVector inv, float maxLambda)
    {
        float tx1 = (box.Min.X - o.X) * inv.X;
        float tx2 = (box.Max.X - o.X) * inv.X;
        // Min and Max order the two plane distances whatever the direction's sign. For a box from
        // 2 to 4 seen from 0, direction 1 gives 2 to 4, while direction -1 gives -4 to -2,
        // rejected below as behind the origin.
        float tmin = MathF.Min(tx1, tx2);
        float tmax = MathF.Max(tx1, tx2);
        float ty1 = (box.Min.Y - o.Y) * inv.Y;
        float ty2 = (box.Max.Y - o.Y) * inv.Y;
        tmin = MathF.Max(tmin, MathF.Min(ty1, ty2));
        tmax = MathF.Min(tmax, MathF.Max(ty1, ty2));
        float tz1 = (box.Min.Z - o.Z) * inv.Z;
        float tz2 = (box.Max.Z - o.Z) * inv.Z;
        tmin = MathF.Max(tmin, MathF.Min(tz1, tz2));
        tmax = MathF.Min(tmax, MathF.Max(tz1, tz2));

        // NaN (origin on a slab plane of an axis-parallel ray) falls through as a hit, which is safe.
        return !(tmax < MathF.Max(tmin, 0f)) && !(tmin > maxLambda);
    }

    /// <summary>Exact tests for our two kinds of shape (boxes and triangles), the general one for anything else.</summary>
    private static bool ShapeRay(RigidBodyShape shape, JVector o, JVector d, out JVector normal, out float lambda)
    {
        switch (shape)
        {
            case BoxShape box when box.RigidBody is { } body:
                return RayBox(body.Position, body.Orientation, box.Size * 0.5f, o, d, out normal, out lambda);
            // The shape's own offset is turned by the body before being added to its position; in
            // the product, the local rotation applies first and the body's second.
            case TransformedShape { OriginalShape: BoxShape inner } t when t.RigidBody is { } body:
                {
                    JVector center = body.Position + JVector.Transform(t.Translation, body.Orientation);
                    JQuaternion rotation = body.Orientation * JQuaternion.CreateFromMatrix(t.Transformation);
                    return RayBox(center, rotation, inner.Size * 0.5f, o, d, out normal, out lambda);
                }

            case TriangleShape triangle:
                {
                    // Vertices arrive in world space, so the ray needs no transformation here.
                    triangle.GetWorldVertices(out JVector a, out JVector b, out JVector c);
                    return RayTriangle(a, b, c, o, d, out normal, out lambda);
                }

            default:
                return shape.RayCast(in o, in d, out normal, out lambda);
        }
    }

    /// <summary>Slab test in the box's frame; lambda 0 when the origin is inside.</summary>
    private static bool RayBox(JVector center, JQuaternion rotation, JVector half, JVector o, JVector d, out JVector normal, out float lambda)
    {
        normal = default;
        lambda = 0f;
        // The conjugate undoes a unit rotation. Rotating keeps lengths, so distances found in the
        // box's frame hold in the world.
        Vector3 lo = Vector3.Transform(o.ToN() - center.ToN(), Quaternion.Conjugate(rotation.ToN()));
        Vector3 ld = Vector3.Transform(d.ToN(), Quaternion.Conjugate(rotation.ToN()));
        Vector3 h = half.ToN();
        // Starting at 0 ignores entries behind the origin. If no axis raises it, the origin is
        // inside, axis stays -1 and the normal is zero; Cast drops that result because it requires
        // lambda above 0.
        float tMin = 0f;
        float tMax = float.MaxValue;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z;
            float di = i == 0 ? ld.X : i == 1 ? ld.Y : ld.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            // A ray parallel to this pair of faces never crosses them: outside them it misses,
            // between them the axis sets no limit.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi)
                {
                    return false;
                }

                continue;
            }

            float inv = 1f / di;
            float t1 = (-hi - oi) * inv;
            float t2 = (hi - oi) * inv;
            // Sign of the outward normal on the entry face. With half size 1, origin 5 and
            // direction -1, t1 is 6 and t2 is 4; the swap makes 4 the entry, through the +1 face.
            float s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }

            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
                sign = s;
            }

            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }

        lambda = tMin;
        Vector3 n = axis switch { 0 => new Vector3(sign, 0, 0), 1 => new Vector3(0, sign, 0), 2 => new Vector3(0, 0, sign), _ => Vector3.Zero };
        normal = Vector3.Transform(n, rotation.ToN()).ToJ();
        return true;
    }

    /// <summary>Front faces only (the side the winding's cross product points to), as road meshes are hit from above.</summary>
    private static bool RayTriangle(JVector a, JVector b, JVector c, JVector o, JVector d, out JVector normal, out float lambda)
    {
        normal = default;
        lambda = 0f;
        Vector3 va = a.ToN();
        Vector3 e1 = b.ToN() - va;
        Vector3 e2 = c.ToN() - va;
        Vector3 n = Vector3.Cross(e1, e2);
        Vector3 dir = d.ToN();
        // Also rejects parallel rays and triangles of zero area, whose cross product is zero.
        // Since det equals minus this value, apart from rounding, passing the test keeps the
        // division below away from zero.
        float facing = Vector3.Dot(dir, n);
        if (facing >= 0f)
        {
            return false;
        }

        Vector3 p = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, p);
        float inv = 1f / det;
        Vector3 s = o.ToN() - va;
        float u = Vector3.Dot(s, p) * inv;
        // u and v are the weights of b and c, leaving 1 - u - v for a. Edges count as hits; u 0.7
        // with v 0.5 sums to 1.2 and lies outside.
        if (u < 0f || u > 1f)
        {
            return false;
        }

        Vector3 q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(dir, q) * inv;
        if (v < 0f || u + v > 1f)
        {
            return false;
        }

        float t = Vector3.Dot(e2, q) * inv;
        if (t <= 0f)
        {
            return false;
        }

        lambda = t;
        normal = Vector3.Normalize(n).ToJ();
        return true;
    }

    private static bool Accepts(Collider c, int layerMask, bool hitTriggers, Rigidbody? ignore)
    {
        if (!c.Enabled || !c.inWorld || (c.IsTrigger && !hitTriggers))
        {
            return false;
        }

        // Compares the attached body, so every collider belonging to the ignored body is skipped,
        // not just one.
        if (ignore != null && c.attachedBody == ignore)
        {
            return false;
        }

        // A collider without an owner counts as layer 0. Layer 3 tests bit 8, so mask 9 accepts it
        // and mask 1 does not.
        int layer = c.owner?.Layer ?? 0;
        return (layerMask & (1 << layer)) != 0;
    }
}
