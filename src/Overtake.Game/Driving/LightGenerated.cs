using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;
using Overtake.Platform.Splines;

namespace Overtake.Game.Driving;

/// <summary>
/// Five road lamps that move along the road with the camera: every <see cref="spacing"/> metres of camera
/// travel they are set around the road point nearest the camera, and the two edge lamps fade in again.
/// </summary>
public sealed class LightGenerated : Behaviour
{
    public const int LampCount = 5;

    public SplineContainer? splineContainer;
    public Light[] lights2 = Array.Empty<Light>();
    public Vector3 offset;
    public Transform? cameraTransform;
    public float spacing = 100f;
    public Vector3 lastCameraPosition = Vector3.Zero;
    public float accumulatedDistance;
    public float splineLength;
    public int lastCenterIndex = -9999;

    /// <summary>Full lamp intensity in the game's light units.</summary>
    public float intensityLight = 450f;

    protected override void Start()
    {
        splineLength = splineContainer?.CalculateTotalLength() ?? 0f;
    }

    protected override void FixedUpdate()
    {
        if (cameraTransform == null || splineContainer == null || lights2.Length < LampCount || splineLength <= 0f)
        {
            return;
        }

        Vector3 cameraPosition = cameraTransform.Position;
        accumulatedDistance += Vector3.Distance(cameraPosition, lastCameraPosition);
        lastCameraPosition = cameraPosition;
        if (accumulatedDistance >= spacing)
        {
            accumulatedDistance = 0f;
            splineContainer.GetNearestPoint(0, cameraPosition, out _, out float t, 4, 2);
            int centre = Mathf.RoundToInt(t * splineLength / spacing);
            if (centre == lastCenterIndex)
            {
                return;
            }

            lastCenterIndex = centre;
            for (int i = 0; i < LampCount; i++)
            {
                float along = (centre + i - 2 + 0.5f) * spacing / splineLength;
                lights2[i].Transform.Position = splineContainer.EvaluatePosition(0, along) + offset;
            }

            lights2[0].Intensity = 0f;
            lights2[4].Intensity = 0f;
        }

        FadeIn(lights2[4]);
        FadeIn(lights2[0]);
    }

    private void FadeIn(Light lamp)
    {
        float full = LightUnits.ToRenderer(intensityLight);
        if (lamp.Intensity < full)
        {
            lamp.Intensity += LightUnits.ToRenderer(Time.DeltaTime * intensityLight * 2f);
        }
    }
}
