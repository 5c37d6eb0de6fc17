using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Overtake.Platform.Core;

namespace Overtake.Platform.Physics;

/// <summary>
/// A simulated body. Colliders on this object and its children (down to the next Rigidbody) are its shapes.
/// The world writes the body's pose to the Transform after every step; moving the Transform yourself teleports
/// the body at the next step. Kinematic bodies follow <see cref="MovePosition"/>/<see cref="MoveRotation"/>
/// or their velocity and push dynamic bodies without being pushed.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool isKinematic;
    private bool useGravity = true;
    private bool canSleep = true;
    private Vector3 centerOfMass;
    private bool customCenterOfMass;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    // Physics state; cleared on clones so copies build their own body.
    internal RigidBody? body;

    // The Jitter body of a deactivated Rigidbody, kept (static, shapeless) for when the object comes back.
    internal RigidBody? parkedBody;
    internal List<Collider> colliders = new();
    internal bool inWorld;
    internal bool dirtyQueued;
    internal Vector3 comOffset;
    internal Vector3 syncPosition;
    internal Quaternion syncRotation = Quaternion.Identity;
    internal Vector3 prevPosition;
    internal Quaternion prevRotation = Quaternion.Identity;
    internal Vector3 currPosition;
    internal Quaternion currRotation = Quaternion.Identity;
    internal bool interpolated;
    private Vector3 force;
    private Vector3 torque;
    private bool hasMovePosition;
    private bool hasMoveRotation;
    private Vector3 movePosition;
    private Quaternion moveRotation = Quaternion.Identity;

    /// <summary>Mass in kg.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "mass must be a positive finite number");
            }

            mass = value;
            MarkDirty();
        }
    }

    /// <summary>Linear drag: velocity is scaled by 1 / (1 + drag × dt) each step.</summary>
    public float Drag
    {
        get => drag;
        set => drag = Math.Max(0f, value);
    }

    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = Math.Max(0f, value);
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
            {
                return;
            }

            isKinematic = value;
            if (body != null)
            {
                ApplyMotionType(body);
            }
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (body != null)
            {
                body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>Whether the body may fall asleep at rest. Cars switch this off so they never freeze.</summary>
    public bool CanSleep
    {
        get => canSleep;
        set
        {
            canSleep = value;
            if (body != null)
            {
                ApplySleep(body);
            }
        }
    }

    public RigidbodyInterpolation Interpolation { get; set; }

    /// <summary>Highest angular speed in rad/s (keeps wild spins finite).</summary>
    public float MaxAngularVelocity { get; set; } = 50f;

    /// <summary>
    /// Centre of mass in the object's local space. Computed from the box colliders until set;
    /// <see cref="ResetCenterOfMass"/> returns to the computed one.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => customCenterOfMass ? centerOfMass : comOffset;
        set
        {
            centerOfMass = value;
            customCenterOfMass = true;
            MarkDirty();
        }
    }

    public Vector3 WorldCenterOfMass => body != null ? body.Position.ToN() : Transform.TransformPoint(CenterOfMass);

    public Vector3 Velocity
    {
        get => body != null ? body.Velocity.ToN() : velocity;
        set
        {
            velocity = value;
            if (body != null)
            {
                body.Velocity = value.ToJ();
                body.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in world space, rad/s.</summary>
    public Vector3 AngularVelocity
    {
        get => body != null ? body.AngularVelocity.ToN() : angularVelocity;
        set
        {
            angularVelocity = value;
            if (body != null)
            {
                body.AngularVelocity = value.ToJ();
                body.SetActivationState(true);
            }
        }
    }

    /// <summary>Pose of the body after the last step (the Transform may show an interpolated pose).</summary>
    public Vector3 Position
    {
        get => body != null ? currPosition : Transform.Position;
        set => Teleport(value, Rotation);
    }

    public Quaternion Rotation
    {
        get => body != null ? currRotation : Transform.Rotation;
        set => Teleport(Position, value);
    }

    public bool IsSleeping => body != null && !body.IsActive;

    internal bool IsLive => awoken && !IsDestroyed && owner is { ActiveInHierarchy: true };

    /// <summary>Kinematic bodies: reach this position at the end of the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!isKinematic || body == null)
        {
            Teleport(position, hasMoveRotation ? moveRotation : Rotation);
            return;
        }

        movePosition = position;
        hasMovePosition = true;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!isKinematic || body == null)
        {
            Teleport(hasMovePosition ? movePosition : Position, rotation);
            return;
        }

        moveRotation = Quaternion.Normalize(rotation);
        hasMoveRotation = true;
    }

    /// <summary>Pushes a dynamic body; kinematic bodies ignore forces, as they move only where they are told.</summary>
    public void AddForce(Vector3 value, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                force += value;
                break;
            case ForceMode.Acceleration:
                force += value * mass;
                break;
            case ForceMode.Impulse:
                Velocity += value / mass;
                break;
            default:
                Velocity += value;
                break;
        }
    }

    public void AddRelativeForce(Vector3 value, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(value, Rotation), mode);

    /// <summary>Torque in world space (N·m, or N·m·s for impulses).</summary>
    public void AddTorque(Vector3 value, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                torque += value;
                break;
            case ForceMode.Acceleration:
                AngularVelocity += value * Time.FixedDeltaTime;
                break;
            case ForceMode.Impulse:
                AngularVelocity += ApplyInverseInertia(value);
                break;
            default:
                AngularVelocity += value;
                break;
        }
    }

    public void AddForceAtPosition(Vector3 value, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic)
        {
            return;
        }

        Vector3 arm = position - WorldCenterOfMass;
        switch (mode)
        {
            case ForceMode.Force:
                force += value;
                torque += Vector3.Cross(arm, value);
                break;
            case ForceMode.Acceleration:
                AddForceAtPosition(value * mass, position, ForceMode.Force);
                break;
            case ForceMode.Impulse:
                Velocity += value / mass;
                AngularVelocity += ApplyInverseInertia(Vector3.Cross(arm, value));
                break;
            default:
                AddForceAtPosition(value * mass, position, ForceMode.Impulse);
                break;
        }
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    public void ResetCenterOfMass()
    {
        customCenterOfMass = false;
        MarkDirty();
    }

    public void WakeUp() => body?.SetActivationState(true);

    public void Sleep() => body?.SetActivationState(false);

    private Vector3 ApplyInverseInertia(Vector3 t)
    {
        if (body == null || isKinematic)
        {
            return Vector3.Zero;
        }

        JVector jt = t.ToJ();
        JSymmetricMatrix inv = body.Data.InverseInertiaWorld;
        return JVector.Transform(jt, inv).ToN();
    }

    private void Teleport(Vector3 position, Quaternion rotation)
    {
        rotation = Quaternion.Normalize(rotation);
        Transform.SetPositionAndRotation(position, rotation);
        if (body != null)
        {
            Engine.ExistingService<PhysicsWorld>()?.CompleteBatches();
            PlaceBody(body);
        }
    }

    private void MarkDirty()
    {
        if (awoken && !IsDestroyed)
        {
            Engine.Service<PhysicsWorld>().QueueRigidbody(this);
        }
    }

    // ---------------- world side ----------------
    internal Vector3 ComputeCenterOfMass()
    {
        if (customCenterOfMass)
        {
            return centerOfMass;
        }

        // From local transforms only: through world poses, a car far out on the map came back with a centre
        // moved by rounding, which threw away its cached shapes on every trip back onto the road.
        Vector3 sum = Vector3.Zero;
        float total = 0f;
        foreach (Collider c in colliders)
        {
            if (!c.TryGetMassProperties(out Vector3 center, out Vector3 size))
            {
                continue;
            }

            Matrix4x4 m = c.LocalChain(this);
            float volume = MathF.Abs(size.X * size.Y * size.Z * m.GetDeterminant());
            sum += Vector3.Transform(center, m) * volume;
            total += volume;
        }

        return total > 0f ? sum / total : Vector3.Zero;
    }

    /// <summary>Frame of the Jitter body (at the centre of mass, unscaled) as a matrix.</summary>
    internal Matrix4x4 BodyFrame()
    {
        Quaternion rot = Transform.Rotation;
        Vector3 com = Transform.Position + ComArm(rot);
        return Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(com);
    }

    internal void OnBodyCreated(RigidBody b)
    {
        body = b;
        b.Damping = (0f, 0f);
        b.AffectedByGravity = useGravity;
        ApplySleep(b);
        ApplyMotionType(b);
        b.Velocity = velocity.ToJ();
        b.AngularVelocity = angularVelocity.ToJ();
    }

    /// <summary>A body taken out of the world (deactivated, destroyed) comes back at rest.</summary>
    internal void OnBodyRemoved()
    {
        velocity = angularVelocity = Vector3.Zero;
        body = null;
        hasMovePosition = false;
        hasMoveRotation = false;
    }

    internal void ApplyMass(RigidBody b)
    {
        if (!isKinematic)
        {
            b.SetMassInertia(mass);
        }
    }

    /// <summary>Puts the Jitter body where the Transform is, and restarts interpolation there.</summary>
    internal void PlaceBody(RigidBody b)
    {
        Quaternion rot = Transform.Rotation;
        Vector3 pos = Transform.Position;
        b.Position = (pos + ComArm(rot)).ToJ();
        b.Orientation = rot.ToJ();
        b.SetActivationState(true);
        syncPosition = pos;
        syncRotation = rot;
        prevPosition = currPosition = pos;
        prevRotation = currRotation = rot;
    }

    internal void PreStep(float dt)
    {
        RigidBody b = body!;
        if (Transform.Position != syncPosition || Transform.Rotation != syncRotation)
        {
            PlaceBody(b);
        }

        if (isKinematic)
        {
            if (hasMovePosition || hasMoveRotation)
            {
                Vector3 targetPos = hasMovePosition ? movePosition : currPosition;
                Quaternion targetRot = hasMoveRotation ? moveRotation : currRotation;
                Vector3 targetCom = targetPos + ComArm(targetRot);
                b.Velocity = ((targetCom - b.Position.ToN()) / dt).ToJ();
                Quaternion delta = targetRot * Quaternion.Inverse(b.Orientation.ToN());
                if (delta.W < 0f)
                {
                    delta = -delta;
                }

                float sinHalf = new Vector3(delta.X, delta.Y, delta.Z).Length();
                Vector3 w = sinHalf > 1e-7f
                    ? new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (2f * MathF.Atan2(sinHalf, delta.W) / dt)
                    : Vector3.Zero;
                b.AngularVelocity = w.ToJ();
                b.SetActivationState(true);
            }

            force = torque = Vector3.Zero;
            return;
        }

        Vector3 v = b.Velocity.ToN();
        Vector3 av = b.AngularVelocity.ToN();
        bool pushed = force != Vector3.Zero || torque != Vector3.Zero;
        if (pushed)
        {
            v += force / mass * dt;
            av += ApplyInverseInertia(torque) * dt;
            force = torque = Vector3.Zero;
        }

        if (drag > 0f)
        {
            v /= 1f + (drag * dt);
        }

        if (angularDrag > 0f)
        {
            av /= 1f + (angularDrag * dt);
        }

        float maxW = MaxAngularVelocity;
        if (av.LengthSquared() > maxW * maxW)
        {
            av = Vector3.Normalize(av) * maxW;
        }

        b.Velocity = v.ToJ();
        b.AngularVelocity = av.ToJ();
        if (pushed)
        {
            b.SetActivationState(true);
        }
    }

    internal void PostStep()
    {
        RigidBody b = body!;
        if (isKinematic && (hasMovePosition || hasMoveRotation))
        {
            Vector3 targetPos = hasMovePosition ? movePosition : currPosition;
            Quaternion targetRot = hasMoveRotation ? moveRotation : currRotation;
            // Only correct real drift: setting the pose drops the body's cached contacts.
            Vector3 targetCom = targetPos + ComArm(targetRot);
            if (Vector3.DistanceSquared(targetCom, b.Position.ToN()) > 1e-8f)
            {
                b.Position = targetCom.ToJ();
            }

            if (MathF.Abs(Quaternion.Dot(targetRot, b.Orientation.ToN())) < 0.9999999f)
            {
                b.Orientation = targetRot.ToJ();
            }
            b.Velocity = velocity.ToJ();
            b.AngularVelocity = angularVelocity.ToJ();
            hasMovePosition = hasMoveRotation = false;
        }
        else if (!b.IsActive)
        {
            return;
        }

        Quaternion rot = b.Orientation.ToN();
        Vector3 pos = b.Position.ToN() - ComArm(rot);
        prevPosition = currPosition;
        prevRotation = currRotation;
        currPosition = pos;
        currRotation = rot;
        Transform.SetPositionAndRotation(pos, rot);
        syncPosition = Transform.Position;
        syncRotation = Transform.Rotation;
    }

    /// <summary>Shows the pose between the last two steps (alpha 0 = previous step, 1 = last step).</summary>
    internal void ShowInterpolated(float alpha)
    {
        if (body == null || !IsLive)
        {
            return;
        }

        if (Transform.Position != syncPosition || Transform.Rotation != syncRotation)
        {
            return;
        }

        Vector3 pos = Vector3.Lerp(prevPosition, currPosition, alpha);
        Quaternion rot = Quaternion.Slerp(prevRotation, currRotation, alpha);
        Transform.SetPositionAndRotation(pos, rot);
        syncPosition = Transform.Position;
        syncRotation = Transform.Rotation;
        interpolated = true;
    }

    /// <summary>Puts the simulated pose back before game code of the next steps reads the Transform.</summary>
    internal void RestoreSimulated()
    {
        if (!interpolated)
        {
            return;
        }

        interpolated = false;
        if (body == null || Transform.Position != syncPosition || Transform.Rotation != syncRotation)
        {
            return;
        }

        Transform.SetPositionAndRotation(currPosition, currRotation);
        syncPosition = Transform.Position;
        syncRotation = Transform.Rotation;
    }

    private Vector3 ComArm(Quaternion rot) => Vector3.Transform(comOffset * Transform.LossyScale, rot);

    private void ApplyMotionType(RigidBody b)
    {
        b.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!isKinematic)
        {
            b.SetMassInertia(mass);
        }

        b.SetActivationState(true);
    }

    private void ApplySleep(RigidBody b) =>
        b.DeactivationTime = canSleep ? TimeSpan.FromSeconds(1) : TimeSpan.MaxValue;

    protected internal override void OnActiveChanged(bool active) => MarkDirty();

    protected internal override void OnRemoved() => Engine.ExistingService<PhysicsWorld>()?.RemoveRigidbodyNow(this);

    /// <summary>A copy starts at rest with its own body.</summary>
    protected internal override void OnCloned(Component source)
    {
        velocity = angularVelocity = Vector3.Zero;
        ClearPhysicsState();
    }

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        ClearPhysicsState();
    }

    private void ClearPhysicsState()
    {
        body = null;
        parkedBody = null;

        // Sized for a car's colliders, so a pooled car's first trip onto the road does not grow it.
        colliders = new List<Collider>(8);
        inWorld = false;
        dirtyQueued = false;
        force = torque = Vector3.Zero;
        hasMovePosition = hasMoveRotation = false;
        interpolated = false;
    }
}
