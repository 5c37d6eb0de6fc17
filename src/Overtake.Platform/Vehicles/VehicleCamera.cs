using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Persistence;
using Overtake.Platform.Physics;

namespace Overtake.Platform.Vehicles;

/// <summary>
/// Third-person camera behind a vehicle. It turns with the car smoothly, and the player orbits it with the
/// "MouseX"/"MouseY" axes scaled by <see cref="sensetivy"/>, which is read from the stored
/// "SensitivitySetting" (10 when missing) each time the camera is enabled.
/// </summary>
public sealed class VehicleCamera : Behaviour
{
    public const string SensitivityKey = "SensitivitySetting";
    public const float DefaultSensitivity = 10f;

    /// <summary>Orbit sensitivity, from the stored setting.</summary>
    public float sensetivy = DefaultSensitivity;

    private float yaw;
    private bool hasYaw;
    private float idleTime;
    private float reach = -1f;

    /// <summary>The input service's named axes.</summary>
    public static readonly Func<string, float> DefaultAxisSource = static name => Overtake.Platform.Input.Input.GetAxis(name);

    /// <summary>The key-value store's floats.</summary>
    public static readonly Func<string, float, float> DefaultSettingSource = static (key, fallback) => Storage.GetFloat(key, fallback);

    /// <summary>Where the orbit axes come from (a seam for tests and tools).</summary>
    public static Func<string, float> AxisSource { get; set; } = DefaultAxisSource;

    /// <summary>Where the stored sensitivity comes from (a seam for tests and tools).</summary>
    public static Func<string, float, float> SettingSource { get; set; } = DefaultSettingSource;

    public VehicleController? TargetVehicle { get; set; }

    /// <summary>Camera position relative to the car, in the car's heading frame (x right, y up, z forward).</summary>
    public Vector3 Offset { get; set; } = new(0f, 2.1f, -6.2f);

    /// <summary>Height above the car's origin the camera looks at.</summary>
    public float LookHeight { get; set; } = 1.1f;

    /// <summary>How quickly the camera swings round behind the car, per second.</summary>
    public float TurnSmoothing { get; set; } = 6f;

    /// <summary>Orbit angles in degrees: horizontal around the car, vertical above the offset.</summary>
    public float OrbitX { get; set; }

    public float OrbitY { get; set; }

    public float MinOrbitY { get; set; } = -10f;

    public float MaxOrbitY { get; set; } = 60f;

    /// <summary>Radius of the sphere the camera keeps clear of colliders (a little over the near clip plane).</summary>
    public float CollisionRadius { get; set; } = 0.4f;

    /// <summary>Layers the camera is kept out of.</summary>
    public int CollisionLayers { get; set; } = Physics.Physics.DefaultRaycastLayers;

    /// <summary>How fast the camera moves back out once the way is clear, in metres per second.</summary>
    public float ReturnSpeed { get; set; } = 8f;

    /// <summary>Seconds without orbit input after which the camera drifts back behind the car.</summary>
    public float OrbitReturnDelay { get; set; } = 2f;

    public void SetTarget(VehicleController? vehicle)
    {
        TargetVehicle = vehicle;
        hasYaw = false;
    }

    protected internal override void Awake()
    {
        VehicleRegistry registry = VehicleRegistry.Instance;
        if (registry.PlayerCamera == null)
        {
            registry.PlayerCamera = this;
        }
    }

    protected internal override void OnEnable()
    {
        sensetivy = SettingSource(SensitivityKey, DefaultSensitivity);
        hasYaw = false;
    }

    protected internal override void OnDestroy()
    {
        VehicleRegistry? registry = Engine.ExistingService<VehicleRegistry>();
        if (registry != null && registry.PlayerCamera == this)
        {
            registry.PlayerCamera = null;
        }
    }

    protected internal override void LateUpdate()
    {
        VehicleController? target = TargetVehicle;
        if (!Alive(target))
        {
            return;
        }

        ReadOrbit();
        Transform car = target!.Transform;
        Vector3 forward = car.Forward;
        float carYaw = MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
        if (!hasYaw)
        {
            yaw = carYaw;
            hasYaw = true;
        }
        else
        {
            yaw = Mathf.LerpAngle(yaw, carYaw, 1f - MathF.Exp(-TurnSmoothing * Time.DeltaTime));
        }

        Quaternion rotation = Mathf.Euler(OrbitY, yaw + OrbitX, 0f);
        Vector3 focus = car.Position + (Vector3.UnitY * LookHeight);
        Vector3 position = KeepClear(target, focus, car.Position + Vector3.Transform(Offset, rotation));
        Transform.Position = position;
        Transform.Rotation = Mathf.LookRotation(focus - position, Vector3.UnitY);
    }

    /// <summary>
    /// A sphere swept from the car's focus to where the camera wants to be: when something is in the way (a lorry
    /// behind, the barrier) the camera comes in in front of it at once, and goes back out smoothly when it clears.
    /// Should even the car's own roof be too close, the camera looks from straight above the car instead.
    /// </summary>
    private Vector3 KeepClear(VehicleController target, Vector3 focus, Vector3 wanted)
    {
        Vector3 toCamera = wanted - focus;
        float full = toCamera.Length();
        if (!(full > 1e-3f) || Engine.ExistingService<PhysicsWorld>() == null)
        {
            return wanted;
        }

        Vector3 dir = toCamera / full;
        Rigidbody? own = target.Rigidbody;
        float free = full;
        if (Physics.Physics.SphereCast(focus, CollisionRadius, dir, out RaycastHit hit, full, CollisionLayers, own))
        {
            free = MathF.Max(0f, hit.Distance - 0.05f);
        }

        if (free < 2f)
        {
            Vector3 up = Vector3.Normalize(Vector3.UnitY + (dir * 0.15f));
            float height = full * 0.6f;
            float clearUp = Physics.Physics.SphereCast(focus, CollisionRadius, up, out RaycastHit above, height, CollisionLayers, own) ? MathF.Max(0f, above.Distance - 0.05f) : height;
            if (clearUp > free)
            {
                reach = -1f;
                return focus + (up * clearUp);
            }
        }

        reach = reach < 0f || free < reach ? free : MathF.Min(free, reach + (ReturnSpeed * Time.DeltaTime));
        return focus + (dir * reach);
    }

    private void ReadOrbit()
    {
        float x = AxisSource("MouseX");
        float y = AxisSource("MouseY");
        if (x != 0f || y != 0f)
        {
            idleTime = 0f;
            OrbitX += x * sensetivy;
            OrbitY = Mathf.Clamp(OrbitY - (y * sensetivy), MinOrbitY, MaxOrbitY);
            return;
        }

        idleTime += Time.DeltaTime;
        if (idleTime > OrbitReturnDelay)
        {
            float k = 1f - MathF.Exp(-3f * Time.DeltaTime);
            OrbitX = Mathf.LerpAngle(OrbitX, 0f, k);
            OrbitY = Mathf.Lerp(OrbitY, 0f, k);
        }
    }
}
