using Overtake.Platform.Core;
using Overtake.Platform.Physics;

namespace Overtake.Game.Driving;

/// <summary>Leans a car's visible body into turns by its rate of turn.</summary>
public sealed class CarVisualSusp : Behaviour
{
    public Rigidbody? rb;
    public float tiltFactor = 0.1f;

    protected override void FixedUpdate()
    {
        if (rb == null)
        {
            return;
        }

        // The turn rate in radians per second, scaled, is used as degrees of lean.
        Transform.LocalRotation = Mathf.Euler(0f, 0f, rb.AngularVelocity.Y * tiltFactor);
    }
}
