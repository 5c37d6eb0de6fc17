/*
 * Matches the shake animation to the followed car's speed after each frame's updates, using the
 * play flag to call Play or Pause only when the speed crosses the threshold.
 */
using Overtake.Platform.Core;
using Overtake.Platform.Tween;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Driving;

/// <summary>Shakes the camera above 50 km/h, harder the faster the car goes (time scale up to 3).</summary>
public sealed class CameraShake : Behaviour
{
    public const float MinimumSpeed = 50f;

    public bool Shake = true;
    public Animation? shakeAnimation;
    public VehicleCamera? vehicleCamera;
    /// <summary>
    /// Starts true, so a slow car pauses the animation on the first check.
    /// </summary>
    public bool play = true;

    /// <summary>
    /// 50 km/h gives 0.25, 100 gives 0.75, and 325 reaches the cap of 3.
    /// </summary>
    public static float TimeScale(float speed) => Mathf.Clamp((speed / 100f) - 0.25f, 0f, 3f);

    protected override void LateUpdate()
    {
        VehicleController? car = vehicleCamera?.TargetVehicle;
        if (!Shake || shakeAnimation == null || !Alive(car))
        {
            return;
        }

        float speed = car!.Speed;
        if (speed > MinimumSpeed)
        {
            if (play)
            {
                shakeAnimation.Speed = TimeScale(speed);
            }
            else
            {
                Log.Info("OnShake");
                shakeAnimation.Play();
                // The next frame sets the time scale.
                play = true;
            }
        }
        else if (play)
        {
            Log.Info("OffShake");
            shakeAnimation.Pause();
            play = false;
        }
    }
}
