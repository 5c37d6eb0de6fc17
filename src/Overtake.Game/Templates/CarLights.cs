using System.Numerics;
using Overtake.Game.Driving;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Templates;

/// <summary>The lights every car template carries: a headlight and brake lights the light controller switches.</summary>
public static class CarLights
{
    /// <summary>
    /// Wires the brake light and headlight of a car template: a spot light under its "LightSlot" child (or
    /// at its front when there is none) and lit and dark materials for its "RearLights" renderer.
    /// </summary>
    public static LightControll AddTo(GameObject car)
    {
        Transform slot = car.Transform.Find("LightSlot") ?? car.Transform;
        var headlightObject = new GameObject("Headlight", slot);
        headlightObject.Transform.LocalPosition = slot == car.Transform ? new Vector3(0f, 0.7f, 2.2f) : Vector3.Zero;
        headlightObject.Transform.LocalRotation = Mathf.Euler(6f, 0f, 0f);
        Light headlight = headlightObject.AddComponent<Light>();
        headlight.Type = LightType.Spot;
        headlight.Color = new Color(1f, 0.96f, 0.86f);
        headlight.SpotAngle = 70f;
        headlight.Range = LightControll.LowBeam;
        headlight.Intensity = LightUnits.ToRenderer(LightControll.LowBeam);

        LightControll control = car.AddComponent<LightControll>();
        control.vehicle = car.GetComponent<VehicleController>();
        control.forwardLight = headlight;
        MeshRenderer? rear = car.Transform.Find("RearLights")?.GameObject.GetComponent<MeshRenderer>();
        if (rear?.SharedMaterial is { } tail)
        {
            // A tail light that already glows stays as it is; a plain one gets a dim glow. Braking makes it bright.
            bool glows = tail.IsKeywordEnabled("_EMISSION");
            Color baseGlow = glows ? tail.GetColor("_EmissionColor") : tail.Color;
            control.glow = rear;
            control.indexRear = 0;
            control.rearLightOffMaterial = glows ? tail : Glowing(tail, baseGlow, 0.5f, "tail light");
            control.rearLightOnMaterial = Glowing(tail, baseGlow, glows ? 3f : 4f, "brake light");
            Material[] slots = (Material[])rear.SharedMaterials.Clone();
            slots[0] = control.rearLightOffMaterial;
            rear.SharedMaterials = slots;
        }

        return control;
    }

    private static Material Glowing(Material source, Color glow, float strength, string name)
    {
        var m = new Material(source) { Name = name };
        m.EnableKeyword("_EMISSION");
        m.SetColor("_EmissionColor", new Color(glow.r * strength, glow.g * strength, glow.b * strength));
        return m;
    }
}
