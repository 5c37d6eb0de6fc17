namespace Overtake.Platform.Physics;

/// <summary>How AddForce and AddTorque values are applied.</summary>
public enum ForceMode
{
    /// <summary>Continuous force in newtons, integrated over the physics step (mass matters).</summary>
    Force,

    /// <summary>Continuous acceleration in m/s² (mass ignored).</summary>
    Acceleration,

    /// <summary>Instant impulse in N·s (mass matters).</summary>
    Impulse,

    /// <summary>Instant change of velocity in m/s (mass ignored).</summary>
    VelocityChange,
}
