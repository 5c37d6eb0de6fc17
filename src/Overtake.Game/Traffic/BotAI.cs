using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Net;
using Overtake.Platform.Physics;

namespace Overtake.Game.Traffic;

/// <summary>
/// A traffic car. It does not steer: every physics step it puts itself on the road at its own distance, turns
/// along the road, shifts sideways into its lane and gives its kinematic body the velocity it drives at, so
/// contacts carry the right speed. The traffic manager places it, brakes it and recycles it.
/// </summary>
public sealed class BotAI : Behaviour
{
    public float speed = 5f;
    public float completedDistance;
    public float targetCompletedDistance;
    public bool isUpdating;
    public NewTrafficManager? manager;
    public float offset;
    public float targetOffset;
    public float checkRadius = 5f;
    public byte lineNumber;
    public float offsetForward;
    public Rigidbody? rb;
    public GameObject? lightGO;
    public Transform? f_wheels;
    public Transform? r_wheels;
    public float updatingSpeed;
    public float timer = 2f;

    // The first step after an enable: the body joins the physics world during that step and would drift by the
    // velocity given to it, so the velocity is set from the next step on.
    private bool bodyJoining;

    protected override void Awake()
    {
        manager = NewTrafficManager.instance;
        rb = GetComponent<Rigidbody>();
        lightGO?.SetActive(GameObject.Scene?.Name == "GameOnlineNight");
    }

    protected override void OnEnable()
    {
        bodyJoining = true;
        if (GetCurrentLane() != null)
        {
            offset = targetOffset = LaneOffset();
        }
    }

    public Lane? GetCurrentLane()
    {
        NewTrafficManager? m = manager;
        if (m == null || m.lanes == null || lineNumber >= m.lanes.Count)
        {
            return null;
        }

        return m.lanes[lineNumber];
    }

    public void UpdateLaneOffset()
    {
        if (GetCurrentLane() != null)
        {
            targetOffset = LaneOffset();
        }
    }

    protected override void FixedUpdate()
    {
        // Without a traffic manager there is no road to follow: the car stays where it is.
        NewTrafficManager? m = manager;
        if (m == null || m.splineContainer == null)
        {
            return;
        }

        float dt = Time.FixedDeltaTime;
        float length = m.splinesDistance;
        if (isUpdating)
        {
            if (MathF.Abs(completedDistance - targetCompletedDistance) < 0.2f)
            {
                completedDistance = targetCompletedDistance;
                isUpdating = false;
            }
            else
            {
                updatingSpeed = targetCompletedDistance > completedDistance ? 3f : -3f;
            }
        }

        completedDistance += dt * (speed + updatingSpeed);
        targetCompletedDistance += dt * speed;
        if (completedDistance > length)
        {
            completedDistance -= length;
        }

        float t = (completedDistance + offsetForward) / length;
        m.splineContainer.Spline.Evaluate(t, out Vector3 p, out Vector3 tangent);

        Transform tr = Transform;
        Vector3 current = tr.Position;
        float dx = p.X - current.X;
        float dz = p.Z - current.Z;
        float h = MathF.Sqrt((dx * dx) + (dz * dz));
        Vector3 position;
        bool jumped = h > 20f;
        if (jumped)
        {
            position = p;
            if (m.raycastCheck && Physics.Raycast(position, -tr.Up, out RaycastHit hit, 10f, Physics.DefaultRaycastLayers, rb))
            {
                position.Y = hit.Point.Y + m.raycastOffset;
            }
        }
        else
        {
            position = new Vector3(p.X, current.Y, p.Z);
        }

        Quaternion rotation = Mathf.LookRotation(p + tangent - position, Vector3.UnitY);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        position += right * offset;

        if (rb != null)
        {
            if (jumped)
            {
                // A placement or a wrap: move the body there at once instead of sweeping it across the map.
                tr.SetPositionAndRotation(position, rotation);
            }

            rb.MovePosition(position);
            rb.MoveRotation(rotation);
            if (!bodyJoining)
            {
                rb.Velocity = (forward * (speed + updatingSpeed)) - (up * 0.3f);
                rb.AngularVelocity = Vector3.Zero;
            }

            bodyJoining = false;
        }
        else
        {
            tr.SetPositionAndRotation(position, rotation);
        }

        timer -= dt;
        if (timer < 0f)
        {
            timer = 1f;
            UpdateLaneOffset();
        }

        if (offset != targetOffset)
        {
            offset += (targetOffset - offset) * dt;
            if (MathF.Abs(offset - targetOffset) < 0.02f)
            {
                offset = targetOffset;
            }
        }

        float spin = (speed + updatingSpeed) * Mathf.Deg2Rad;
        if (f_wheels != null)
        {
            f_wheels.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, spin);
        }

        if (r_wheels != null)
        {
            r_wheels.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, spin);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (Alive(NewTrafficManager.instance))
        {
            if (collision.GameObject.CompareTag("bot") && Vector3.Dot(collision.Transform.Position - Transform.Position, Transform.Forward) > 0f)
            {
                updatingSpeed = -speed;
                completedDistance -= 0.2f;
            }

            return;
        }

        if (collision.GameObject.CompareTag("bot") && (!NetworkClient.IsConnected || NetworkClient.IsMasterClient))
        {
            GameObject.SetActive(false);
        }
    }

    /// <summary>Outside the three-lane stretch of a special road the first two lanes move sideways.</summary>
    private float LaneOffset() => manager!.LaneOffsetAt(lineNumber, completedDistance);

    /// <summary>
    /// One step of ray braking: something ahead slows the car toward a standstill at 18 m/s², a clear road lets
    /// it recover at the same rate (the offset runs from -speed to 0).
    /// </summary>
    internal void ApplyBrakeRay(bool somethingAhead, float dt)
    {
        float u = updatingSpeed;
        float s = speed;
        if (somethingAhead)
        {
            if (u != -s)
            {
                updatingSpeed = Mathf.Clamp(u - (18f * dt), -s, 0f);
            }
        }
        else if (u != 0f)
        {
            updatingSpeed = Mathf.Clamp(u + (18f * dt), -s, 0f);
        }
    }
}
