/*
 * Swaps one material slot of a car's glow mesh for the brake light and switches the headlight from
 * the "Light" button. Start reads the network view, picks day or night behaviour by scene name and
 * builds the lit and unlit material lists. After that the two lights run apart: FixedUpdate
 * follows the vehicle's brake input on every copy of the car, while Update reads the button and
 * skips other players' cars in an online run.
 */
using Overtake.Platform.Core;
using Overtake.Platform.Input;
using Overtake.Platform.Net;
using Overtake.Platform.Rendering;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Driving;

/// <summary>
/// A car's brake light and headlight. By day the headlight flashes while "Light" is held; in the night
/// map it stays on for the owner and "Light" raises it from 300 to 700 while held.
/// </summary>
public sealed class LightControll : Behaviour
{
    public const string NightScene = "GameOnlineNight";
    public const float BrakeThreshold = 0.1f;
    public const float HighBeam = 700f;
    public const float LowBeam = 300f;

    public VehicleController? vehicle;
    public Material? rearLightOnMaterial;
    public Material? rearLightOffMaterial;
    public MeshRenderer? glow;
    public int indexRear;
    public bool isBrakeLightOn;
    public Light? forwardLight;
    public NetworkView? view;
    /// <summary>
    /// True by day, when the button switches the headlight object itself; Start clears it in the
    /// night scene, where the button only changes brightness and range.
    /// </summary>
    public bool lightScene = true;

    private Material[]? litMaterials;
    private Material[]? unlitMaterials;
    private Material[]? preparedFrom;

    /// <summary>
    /// A car without a network view counts as the player's own.
    /// </summary>
    private bool IsMine => view == null || view.IsMine;

    protected override void Start()
    {
        view = GetComponent<NetworkView>();
        GameObject? headlight = forwardLight?.GameObject;
        if (SceneLoader.ActiveScene?.Name == NightScene)
        {
            lightScene = false;

            // Other players' cars keep the headlight as their template has it.
            if (IsMine)
            {
                headlight?.SetActive(true);
            }
        }
        else
        {
            headlight?.SetActive(false);
        }

        if (glow != null)
        {
            PrepareMaterialLists(glow.SharedMaterials);
        }
    }

    protected override void FixedUpdate()
    {
        if (vehicle == null)
        {
            return;
        }

        // The comparison is strict, so an input of exactly 0.1 leaves the light off. Materials are
        // touched only when the state flips.
        bool on = vehicle.BrakeInput > BrakeThreshold;
        if (on != isBrakeLightOn)
        {
            isBrakeLightOn = on;
            UpdateBrakeLightMaterial();
        }
    }

    protected override void Update()
    {
        if (!IsMine && NetworkClient.IsConnectedAndReady)
        {
            return;
        }

        if (forwardLight == null)
        {
            return;
        }

        if (Input.GetButtonDown("Light"))
        {
            if (lightScene)
            {
                forwardLight.GameObject.SetActive(true);
            }

            // Only intensity is scaled for the renderer: 700 / 350 gives 2, and the low beam's 300
            // gives about 0.86. Range takes the unscaled number.
            forwardLight.Intensity = LightUnits.ToRenderer(HighBeam);
            forwardLight.Range = HighBeam;
        }

        if (Input.GetButtonUp("Light"))
        {
            if (lightScene)
            {
                forwardLight.GameObject.SetActive(false);
            }
            else
            {
                forwardLight.Range = LowBeam;
                forwardLight.Intensity = LightUnits.ToRenderer(LowBeam);
            }
        }
    }

    public void UpdateBrakeLightMaterial()
    {
        if (glow == null)
        {
            return;
        }

        Material? wanted = isBrakeLightOn ? rearLightOnMaterial : rearLightOffMaterial;
        Material[] materials = glow.SharedMaterials;
        // Rejects a missing material or a slot outside the array, the same cases in which WithRear
        // returns null, and skips a slot that already shows the wanted material.
        if (wanted == null || indexRear < 0 || indexRear >= materials.Length || materials[indexRear] == wanted)
        {
            return;
        }

        PrepareMaterialLists(materials);
        glow.SharedMaterials = (isBrakeLightOn ? litMaterials : unlitMaterials)!;
    }

    // The two material lists are made together, at start, and then only swapped, so braking allocates nothing;
    // a list the renderer was given by anyone else starts the pair again.
    private void PrepareMaterialLists(Material[] materials)
    {
        if (ReferenceEquals(materials, preparedFrom) || ReferenceEquals(materials, litMaterials) || ReferenceEquals(materials, unlitMaterials))
        {
            return;
        }

        preparedFrom = materials;
        litMaterials = WithRear(materials, rearLightOnMaterial);
        unlitMaterials = WithRear(materials, rearLightOffMaterial);
    }

    private Material[]? WithRear(Material[] materials, Material? rear)
    {
        if (rear == null || indexRear < 0 || indexRear >= materials.Length)
        {
            return null;
        }

        // Cloning keeps the other slots and leaves the source array unchanged, so both lists can
        // be built from it.
        var list = (Material[])materials.Clone();
        list[indexRear] = rear;
        return list;
    }
}
