using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Physics;
using Overtake.Platform.Splines;

namespace Overtake.Game.Driving;

/// <summary>
/// Moves its object along the road at a set speed: the fly-along camera of the map scenes (per frame) and the
/// scripted stand-in player of tests and benchmarks (per physics step, through its kinematic body).
/// </summary>
public sealed class RoadFollower : Behaviour
{
    public SplineContainer? road;
    public float speed = 150f / 3.6f;
    public float distance;
    public float offset;
    public float height;

    /// <summary>When above 0, look at the road this far ahead (a camera); otherwise along the road.</summary>
    public float lookAhead;
    public float lookHeight = 1f;
    public bool moveEveryFrame;

    private Rigidbody? body;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void Start() => Place(0f, true);

    protected override void FixedUpdate()
    {
        if (!moveEveryFrame)
        {
            Place(Time.FixedDeltaTime, false);
        }
    }

    protected override void Update()
    {
        if (moveEveryFrame)
        {
            Place(Time.DeltaTime, false);
        }
    }

    private void Place(float dt, bool teleport)
    {
        if (road == null)
        {
            return;
        }

        Spline spline = road.Spline;
        float length = spline.GetLength();
        if (length <= 0f)
        {
            return;
        }

        distance += speed * dt;
        if (distance > length)
        {
            distance -= length;
        }

        spline.Evaluate(distance / length, out Vector3 p, out Vector3 tangent);
        Vector3 right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, tangent));
        Vector3 position = p + (right * offset) + new Vector3(0f, height, 0f);
        Quaternion rotation;
        if (lookAhead > 0f)
        {
            float ahead = distance + lookAhead;
            Vector3 target = spline.EvaluatePosition((ahead > length ? ahead - length : ahead) / length) + (right * offset) + new Vector3(0f, lookHeight, 0f);
            rotation = Mathf.LookRotation(target - position, Vector3.UnitY);
        }
        else
        {
            rotation = Mathf.LookRotation(tangent, Vector3.UnitY);
        }

        if (body != null && !teleport)
        {
            body.MovePosition(position);
            body.MoveRotation(rotation);
        }
        else
        {
            Transform.SetPositionAndRotation(position, rotation);
        }
    }
}
