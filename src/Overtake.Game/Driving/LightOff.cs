using Overtake.Platform.Core;
using Overtake.Platform.Physics;

namespace Overtake.Game.Driving;

/// <summary>A light that fades out while <see cref="cross2"/> is set.</summary>
public sealed class LightOff : Behaviour
{
    public GameObject? Light;
    public bool cross;
    public bool cross2;
    public Overtake.Platform.Rendering.Light? lightComponent;

    protected override void Start() => lightComponent = Light?.GetComponent<Overtake.Platform.Rendering.Light>();

    protected override void Update()
    {
        if (lightComponent == null)
        {
            return;
        }

        if (cross2)
        {
            float f = Mathf.Clamp(2f * Time.DeltaTime, 0f, 1f);
            lightComponent.Intensity -= lightComponent.Intensity * f;
        }

        if (lightComponent.Intensity <= 0.1f)
        {
            lightComponent.Intensity = 0f;
            cross2 = false;
        }
    }

    // A contact is noted only; the fade is started by whoever sets cross2.
    protected override void OnTriggerEnter(Collider other) => cross = true;
}
