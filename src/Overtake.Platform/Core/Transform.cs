/*
 * Keeps a tree of local position, rotation and scale and derives world values from it on demand.
 * Setters change local fields and push a dirty flag down through the children; world getters call
 * Refresh, which first brings the ancestors up to date and then caches this node's matrix and
 * rotation. The flag keeps one rule: below a dirty node, the whole subtree is dirty too. World
 * setters convert their value into the parent's space and store it through the local setters, so
 * the cache has one source.
 */
using System.Numerics;

namespace Overtake.Platform.Core;

/// <summary>Position, Rotation and scale in a parent chain. World values are cached until a local value changes.</summary>
public sealed class Transform : Component
{
    internal readonly List<Transform> children = new();
    internal Transform? parent;
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;
    private Matrix4x4 world = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool dirty = true;

    public Transform? Parent => parent;

    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.parent != null)
            {
                t = t.parent;
            }

            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPos;
        set
        {
            localPos = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRot;
        set
        {
            // Kept at unit length because Refresh builds a matrix from it, and repeated
            // multiplications in Rotate would otherwise let the length drift.
            localRot = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScl;
        set
        {
            localScl = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        // Derived from the quaternion on each read, so the angles read back can differ from those
        // set yet mean the same rotation.
        get => Mathf.ToEuler(LocalRotation);
        set => LocalRotation = Mathf.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return world.Translation;
        }
        set
        {
            if (parent == null)
            {
                LocalPosition = value;
            }
            else
            {
                // Takes the world point into the parent's space: with an unrotated parent at x = 5
                // and scale 2, world x = 7 becomes local x = 1.
                Matrix4x4.Invert(parent.LocalToWorld, out Matrix4x4 inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Mathf.ToEuler(Rotation);
        set => Rotation = Mathf.Euler(value);
    }

    /// <summary>
    /// Multiplies scales component by component up the chain and ignores rotations, so it is exact
    /// only while rotated parents scale uniformly.
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            Vector3 s = LocalScale;
            for (Transform? p = parent; p != null; p = p.parent)
            {
                s *= p.LocalScale;
            }

            return s;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Mathf.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local-to-world matrix in row-vector form (v' = v * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return world;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            // Inverted again on each read, as only the forward matrix is cached; keep the result
            // when converting many points.
            Matrix4x4.Invert(LocalToWorld, out Matrix4x4 inv);
            return inv;
        }
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
        {
            return;
        }

        // Climbs from the new parent before anything changes, so a refused call leaves the tree
        // intact. A cycle would make the climb in Root and the recursion in MarkDirty endless.
        for (Transform? p = newParent; p != null; p = p.parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("cannot parent a Transform under itself");
            }
        }

        // These must be read while the old parent is still linked, since they are computed through
        // its chain.
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            Vector3 parentScale = newParent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's scale: a world scale of 6 under a parent of scale 2
            // gives a local scale of 3.
            LocalScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
            Position = pos;
            Rotation = rot;
        }

        // Needed when the local values are kept: the reads above left this node clean, with a
        // matrix based on the old parent.
        MarkDirty();
        if (owner != null)
        {
            Engine.State.OnParentChanged(GameObject);
        }
    }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        Position = pos;
        Rotation = rot;
    }

    public void SetSiblingIndex(int index)
    {
        if (parent == null)
        {
            return;
        }

        parent.children.Remove(this);
        // The count is taken after the removal, so it is the last valid slot: of three children
        // two remain, and int.MaxValue clamps to 2, the end.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? 0;

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Transform? Find(string name)
    {
        // A path "a/b" walks down by names.
        Transform current = this;
        foreach (string part in name.Split('/'))
        {
            Transform? next = null;
            foreach (Transform c in current.children)
            {
                if (c.GameObject.Name == part)
                {
                    next = c;
                    // The first child with a matching name wins at each level; a later sibling of
                    // the same name is not searched.
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        Vector3 dir = target - Position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation stays
        // as it was.
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = Mathf.LookRotation(dir, worldUp);
        }
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>
    /// A local delta is turned by the rotation but not scaled, so its length is in world units.
    /// </summary>
    public void Translate(Vector3 delta, bool world = false) =>
        Position += world ? delta : Vector3.Transform(delta, Rotation);

    public void Rotate(Vector3 eulerDegrees, bool world = false)
    {
        Quaternion q = Mathf.Euler(eulerDegrees);
        if (world)
        {
            // The right-hand factor applies first: here q comes last and turns about world axes,
            // while below it comes first and turns about the object's own axes.
            Rotation = q * Rotation;
        }
        else
        {
            LocalRotation = LocalRotation * q;
        }
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = Mathf.AngleAxis(degrees, axis);
        // Turning the offset and the rotation by the same q keeps the object's side towards the
        // point unchanged.
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);

    /// <summary>Rotates a direction into world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector by Rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorld);

    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocal);

    /// <summary>
    /// A transform counts as a child of itself, because the climb starts at this node.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t != null; t = t.parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Copies the pose alone, leaving parent and children as they are. Writing the fields directly
    /// invalidates once instead of three times.
    /// </summary>
    internal void CopyLocalFrom(Transform other)
    {
        localPos = other.localPos;
        localRot = other.localRot;
        localScl = other.localScl;
        ForceDirty();
    }

    /// <summary>
    /// Unlike SetParent, this keeps the local values, which now act as world values, and does not
    /// notify the engine.
    /// </summary>
    internal void DetachFromParentSilently()
    {
        parent?.children.Remove(this);
        parent = null;
        ForceDirty();
    }

    private void ForceDirty()
    {
        // Cleared first so that MarkDirty cannot return early and does reach the children.
        dirty = false;
        MarkDirty();
    }

    private void MarkDirty()
    {
        // Stopping here is correct because a child can only become clean by refreshing its parent
        // first, so a dirty node has no clean descendants.
        if (dirty)
        {
            return;
        }

        dirty = true;
        foreach (Transform c in children)
        {
            c.MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!dirty)
        {
            return;
        }

        // With row vectors the leftmost factor applies first: scale, then rotation, then
        // translation.
        Matrix4x4 local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
        if (parent == null)
        {
            world = local;
            worldRotation = localRot;
        }
        else
        {
            // Reading the parent's matrix refreshes the ancestors recursively. Rotation is tracked
            // separately because the matrix also contains scale.
            world = local * parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRot);
        }

        dirty = false;
    }

    /// <summary>
    /// Returns the dividend unchanged for a divisor near zero, so a flattened parent does not
    /// produce infinite or NaN scales.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
