using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Physics;

namespace Overtake.Platform.Vehicles;

/// <summary>
/// A ray-cast suspension car on the Rigidbody of its object: engine with a torque curve, automatic gearbox,
/// speed-sensitive steering, brakes and handbrake, and tyres whose grip follows the selected driving-behaviour
/// preset. It reads its controls from <see cref="Input"/> (by default its own <see cref="Controls"/>) on every
/// physics step.
/// </summary>
public sealed class VehicleController : Behaviour
{
    private const float Gravity = 9.81f;
    private const float ShiftTime = 0.15f;
    private const float ReverseTopSpeed = 30f;
    private const float LongitudinalGrip = 1.5f;

    /// <summary>Whether the driver's controls act on the car (false after a run ends).</summary>
    public bool canControl = true;

    private List<VehicleWheel> wheels = new();
    private VehicleControls controls = new();
    private IVehicleInput? input;
    private Rigidbody? rb;
    private Quaternion steeringWheelBase = Quaternion.Identity;
    private float[] gearRatios = Array.Empty<float>();
    private float aeroDrag;
    private float downforce;
    private float wheelBase = 2.6f;
    private float steer;
    private float shiftTimer;
    private float reverseTimer;
    private bool reversing;
    private float configuredTopSpeed = -1f;
    private float configuredTorque = -1f;

    // Copied by Instantiate with the body's centre of mass, so a copy of a driven car does not lower it twice.
    private bool centerOfMassLowered;

    /// <summary>The wheels in list order (front pair first by convention).</summary>
    public List<VehicleWheel> Wheels
    {
        get => wheels;
        set => wheels = value ?? new List<VehicleWheel>();
    }

    /// <summary>The steering wheel inside the cabin; it turns with the steering.</summary>
    public Transform? SteeringWheel { get; set; }

    /// <summary>Degrees the steering wheel turns at full lock.</summary>
    public float SteeringWheelAngle { get; set; } = 270f;

    /// <summary>The controls written by whoever drives this car.</summary>
    public VehicleControls Controls => controls;

    /// <summary>Where the controls come from; null means <see cref="Controls"/>.</summary>
    public IVehicleInput? Input
    {
        get => input ?? controls;
        set => input = value;
    }

    /// <summary>Set when the car is driven by something other than the local player (a remote copy, a script).</summary>
    public bool ExternalController { get; set; }

    public bool EngineRunning { get; private set; }

    /// <summary>Top speed in km/h (the gearing and the limiter follow it).</summary>
    public float TopSpeed { get; set; } = VehicleDefaults.TopSpeed;

    /// <summary>Peak engine torque in N·m.</summary>
    public float MaxEngineTorque { get; set; } = VehicleDefaults.MaxEngineTorque;

    public float MaxEngineRpm { get; set; } = VehicleDefaults.MaxEngineRpm;

    public float MinEngineRpm { get; set; } = 900f;

    public int GearCount { get; set; } = VehicleDefaults.GearCount;

    /// <summary>Steering angle of the front wheels at full lock, at low speed, in degrees.</summary>
    public float SteerAngle { get; set; } = VehicleDefaults.SteerAngle;

    /// <summary>How fast the steering follows the input, in full locks per second.</summary>
    public float SteerSpeed { get; set; } = VehicleDefaults.SteerSpeed;

    /// <summary>Deceleration at full brake on a grippy road, in g.</summary>
    public float BrakeStrength { get; set; } = VehicleDefaults.BrakeStrength;

    /// <summary>Added to the computed centre of mass when the car starts: lower is steadier.</summary>
    public Vector3 CenterOfMassOffset { get; set; } = new(0f, -0.35f, 0f);

    /// <summary>Layers the wheels stand on.</summary>
    public int WheelLayers { get; set; } = Physics.Physics.DefaultRaycastLayers;

    /// <summary>Speed in km/h.</summary>
    public float Speed { get; private set; }

    public float EngineRpm { get; private set; }

    /// <summary>Current gear: 1.. forward, -1 reverse.</summary>
    public int CurrentGear { get; private set; } = 1;

    /// <summary>Brake being applied, 0..1 (0 while control is off).</summary>
    public float BrakeInput { get; private set; }

    public float ThrottleInput { get; private set; }

    /// <summary>Steering as applied, -1..1 (smoothed).</summary>
    public float SteerInput => steer;

    /// <summary>Angle between where the car points and where it goes, degrees (drift angle).</summary>
    public float SlipAngle { get; private set; }

    public Rigidbody? Rigidbody => rb;

    public void StartEngine()
    {
        EngineRunning = true;
        if (EngineRpm < MinEngineRpm)
        {
            EngineRpm = MinEngineRpm;
        }
    }

    public void KillEngine() => EngineRunning = false;

    /// <summary>Sets the running flag directly, as the run's end does.</summary>
    public void SetEngineRunning(bool running)
    {
        if (running)
        {
            StartEngine();
        }
        else
        {
            KillEngine();
        }
    }

    protected internal override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        if (rb == null)
        {
            rb = GameObject.AddComponent<Rigidbody>();
            rb.Mass = 1400f;
        }

        rb.CanSleep = false;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        if (wheels.Count == 0)
        {
            wheels = GetComponentsInChildren<VehicleWheel>(true);
        }

        if (SteeringWheel != null)
        {
            steeringWheelBase = SteeringWheel.LocalRotation;
        }
    }

    protected internal override void OnEnable() => VehicleRegistry.Instance.Register(this);

    protected internal override void OnDisable() => VehicleRegistry.Instance.Unregister(this);

    protected internal override void Start()
    {
        if (rb == null)
        {
            return;
        }

        if (!centerOfMassLowered)
        {
            Engine.Service<PhysicsWorld>().PrepareQueries();
            rb.CenterOfMass = rb.CenterOfMass + CenterOfMassOffset;
            centerOfMassLowered = true;
        }

        MeasureWheelBase();
    }

    protected internal override void FixedUpdate()
    {
        if (rb == null || rb.IsDestroyed || rb.IsKinematic)
        {
            return;
        }

        float dt = Time.FixedDeltaTime;
        Configure();
        DrivingBehaviour preset = VehicleSettings.Instance.Behaviour;
        Transform t = Transform;
        Vector3 up = t.Up;
        Vector3 forward = t.Forward;
        Vector3 velocity = rb.Velocity;
        float forwardSpeed = Vector3.Dot(velocity, forward);
        float speedMs = velocity.Length();
        Speed = speedMs * 3.6f;
        Vector3 flat = velocity - (up * Vector3.Dot(velocity, up));
        SlipAngle = flat.LengthSquared() > 4f ? Mathf.SignedAngle(forward, flat, up) : 0f;

        ReadControls(dt, forwardSpeed, out float throttle, out float brake, out float handbrake, out float steerTarget);
        UpdateSteering(dt, steerTarget, speedMs, preset);
        float driveForce = UpdateEngine(dt, throttle, forwardSpeed);

        int powered = 0;
        int grounded = 0;
        foreach (VehicleWheel w in wheels)
        {
            if (w.CanPower)
            {
                powered++;
            }
        }

        float massShare = rb.Mass / Math.Max(1, wheels.Count);
        float comHeight = Vector3.Dot(rb.WorldCenterOfMass, up);
        foreach (VehicleWheel w in wheels)
        {
            if (SimulateWheel(w, dt, up, forward, massShare, comHeight, powered, driveForce, brake, handbrake, throttle, preset))
            {
                grounded++;
            }
        }

        // Air drag and downforce; downforce presses the tyres harder as speed grows, which keeps 300 km/h calm.
        if (speedMs > 0.1f)
        {
            rb.AddForce(-velocity * (aeroDrag * speedMs));
            if (grounded > 0)
            {
                float press = Math.Min(downforce * forwardSpeed * forwardSpeed, 0.5f * rb.Mass * Gravity);
                rb.AddForce(-up * press);
            }
        }

        if (grounded > 0)
        {
            Stabilise(dt, up, forwardSpeed, preset);
        }

        UpdateSteeringWheel();
    }

    protected internal override void LateUpdate()
    {
        if (rb == null)
        {
            return;
        }

        Quaternion carRotation = Transform.Rotation;
        Vector3 up = Transform.Up;
        foreach (VehicleWheel w in wheels)
        {
            PoseModel(w, carRotation, up);
        }
    }

    protected internal override void OnCloned(Component source)
    {
        controls = new VehicleControls();
        input = null;
        configuredTopSpeed = -1f;
        configuredTorque = -1f;
        gearRatios = Array.Empty<float>();
    }

    private void ReadControls(float dt, float forwardSpeed, out float throttle, out float brake, out float handbrake, out float steerTarget)
    {
        IVehicleInput source = Input!;
        if (!canControl)
        {
            throttle = brake = handbrake = steerTarget = 0f;
            reversing = false;
            ThrottleInput = BrakeInput = 0f;
            return;
        }

        float gas = Mathf.Clamp01(source.Throttle);
        float pedal = Mathf.Clamp01(source.Brake);
        handbrake = Mathf.Clamp01(source.Handbrake);
        steerTarget = Mathf.Clamp(source.Steer, -1f, 1f);

        // Brake held at a standstill selects reverse; the accelerator at a standstill goes forward again.
        bool stopped = MathF.Abs(forwardSpeed) < 1f;
        if (!reversing && stopped && pedal > 0.1f && gas < 0.1f)
        {
            reverseTimer += dt;
            if (reverseTimer > 0.4f)
            {
                reversing = true;
            }
        }
        else
        {
            reverseTimer = 0f;
        }

        if (reversing && gas > 0.1f && forwardSpeed > -1f)
        {
            reversing = false;
        }

        if (reversing)
        {
            throttle = pedal;
            brake = gas;
        }
        else
        {
            throttle = gas;
            brake = pedal;
        }

        ThrottleInput = throttle;
        BrakeInput = brake;
    }

    private void UpdateSteering(float dt, float target, float speedMs, DrivingBehaviour preset)
    {
        float rate = SteerSpeed * (MathF.Sign(target) != MathF.Sign(steer) || MathF.Abs(target) < MathF.Abs(steer) ? 1.5f : 1f);
        steer = Mathf.MoveTowards(steer, target, rate * dt);

        // Full lock asks for a fixed sideways acceleration, so the wheel angle shrinks with speed squared.
        float maxAngle = SteerAngle;
        if (speedMs > 1f)
        {
            float limit = MathF.Atan(preset.SteeringLateralG * Gravity * wheelBase / (speedMs * speedMs)) * (180f / MathF.PI);
            maxAngle = MathF.Min(maxAngle, limit);
        }

        float angle = steer * maxAngle;
        if (preset.CounterSteer > 0f && speedMs > 5f)
        {
            angle += Mathf.Clamp(SlipAngle * preset.CounterSteer, -SteerAngle * 0.5f, SteerAngle * 0.5f);
        }

        angle = Mathf.Clamp(angle, -SteerAngle, SteerAngle);
        foreach (VehicleWheel w in wheels)
        {
            w.steerDegrees = w.CanSteer ? angle : 0f;
        }
    }

    /// <summary>Engine speed, automatic shifts and the total drive force at the driven wheels (N).</summary>
    private float UpdateEngine(float dt, float throttle, float forwardSpeed)
    {
        int gears = gearRatios.Length;
        float wheelRadius = AverageDrivenRadius();
        float wheelOmega = MathF.Abs(forwardSpeed) / wheelRadius;
        if (reversing)
        {
            CurrentGear = -1;
        }
        else if (CurrentGear < 1)
        {
            CurrentGear = 1;
        }

        float ratio = reversing ? gearRatios[0] : gearRatios[Math.Clamp(CurrentGear - 1, 0, gears - 1)];
        float rpmFromWheels = wheelOmega * ratio * (60f / (2f * MathF.PI));
        if (!EngineRunning)
        {
            EngineRpm = Mathf.MoveTowards(EngineRpm, 0f, 3000f * dt);
            return 0f;
        }

        // Below the first gear's speed the clutch slips and the engine revs with the accelerator.
        float clutchRpm = MinEngineRpm + (throttle * (MaxEngineRpm * 0.45f - MinEngineRpm));
        float targetRpm = Math.Max(rpmFromWheels, CurrentGear <= 1 ? clutchRpm : MinEngineRpm);
        EngineRpm = Mathf.Clamp(Mathf.Lerp(EngineRpm, targetRpm, 15f * dt), MinEngineRpm * 0.8f, MaxEngineRpm);

        if (shiftTimer > 0f)
        {
            shiftTimer -= dt;
            return 0f;
        }

        if (!reversing)
        {
            if (rpmFromWheels > MaxEngineRpm * 0.93f && CurrentGear < gears && throttle > 0.05f)
            {
                CurrentGear++;
                shiftTimer = ShiftTime;
                return 0f;
            }

            if (CurrentGear > 1)
            {
                float lowerRpm = wheelOmega * gearRatios[CurrentGear - 2] * (60f / (2f * MathF.PI));
                if (lowerRpm < MaxEngineRpm * 0.75f && rpmFromWheels < MaxEngineRpm * 0.45f)
                {
                    CurrentGear--;
                }
            }
        }

        float x = Mathf.Clamp01(Math.Max(rpmFromWheels, clutchRpm) / MaxEngineRpm);
        float curve = x < 0.65f ? 0.85f + (0.15f * x / 0.65f) : 1f - ((x - 0.65f) * 0.8f);
        float force = MaxEngineTorque * curve * ratio * 0.9f / wheelRadius * throttle;

        // Limiter: the drive fades out over the last few km/h below top speed.
        float speedKmh = MathF.Abs(forwardSpeed) * 3.6f;
        float top = reversing ? ReverseTopSpeed : TopSpeed;
        force *= Mathf.Clamp01((top - speedKmh) / 4f);
        return reversing ? -force : force;
    }

    private bool SimulateWheel(
        VehicleWheel w,
        float dt,
        Vector3 up,
        Vector3 carForward,
        float massShare,
        float comHeight,
        int powered,
        float driveForce,
        float brake,
        float handbrake,
        float throttle,
        DrivingBehaviour preset)
    {
        Rigidbody body = rb!;
        Vector3 anchor = w.Transform.Position;
        float travelMax = w.SuspensionDistance;
        float radius = w.Radius;
        bool grounded = Physics.Physics.Raycast(anchor, -up, out RaycastHit hit, travelMax + radius, WheelLayers, body);
        w.IsGrounded = grounded;
        w.GroundHit = hit;
        if (!grounded)
        {
            w.Compression = 0f;
            w.lastCompression = 0f;
            w.travel = travelMax;
            w.Load = 0f;
            w.LateralSlip = 0f;
            w.AngularSpeed = Mathf.MoveTowards(w.AngularSpeed, 0f, 5f * dt);
            w.spinDegrees += w.AngularSpeed * dt * (180f / MathF.PI);
            return false;
        }

        // Spring sized so the wheel rests halfway down its travel; damping a little under critical.
        float length = Mathf.Clamp(hit.Distance - radius, 0f, travelMax);
        float compressed = travelMax - length;
        float stiffness = massShare * Gravity / (0.5f * travelMax);
        float damper = 2f * 0.55f * MathF.Sqrt(stiffness * massShare);
        float compressionSpeed = (compressed - w.lastCompression) / dt;
        w.lastCompression = compressed;
        float springForce = (stiffness * compressed) + (damper * compressionSpeed);
        if (hit.Distance < radius)
        {
            // Bump stop: the rim would touch the road.
            springForce += stiffness * 8f * (radius - hit.Distance);
        }

        springForce = Math.Max(0f, springForce);
        w.travel = length;
        w.Compression = compressed / travelMax;
        w.Load = springForce;
        body.AddForceAtPosition(up * springForce, anchor);

        // Tyre frame on the ground.
        Vector3 n = hit.Normal;
        Vector3 heading = Vector3.Transform(carForward, Quaternion.CreateFromAxisAngle(up, w.steerDegrees * (MathF.PI / 180f)));
        Vector3 fwd = Mathf.Normalized(heading - (n * Vector3.Dot(heading, n)));
        Vector3 side = Vector3.Cross(n, fwd);
        Vector3 contact = hit.Point;
        Vector3 pointVelocity = body.GetPointVelocity(contact);
        float vLong = Vector3.Dot(pointVelocity, fwd);
        float vLat = Vector3.Dot(pointVelocity, side);
        w.LateralSlip = vLat;
        w.AngularSpeed = vLong / radius;
        w.spinDegrees += w.AngularSpeed * dt * (180f / MathF.PI);

        bool front = w.CanSteer;
        float grip = front ? preset.FrontGrip : preset.RearGrip;
        float lateralShare = preset.LateralStiffness;
        if (!front)
        {
            grip *= 1f - (preset.ThrottleOversteer * throttle);
        }

        bool locked = handbrake > 0.05f && w.CanHandbrake;
        if (locked)
        {
            grip *= Mathf.Lerp(1f, preset.HandbrakeGrip, handbrake);
        }

        // Beyond the preset's drift angle the rear bites again, so a slide stays catchable.
        if (!front && MathF.Abs(SlipAngle) > preset.MaxDriftAngle)
        {
            grip *= 1f + Mathf.Clamp01((MathF.Abs(SlipAngle) - preset.MaxDriftAngle) / 15f);
        }

        float maxFriction = grip * springForce;
        float lateral = -vLat * massShare * lateralShare / dt;

        float longitudinal = 0f;
        if (w.CanPower && powered > 0)
        {
            longitudinal += driveForce / powered;
        }

        float stopForce = MathF.Abs(vLong) * massShare / dt * 0.9f;
        float brakeForce = brake * BrakeStrength * massShare * Gravity;
        if (locked)
        {
            brakeForce = Math.Max(brakeForce, handbrake * massShare * Gravity * 1.5f);
        }

        if (throttle < 0.02f && brake < 0.02f && !locked)
        {
            // Rolling resistance and engine braking; holds the car at a standstill.
            brakeForce = MathF.Abs(vLong) < 0.5f ? massShare * Gravity : massShare * Gravity * 0.04f;
        }

        if (brakeForce > 0f)
        {
            longitudinal -= MathF.Sign(vLong) * Math.Min(brakeForce, stopForce);
        }

        // Friction ellipse: tyres pull and brake harder than they corner; a sliding tyre keeps its
        // direction but not its full force.
        float maxLongitudinal = maxFriction * LongitudinalGrip;
        float usage = maxFriction > 0f
            ? ((lateral / maxFriction) * (lateral / maxFriction)) + ((longitudinal / maxLongitudinal) * (longitudinal / maxLongitudinal))
            : 2f;
        if (usage > 1f)
        {
            float scale = maxFriction > 0f ? 1f / MathF.Sqrt(usage) : 0f;
            lateral *= scale;
            longitudinal *= scale;
        }

        // Tyre forces act a little below the centre of mass height rather than at the road, so hard turns
        // lean the body without rolling it over.
        Vector3 at = contact + (up * ((comHeight - Vector3.Dot(contact, up)) * 0.7f));
        body.AddForceAtPosition((fwd * longitudinal) + (side * lateral), at);
        return true;
    }

    private void Stabilise(float dt, Vector3 up, float forwardSpeed, DrivingBehaviour preset)
    {
        Rigidbody body = rb!;
        Vector3 angular = body.AngularVelocity;
        float yawRate = Vector3.Dot(angular, up);

        // Damp yaw that the steering does not ask for: the car that steers straight goes straight.
        float wanted = 0f;
        foreach (VehicleWheel w in wheels)
        {
            if (w.CanSteer)
            {
                wanted = forwardSpeed * MathF.Tan(w.steerDegrees * (MathF.PI / 180f)) / wheelBase;
                break;
            }
        }

        float excess = yawRate - wanted;
        float k = preset.YawDamping * Mathf.Clamp01(MathF.Abs(forwardSpeed) / 20f);

        // Past the preset's largest drift angle, turning further into the slide is held back hard: a
        // slide can be held, not turned into a spin.
        float beyond = MathF.Abs(SlipAngle) - preset.MaxDriftAngle;
        if (beyond > 0f && MathF.Sign(yawRate) == MathF.Sign(SlipAngle) * -1f)
        {
            excess = yawRate;
            k = Math.Max(k, 10f * Mathf.Clamp01(beyond / 10f));
        }

        if (k > 0f)
        {
            body.AddTorque(-up * (excess * Math.Min(k * dt, 0.5f)), ForceMode.VelocityChange);
        }
    }

    private void UpdateSteeringWheel()
    {
        if (SteeringWheel != null)
        {
            SteeringWheel.LocalRotation = steeringWheelBase * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -steer * SteeringWheelAngle * (MathF.PI / 180f));
        }
    }

    private void PoseModel(VehicleWheel w, Quaternion carRotation, Vector3 up)
    {
        Transform? model = w.WheelModel;
        if (model == null || model.IsDestroyed)
        {
            return;
        }

        if (!w.hasModelBase)
        {
            w.modelBase = Quaternion.Inverse(carRotation) * model.Rotation;
            w.hasModelBase = true;
        }

        bool left = Transform.InverseTransformPoint(w.Transform.Position).X < 0f;
        float camber = (left ? -w.Camber : w.Camber) * (MathF.PI / 180f);
        Quaternion local = Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.steerDegrees * (MathF.PI / 180f))
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, camber)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.spinDegrees * (MathF.PI / 180f) % (2f * MathF.PI));
        model.SetPositionAndRotation(w.Transform.Position - (up * w.travel), carRotation * local * w.modelBase);
    }

    /// <summary>Rebuilds gearing and aerodynamics when top speed or torque change.</summary>
    private void Configure()
    {
        if (configuredTopSpeed == TopSpeed && configuredTorque == MaxEngineTorque && gearRatios.Length == Math.Max(1, GearCount))
        {
            return;
        }

        configuredTopSpeed = TopSpeed;
        configuredTorque = MaxEngineTorque;
        int gears = Math.Max(1, GearCount);
        float vTop = Math.Max(10f, TopSpeed) / 3.6f;
        float radius = AverageDrivenRadius();
        float topRatio = MaxEngineRpm * 0.95f * (2f * MathF.PI / 60f) / (vTop / radius);
        const float spread = 3.4f;
        gearRatios = new float[gears];
        for (int i = 0; i < gears; i++)
        {
            float f = gears == 1 ? 0f : (float)(gears - 1 - i) / (gears - 1);
            gearRatios[i] = topRatio * MathF.Pow(spread, f);
        }

        // Drag takes 40 % of the top gear's pull at top speed, so the car reaches its top speed briskly.
        float topPull = MaxEngineTorque * 0.76f * topRatio * 0.9f / radius;
        aeroDrag = 0.4f * topPull / (vTop * vTop);
        float mass = rb?.Mass ?? 1400f;
        downforce = 0.45f * mass * Gravity / (55f * 55f);
    }

    private float AverageDrivenRadius()
    {
        float sum = 0f;
        int count = 0;
        foreach (VehicleWheel w in wheels)
        {
            if (w.CanPower)
            {
                sum += w.Radius;
                count++;
            }
        }

        return count > 0 ? sum / count : 0.34f;
    }

    private void MeasureWheelBase()
    {
        float minZ = float.MaxValue;
        float maxZ = float.MinValue;
        foreach (VehicleWheel w in wheels)
        {
            float z = Transform.InverseTransformPoint(w.Transform.Position).Z;
            minZ = MathF.Min(minZ, z);
            maxZ = MathF.Max(maxZ, z);
        }

        wheelBase = maxZ - minZ > 0.5f ? maxZ - minZ : 2.6f;
    }
}
